/*
 * Builds the game's two scenes in code and registers them on the host, along with the templates
 * for the loading overlay, the merge burst and the confetti. The first scene makes the audio, data
 * and service objects, and its SceneLoader then asks for the level by name. The level's builder
 * lays out board and tray, collects their renderers in one SkinLook, puts the play managers on a
 * shared object, and hands them to GameInterface.Build for their panels. Both builders take what
 * they need from the host's services, so GameSetup.Install has to add those before a scene is
 * built.
 */
using System.Numerics;
using Threefold.Engine.Audio;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Economy;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Services;
using Threefold.Game.Audio;
using Threefold.Game.Progress;
using Threefold.Engine.Storage;

namespace Threefold.Game.Shell;

/// <summary>The game's scenes, built in code: "Start" brings up what lives for the whole run, "Game" is one level.</summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string Game = "Game";

    // The house skin's look; the skin table holds every skin's.
    public static readonly Color Felt = Skins.House.Felt;
    public static readonly Color Rim = Skins.House.Wall;
    /// <summary>
    /// A dark warm shelf framing sand-coloured tiles: the tiles sit between the catalogue's darkest and lightest colours
    /// and lean yellow, so every colour, white included, stands out on them for every eye.
    /// </summary>
    public static readonly Color Tray = Skins.House.Tray;
    public static readonly Color TileColor = Skins.House.Tile;

    /// <summary>
    /// The scenes go in as builders that run when a scene is loaded, while the templates are made
    /// here and now. GameSetup.Start asks for scene 0 and not for a name, so mind the order of the
    /// two scene registrations.
    /// </summary>
    public static void Register(EngineHost host)
    {
        host.Scenes.Register(new SceneDefinition(Start, BuildStart));
        // The lambda looks the preparation up when a load asks for it, not at registration. In a
        // run with a seed, reading its Progress blocks until the level's pictures and models are
        // made.
        host.Scenes.Register(new SceneDefinition(Game, BuildGame) { Prepare = static h => h.Services.Get<GamePreparation>() });
        host.Resources.Register(LoadingSceneController.ResourceName, LoadingOverlay.Template(host));
        host.Resources.Register("MergeParticle", MergeParticleTemplate(host));
        host.Resources.Register(ConfettiName, ConfettiTemplate(host));
    }

    private static GameObject MergeParticleTemplate(EngineHost host)
    {
        var t = host.CreateTemplate("MergeParticle");
        var e = t.AddComponent<ParticleEmitter>();
        e.Count = 26;
        e.Lifetime = 0.6f;
        e.Shape = ParticleShape.Star;
        e.Size = 0.13f;
        e.Speed = 3f;
        e.Spin = 8f;
        e.FlashTime = 0.1f;
        return t;
    }

    /// <summary>Paper confetti in the catalogue's bright colours, falling over the whole board for the time before the win card.</summary>
    private static GameObject ConfettiTemplate(EngineHost host)
    {
        var t = host.CreateTemplate(ConfettiName);
        var e = t.AddComponent<ParticleEmitter>();
        e.Count = 140;
        e.Lifetime = 2.2f;
        e.Shape = ParticleShape.Flake;
        e.Size = 0.16f;
        e.Speed = 1.2f;
        e.Gravity = 1.4f;
        e.Drag = 1.2f;
        e.Spin = 9f;
        e.FlashTime = 0f;
        // Half the board's width and depth, to go with an origin at the board's middle: for a
        // board 8 wide this gives 4 to either side.
        e.Spread = new Vector3((BoardLayout.BoardMaxX - BoardLayout.BoardMinX) / 2f, 0.3f, (BoardLayout.BoardMaxZ - BoardLayout.BoardMinZ) / 2f);
        e.Palette =
        [
            new Color(0.93f, 0.16f, 0.14f), new Color(1f, 0.74f, 0.05f), new Color(0.12f, 0.62f, 0.24f),
            new Color(0.14f, 0.38f, 0.92f), new Color(0.86f, 0.20f, 0.60f), new Color(0.55f, 0.20f, 0.75f),
        ];
        return t;
    }

    /// <summary>
    /// Both the template's own name and the key it is registered under, so the two cannot drift
    /// apart.
    /// </summary>
    public const string ConfettiName = "Confetti";

    /// <summary>Where the confetti starts: over the middle of the board, above the heap.</summary>
    public static readonly Vector3 ConfettiOrigin = new(0f, 2.6f, (BoardLayout.BoardMinZ + BoardLayout.BoardMaxZ) / 2f);

    private static void BuildStart(EngineHost host)
    {
        var sounds = host.Services.Get<SoundLibrary>();
        var audio = host.CreateObject("AudioManager");
        var manager = audio.AddComponent<AudioManager>();
        // A repeatable run takes the effects at once (a replay hears every click); otherwise they join when made.
        var effects = sounds.EffectsReady;
        if (effects.IsCompleted || host.Physics.Deterministic) manager.audioClips.AddRange(sounds.Effects);
        else effects.ContinueWith(t => host.MainThread.Enqueue(() => AddEffects(manager, t.Result)), TaskContinuationOptions.OnlyOnRanToCompletion);
        manager.audioSource = audio.AddComponent<AudioSource>();
        var music = host.CreateObject("Music", audio.Transform);
        var bg = music.AddComponent<AudioSource>();
        var loop = sounds.MusicReady;
        // Asks for success and not just completion, because Result would throw on a failed task. A
        // failed loop leaves the source without a clip, and the game goes on without music.
        if (loop.IsCompletedSuccessfully) bg.Clip = loop.Result;
        else loop.ContinueWith(t => host.MainThread.Enqueue(() => StartMusic(bg, t.Result)), TaskContinuationOptions.OnlyOnRanToCompletion);
        bg.Loop = true;
        bg.Volume = 0.6f;
        // Serves the case where the clip is already set above; a clip that comes later is started
        // by StartMusic, which calls Play itself.
        bg.PlayOnAwake = true;
        manager.bgAudioSource = bg;

        var data = host.CreateObject("DataManager").AddComponent<DataManager>();
        data.stageIllustrationCount = host.Services.Get<IllustrationLibrary>().Count;
        // Two parallel lists: entry i of the counts and entry i of the prices both belong to
        // PowerUps.All[i], so they must be filled together and in that order.
        foreach (var powerUp in PowerUps.All)
        {
            data.ingameItemList.Add(powerUp.StartingCount);
            data.ingameItemPrice.Add(powerUp.Price);
        }
        host.CreateObject("ADMob").AddComponent<ADMob>();
        host.CreateObject("FirebaseManager").AddComponent<FirebaseManager>();
        host.CreateObject("SceneLoader").AddComponent<SceneLoader>();
    }

    private static void AddEffects(AudioManager manager, IReadOnlyList<AudioClip> clips)
    {
        // By the time the queued call runs the manager may be gone, or its list already filled;
        // adding again would double the clips and shift nothing into place.
        if (manager.IsAlive && manager.audioClips.Count == 0) manager.audioClips.AddRange(clips);
    }

    /// <summary>The loop was still being made when the first scene came up: it starts the moment it is ready.</summary>
    private static void StartMusic(AudioSource bg, AudioClip clip)
    {
        // A destroyed source is left alone, and so is one that was given a clip in the meantime,
        // so the late loop never replaces it.
        if (!bg.IsAlive || bg.Clip is not null) return;
        bg.Clip = clip;
        bg.Play();
    }

    private static void BuildGame(EngineHost host)
    {
        var catalogue = host.Services.Get<ItemCatalogueService>();
        var levels = host.Services.Get<Board.LevelData>();

        var cameraObject = host.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 32f;
        var boardCamera = cameraObject.AddComponent<BoardCamera>();

        var look = host.CreateObject("SkinLook").AddComponent<SkinLook>();
        look.camera = camera;
        var boardPicture = BuildScenery(host, look);
        var points = BuildPlatform(host, look);
        // Has to follow BuildScenery and BuildPlatform, which fill the look's fields: the slabs
        // are made white, and a renderer not yet handed over would miss its tint here.
        look.Apply(Skins.Applied(host.Services.Get<PrefsStore>()));

        var managers = host.CreateObject("Managers");
        var levelManager = managers.AddComponent<LevelManager>();
        levelManager.levelLists.AddRange(levels.Levels);
        var images = managers.AddComponent<ImageManager>();
        images.itemIcons = new KindIconCache(catalogue.Kinds, ItemCatalogueService.IconSize);
        images.illustList.AddRange(host.Services.Get<IllustrationLibrary>().Pictures);
        images.illustBG = boardPicture;
        var platform = managers.AddComponent<PlatformManager>();
        // The points come in slot order, so index i here is slot i of BoardLayout.
        platform.platformPoints.AddRange(points);
        managers.AddComponent<CatalogueFrame>();
        var spawner = managers.AddComponent<ItemsSpawner>();
        spawner.itemPrefabs.AddRange(catalogue.Templates);
        spawner.itemSpawnPoints.AddRange(BoardLayout.SpawnPoints());
        spawner.runRandom = levels.RunRandom;
        spawner.itemContainer = host.CreateObject("Items");
        var gm = managers.AddComponent<GameManager>();
        gm.levelTime = levels.LevelTime;
        // The focus lets go of its outline before the hover takes one, so a hovered item is never left bare.
        managers.AddComponent<BoardFocus>();
        managers.AddComponent<HoverHighlight>();
        platform.gameManager = gm;
        // The platform reports and the GameManager decides: a full tray, all targets collected,
        // and each merge, of which only the second argument is passed on. Both components sit on
        // the same object and share its lifetime, so nothing is unsubscribed here.
        platform.Filled += gm.PlatformFilled;
        platform.TargetsDone += gm.Win;
        platform.Merged += (_, collected) => gm.CountMerge(collected);

        var services = host.CreateObject("Services");
        services.AddComponent<GDPR>();
        services.AddComponent<GooglePlayManager>();
        var checker = services.AddComponent<InternetConnectionChecker>();

        // Comes after the managers, since it writes panels and texts into their fields. The lines
        // below need its result: the connection card and the two illustrations exist only once it
        // returns.
        var ui = GameInterface.Build(host, gm, platform, boardCamera);
        checker.connectionAlert = ui.Connection.Root;
        images.victoryImage = ui.Win.Illustration;
        images.specialImage = ui.Special.Illustration;
        SpecialStageLook.Build(host, look, ui.TopBar);
    }

    /// <summary>The board, its rim walls, and the level's picture lying on the board; returns the picture.</summary>
    private static PictureRenderer BuildScenery(EngineHost host, SkinLook look)
    {
        var width = BoardLayout.BoardMaxX - BoardLayout.BoardMinX;
        var depth = BoardLayout.BoardMaxZ - BoardLayout.BoardMinZ;
        var centreZ = (BoardLayout.BoardMaxZ + BoardLayout.BoardMinZ) / 2f;

        var floor = host.CreateObject("Board");
        // The slab is 0.2 thick and centred 0.1 down, so the felt's top lies at height 0, which
        // the other heights here are measured from.
        floor.Transform.Position = new Vector3(0f, -0.1f, centreZ);
        // The scenery is white and takes the skin's colours as tints.
        look.floor = floor.AddComponent<MeshRenderer>();
        look.floor.Mesh = SceneryMeshes.Slab("Felt", new Vector3(width + 0.1f, 0.2f, depth + 0.1f), Color.White, 0.02f);
        var floorBody = floor.AddComponent<PhysicsBody>();
        floorBody.IsStatic = true;
        floorBody.Pickable = false;
        // Larger than the visible felt: it runs 1 unit past each board edge, under the walls, so
        // there is no gap in the floor where an item is pressed against the rim.
        floorBody.Shape = new BoxCollider(new Vector3(width + 2f, 0.2f, depth + 2f));

        // Rim walls: a low visible rim, with tall invisible colliders above it so nothing leaves the screen.
        var t = BoardLayout.WallThickness;
        // Shifting the centre out by half the thickness puts the inner face exactly on the board's
        // edge: with an edge at 4 and a thickness of 1, the centre is at 4.5. The side walls are
        // longer by two thicknesses and close the corners; the top and bottom walls fit between
        // them. Those two, like the floor, are centred on X = 0, so BoardMinX and BoardMaxX must
        // mirror each other.
        AddWall(host, look, "WallLeft", new Vector3(BoardLayout.BoardMinX - t / 2f, 0f, centreZ), new Vector3(t, 0f, depth + 2 * t));
        AddWall(host, look, "WallRight", new Vector3(BoardLayout.BoardMaxX + t / 2f, 0f, centreZ), new Vector3(t, 0f, depth + 2 * t));
        AddWall(host, look, "WallBottom", new Vector3(0f, 0f, BoardLayout.BoardMinZ - t / 2f), new Vector3(width, 0f, t));
        AddWall(host, look, "WallTop", new Vector3(0f, 0f, BoardLayout.BoardMaxZ + t / 2f), new Vector3(width, 0f, t));

        // Just above the felt and below the items' contact patches.
        var picture = host.CreateObject("BoardPicture");
        picture.Transform.Position = new Vector3(0f, 0.002f, centreZ);
        picture.Transform.LocalScale = new Vector3(width, 1f, depth);
        look.boardPicture = picture.AddComponent<PictureRenderer>();
        return look.boardPicture;
    }

    /// <summary>
    /// Makes two objects, an unseen static collider and a visible rim without a body; the rim's
    /// renderer alone goes to the look for tinting. Of the footprint X and Z are read, and its Y is
    /// ignored.
    /// </summary>
    private static void AddWall(EngineHost host, SkinLook look, string name, Vector3 centre, Vector3 footprint)
    {
        var wall = host.CreateObject(name);
        // Puts the collider's foot at -0.1, below the felt's top, so nothing slips out underneath:
        // a height of 4 would span -0.1 to 3.9. The rim, 0.32 tall and centred at 0.06, starts at
        // the same depth and ends at 0.22.
        wall.Transform.Position = centre + new Vector3(0f, BoardLayout.WallHeight / 2f - 0.1f, 0f);
        var body = wall.AddComponent<PhysicsBody>();
        body.IsStatic = true;
        body.Pickable = false;
        body.Shape = new BoxCollider(new Vector3(footprint.X, BoardLayout.WallHeight, footprint.Z));
        var rim = host.CreateObject(name + "Rim");
        rim.Transform.Position = centre + new Vector3(0f, 0.06f, 0f);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = SceneryMeshes.Slab(name + "Rim", new Vector3(footprint.X, 0.32f, footprint.Z), Color.White, 0.08f);
        look.walls.Add(rimRenderer);
    }

    /// <summary>
    /// Builds the tray and one tile per slot, and returns the slots' points in slot order for the
    /// platform. Tray and tiles get no physics body here.
    /// </summary>
    private static List<Transform?> BuildPlatform(EngineHost host, SkinLook look)
    {
        var tray = host.CreateObject("Tray");
        tray.Transform.Position = new Vector3(0f, 0f, BoardLayout.TileRestZ + 0.03f);
        var trayRenderer = tray.AddComponent<MeshRenderer>();
        trayRenderer.Mesh = SceneryMeshes.Slab("Tray", new Vector3(BoardLayout.TrayWidth, 0.16f, BoardLayout.TrayDepth), Color.White, 0.06f);
        var alarm = tray.AddComponent<TrayAlarm>();
        alarm.tray = trayRenderer;
        look.tray = trayRenderer;
        look.trayAlarm = alarm;
        var tiles = tray.AddComponent<TrayTiles>();
        look.trayTiles = tiles;
        // One mesh serves every tile; each has its own renderer, so a tile can still be coloured
        // separately.
        var tileMesh = SceneryMeshes.Slab("Tile", new Vector3(BoardLayout.TileWidth, 0.08f, BoardLayout.TileDepth), Color.White, 0.04f);
        var points = new List<Transform?>(BoardLayout.SlotCount);
        for (var i = 0; i < BoardLayout.SlotCount; i++)
        {
            var tile = host.CreateObject("Tile" + i);
            // The tray's top is at 0.08 (0.16 thick, centred at 0), and a tile 0.08 thick centred
            // at 0.12 rests exactly on it. Change one thickness and this height must change too.
            tile.Transform.Position = new Vector3(BoardLayout.SlotX(i), 0.12f, BoardLayout.TileRestZ);
            var r = tile.AddComponent<MeshRenderer>();
            r.Mesh = tileMesh;
            tiles.tiles.Add(r);
            var point = host.CreateObject("SlotPoint" + i, tile.Transform);
            // Set as Position after parenting, so the point lands where BoardLayout puts the slot
            // and not at an offset from the tile.
            point.Transform.Position = BoardLayout.SlotPoint(i);
            points.Add(point.Transform);
        }
        return points;
    }
}

/// <summary>The first scene's loader: brings up "Game" behind the loading overlay as soon as the first scene is in place.</summary>
public sealed class SceneLoader : Component
{
    protected override void Start() => LoadingSceneController.Instance.LoadScene(GameScenes.Game);
}
