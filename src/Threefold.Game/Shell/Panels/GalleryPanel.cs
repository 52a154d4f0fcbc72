using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Gallery;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

/// <summary>One gallery entry: the button with its picture and level, the lock with its words and unlock button, the play overlay.</summary>
public sealed record GalleryEntryParts(GameObject Root, UiButton Button, UiImage Picture, UiText Label, GameObject Lock, UiText LockLabel, UiButton Unlock, GameObject Play,
    UiButton Relaxed);

public sealed record AlbumViewerParts(GameObject Root, UiImage Picture, UiButton Close, UiButton Save, UiButton SaveAd, GameObject SaveText, UiText SaveTextLabel, AlbumUI Album) : IFocusPanel
{
    public IReadOnlyList<UiButton> Main => [Save, Close];
}

public sealed record GalleryPopupParts(
    GameObject Root,
    UiImage Card,
    UiScrollView Scroll,
    UiElement Content,
    UiText EmptyText,
    UiButton Close,
    UiButton Statistics,
    AlbumViewerParts Viewer,
    GalleryPopup Gallery) : IFocusPanel
{
    /// <summary>The first entry, which the gallery names each time it is rebuilt; failing that, the close button.</summary>
    public IReadOnlyList<UiButton> Main => [Close];
}

/// <summary>The gallery card with its scrolling grid, and the full-screen viewer over it.</summary>
public static class GalleryPanel
{
    /// <summary>As tall as fits between the coin balance and the banner's strip on a 9 : 16 screen.</summary>
    public static readonly Vector2 CardSize = new(1000, 1500);
    private const float Inset = 30f;
    private const float TitleBand = 170f;
    /// <summary>The viewer's save buttons: their height, their gap under the picture, and the least room under them.</summary>
    private const float ButtonHeight = 130f;
    private const float ButtonGap = 30f;
    private const float ButtonBottom = 40f;

    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <param name="canvas">The popups' canvas.</param>
    /// <param name="notices">The notices' canvas: the saved note shows over whatever is open by then.</param>
    /// <param name="openStatistics">The title band's button opens the statistics over the gallery.</param>
    public static GalleryPopupParts Build(GameObject canvas, GameObject notices, Action openStatistics)
    {
        var card = UiKit.CardPanel(canvas, UiNames.GalleryPanel, CardSize, out var root);
        // Its grid scrolls: in a window with less room the card keeps its size and shows fewer rows.
        var flexible = card.GameObject.AddComponent<Layout.FlexibleHeight>();
        flexible.least = 900f;
        flexible.most = CardSize.Y;
        var gallery = root.AddComponent<GalleryPopup>();
        UiKit.Text(card.GameObject, "Title", Texts.Of("Gallery.Title"), 84f).Place(TopCentre, new Vector2(0, -44), new Vector2(560, 110), TopCentre);

        var scrollObject = card.Host.CreateObject(UiNames.GalleryGrid, card.Transform);
        var scroll = scrollObject.AddComponent<UiScrollView>();
        scroll.Color = UiKit.CardTint;
        scroll.CornerRadius = 28f;
        scroll.Stretch(Inset, Inset, Inset, TitleBand);
        var content = UiKit.Element(scrollObject, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;

        var empty = UiKit.Text(card.GameObject, UiNames.GalleryEmpty, Texts.Of("Gallery.Empty"), 48f, UiKit.InkSoft, bold: false, wrap: true);
        empty.Place(Centre, new Vector2(0, -40), new Vector2(760, 200));
        empty.GameObject.SetActive(false);
        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, gallery.Close);
        // Opposite the close button, clear of the title.
        var statistics = UiKit.Button(card.GameObject, UiNames.GalleryStatisticsButton, Texts.Of("Gallery.Statistics"), openStatistics, primary: false, fontSize: 34f);
        statistics.Place(new Vector2(0f, 1f), new Vector2(28, -36), new Vector2(220, 88), new Vector2(0f, 1f));

        var viewer = BuildViewer(root, notices, gallery);
        gallery.albumPrefab = Entry;
        gallery.contentTransform = content;
        gallery.scroll = scroll;
        gallery.gridWidth = CardSize.X - 2 * Inset;
        gallery.showAlbumUI = viewer.Root;
        gallery.albumImage = viewer.Picture;
        gallery.emptyText = empty.GameObject;
        gallery.album = viewer.Album;
        return new GalleryPopupParts(root, card, scroll, content, empty, close, statistics, viewer, gallery);
    }

    /// <summary>The viewer: the picture as large as the screen holds it, a close button, and the two ways to save it.</summary>
    private static AlbumViewerParts BuildViewer(GameObject galleryRoot, GameObject notices, GalleryPopup gallery)
    {
        var back = UiKit.Panel(galleryRoot, UiNames.AlbumViewer, new Color(0.07f, 0.06f, 0.10f, 0.96f), 0f, 0f);
        back.Stretch();
        var album = back.GameObject.AddComponent<AlbumUI>();
        // The save buttons side by side under the picture need this much room; a smaller area scales the viewer down.
        var area = UiKit.ClearArea(back.GameObject, new Vector2(900, 760));
        var picture = UiKit.Icon(area, UiNames.AlbumImage, null);
        // The 2 : 3 page as large as the area holds it with the buttons under it.
        var fit = area.AddComponent<Layout.PictureFit>();
        fit.picture = picture;
        fit.aspect = 1.5f;
        fit.bottomKeep = ButtonGap + ButtonHeight + ButtonBottom;
        fit.topKeep = 120f;
        fit.sideKeep = 20f;
        var close = UiKit.CloseButton(area, UiNames.AlbumClose, gallery.CloseAlbum);
        // Top left: the coin balance keeps the top right corner over every popup.
        close.Place(new Vector2(0f, 1f), new Vector2(22, -22), new Vector2(UiKit.CloseSize, UiKit.CloseSize), new Vector2(0f, 1f));
        close.Color = UiKit.Card.WithAlpha(0.9f);
        // The buttons hang under the picture, so they stay beside it whatever room the area has.
        var save = UiKit.Button(picture.GameObject, UiNames.SaveButton, Texts.Of("Gallery.Save"), album.SaveCurrentImage, fontSize: 50f);
        save.Place(BottomCentre, new Vector2(-230, -ButtonGap), new Vector2(400, ButtonHeight), TopCentre);
        var saveAd = UiKit.Button(picture.GameObject, UiNames.SaveAdButton, Texts.Of("Gallery.SaveAd"), album.SaveImageAd, primary: false, fontSize: 50f);
        saveAd.Place(BottomCentre, new Vector2(230, -ButtonGap), new Vector2(400, ButtonHeight), TopCentre);
        back.GameObject.SetActive(false);

        var note = UiKit.Panel(notices, UiNames.SaveNote, UiKit.Ink.WithAlpha(0.92f), 40f, 10f);
        note.Place(Centre, new Vector2(0, -640), new Vector2(760, 110));
        note.RaycastTarget = false;
        // Above the button that saved, which now hangs under the picture where the note would sit.
        note.GameObject.AddComponent<NoticePlacement>();
        var label = UiKit.Text(note.GameObject, "Text", AlbumUI.SavedNote, 46f, UiKit.OnAccent);
        label.Stretch(20, 8, 20, 8);
        note.GameObject.SetActive(false);

        album.albumImage = picture;
        album.saveText = note.GameObject;
        album.saveTextLabel = label;
        return new AlbumViewerParts(back.GameObject, picture, close, save, saveAd, note.GameObject, label, album);
    }

    /// <summary>One entry, as the last child of <paramref name="grid"/>; the gallery places it and sets its handlers.</summary>
    public static GalleryEntryParts Entry(GameObject grid)
    {
        var host = grid.Host;
        var go = host.CreateObject(UiNames.GalleryEntry, grid.Transform);
        var button = go.AddComponent<UiButton>();
        button.Color = UiKit.Card;
        button.CornerRadius = 22f;
        button.Shadow = 6f;
        button.OutlineColor = UiKit.Accent;
        var picture = UiKit.Icon(go, "Picture", UiIcons.IllustrationPlaceholder);
        picture.Stretch(8, 8, 8, 8);

        // A locked stage hides its picture under a dark veil that says, in words, what it is and how to open it.
        var locked = UiKit.Panel(go, "Lock", UiKit.Ink.WithAlpha(0.86f), 22f, 0f);
        locked.Stretch();
        var lockLabel = UiKit.Text(locked.GameObject, "LockLabel", Texts.Of("Gallery.Locked"), 40f, UiKit.OnAccent);
        lockLabel.Place(TopCentre, new Vector2(0, -26), new Vector2(240, 56), TopCentre);
        UiKit.Icon(locked.GameObject, "LockIcon", UiIcons.Lock).Place(Centre, new Vector2(0, 40), new Vector2(120, 120));
        var unlock = UiKit.Button(locked.GameObject, UiNames.UnlockButton, Texts.Of("Gallery.Unlock"), null, fontSize: 38f);
        unlock.Place(BottomCentre, new Vector2(0, 76), new Vector2(200, 84), BottomCentre);
        locked.GameObject.SetActive(false);

        var play = UiKit.Panel(go, "Play", UiKit.Accent.WithAlpha(0.35f), 22f, 0f);
        play.Stretch();
        play.RaycastTarget = false;
        UiKit.Icon(play.GameObject, "Star", UiIcons.Star).Place(Centre, new Vector2(0, 40), new Vector2(110, 110));
        UiKit.Text(play.GameObject, "PlayLabel", Texts.Of("Gallery.Play"), 52f, UiKit.OnAccent).Place(Centre, new Vector2(0, -50), new Vector2(220, 70));
        play.GameObject.SetActive(false);

        // A passed level plays again without a clock from the chip along its top.
        var relaxed = UiKit.Button(go, UiNames.RelaxedButton, Texts.Of("Gallery.Relaxed"), null, out var relaxedLabel, primary: false, fontSize: 28f);
        relaxed.Color = UiKit.Good;
        relaxed.CornerRadius = 24f;
        relaxed.Shadow = 6f;
        relaxedLabel.Stretch(6, 4, 6, 4);
        relaxed.Place(TopCentre, new Vector2(0, -14), new Vector2(-28, 64), TopCentre);
        relaxed.AnchorMin = new Vector2(0f, 1f);
        relaxed.AnchorMax = new Vector2(1f, 1f);
        relaxed.DirectionStop = false;
        relaxed.GameObject.SetActive(false);

        // The level's name comes last, over any veil, so it reads on every entry.
        var strip = UiKit.Panel(go, "LevelStrip", UiKit.Ink.WithAlpha(0.6f), 0f, 0f);
        strip.Place(BottomCentre, new Vector2(0, 8), new Vector2(-16, 52), BottomCentre);
        strip.AnchorMin = new Vector2(0f, 0f);
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.RaycastTarget = false;
        var label = UiKit.Text(strip.GameObject, "Level", "", 32f, UiKit.OnAccent);
        label.Stretch(8, 4, 8, 4);
        return new GalleryEntryParts(go, button, picture, label, locked.GameObject, lockLabel, unlock, play.GameObject, relaxed);
    }
}
