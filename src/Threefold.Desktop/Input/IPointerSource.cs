using System.Numerics;
using Raylib_cs;
using Threefold.Engine.Hosting;

namespace Threefold.Desktop.Input;

/// <summary>The window's left button and cursor, read once a frame as pointer events. The window creates and holds one.</summary>
public interface IPointerSource : IDisposable
{
    /// <summary>True when every button change is seen, so clicks shorter than a frame are kept.</summary>
    bool SeesEveryChange { get; }

    /// <summary>Appends the events since the last read, oldest first.</summary>
    void Read(List<PointerEvent> into);

    /// <summary>
    /// Focus went away or came back: forgets the button without sending a release (its release belongs to
    /// another window) and drops whatever was seen meanwhile.
    /// </summary>
    void Forget();
}

/// <summary>The button as raylib samples it once a frame: a click inside one frame still shows as both flags.</summary>
public sealed class SampledPointerSource : IPointerSource
{
    private readonly PointerTranslator _translator = new();

    public bool SeesEveryChange => false;

    public void Read(List<PointerEvent> into) => _translator.Translate([], Sampled.Position, Sampled.Pressed, Sampled.Released, Sampled.Down, into);

    public void Forget() => _translator.Forget();

    public void Dispose() { }
}

/// <summary>raylib's own per-frame view of the left button.</summary>
internal static class Sampled
{
    public static Vector2 Position
    {
        get
        {
            var at = Raylib.GetMousePosition();
            return new Vector2(at.X, at.Y);
        }
    }

    public static bool Pressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public static bool Released => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public static bool Down => Raylib.IsMouseButtonDown(MouseButton.Left);
}
