using Threefold.Engine.Input;

namespace Threefold.Engine.Hosting;

/// <summary>
/// Sees every call a host makes through the runtime's seam, in order, before the engine acts on it: enough to play
/// a run again exactly (with a seed, the same calls give the same game).
/// </summary>
public interface IInputRecorder
{
    void ScreenSize(int width, int height);

    void Pointer(PointerEvent e);

    void Navigation(NavInput input);

    void Focus(bool focused);

    /// <summary>A frame of <paramref name="realDeltaSeconds"/> is about to run; what came before it belongs to it.</summary>
    void Frame(double realDeltaSeconds);
}
