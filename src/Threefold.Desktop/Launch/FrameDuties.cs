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
