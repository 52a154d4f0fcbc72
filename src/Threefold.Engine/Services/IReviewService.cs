namespace Threefold.Engine.Services;

/// <summary>Error codes of a review request; 0 means none.</summary>
public static class ReviewErrorCode
{
    public const int NoError = 0;
    /// <summary>This device offers no in-app review (a desktop has no store app to show it).</summary>
    public const int NotAvailable = 1;
}

/// <summary>What a review request hands back to launch the review flow with.</summary>
public sealed record ReviewInfo(string Id);

/// <summary>An asynchronous step of the review service: done once, with an error code and maybe a result.</summary>
public sealed class ReviewOperation<T> where T : class
{
    private readonly object _gate = new();
    private Action<ReviewOperation<T>>? _completed;

    public bool IsDone { get; private set; }
    public int Error { get; private set; }
    public T? Result { get; private set; }

    /// <summary>Raised once, on the thread that finishes the operation; a handler added after that runs at once.</summary>
    public event Action<ReviewOperation<T>>? Completed
    {
        add
        {
            bool done;
            lock (_gate)
            {
                done = IsDone;
                if (!done) _completed += value;
            }
            if (done) value?.Invoke(this);
        }
        remove
        {
            lock (_gate) _completed -= value;
        }
    }

    /// <summary>Finishes the operation (the service calls this).</summary>
    public void Finish(int error, T? result)
    {
        Action<ReviewOperation<T>>? handlers;
        lock (_gate)
        {
            if (IsDone) return;
            Error = error;
            Result = result;
            IsDone = true;
            handlers = _completed;
            _completed = null;
        }
        handlers?.Invoke(this);
    }
}

/// <summary>One review conversation: ask for the flow, then launch it with what the request gave.</summary>
public interface IReviewManager
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<object> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The in-app review service, by role.</summary>
public interface IReviewService
{
    IReviewManager CreateManager();
}
