using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Progress;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.Shell.Layout;

/// <summary>
/// Arranges the heads-up display for the window's shape and the player's interface size. Up to 4:3 it is the portrait
/// layout: the top bar across the top, the power-ups across the bottom; a canvas made narrower by a larger size takes a
/// tighter form of it (the level beside the clock; then the coin balance beside the level on a row of its own). Wider,
/// the top bar stands as a column at the left of the board, the coin balance in it, and the power-ups as a column at
/// its right, so the board can fill the window's height. The interface grows to the size the player chose as far as
/// the window holds it with the board keeping its share: every game canvas takes the same zoom (<see cref="Zoom"/>),
/// so the balance on the notices' canvas stays in the bar. It decides again whenever the window changes shape, the
/// chosen size changes, or the banner comes or goes: while the banner shows, the strip along the bottom edge is kept
/// free (the bottom bar stands above it, or, beside the board, the board and the columns keep clear of it).
/// </summary>
public sealed class HudLayout : Component
{
    public static HudLayout? Instance
    {
        get => Engine.Hosting.EngineHost.CurrentOrNull?.Instances.Get<HudLayout>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>Width over height above which the bars stand beside the board.</summary>
    public const float LandscapeRatio = 4f / 3f;

    /// <summary>Canvas units: the left column's width, the right column's, and the gaps around them.</summary>
    public const float LeftWidth = 560f;
    public const float RightWidth = 236f;
    public const float LeftHeight = 770f;
    public const float Margin = 18f;
    /// <summary>Width of the board and tray when they fill the height, as a share of it; the columns keep clear of it.</summary>
    public const float BoardShare = 0.84f;
    /// <summary>The least room between the columns, as a share of the height: the board and the tray fill the height with their gaps.</summary>
    public const float LeastBoardWidth = 0.8f;
    /// <summary>The most of the window's height the bars (and the banner's strip) may take in portrait: the board keeps the rest.</summary>
    public const float MostBarShare = 0.55f;

    /// <summary>The portrait bar's width in its full form, and the least its tighter forms need.</summary>
    public const float WideBar = 1040f;
    public const float CompactBar = 820f;
    public const float NarrowBar = 660f;
    private const float BarTop = 18f;
    private const float BarBottom = 20f;
    private const float TopHeight = 372f;
    private const float NarrowTopHeight = 486f;
    private const float SlotSize = 196f;
    private const float SlotPitch = 250f;
    private const float TargetSpacing = 160f;
    private const float TargetSize = 124f;

    public TopBarParts? top;
    public PowerUpBarParts? bottom;
    public CoinBarParts? coins;
    public UiElement? gallery;
    public Canvas? canvas;
    /// <summary>Every canvas of the level's interface: they all take the zoom the bars can hold.</summary>
    public List<Canvas> canvases = new();
    public Board.BoardCamera? boardCamera;

    private readonly List<(UiElement Element, Placement Portrait)> _portrait = new();
    private readonly List<Vector2> _targetSizes = new();
    /// <summary>Where the targets' first row sits in the portrait bar; the column moves it, a return to portrait puts it back.</summary>
    private float _portraitRowY;
    private int _width;
    private int _height;
    private bool _bannerShown;
    private float _wanted = -1f;

    public bool IsLandscape { get; private set; }

    /// <summary>The portrait form in use (meaningless in landscape).</summary>
    public PortraitForm Form { get; private set; }

    /// <summary>The zoom every canvas of the level takes: the chosen size, or less where the window cannot hold it.</summary>
    public float Zoom { get; private set; } = 1f;

    /// <summary>Where the coin balance lies, in canvas units from the window's top left (y down): what the cards keep clear of.</summary>
    public RectF BalanceBox { get; private set; }

    public enum PortraitForm { Wide, Compact, Narrow }

    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public static Placement Of(UiElement e) => new(e.AnchorMin, e.AnchorMax, e.Pivot, e.AnchoredPosition, e.SizeDelta);

        public void ApplyTo(UiElement e)
        {
            e.AnchorMin = AnchorMin;
            e.AnchorMax = AnchorMax;
            e.Pivot = Pivot;
            e.AnchoredPosition = Position;
            e.SizeDelta = Size;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        if (top is null || bottom is null) return;
        Remember(top.Root, top.Sound, top.Settings, top.LevelText, top.Clock.Root.GetComponent<UiElement>(), top.Clock.Icon,
            top.Clock.Track, top.Clock.TimeText, top.Clock.Timeless, top.Clock.Relaxed, top.Clock.Leave, top.Targets.GameObject.GetComponent<UiElement>(), bottom.Root,
            top.ReloadPanel.GetComponent<UiElement>(), coins?.Root, gallery);
        foreach (var button in bottom.Buttons.buttons) Remember(button.Slot.GetComponent<UiElement>());
        foreach (var entry in top.Targets.entries) _targetSizes.Add(entry.Picture.SizeDelta);
        _portraitRowY = top.Targets.firstRowY;
        Apply();
    }

    private void Remember(params UiElement?[] elements)
    {
        foreach (var e in elements)
            if (e is not null) _portrait.Add((e, Placement.Of(e)));
    }

    // Before the camera and the frost read where the bars are.
    protected override void Update()
    {
        if (Host.ScreenWidth != _width || Host.ScreenHeight != _height || BannerShown != _bannerShown || Wanted != _wanted) Apply();
    }

    private static bool BannerShown => Ads.ADMob.Instance is { IsBannerShowing: true };

    private static float Wanted => ViewSettings.Current?.Zoom ?? 1f;

    public static bool WantsLandscape(int width, int height) => height > 0 && (float)width / height > LandscapeRatio;

    /// <summary>Window pixels per canvas unit at zoom 1: the width's share of 1080 up to 9:16, the height's of 1920 beyond.</summary>
    public static float BaseScale(int width, int height) =>
        CanvasScalerAdjuster.MatchFor(width, height) > 0.5f ? height / 1920f : width / 1080f;

    /// <summary>
    /// The largest zoom up to <paramref name="wanted"/> at which the bars hold in a <paramref name="width"/> ×
    /// <paramref name="height"/> window, with the banner's strip kept free while <paramref name="banner"/>: never below 1.
    /// </summary>
    public static float FitZoom(float wanted, int width, int height, bool banner)
    {
        if (width <= 0 || height <= 0 || !(wanted > 1f)) return 1f;
        for (var zoom = wanted; zoom > 1f; zoom -= 0.01f)
            if (Holds(zoom, width, height, banner)) return zoom;
        return 1f;
    }

    /// <summary>Whether the bars hold at <paramref name="zoom"/>: each within the window, and the board left its room.</summary>
    public static bool Holds(float zoom, int width, int height, bool banner)
    {
        var scale = BaseScale(width, height) * zoom;
        var w = width / scale;
        var h = height / scale;
        var reserve = BannerStrip.Reserve(banner) / zoom;
        if (!WantsLandscape(width, height))
        {
            if (FormFor(w) is not { } form) return false;
            var bar = BarWidth(w);
            var topHeight = form == PortraitForm.Narrow ? NarrowTopHeight : TopHeight;
            return BarTop + topHeight + BarBottom + BottomHeight(bar) + reserve <= MostBarShare * h;
        }
        var (leftEdge, rightEdge) = ColumnEdges(w, h);
        if (leftEdge <= Margin && w - leftEdge - LeftWidth - rightEdge - RightWidth - 2f * Margin < LeastBoardWidth * h) return false;
        var bannerHalf = BannerStrip.Width / 2f / zoom;
        var leftOverBanner = banner && leftEdge + LeftWidth > w / 2f - bannerHalf;
        if (LeftHeight + 2f * Margin + (leftOverBanner ? reserve : 0f) > h) return false;
        return ColumnSlotScale(h, ColumnPitch(h, RightOverBanner(w, rightEdge, zoom, banner) ? reserve : 0f)) >= 0.7f;
    }

    private static PortraitForm? FormFor(float canvasWidth)
    {
        var bar = BarWidth(canvasWidth);
        if (bar >= WideBar - 0.5f) return PortraitForm.Wide;
        if (bar >= CompactBar) return PortraitForm.Compact;
        if (bar >= NarrowBar) return PortraitForm.Narrow;
        return null;
    }

    private static float BarWidth(float canvasWidth) => MathF.Min(WideBar, canvasWidth - 2f * 20f);

    /// <summary>The power-up slots across a bar of <paramref name="bar"/> units: their pitch and their scale.</summary>
    private static (float Pitch, float Scale) Slots(float bar)
    {
        var pitch = MathF.Min(SlotPitch, (bar - 24f) / 4f);
        return (pitch, MathF.Min(1f, (pitch - 14f) / SlotSize));
    }

    private static float BottomHeight(float bar) => bar >= WideBar - 0.5f ? 236f : 40f + SlotSize * Slots(bar).Scale;

    private static (float Left, float Right) ColumnEdges(float w, float h)
    {
        // The columns stand beside the board in the middle; when the wide one has no room there, both stand at the
        // window's edges and the board lies between them, off the middle.
        var boardHalf = h * BoardShare / 2f;
        var left = w / 2f - boardHalf - Margin - LeftWidth;
        return left < Margin ? (Margin, Margin) : (left, w / 2f - boardHalf - Margin - RightWidth);
    }

    private static bool RightOverBanner(float w, float rightEdge, float zoom, bool banner) =>
        banner && w - rightEdge - RightWidth < w / 2f + BannerStrip.Width / 2f / zoom;

    private static float ColumnPitch(float h, float keep) => MathF.Min(SlotPitch, (h - 2f * Margin - keep - 26f) / 4f);

    private static float ColumnSlotScale(float h, float pitch) => MathF.Min(1f, (pitch - 24f) / SlotSize);

    private void Apply()
    {
        _width = Host.ScreenWidth;
        _height = Host.ScreenHeight;
        _bannerShown = BannerShown;
        _wanted = Wanted;
        if (top is null || bottom is null) return;
        Zoom = FitZoom(_wanted, _width, _height, _bannerShown);
        foreach (var c in canvases) c.Zoom = Zoom;
        if (canvas is not null && !canvases.Contains(canvas)) canvas.Zoom = Zoom;
        foreach (var (element, portrait) in _portrait) portrait.ApplyTo(element);
        foreach (var button in bottom.Buttons.buttons) button.Slot.Transform.LocalScale = Vector3.One;
        for (var i = 0; i < _targetSizes.Count && i < top.Targets.entries.Count; i++) top.Targets.entries[i].Picture.SizeDelta = _targetSizes[i];
        top.Targets.entrySpacing = TargetSpacing;
        var scale = BaseScale(_width, _height) * Zoom;
        var w = _width / scale;
        var h = _height / scale;
        var reserve = BannerStrip.Reserve(_bannerShown) / Zoom;
        IsLandscape = WantsLandscape(_width, _height);
        top.Targets.columns = IsLandscape ? 3 : 0;
        top.Targets.firstRowY = _portraitRowY;
        if (IsLandscape)
        {
            Landscape(top, bottom, w, h, reserve);
            BalanceBox = new RectF(ColumnEdges(w, h).Left + LeftWidth - 22f - CoinBar.BadgeWidth, BarTop + 118f + 22f, CoinBar.BadgeWidth, 96f);
        }
        else
        {
            Form = FormFor(w) ?? PortraitForm.Narrow;
            var bar = BarWidth(w);
            if (Form != PortraitForm.Wide) Tighter(top, bottom, bar, Form);
            bottom.Root.AnchoredPosition += new Vector2(0f, reserve);
            // The balance in the bar's top right corner, or at the right of the narrow form's second row.
            BalanceBox = new RectF(w / 2f + bar / 2f - 22f - CoinBar.BadgeWidth, BarTop + (Form == PortraitForm.Narrow ? 118f : 0f) + 22f, CoinBar.BadgeWidth, 96f);
        }
        if (boardCamera is not null)
        {
            // Beside the board the bars leave the bottom edge to the board, which must then keep clear of the strip.
            boardCamera.BottomKeepFree = IsLandscape && h > 0 ? reserve / h : 0f;
            boardCamera.Refit();
        }
        top.Targets.Arrange();
    }

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 MidLeft = new(0f, 0.5f);
    private static readonly Vector2 MidRight = new(1f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>The portrait bars in a canvas too narrow for their full form.</summary>
    private void Tighter(TopBarParts t, PowerUpBarParts b, float bar, PortraitForm form)
    {
        var narrow = form == PortraitForm.Narrow;
        var height = narrow ? NarrowTopHeight : TopHeight;
        t.Root.Place(TopCentre, new Vector2(0f, -BarTop), new Vector2(bar, height), TopCentre);
        var clock = t.Clock.Root.GetComponent<UiElement>()!;
        float clockLeft, clockTop;
        if (narrow)
        {
            // Row one: the four buttons; row two: the level and the balance; row three: the clock.
            gallery?.Place(TopLeft, new Vector2(382f, -24f), new Vector2(96f, 96f), TopLeft);
            t.LevelText.Place(TopLeft, new Vector2(22f, -140f), new Vector2(bar - 44f - CoinBar.BadgeWidth - 14f, 92f), TopLeft);
            coins?.Root.Place(TopCentre, new Vector2(0f, -BarTop - 118f), new Vector2(bar, 140f), TopCentre);
            clockLeft = 20f;
            clockTop = -252f;
        }
        else
        {
            // The buttons and the balance keep the first row; the level moves to the clock's.
            coins?.Root.Place(TopCentre, new Vector2(0f, -BarTop), new Vector2(bar, 140f), TopCentre);
            t.LevelText.Place(TopLeft, new Vector2(22f, -126f), new Vector2(230f, 86f), TopLeft);
            clockLeft = 266f;
            clockTop = -138f;
        }
        var clockWidth = bar - clockLeft - 20f;
        clock.Place(TopLeft, new Vector2(clockLeft, clockTop), new Vector2(clockWidth, 62f), TopLeft);
        const float timeWidth = 120f;
        const float timelessWidth = 150f;
        var track = MathF.Max(60f, clockWidth - 86f - 14f - timeWidth - 10f - timelessWidth - 10f);
        t.Clock.Track.Place(MidLeft, new Vector2(86f, 0f), new Vector2(track, 40f), MidLeft);
        t.Clock.TimeText.Place(MidLeft, new Vector2(86f + track + 14f, 0f), new Vector2(timeWidth, 60f), MidLeft);
        t.Clock.Timeless.Place(MidRight, Vector2.Zero, new Vector2(timelessWidth, 60f), MidRight);
        // A mode's face: the word in the track's place, the way out where "No clock" would be.
        t.Clock.Relaxed.Place(MidLeft, new Vector2(86f, 0f), new Vector2(track + 14f + timeWidth, 60f), MidLeft);
        t.Clock.Leave.Place(MidRight, Vector2.Zero, new Vector2(timelessWidth, 60f), MidRight);

        // Six targets across the row, the pictures a little smaller than the full bar's.
        var row = t.Targets.GameObject.GetComponent<UiElement>()!;
        row.Place(BottomCentre, new Vector2(0f, 16f), new Vector2(bar - 40f, 150f), BottomCentre);
        var spacing = MathF.Min(TargetSpacing, (bar - 40f) / TargetEntry.Slots);
        t.Targets.entrySpacing = spacing;
        var size = MathF.Min(TargetSize, spacing - 12f);
        foreach (var entry in t.Targets.entries) entry.Picture.SizeDelta = new Vector2(size, size);

        var (pitch, slotScale) = Slots(bar);
        b.Root.Place(BottomCentre, new Vector2(0f, BarBottom), new Vector2(bar, BottomHeight(bar)), BottomCentre);
        var count = b.Buttons.buttons.Count;
        for (var i = 0; i < count; i++)
        {
            var slot = b.Buttons.buttons[i].Slot;
            slot.GetComponent<UiElement>()!.AnchoredPosition = new Vector2((i - (count - 1) / 2f) * pitch, 0f);
            slot.Transform.LocalScale = new Vector3(slotScale, slotScale, 1f);
        }
    }

    private void Landscape(TopBarParts t, PowerUpBarParts b, float w, float h, float reserve)
    {
        var (leftEdge, rightEdge) = ColumnEdges(w, h);
        t.Root.Place(TopLeft, new Vector2(leftEdge, -Margin), new Vector2(LeftWidth, LeftHeight), TopLeft);
        // The balance has joined the column: the level at the left of its second row, the balance at the right.
        var levelWidth = LeftWidth - 44f - CoinBar.BadgeWidth - 14f;
        t.LevelText.Place(TopLeft, new Vector2(22f, -140f), new Vector2(levelWidth, 92f), TopLeft);
        if (coins is not null)
        {
            const float rootWidth = CoinBar.BadgeWidth + 44f;
            coins.Root.Place(TopLeft, new Vector2(leftEdge + LeftWidth - rootWidth, -Margin - 118f), new Vector2(rootWidth, 140f), TopLeft);
        }
        var clock = t.Clock.Root.GetComponent<UiElement>()!;
        clock.Place(TopCentre, new Vector2(0f, -262f), new Vector2(LeftWidth - 40f, 62f), TopCentre);
        t.Clock.Track.Place(MidLeft, new Vector2(82f, 0f), new Vector2(300f, 40f), MidLeft);
        t.Clock.TimeText.Place(MidLeft, new Vector2(392f, 0f), new Vector2(120f, 60f), MidLeft);
        t.Clock.Timeless.Place(BottomCentre, new Vector2(0f, -12f), new Vector2(220f, 60f), TopCentre);
        // A mode's face: the word in the track's place, the way out under the clock where "No clock" would be.
        t.Clock.Relaxed.Place(MidLeft, new Vector2(92f, 0f), new Vector2(290f, 60f), MidLeft);
        t.Clock.Leave.Place(BottomCentre, new Vector2(0f, -12f), new Vector2(220f, 60f), TopCentre);
        var targets = t.Targets.GameObject.GetComponent<UiElement>()!;
        targets.Place(TopCentre, new Vector2(0f, -420f), new Vector2(LeftWidth - 40f, 320f), TopCentre);
        t.Targets.firstRowY = 80f;
        // The balance has left the bar's corner: the gallery takes the column's top right corner.
        gallery?.Place(TopRight, new Vector2(-22f, -20f), new Vector2(104f, 104f), TopRight);

        var count = b.Buttons.buttons.Count;
        var keep = RightOverBanner(w, rightEdge, Zoom, _bannerShown) ? reserve : 0f;
        var pitch = ColumnPitch(h, keep);
        var slotScale = ColumnSlotScale(h, pitch);
        var columnHeight = count * pitch + 26f;
        // A little below the middle, as the targets' column reaches down; within the window and clear of the strip.
        var lowest = columnHeight / 2f + keep + Margin - h / 2f;
        var highest = h / 2f - Margin - columnHeight / 2f;
        var y = MathF.Max(lowest, MathF.Min(-80f, highest));
        b.Root.Place(MidRight, new Vector2(-rightEdge, y), new Vector2(RightWidth, columnHeight), MidRight);
        for (var i = 0; i < count; i++)
        {
            var slot = b.Buttons.buttons[i].Slot;
            slot.GetComponent<UiElement>()!.AnchoredPosition = new Vector2(0f, ((count - 1) / 2f - i) * pitch);
            slot.Transform.LocalScale = new Vector3(slotScale, slotScale, 1f);
        }
    }
}
