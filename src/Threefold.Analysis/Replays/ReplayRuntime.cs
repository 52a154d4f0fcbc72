using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Engine.Rendering;

namespace Threefold.Analysis.Replays;

/// <summary>
/// A replay as a runtime a window can show: each frame plays the recording's next frame, with its recorded length and
/// inputs; the window's own size, mouse, keys and focus go nowhere, since the recording decides them. When the
/// recording is over, the last frame stays on screen.
/// </summary>
public sealed class ReplayRuntime(ReplayPlayer player, double frameSeconds) : IGameRuntime
{
    private PlaybackResult? _result;

    /// <summary>Raised once, the frame the recording is over.</summary>
    public event Action<PlaybackResult>? Ended;

    public PlaybackResult? Result => _result;

    public int TargetFrameRate => (int)Math.Clamp(Math.Round(1.0 / frameSeconds), 10, 240);

    public bool QuitRequested => player.Engine.QuitRequested;

    public bool ReadyToShow => player.Engine.ReadyToShow || player.Finished;

    public void SetScreenSize(int width, int height) { }

    public void QueuePointer(PointerEvent e) { }

    public void QueueNavigation(NavInput input) { }

    public void SetFocused(bool focused) { }

    public void RunFrame(double realDeltaSeconds)
    {
        if (!player.Finished)
        {
            var delta = player.BeginFrame();
            player.Engine.RunFrame(delta);
            return;
        }
        if (_result is not null) return;
        _result = player.Result();
        Ended?.Invoke(_result);
    }

    public void FillRenderList(RenderList list) => player.Engine.FillRenderList(list);
}
