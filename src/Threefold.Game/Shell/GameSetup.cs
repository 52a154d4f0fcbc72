using Threefold.Engine.Hosting;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Services;
using Threefold.Game.Audio;
using Threefold.Game.Content;

namespace Threefold.Game.Shell;

/// <summary>What a run of the game needs from outside: its stores, level data and device stand-ins.</summary>
public sealed class GameSetupOptions
{
    public required GameDatabase Database { get; init; }
    public required LevelData Levels { get; init; }
    public IReachability? Reachability { get; init; }
    public IVibration? Vibration { get; init; }
    /// <summary>Seed for the game's random draws and a deterministic physics step; null draws a fresh one.</summary>
    public int? Seed { get; init; }
    /// <summary>The stage illustrations: how many, how big, where they are kept; null is the game's own, kept in memory.</summary>
    public IllustrationSettings? Illustrations { get; init; }
}

/// <summary>The composition root: registers services, scenes and resources on a host and opens the first scene.</summary>
public static class GameSetup
{
    public static void Install(EngineHost host, GameSetupOptions options)
    {
        host.MakeCurrent();
        // Kept out of sight until the level's first frame shows the real start card (the interface says when).
        host.ReadyToShow = false;
        host.Services.Add(options.Database);
        host.Services.Add(options.Database.Prefs);
        host.Services.Add(options.Database.Saves);
        host.Services.Add(options.Levels);
        host.Services.Add(options.Reachability ?? new NetworkInterfaceReachability());
        host.Services.Add(options.Vibration ?? new ShakeVibration(host.Shake));
        var random = new GameRandom(options.Seed);
        host.Services.Add(random);
        host.Services.Add<ISeedSource>(random);
        // A seed promises a repeatable run, and only a single-threaded solver repeats itself.
        host.Physics.Deterministic = options.Seed is not null;
        var sounds = new SoundLibrary();
        _ = sounds.MusicReady;
        host.Services.Add(sounds);
        host.Services.Add(new ItemCatalogueService(host, sounds.Effect("Tap")));
        // Read by the first scene already (the number of special stages), long before a level shows a picture.
        var illustrations = new IllustrationLibrary(options.Illustrations ?? IllustrationSettings.Default, host.Log);
        host.Services.Add(illustrations);
        illustrations.Start();
        GameScenes.Register(host);
        host.Rendering.PausedOverlay = new PausedCard();
        // The kinds' outlines are traced when the catalogue is first touched: on a worker, while the first scene comes up.
        _ = Task.Run(() => ItemCatalogue.Shared);
        // The interface pictures take a moment to draw; draw them side by side while the first scene comes up.
        _ = Task.Run(() => Parallel.ForEach(Enum.GetValues<Content.UiIconId>(), id => Content.UiIcons.Get(id)));
    }

    public static void Start(EngineHost host) => host.LoadFirstScene(0);
}
