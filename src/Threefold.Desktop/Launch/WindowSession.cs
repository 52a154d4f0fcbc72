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

    private WindowSession(DesktopHost host, GameDatabase database, EngineHost engine, ReplayRecorder? recorder, DesktopServices services)
    {
        Host = host;
        _database = database;
        Engine = engine;
        Recorder = recorder;
        _services = services;
        _illustrations = engine.Services.Get<IllustrationLibrary>();
    }

    public DesktopHost Host { get; }
    public EngineHost Engine { get; }
    /// <summary>Writes the run down when <c>--record</c> asks for it.</summary>
    public ReplayRecorder? Recorder { get; }

    /// <summary>
    /// Opens the window while the store opens on a worker (its lines still follow the launch line), then installs the
    /// game behind the hidden window. Null when no window can open; the reason is logged.
    /// </summary>
    public static WindowSession? Open(Launcher.LaunchOptions options, string folder, ILog log, LaunchReport launch, string levelPath, LevelData levels)
    {
        var storeLog = new HeldLog(log);
        var storePath = Path.Combine(folder, DataPaths.DatabaseFileName);
        var opening = Task.Run(() => GameDatabase.Open(storePath, storeLog));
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
            storeLog.Release();
            opening.GetAwaiter().GetResult().Dispose();
            log.Error(ex.Message);
            return null;
        }
        GameDatabase? db = null;
        DesktopServices? services = null;
        try
        {
            log.Info(launch.Line(host.Window.Graphics));
            storeLog.Release();
            db = opening.GetAwaiter().GetResult();
            var engine = new EngineHost(log, host.AudioBackend);
            engine.Ui.Measurer = host.TextMeasurer;
            engine.SetScreenSize(options.Width, options.Height);
            var recorder = options.RecordPath is null ? null
                : new ReplayRecorder(db, options.Seed!.Value, LevelFile.Of(levelPath, levels), 1.0 / engine.TargetFrameRate, "window run");
            recorder?.Attach(engine);
            services = DesktopServices.Open(folder, options, log);
            // A recorded run must play back exactly: like a headless run it gets the quiet services (no ads, no consent
            // question), whose answers do not come from threads of their own at moments no replay can repeat.
            var setup = recorder is null ? services.SetupOptions(db, levels, options.Seed)
                : new GameSetupOptions { Database = db, Levels = levels, Seed = options.Seed };
            GameSetup.Install(engine, setup with
            {
                // A first start paints behind the loading overlay, with nothing else to do: most of the cores paint.
                Illustrations = IllustrationSettings.Default with
                {
                    CacheFolder = Path.Combine(folder, IllustrationSettings.DataFolderName),
                    Workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8),
                },
                Reachability = recorder is null ? setup.Reachability : recorder.Watch(setup.Reachability ?? new Engine.Services.NetworkInterfaceReachability()),
                SystemLanguage = options.Language,
            });
            return new WindowSession(host, db, engine, recorder, services);
        }
        catch
        {
            services?.Dispose();
            db?.Dispose();
            host.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _illustrations.Dispose();
        _services.Dispose();
        _database.Dispose();
        Host.Dispose();
    }
}
