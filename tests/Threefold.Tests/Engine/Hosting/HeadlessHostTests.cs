using Threefold.Engine.Hosting;
using Threefold.Engine.Services.Local;

namespace Threefold.Tests.Engine.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// A stand-in on the fake clock answers in the frame its answer is due even when its thread is slow to run (a
    /// busy machine): the host waits for it before each frame instead of racing the fake clock past the answer.
    /// Without the wait, the frames of the next fake half second pass long before the slow job has run.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_service_thread_kept_up_with_answers_in_the_frame_its_answer_is_due(bool keptUpWith)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        using var thread = new ServiceThread("slow service", () => engine.Time.UnscaledTime);
        if (keptUpWith) host.KeepUpWith(thread);
        double? answeredAt = null;
        thread.Post(() =>
        {
            // The thread is scheduled late: the job takes a while of wall time before it answers.
            Thread.Sleep(300);
            engine.MainThread.Enqueue(() => answeredAt = engine.Time.UnscaledTime);
        }, delaySeconds: 0.5);

        host.RunSeconds(1f);

        if (keptUpWith)
        {
            Assert.NotNull(answeredAt);
            // Due at 0.5 s: run by the frame that starts at or after it, seen in that frame's queue.
            Assert.InRange(answeredAt!.Value, 0.5, 0.5 + 2.0 / 60);
        }
        else
        {
            Assert.Null(answeredAt);
        }
    }
}
