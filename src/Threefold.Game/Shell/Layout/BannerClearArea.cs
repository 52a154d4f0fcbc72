using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.Shell.Layout;

/// <summary>
/// The part of a full-screen panel its card and buttons lie in: the whole window while there is no banner, the window
/// above the banner's strip while one shows. The scrim behind it still covers everything, so the strip stays dimmed
/// and nothing behind the panel can be tapped there; only the panel's own parts keep clear of the banner.
/// Inside it, <see cref="fit"/> holds the cards: where the window (made smaller in canvas units by a larger interface
/// size) has less room than they need, it is scaled down as a whole until they fit, clear of the coin balance that
/// lies over every panel. A card with <see cref="FlexibleHeight"/> takes the height there is instead, between its
/// least and its full height, and scrolls what does not fit.
/// </summary>
public sealed class BannerClearArea : Component, IRectSizeListener
{
    /// <summary>The box the cards lie in; null: the area holds its parts directly, unscaled.</summary>
    public UiElement? fit;
    /// <summary>The room the contents need; zero: the largest card among the box's children.</summary>
    public Vector2 design;
    /// <summary>Canvas units kept between the cards and the area's edges (or the coin balance).</summary>
    public float margin = 24f;

    private UiElement? _area;
    private Canvas? _canvas;
    private float _reserve = -1f;
    private (Vector2 Size, RectF Balance) _fitted = (new Vector2(-1f), default);

    /// <summary>How much the box is scaled down to hold its cards (1: not at all).</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Awake()
    {
        _area = GetComponent<UiElement>();
        for (var t = Transform.Parent; t is not null && _canvas is null; t = t.Parent) _canvas = t.GameObject.GetComponent<Canvas>();
    }

    // When shown (the banner may have come or gone meanwhile) and on every frame it stays shown, before drawing.
    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    void IRectSizeListener.OnRectSizeChanged() => Fit();

    private void Apply()
    {
        var zoom = _canvas is { Zoom: > 0f } c ? c.Zoom : 1f;
        var reserve = BannerStrip.Reserve(Ads.ADMob.Instance is { IsBannerShowing: true }) / zoom;
        if (reserve != _reserve && _area is not null)
        {
            _reserve = reserve;
            _area.Stretch(bottom: reserve);
        }
        // The balance moved without the area changing size (a form of the bars for the same window): fit again.
        if (_area is { HasLayout: true } area && (_fitted.Size != area.RectSize || _fitted.Balance != Balance)) Fit();
    }

    private static RectF Balance => HudLayout.Instance?.BalanceBox ?? default;

    /// <summary>Scales the box so its cards fit the area, and gives a flexible card the height there is.</summary>
    public void Fit()
    {
        if (fit is null || _area is not { HasLayout: true } area) return;
        var size = area.RectSize;
        var balance = Balance;
        _fitted = (size, balance);
        var need = design;
        FlexibleHeight? flexible = null;
        if (need == Vector2.Zero)
        {
            var children = fit.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].GameObject;
                if (child.GetComponent<UiElement>() is not { } e || e.AnchorMin != e.AnchorMax) continue;
                var height = e.SizeDelta.Y;
                if (child.GetComponent<FlexibleHeight>() is { } f)
                {
                    flexible = f;
                    height = f.least;
                }
                // A card placed off the middle (the undo card stands higher) needs as much room the other way, as the box scales about its centre.
                var off = new Vector2(MathF.Abs(e.AnchoredPosition.X), MathF.Abs(e.AnchoredPosition.Y)) * 2f;
                need = Vector2.Max(need, new Vector2(e.SizeDelta.X, height) + off);
            }
        }
        var keep = design == Vector2.Zero ? margin : 0f;
        // A box of fixed design draws its own way round the balance (the viewer keeps a band for it).
        if (design != Vector2.Zero) balance = default;
        // Three boxes to try: the whole area, the part below the balance, the part beside it; the one that holds the
        // cards largest wins, and one whose cards would reach under the balance does not count.
        var best = Box(0f, size.X, keep, size.Y - keep, need, flexible, balance);
        if (balance.Height > 0f)
        {
            var below = Box(0f, size.X, MathF.Max(keep, balance.Y + balance.Height + 8f), size.Y - keep, need, flexible, balance);
            if (below.Better(best)) best = below;
            // Beside it: the cards as near the middle as they can be without reaching under it.
            var middle = size.X / 2f;
            var onLeft = balance.X + balance.Width / 2f < middle;
            var room = onLeft ? size.X - balance.X - balance.Width - 8f : balance.X - 8f;
            var scale0 = MathF.Min(1f, MathF.Min((room - 2f * keep) / MathF.Max(1f, need.X), (size.Y - 2f * keep) / MathF.Max(1f, need.Y)));
            var halfCard = need.X * MathF.Max(0f, scale0) / 2f + keep;
            var centre = onLeft ? MathF.Max(middle, balance.X + balance.Width + 8f + halfCard) : MathF.Min(middle, balance.X - 8f - halfCard);
            var half = MathF.Min(MathF.Min(centre, size.X - centre), onLeft ? centre - balance.X - balance.Width - 8f : balance.X - 8f - centre);
            if (half > keep)
            {
                var beside = Box(centre - half, centre + half, keep, size.Y - keep, need, flexible, balance);
                if (beside.Better(best)) best = beside;
            }
        }
        // No way round the balance (a window too small for any): below it, whatever it covers.
        if (best.Scale <= 0f) best = Box(0f, size.X, MathF.Max(keep, balance.Y + balance.Height + 8f), size.Y - keep, need, flexible, default);
        Scale = best.Scale;
        var scale = best.Scale > 0f ? best.Scale : 1f;
        // The box, scaled about its centre, covers exactly the chosen part of the area.
        var (left, right, top, bottom) = best.Edges;
        fit.AnchorMin = Vector2.Zero;
        fit.AnchorMax = Vector2.One;
        fit.Pivot = new Vector2(0.5f, 0.5f);
        fit.AnchoredPosition = new Vector2((left + right) / 2f - size.X / 2f, size.Y / 2f - (top + bottom) / 2f);
        fit.SizeDelta = new Vector2((right - left) / scale - size.X, (bottom - top) / scale - size.Y);
        fit.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (flexible is not null && flexible.GetComponent<UiElement>() is { } card)
            card.SizeDelta = new Vector2(card.SizeDelta.X, MathF.Min(flexible.most, (bottom - top) / scale));
    }

    private readonly record struct Choice(float Scale, float Height, (float Left, float Right, float Top, float Bottom) Edges)
    {
        /// <summary>Larger cards first; of two at one scale, the taller (a flexible card shows more rows).</summary>
        public bool Better(Choice other) => Scale > other.Scale + 1e-4f || (MathF.Abs(Scale - other.Scale) <= 1e-4f && Scale > 0f && Height > other.Height + 0.5f);
    }

    /// <summary>
    /// How large the cards can be in the box from <paramref name="left"/> to <paramref name="right"/> and from
    /// <paramref name="top"/> down to <paramref name="bottom"/> (canvas units, y down): 0 when they would reach under the balance.
    /// </summary>
    private Choice Box(float left, float right, float top, float bottom, Vector2 need, FlexibleHeight? flexible, RectF balance)
    {
        var keep = design == Vector2.Zero ? margin : 0f;
        left += keep;
        right -= keep;
        var width = right - left;
        var height = bottom - top;
        if (width <= 0f || height <= 0f || need.X <= 0f || need.Y <= 0f) return new Choice(need == Vector2.Zero ? 1f : 0f, 0f, (left, right, top, bottom));
        var scale = MathF.Min(1f, MathF.Min(width / need.X, height / need.Y));
        var cardHeight = flexible is not null ? MathF.Min(flexible.most * scale, height) : need.Y * scale;
        var card = new RectF((left + right) / 2f - need.X * scale / 2f, (top + bottom) / 2f - cardHeight / 2f, need.X * scale, cardHeight);
        return new Choice(balance.Height > 0f && card.Overlaps(balance) ? 0f : scale, cardHeight, (left, right, top, bottom));
    }
}

/// <summary>A card that takes the height its area has, from <see cref="least"/> up to <see cref="most"/>, and scrolls the rest.</summary>
public sealed class FlexibleHeight : Component
{
    public float least = 600f;
    public float most = 1400f;
}
