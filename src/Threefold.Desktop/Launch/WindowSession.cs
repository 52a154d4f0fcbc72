using Threefold.Analysis;
using Threefold.Analysis.Replays;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Shell;
using Threefold.Game.Text;

namespace Threefold.Desktop.Launch;

/// <summary>
/// What a window run is made of: the stores, the window, the outside services and the game installed on its engine,
/// ready for its first scene. Disposed in the reverse order of their making.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private readonly GameDatabase _database;
    private readonly DesktopServices _services;
    private readonly IllustrationLibrary _illustrations;

    private WindowSession(DesktopHost host, GameDatabase database, EngineHost engine, ReplayRecorder? recorder, DesktopServices services, WindowMemoryDuty? memory)
    {
        Host = host;
        _database = database;
        Engine = engine;
        Recorder = recorder;
        _services = services;
        Memory = memory;
        _illustrations = engine.Services.Get<IllustrationLibrary>();
    }

    public DesktopHost Host { get; }
    public EngineHost Engine { get; }
    /// <summary>Writes the run down when <c>--record</c> asks for it.</summary>
    public ReplayRecorder? Recorder { get; }

    /// <summary>Keeps the window remembered; null when <c>--size</c> gave the window its size.</summary>
    public WindowMemoryDuty? Memory { get; }

    /// <summary>
    /// Opens the window while the store opens on a worker (its lines, and those held in <paramref name="held"/>
    /// before, still follow the launch line), puts the window where it was last time, then installs the game behind
    /// the hidden window. Null when no window can open; the reason is logged.
    /// </summary>
    public static WindowSession? Open(Launcher.LaunchOptions options, GameFolders folders, ILog log, HeldLog held, LaunchReport launch, string levelPath, LevelData levels,
        CrashReporter crash)
    {
        var storePath = folders.Database;
        var opening = Task.Run(() => GameDatabase.Open(storePath, held));
        DesktopHost host;
        try
        {
            // Out of sight until the game's first real frame: the set-up below happens behind it, nothing black or stale shows.
            host = new DesktopHost(new DesktopHostOptions
            {
                Window = new DesktopWindowOptions { Width = options.Width, Height = options.Height, StartHidden = true },
                Texts = GameTexts.Everything(),
            });
            host.UseIcon(IconFiles.PaintForWindow);
        }
        catch (DisplayUnavailableException ex)
        {
            log.Info(launch.Line());
            held.Release();
            opening.GetAwaiter().GetResult().Dispose();
            log.Error(ex.Message);
            return null;
        }
        GameDatabase? db = null;
        DesktopServices? services = null;
        try
        {
            log.Info(launch.Line(host.Window.Graphics));
            crash.Graphics = host.Window.Graphics;
            held.Release();
            db = opening.GetAwaiter().GetResult();
            crash.CloseStore = db.Dispose;
            var memory = options.SizeGiven ? null : Remember(options, db, host.Window, storeWhileRunning: options.RecordPath is null);
            var engine = new EngineHost(log, host.AudioBackend);
            engine.Ui.Measurer = host.TextMeasurer;
            engine.SetScreenSize(host.Window.Width, host.Window.Height);
            crash.Level = () => CrashReporter.LevelOf(engine);
            var recorder = options.RecordPath is null ? null
                : new ReplayRecorder(db, options.Seed!.Value, LevelFile.Of(levelPath, levels), 1.0 / engine.TargetFrameRate, "window run");
            recorder?.Attach(engine);
            services = DesktopServices.Open(folders, options, log);
            // A recorded run must play back exactly: like a headless run it gets the quiet services (no ads, no consent
            // question), whose answers do not come from threads of their own at moments no replay can repeat.
            var setup = recorder is null ? services.SetupOptions(db, levels, options.Seed)
                : new GameSetupOptions { Database = db, Levels = levels, Seed = options.Seed };
            GameSetup.Install(engine, setup with
            {
                Illustrations = IllustrationSettings.Default with { CacheFolder = Path.Combine(folders.Data, IllustrationSettings.DataFolderName) },
                Reachability = recorder is null ? setup.Reachability : recorder.Watch(setup.Reachability ?? new Engine.Services.NetworkInterfaceReachability()),
                SystemLanguage = options.Language,
            });
            // A recorded run plays back without it, as without the consent question.
            if (recorder is null && CrashReports.Unseen(folders.Data) is { } report)
            {
                var data = folders.Data;
                engine.Services.Add(new CrashNotice(report, () =>
                {
                    if (!CrashReports.MarkSeen(data, report)) log.Warning($"The crash report {OutsideText.FileName(report)} will be announced again: {CrashReports.SeenFile} could not be written");
                }));
            }
            // What the last scene's pictures and meshes held in the C heap goes back to the system.
            engine.Scenes.SceneLoaded += _ => ThreadPool.UnsafeQueueUserWorkItem(static _ => NativeHeap.Trim(), null);
            return new WindowSession(host, db, engine, recorder, services, memory);
        }
        catch
        {
            services?.Dispose();
            db?.Dispose();
            host.Dispose();
            throw;
        }
    }

    /// <summary>Puts the hidden window where the store remembers it, in the monitor's scale; what keeps it remembered from then on.</summary>
    private static WindowMemoryDuty Remember(Launcher.LaunchOptions options, GameDatabase db, DesktopWindow window, bool storeWhileRunning)
    {
        var memory = new WindowMemory(db.Prefs);
        var (rect, maximized, fullScreen) = memory.Plan(options.Width, options.Height, window.PixelsPerPoint, window.Monitors());
        if (rect is { } r) window.Place(r);
        if (maximized) window.Maximize();
        return new WindowMemoryDuty(memory, window, fullScreen, storeWhileRunning);
    }

    public void Dispose()
    {
        _illustrations.Dispose();
        _services.Dispose();
        _database.Dispose();
        Host.Dispose();
    }
}
