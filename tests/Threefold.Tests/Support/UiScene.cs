using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Tests.Support;

/// <summary>Interface pieces for tests: a canvas and placed elements.</summary>
public static class UiScene
{
    public static Canvas Canvas(this EngineHost e, float match = 0f, int sortOrder = 0, Vector2? reference = null)
    {
        var c = e.CreateObject("Canvas").AddComponent<Canvas>();
        c.ReferenceResolution = reference ?? new Vector2(1080, 1920);
        c.MatchWidthOrHeight = match;
        c.SortOrder = sortOrder;
        return c;
    }

    public static T Add<T>(this Component parent, string name) where T : UiElement, new()
    {
        var go = parent.Host.CreateObject(name, parent.Transform);
        return go.AddComponent<T>();
    }

    /// <summary>The window point at the middle of an element as laid out now.</summary>
    public static Vector2 Centre(this UiElement el)
    {
        el.Host.Ui.Layout();
        return el.ScreenRect.Center;
    }
}
