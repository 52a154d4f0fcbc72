using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.Shell.Layout;

/// <summary>
/// Arranges the heads-up display for the window's shape. Up to 4:3 it is the portrait layout: the top bar across the
/// top, the power-ups across the bottom. Wider, the top bar stands as a column at the left of the board and the
/// power-ups as a column at its right, so the board can fill the window's height; the coin balance keeps the top
/// right corner. It decides again whenever the window changes shape, and whenever the banner strip comes or goes: while
/// the banner is wanted the strip along the bottom edge is kept free (the bottom bar stands above it, or, beside the
/// board, the board keeps clear of it).
/// </summary>
public sealed class HudLayout : Component
{
    /// <summary>Width over height above which the bars stand beside the board.</summary>
    public const float LandscapeRatio = 4f / 3f;

    /// <summary>Canvas units: the left column's width, the right column's, and the gaps around them.</summary>
    public const float LeftWidth = 560f;
    public const float RightWidth = 236f;
    public const float Margin = 18f;
    /// <summary>Width of the board and tray when they fill the height, as a share of it; the columns keep clear of it.</summary>
    public const float BoardShare = 0.84f;
    /// <summary>The coin balance's middle, in from the window's top right corner; half the coin pile's frame height.</summary>
    private static readonly Vector2 BalanceInset = new(190f, 88f);
    private const float PileHalfHeight = 960f;

    public TopBarParts? top;
    public PowerUpBarParts? bottom;
    public CoinBarParts? coins;
    public UiElement? gallery;
    public WinPanelParts? win;
    public Canvas? canvas;
    public Board.BoardCamera? boardCamera;

    private readonly List<(UiElement Element, Placement Portrait)> _portrait = new();
    /// <summary>Where the targets' first row sits in the portrait bar; the column moves it, a return to portrait puts it back.</summary>
    private float _portraitRowY;
    private int _width;
    private int _height;
    private bool _bannerWanted;

    public bool IsLandscape { get; private set; }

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
        if (top is null || bottom is null) return;
        Remember(top.Root, top.Sound, top.Settings, top.LevelText, top.Clock.Root.GetComponent<UiElement>(), top.Clock.Icon,
            top.Clock.Track, top.Clock.TimeText, top.Clock.Timeless, top.Targets.GameObject.GetComponent<UiElement>(), bottom.Root,
            top.ReloadPanel.GetComponent<UiElement>(), coins?.Root, gallery);
        foreach (var button in bottom.Buttons.buttons) Remember(button.Slot.GetComponent<UiElement>());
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
        var scale = canvas?.ScaleFactor(Host.ScreenWidth, Host.ScreenHeight) ?? 1f;
        if (Host.ScreenWidth != _width || Host.ScreenHeight != _height || scale != _scale || BannerWanted != _bannerWanted) Apply();
    }

    private static bool BannerWanted => Ads.ADMob.Instance is { IsBannerWanted: true };

    private float _scale;

    public static bool WantsLandscape(int width, int height) => height > 0 && (float)width / height > LandscapeRatio;

    private void Apply()
    {
        _width = Host.ScreenWidth;
        _height = Host.ScreenHeight;
        _scale = canvas?.ScaleFactor(_width, _height) ?? 1f;
        var bannerWanted = _bannerWanted = BannerWanted;
        if (top is null || bottom is null) return;
        foreach (var (element, portrait) in _portrait) portrait.ApplyTo(element);
        var reserve = BannerStrip.Reserve(bannerWanted);
        if (win is not null) win.Reward.destination = Economy.CoinsAnimation.Destination;
        IsLandscape = WantsLandscape(_width, _height);
        top.Targets.columns = IsLandscape ? 3 : 0;
        top.Targets.firstRowY = _portraitRowY;
        if (IsLandscape) Landscape(top, bottom);
        else bottom.Root.AnchoredPosition += new Vector2(0f, reserve);
        if (boardCamera is not null)
        {
            // Beside the board the bars leave the bottom edge to the board, which must then keep clear of the strip.
            boardCamera.BottomKeepFree = IsLandscape && _height > 0 ? reserve * _scale / _height : 0f;
            boardCamera.Refit();
        }
        top.Targets.Arrange();
    }

    private void Landscape(TopBarParts t, PowerUpBarParts b)
    {
        var scale = canvas?.ScaleFactor(_width, _height) ?? 1f;
        var canvasWidth = _width / Math.Max(1e-3f, scale);
        var canvasHeight = _height / Math.Max(1e-3f, scale);
        // The columns stand beside the board, or at the window's edges when the board leaves them no room.
        var boardHalf = canvasHeight * BoardShare / 2f;
        var leftEdge = MathF.Max(Margin, canvasWidth / 2f - boardHalf - Margin - LeftWidth);
        var rightEdge = MathF.Max(Margin, canvasWidth / 2f - boardHalf - Margin - RightWidth);
        var topLeft = new Vector2(0f, 1f);
        var topCentre = new Vector2(0.5f, 1f);
        var midLeft = new Vector2(0f, 0.5f);
        var centre = new Vector2(0.5f, 0.5f);

        t.Root.Place(topLeft, new Vector2(leftEdge, -Margin), new Vector2(LeftWidth, 770f), topLeft);
        t.LevelText.Place(topCentre, new Vector2(0f, -146f), new Vector2(420f, 92f), topCentre);
        var clock = t.Clock.Root.GetComponent<UiElement>()!;
        clock.Place(topCentre, new Vector2(0f, -262f), new Vector2(LeftWidth - 40f, 62f), topCentre);
        t.Clock.Track.Place(midLeft, new Vector2(82f, 0f), new Vector2(300f, 40f), midLeft);
        t.Clock.TimeText.Place(midLeft, new Vector2(392f, 0f), new Vector2(120f, 60f), midLeft);
        t.Clock.Timeless.Place(new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(220f, 60f), topCentre);
        var targets = t.Targets.GameObject.GetComponent<UiElement>()!;
        targets.Place(topCentre, new Vector2(0f, -420f), new Vector2(LeftWidth - 40f, 320f), topCentre);
        t.Targets.firstRowY = 80f;

        var count = b.Buttons.buttons.Count;
        var pitch = 250f;
        b.Root.Place(new Vector2(1f, 0.5f), new Vector2(-rightEdge, -80f), new Vector2(RightWidth, count * pitch + 26f), new Vector2(1f, 0.5f));
        for (var i = 0; i < count; i++)
        {
            var slot = b.Buttons.buttons[i].Slot.GetComponent<UiElement>()!;
            slot.AnchoredPosition = new Vector2(0f, ((count - 1) / 2f - i) * pitch);
        }

        if (coins is not null) coins.Root.Place(new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(380f, 140f), new Vector2(1f, 1f));
        // The balance has left the bar: the gallery takes the column's top right corner.
        gallery?.Place(new Vector2(1f, 1f), new Vector2(-22f, -20f), new Vector2(104f, 104f), new Vector2(1f, 1f));
        // The coins still pop up over the card, then fly to the balance in the window's top right corner. The pile's
        // frame hangs from the top edge's middle, so that corner lies half a window across and near the frame's top.
        if (win is not null) win.Reward.destination = new Vector2(canvasWidth / 2f - BalanceInset.X, PileHalfHeight - BalanceInset.Y);
    }
}
