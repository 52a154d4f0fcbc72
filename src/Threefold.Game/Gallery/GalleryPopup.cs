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
/// like the rest). Tapping a picture opens it full screen; every passed level (a won stage too) plays again without a
/// clock from its "Play relaxed". While the gallery is open the music is hidden. The focus moves over the entries like
/// over any buttons; Page Up and Page Down move it a screenful of rows.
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
    /// <summary>The card's close button, where the focus opens when there is no entry.</summary>
    public UiButton? close;
    /// <summary>While a house ad is up the keys are its own.</summary>
    public HouseAdScreen? houseAds;

    /// <summary>The entries of the last rebuild, in order.</summary>
    public readonly List<GalleryEntryParts> entries = new();

    private int _built;

    /// <summary>How many times the grid was rebuilt (a late refresh of a closed gallery must not count).</summary>
    public int Rebuilds => _built;

    /// <summary>Width of the grid in canvas units; the cells share it.</summary>
    public float gridWidth = 900f;

    public float CellWidth => MathF.Max(40f, (gridWidth - Gap * (Columns + 1)) / Columns);

    public float CellHeight => CellWidth * CellAspect;

    protected override void OnEnable()
    {
        scroll?.ScrollTo(0f);
        showAlbumUI?.SetActive(false);
        RefreshGallery();
    }

    protected override void OnDisable()
    {
        showAlbumUI?.SetActive(false);
        Music?.SetActive(true);
        Host.Services.TryGet<GalleryThumbnails>()?.Release();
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
            var entryIndex = i;
            entry.Relaxed.AddListener(() => PlayRelaxed(entryIndex));

            if (i % 5 != 4 || data is null)
            {
                entry.Relaxed.GameObject.SetActive(true);
                continue;
            }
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
            else
            {
                // A won stage replays the same way.
                entry.Relaxed.GameObject.SetActive(true);
            }
        }
        var rows = (count + Columns - 1) / Columns;
        contentTransform.SizeDelta = new Vector2(0f, Gap + rows * (h + Gap));
        emptyText?.SetActive(count == 0);
        DeclareMain();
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
        // Not painted yet: the viewer would wait for it on this thread. Its cell fills in first, this one next.
        if (newSprite.AwaitsWorker)
        {
            newSprite.Prefer();
            return;
        }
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

    /// <summary>Entry <paramref name="entry"/>'s "Play relaxed": its level without a clock; leaving it comes back here, on that entry.</summary>
    public void PlayRelaxed(int entry) => GameManager.Instance?.StartRelaxed(entry + 1, entry);

    /// <summary>Opens the gallery on entry <paramref name="entry"/>: focused and scrolled into view (a relaxed replay left).</summary>
    public void OpenOn(int entry)
    {
        Open();
        if (entry < 0 || entry >= entries.Count) return;
        // The entry left is the one the card opens on, as its first would be.
        if (GetComponent<FocusOnShow>() is { } onShow)
        {
            onShow.Main.Clear();
            onShow.Main.Add(entries[entry].Button);
            onShow.Main.Add(entries[entry].Unlock);
        }
        Reveal(entry);
        Host.Ui.Layout();
        if (!Host.Ui.Focus.MoveTo(entries[entry].Button)) Host.Ui.Focus.MoveTo(entries[entry].Unlock);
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
        var inputs = Host.Navigation;
        var step = 0;
        if (inputs.WasPressed(NavInput.PageUp)) step -= Columns * VisibleRows;
        if (inputs.WasPressed(NavInput.PageDown)) step += Columns * VisibleRows;
        if (step != 0) MoveFocus(step);
    }

    private int VisibleRows => scroll is null ? 1 : Math.Max(1, (int)((scroll.ViewportHeight - Gap) / (CellHeight + Gap)));

    /// <summary>The entry the focus is on (its picture, its unlock button or its relaxed chip), or −1.</summary>
    public int FocusedEntry
    {
        get
        {
            var focused = Host.Ui.Focus.FocusedButton;
            if (focused is null) return -1;
            for (var i = 0; i < entries.Count; i++)
                if (ReferenceEquals(entries[i].Button, focused) || ReferenceEquals(entries[i].Unlock, focused) || ReferenceEquals(entries[i].Relaxed, focused)) return i;
            return -1;
        }
    }

    /// <summary>Moves the focus by <paramref name="step"/> entries, staying on the grid, and scrolls it into view.</summary>
    public void MoveFocus(int step)
    {
        if (entries.Count == 0) return;
        var from = FocusedEntry;
        var to = from < 0 ? 0 : Math.Clamp(from + step, 0, entries.Count - 1);
        Reveal(to);
        // Laid out where it now is, so the focus finds it on top.
        Host.Ui.Layout();
        var entry = entries[to];
        if (!Host.Ui.Focus.MoveTo(entry.Button)) Host.Ui.Focus.MoveTo(entry.Unlock);
    }

    /// <summary>Scrolls entry <paramref name="index"/> into view.</summary>
    public void Reveal(int index)
    {
        if (index < 0 || index >= entries.Count) return;
        var top = Gap + index / Columns * (CellHeight + Gap);
        scroll?.Reveal(top - Gap, top + CellHeight + Gap);
    }

    /// <summary>The buttons the gallery opens on: the first entry (its unlock button when it is locked), else the close button.</summary>
    private void DeclareMain()
    {
        if (GetComponent<FocusOnShow>() is not { } onShow) return;
        onShow.Main.Clear();
        if (entries.Count > 0)
        {
            onShow.Main.Add(entries[0].Button);
            onShow.Main.Add(entries[0].Unlock);
        }
        if (close is not null) onShow.Main.Add(close);
    }
}
