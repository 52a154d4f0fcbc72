namespace Threefold.Engine.Services;

/// <summary>Whether the analytics and messaging services can run on this machine.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The app handle the services give once their dependencies are in place.</summary>
public sealed record AnalyticsApp(string Name);

/// <summary>The analytics service, by role: a dependency check that finishes on a worker thread, the default app and named events.</summary>
public interface IAnalytics
{
    /// <summary>Checks (and where it can, fixes) what the services need; the task finishes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    AnalyticsApp DefaultApp { get; }

    /// <summary>Records one event with no parameters; safe from any thread.</summary>
    void LogEvent(string name);
}
