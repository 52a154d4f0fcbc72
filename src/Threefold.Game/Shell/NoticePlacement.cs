using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell;

/// <summary>
/// Puts a notice where it hides nothing the player just pressed: above the control that set it off, or below it when
/// there is no room above. With no pressed control in sight it keeps its own place.
/// </summary>
public sealed class NoticePlacement : Component
{
    public UiElement? notice;
    public Vector2 home;
    /// <summary>Canvas units kept between the notice and the control.</summary>
    public float gap = 40f;

    /// <summary>The notice's own width; a canvas narrower than that (a larger interface size) makes it narrower.</summary>
    private float _width;

    protected override void Awake()
    {
        notice ??= GetComponent<UiElement>();
        if (notice is null) return;
        home = notice.AnchoredPosition;
        _width = notice.SizeDelta.X;
    }

    protected override void OnEnable() => Place();

    public void Place()
    {
        if (notice is null) return;
        var own = CanvasOf(notice);
        // A larger interface size leaves fewer canvas units: the notice keeps its share of the height from the middle.
        var zoom = own is { Zoom: > 0f } ? own.Zoom : 1f;
        var at = new Vector2(home.X, home.Y / zoom);
        notice.AnchoredPosition = at;
        if (own is not null && own.ScaleFactor(Host.ScreenWidth, Host.ScreenHeight) is > 0f and var units)
            notice.SizeDelta = new Vector2(MathF.Min(_width, Host.ScreenWidth / units - 2f * gap), notice.SizeDelta.Y);
        var pressed = Host.Pointer.LastPressedUi;
        if (pressed is not { IsAlive: true, IsActiveAndEnabled: true }) return;
        var canvas = CanvasOf(notice);
        if (canvas is null) return;
        var scale = canvas.ScaleFactor(Host.ScreenWidth, Host.ScreenHeight);
        if (scale <= 0f) return;
        var r = pressed.ScreenRect;
        var halfHeight = Host.ScreenHeight / scale / 2f;
        // Canvas units from the window's centre, y up.
        var top = (Host.ScreenHeight / 2f - r.Y) / scale;
        var bottom = (Host.ScreenHeight / 2f - (r.Y + r.Height)) / scale;
        var h = notice.SizeDelta.Y;
        var homeTop = at.Y + h / 2f;
        var homeBottom = at.Y - h / 2f;
        if (homeBottom > top + gap / 2f || homeTop < bottom - gap / 2f) return;
        var above = top + gap + h / 2f;
        notice.AnchoredPosition = above + h / 2f < halfHeight - gap
            ? new Vector2(at.X, above)
            : new Vector2(at.X, bottom - gap - h / 2f);
    }

    private static Canvas? CanvasOf(UiElement element)
    {
        for (var t = element.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }
}
