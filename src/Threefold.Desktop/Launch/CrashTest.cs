using Threefold.Engine.Hosting;
using Threefold.Game.AutoPlay;

namespace Threefold.Desktop.Launch;

/// <summary>Where <c>--crash-test</c> puts its error: in the frame loop, on a worker thread of its own, or in a task nobody waits for.</summary>
public enum CrashTestKind { Frame, Worker, Task }

/// <summary>The error <c>--crash-test</c> raises: nothing in the game contains it.</summary>
public sealed class CrashTestException(string message) : Exception(message);

/// <summary>
/// For the tests of the crash path (<c>--crash-test</c>): once the level takes input and a few frames more have run,
/// raises an error where nothing contains it. The worker and task kinds end the process through its own handlers, so
/// they are only for the program, never inside a test host.
/// </summary>
internal sealed class CrashTestDuty(EngineHost engine, CrashTestKind kind) : IFrameDuty
{
    /// <summary>Frames after the level first takes input: the level's start is in the log when the error comes.</summary>
    public const int FramesAfterPlayable = 20;

    private int _playableFrames = -1;

    public void BeforeFrame()
    {
        if (_playableFrames < 0)
        {
            if (!AutoPlayRunner.IsPlayable(engine)) return;
            _playableFrames = 0;
        }
        if (++_playableFrames == FramesAfterPlayable) Raise(kind);
    }

    public static void Raise(CrashTestKind kind)
    {
        switch (kind)
        {
            case CrashTestKind.Worker:
                var thread = new Thread(static () => throw new CrashTestException("crash test: a worker thread threw")) { IsBackground = true, Name = "crash test" };
                thread.Start();
                // The thread's error ends the process; a host without the handlers simply goes on.
                thread.Join(TimeSpan.FromSeconds(10));
                break;
            case CrashTestKind.Task:
                DropFaultedTask();
                // Only the collector finds a task nobody waited for, once the pool has let go of it too.
                for (var i = 0; i < 100; i++)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    Thread.Sleep(10);
                }
                break;
            default:
                throw new CrashTestException("crash test: a frame threw");
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropFaultedTask()
    {
        var task = System.Threading.Tasks.Task.Run(static () => throw new CrashTestException("crash test: a task threw and nobody waited for it"));
        // Waited for through its handle, which does not count as looking at its error.
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
    }
}
