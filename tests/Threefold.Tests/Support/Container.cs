using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.UI;

namespace Threefold.Tests.Support;

/// <summary>A container in the window's top left at one canvas unit per pixel, so screen rectangles read as canvas units.</summary>
internal static class Container
{
    public static readonly Vector2 Screen = new(540, 960);

    public static EngineRig With(Vector2 size, Action<UiElement> fill)
    {
        var rig = EngineRig.WithScene(e =>
        {
            var canvas = e.Canvas(reference: Screen);
            var box = canvas.Add<UiElement>("Box").Place(new Vector2(0, 1), Vector2.Zero, size);
            fill(box);
        });
        rig.Engine.SetScreenSize((int)Screen.X, (int)Screen.Y);
        return rig;
    }

    public static UiElement Child(this UiElement parent, string name, Vector2 size, Vector2? pivot = null)
    {
        var el = parent.Add<UiElement>(name);
        // Somewhere the group must move it from.
        el.Place(new Vector2(0.5f, 0.5f), new Vector2(77, 33), size, pivot);
        return el;
    }

    /// <summary>A desktop frame: the frame's steps, then drawing, which lays the interface out.</summary>
    public static void DrawnFrame(this EngineRig rig)
    {
        rig.RunFrame();
        rig.Engine.FillRenderList(new RenderList());
    }

    public static (float X, float Y, float W, float H) Rect(this UiElement el) =>
        (el.ScreenRect.X, el.ScreenRect.Y, el.ScreenRect.Width, el.ScreenRect.Height);
}
