namespace Threefold.Engine.Services.Local;

/// <summary>A desktop has no store app to review in: every request answers "not available", on the service's own thread.</summary>
public sealed class DesktopReviewService(Func<double>? clock = null) : IReviewService, IDisposable
{
    public ServiceThread Thread { get; } = new("review", clock);

    public IReviewManager CreateManager() => new Manager(Thread);

    public void Dispose() => Thread.Dispose();

    private sealed class Manager(ServiceThread thread) : IReviewManager
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewInfo>();
            thread.Post(() => op.Finish(ReviewErrorCode.NotAvailable, null));
            return op;
        }

        public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
        {
            var op = new ReviewOperation<object>();
            thread.Post(() => op.Finish(ReviewErrorCode.NotAvailable, null));
            return op;
        }
    }
}
