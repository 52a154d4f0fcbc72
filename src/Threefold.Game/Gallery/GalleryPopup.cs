using System.Collections;
using System.Globalization;
using System.Numerics;
using Threefold.Engine.Input;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Audio;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Shell.Panels;
using Threefold.Game.Text;

namespace Threefold.Game.Gallery;

/// <summary>
/// The gallery: the pictures of the levels passed, as a scrolling grid rebuilt each time it is shown. Every fifth
/// entry is a special stage: locked (unlock for an ad), unlocked and not yet won (tap to play it), or won (a picture
/// like the rest). Tapping a picture opens it full screen. While the gallery is open the music is hidden.
/// </summary>
public sealed class GalleryPopup : Component, IGalleryPopup
{
    public const int Columns = 3;
    /// <summary>Canvas units between cells and around the grid.</summary>
    public const float Gap = 24f;
    /// <summary>Cells have the pictures' 512 : 768 shape.</summary>
    public const float CellAspect = 768f / 512f;

    /// <summary>Builds one entry as the last child of the container it is given.</summary>
    public Func<GameObject, GalleryEntryParts>? albumPrefab;
    public UiElement? contentTransform;
    public UiScrollView? scroll;
    public GameObject? showAlbumUI;
    public UiImage? albumImage;
    public GameObject? emptyText;
    public AlbumUI? album;
    /// <summary>While a house ad is up the keys are its own.</summary>
    public HouseAdScreen? houseAds;

    /// <summary>The entries of the last rebuild, in order.</summary>
    public readonly List<GalleryEntryParts> entries = new();

    /// <summary>The entry the keys act on; -1 until a key moves it.</summary>
    public int focus = -1;

    private int _built;

    /// <summary>How many times the grid was rebuilt (a late refresh of a closed gallery must not count).</summary>
    public int Rebuilds => _built;

    /// <summary>Width of the grid in canvas units; the cells share it.</summary>
    public float gridWidth = 900f;

    public float CellWidth => MathF.Max(40f, (gridWidth - Gap * (Columns + 1)) / Columns);

    public float CellHeight => CellWidth * CellAspect;

    protected override void OnEnable()
    {
        focus = -1;
        scroll?.ScrollTo(0f);
        showAlbumUI?.SetActive(false);
        RefreshGallery();
    }

    protected override void OnDisable()
    {
        showAlbumUI?.SetActive(false);
        Music?.SetActive(true);
    }

    /// <summary>What the gallery hides while it is open: the music, so the sound of the pictures is quiet.</summary>
    private static GameObject? Music => AudioManager.Instance?.bgAudioSource is { IsAlive: true } music ? music.GameObject : null;

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    /// <summary>Rebuilds the entries from what the player has passed; only a gallery that is alive and shown.</summary>
    public void RefreshGallery()
    {
        if (!IsAlive || !GameObject.ActiveInHierarchy || albumPrefab is null || contentTransform is null) return;
        _built++;
        Music?.SetActive(false);
        foreach (var old in entries)
        {
            old.Root.SetActive(false);
            Host.Destroy(old.Root);
        }
        entries.Clear();

        var pictures = ImageManager.Instance?.GetStageImages();
        var count = pictures?.Count ?? 0;
        var thumbnails = Host.Services.TryGet<GalleryThumbnails>();
        var data = DataManager.Instance;
        float w = CellWidth, h = CellHeight;
        for (var i = 0; i < count; i++)
        {
            var picture = pictures![i];
            var entry = albumPrefab(contentTransform.GameObject);
            entries.Add(entry);
            var cell = entry.Root.GetComponent<UiElement>()!;
            cell.Place(new Vector2(0f, 1f), CellPosition(i, w, h), new Vector2(w, h), new Vector2(0f, 1f));
            var level = i + 1;
            entry.Label.Show(() => SpecialStages.Label(level, false));

            // An entry without a picture keeps the stand-in and opens no viewer: there is nothing to show.
            if (picture is not null)
            {
                ShowThumbnail(entry.Picture, picture, thumbnails);
                var shown = picture;
                entry.Button.AddListener(() => ClickAlbum(shown));
            }

            if (i % 5 != 4 || data is null) continue;
            var k = i / 5;
            if (k >= data.specialUnlockedList.Count || k >= data.specialClearList.Count) continue;
            var index = i;
            if (!data.CheckSpecialUnlocked(k))
            {
                entry.Button.Interactable = false;
                entry.Lock.SetActive(true);
                entry.Unlock.AddListener(() => UnlockSpecialStage(index));
            }
            else if (!data.CheckSpecialCleared(k))
            {
                entry.Play.SetActive(true);
                entry.Button.RemoveAllListeners();
                entry.Button.AddListener(() => StartSpecialStage(index + 1));
            }
        }
        var rows = (count + Columns - 1) / Columns;
        contentTransform.SizeDelta = new Vector2(0f, Gap + rows * (h + Gap));
        emptyText?.SetActive(count == 0);
        if (focus >= count) focus = count - 1;
        ShowFocus();
        scroll?.ScrollTo(scroll.Offset);
    }

    private static Vector2 CellPosition(int i, float w, float h) =>
        new(Gap + i % Columns * (w + Gap), -(Gap + i / Columns * (h + Gap)));

    private static void ShowThumbnail(UiImage image, Illustration picture, GalleryThumbnails? thumbnails)
    {
        if (thumbnails is null)
        {
            image.Sprite = picture.Card;
            return;
        }
        var ready = thumbnails.Request(picture.Index, sprite =>
        {
            // The grid may have been rebuilt or closed meanwhile.
            if (image.IsAlive) image.Sprite = sprite;
        });
        if (ready is not null) image.Sprite = ready;
    }

    /// <summary>A step sequence: one frame on (the grant that unlocked a stage has finished), the gallery is rebuilt.</summary>
    public IEnumerator CallRefreshCo()
    {
        yield return null;
        RefreshGallery();
    }

    public void ClickAlbum(Illustration newSprite)
    {
        AudioManager.Instance?.Play("Click");
        if (showAlbumUI is null) return;
        showAlbumUI.SetActive(true);
        album?.Show(newSprite);
    }

    public void CloseAlbum() => showAlbumUI?.SetActive(false);

    /// <summary>The unlock button of entry <paramref name="specialIndex"/>: special stage specialIndex / 5, for a rewarded ad.</summary>
    public void UnlockSpecialStage(int specialIndex)
    {
        var k = specialIndex / 5;
        if (ADMob.Instance is { } ads)
        {
            ads.galPop = this;
            ads.IsSpecialUnlock = true;
            ads.specialIndex = k;
            ads.ShowRewardedAd(0);
        }
        Host.Log.Info("Unlock Special Stage" + k.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The play overlay of an unlocked special stage: plays level <paramref name="specialIndex"/>.</summary>
    public void StartSpecialStage(int specialIndex)
    {
        Host.Log.Info("Start Special Stage " + specialIndex.ToString(CultureInfo.InvariantCulture));
        GameManager.Instance?.PlaySpecialLv_Gallery(specialIndex);
    }

    protected override void Update()
    {
        if (houseAds is { Showing: not null }) return;
        if (showAlbumUI is { ActiveSelf: true } || entries.Count == 0) return;
        var keys = Host.Keys;
        var step = 0;
        if (keys.WasPressed(GameKey.Left)) step -= 1;
        if (keys.WasPressed(GameKey.Right)) step += 1;
        if (keys.WasPressed(GameKey.Up)) step -= Columns;
        if (keys.WasPressed(GameKey.Down)) step += Columns;
        if (keys.WasPressed(GameKey.PageUp)) step -= Columns * VisibleRows;
        if (keys.WasPressed(GameKey.PageDown)) step += Columns * VisibleRows;
        if (step != 0) MoveFocus(step);
        if (keys.WasPressed(GameKey.Enter)) OpenFocused();
    }

    private int VisibleRows => scroll is null ? 1 : Math.Max(1, (int)((scroll.ViewportHeight - Gap) / (CellHeight + Gap)));

    /// <summary>Moves the focus by <paramref name="step"/> entries, staying on the grid, and scrolls it into view.</summary>
    public void MoveFocus(int step)
    {
        if (entries.Count == 0) return;
        focus = focus < 0 ? 0 : Math.Clamp(focus + step, 0, entries.Count - 1);
        ShowFocus();
        Reveal(focus);
    }

    /// <summary>Scrolls entry <paramref name="index"/> into view.</summary>
    public void Reveal(int index)
    {
        if (index < 0 || index >= entries.Count) return;
        var top = Gap + index / Columns * (CellHeight + Gap);
        scroll?.Reveal(top - Gap, top + CellHeight + Gap);
    }

    /// <summary>Enter: what a tap on the focused entry would do (a locked one asks for its unlock).</summary>
    public void OpenFocused()
    {
        if (focus < 0 || focus >= entries.Count) return;
        var entry = entries[focus];
        if (entry.Lock.ActiveSelf) entry.Unlock.Click();
        else if (entry.Button.Interactable) entry.Button.Click();
    }

    private void ShowFocus()
    {
        for (var i = 0; i < entries.Count; i++) entries[i].Button.OutlineWidth = i == focus ? 10f : 0f;
    }
}
