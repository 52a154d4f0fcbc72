using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Game.AutoPlay;

namespace Threefold.Desktop.Launch;

/// <summary>One thing a window run does around each frame, asked for on the command line.</summary>
internal interface IFrameDuty
{
    /// <summary>Before the frame's input is read and the game runs.</summary>
    void BeforeFrame() { }

    /// <summary>After the frame is drawn and before it is shown: the back buffer can still be read.</summary>
    void AfterDraw(HostFrame frame) { }
}

/// <summary>Writes what the window shows for the tests that drive it.</summary>
internal sealed class TestHookDuty(TestHook hook, EngineHost engine) : IFrameDuty
{
    public void AfterDraw(HostFrame frame) => hook.AfterFrame(engine);
}

/// <summary>Saves the last frame once: the one <c>--frames</c> ends on, or the autoplayer's last result.</summary>
internal sealed class ScreenshotDuty(string path, int maxFrames, Func<bool> finished, Func<string, bool> save) : IFrameDuty
{
    private bool _taken;

    public void AfterDraw(HostFrame frame)
    {
        if (_taken || !(finished() || (maxFrames > 0 && frame.Index == maxFrames - 1))) return;
        save(path);
        _taken = true;
    }
}

/// <summary>The autoplayer looks and presses before each frame; once it has played its levels and its last result is on screen, the run ends.</summary>
internal sealed class AutoplayDuty(AutoPlayer player, EngineHost engine) : IFrameDuty
{
    public void BeforeFrame() => player.Tick();

    public void AfterDraw(HostFrame frame)
    {
        if (player.Done) engine.RequestQuit();
    }
}

/// <summary>For start-up figures: ends the run with the first frame in which the level takes input, and says after how many.</summary>
internal sealed class QuitWhenPlayableDuty(EngineHost engine, ILog log) : IFrameDuty
{
    public void AfterDraw(HostFrame frame)
    {
        if (!AutoPlayRunner.IsPlayable(engine)) return;
        log.Info($"Playable after {frame.Index + 1} frames");
        engine.RequestQuit();
    }
}

/// <summary>
/// Keeps the window remembered: full screen comes back once the window is shown (before it, there is no monitor to
/// fill), and every few frames the window is looked at, a change stored once it has settled.
/// </summary>
internal sealed class WindowMemoryDuty(WindowMemory memory, DesktopWindow window, bool fullScreen, bool storeWhileRunning) : IFrameDuty
{
    /// <summary>Looked at this often: a drag's end is stored within a few frames of its calm second.</summary>
    private const int Every = 10;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private bool _fullScreenDue = fullScreen;
    private int _frames;

    public void BeforeFrame()
    {
        if (!window.Visible) return;
        if (_fullScreenDue)
        {
            _fullScreenDue = false;
            if (!window.FullScreen) window.ToggleFullScreen();
            return;
        }
        if (!storeWhileRunning || ++_frames % Every != 0) return;
        memory.Observe(window.State, window.PixelsPerPoint, _clock.Elapsed.TotalSeconds);
    }

    /// <summary>At the end of the run, with the window still open.</summary>
    public void Finish() => memory.Save(window.State, window.PixelsPerPoint);
}

/// <summary>Ends the run at the next frame when the system asks the program to stop (a log-out, Ctrl+C in its terminal).</summary>
internal sealed class QuitOnSignalDuty(QuitSignals signals, EngineHost engine) : IFrameDuty
{
    public void BeforeFrame()
    {
        if (signals.Asked) engine.RequestQuit();
    }
}
