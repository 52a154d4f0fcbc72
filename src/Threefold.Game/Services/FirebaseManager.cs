using Threefold.Engine.Logging;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;

namespace Threefold.Game.Services;

/// <summary>
/// Starts analytics and push messaging once per launch: checks their dependencies, sends one analytics event and
/// notes tokens and messages in the log. The check's continuation and the messaging handlers run on other threads
/// and only log; the registration token itself is never written anywhere.
/// </summary>
public sealed class FirebaseManager : Component
{
    private static FirebaseManager? _instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<FirebaseManager>();
        set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public const string StartEvent = "Analytics test";

    private AnalyticsApp? _app;
    private Task? _initialization;
    private ILog _log = null!;
    private IAnalytics _analytics = null!;
    private IMessaging _messaging = null!;

    /// <summary>The app handle once the dependencies were found available.</summary>
    public AnalyticsApp? App => Volatile.Read(ref _app);

    /// <summary>The start of this launch's instance, finished once its continuation has run (for tools and tests).</summary>
    public static Task? Initialization => _instance?._initialization;

    protected override void Awake()
    {
        if (_instance is { IsAlive: true })
        {
            Host.Destroy(GameObject, immediate: true);
            return;
        }
        _instance = this;
        Host.DontDestroyOnLoad(GameObject);
        _log = Host.Log;
        _analytics = Host.Services.Get<IAnalytics>();
        _messaging = Host.Services.Get<IMessaging>();
        InitializeFirebase();
    }

    public void InitializeFirebase()
    {
        _initialization = _analytics.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                _log.Error("[FIREBASE] Could not resolve all dependecies: " + status);
                return;
            }
            Volatile.Write(ref _app, _analytics.DefaultApp);
            _analytics.LogEvent(StartEvent);
            _messaging.TokenReceived += OnTokenReceived;
            _messaging.MessageReceived += OnMessageReceived;
            _log.Info("Firebase Initialized");
        }, TaskScheduler.Default);
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs? e)
    {
        if (e is null) return;
        _log.Info("[FIREBASE] Received a registration token.");
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs? e)
    {
        if (e?.Message is not { Notification: { } notification } message) return;
        // The three texts are the sender's to choose: one line each, of bounded length, so none can forge a log line.
        _log.Info($"[FIREBASE] From: {OutsideText.ForLog(message.From)}, Title: {OutsideText.ForLog(notification.Title)}, Text: {OutsideText.ForLog(notification.Body)}");
    }
}
