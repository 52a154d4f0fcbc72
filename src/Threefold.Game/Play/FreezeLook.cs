using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Play;

/// <summary>
/// While the freeze lasts: the frost lies over the board between the bars, the clock's bar and time turn icy blue,
/// and a ring round the freeze button counts the ten seconds down. It lives on the frost overlay, shown and hidden
/// with it.
/// </summary>
public sealed class FreezeLook : Component
{
    public static readonly Color Ice = new(0.45f, 0.78f, 1f);
    public static readonly Color IceText = new(0.16f, 0.50f, 0.86f);

    public UiElement? frame;
    public UiElement? topBar;
    public UiElement? bottomBar;
    public UiImage? clockFill;
    public UiText? clockText;
    public UiImage? ring;

    private Color _fill;
    private Color _text;
    private bool _icy;

    protected override void OnEnable()
    {
        if (clockFill is not null) _fill = clockFill.Color;
        if (clockText is not null) _text = clockText.Color;
        _icy = true;
        ring?.GameObject.SetActive(true);
        Apply();
    }

    protected override void OnDisable()
    {
        if (!_icy) return;
        _icy = false;
        if (clockFill is not null) clockFill.Color = _fill;
        if (clockText is not null) clockText.Color = _text;
        if (ring is not null)
        {
            ring.Arc = 0f;
            ring.GameObject.SetActive(false);
        }
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (clockFill is not null) clockFill.Color = Ice;
        if (clockText is not null) clockText.Color = IceText;
        var timer = GameManager.Instance?.freezeTimer ?? 0f;
        if (ring is not null) ring.Arc = Math.Clamp(1f - timer / GameRules.FreezeSeconds, 0.001f, 1f);

        FitBetweenBars();
    }

    /// <summary>Lays the frost over the band the bars leave free, so none of it hides behind them.</summary>
    private void FitBetweenBars()
    {
        if (frame is null || topBar is null || bottomBar is null) return;
        var canvas = frame.GameObject.Transform.Parent?.Parent?.GameObject.GetComponent<Canvas>();
        if (canvas is null) return;
        var scale = canvas.ScaleFactor(Host.ScreenWidth, Host.ScreenHeight);
        if (scale <= 0f) return;
        var top = topBar.ScreenRect;
        var bottom = bottomBar.ScreenRect;
        var w = (float)Host.ScreenWidth;
        var h = (float)Host.ScreenHeight;
        // Portrait: below the top bar and above the bottom one. Landscape: right of the one, left of the other.
        var landscape = top.Y + top.Height > bottom.Y;
        float left, right, upper, lower;
        if (landscape)
        {
            left = top.X + top.Width;
            right = w - bottom.X;
            upper = 0f;
            lower = 0f;
        }
        else
        {
            left = 0f;
            right = 0f;
            upper = top.Y + top.Height;
            lower = h - bottom.Y;
        }
        const float gap = 6f;
        frame.Stretch((left + gap) / scale, (lower + gap) / scale, (right + gap) / scale, (upper + gap) / scale);
    }
}
