using System.Numerics;
using Threefold.Engine.Audio;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Services;

namespace Threefold.Game.Shell;

/// <summary>The game's scenes, built in code: "Start" brings up what lives for the whole run, "Game" is one level.</summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string Game = "Game";

    public static readonly Color Felt = new(0.55f, 0.78f, 0.74f);
    public static readonly Color Rim = new(0.98f, 0.86f, 0.66f);
    public static readonly Color Tray = new(0.93f, 0.72f, 0.52f);
    public static readonly Color TileColor = new(1f, 0.97f, 0.92f);

    public static void Register(EngineHost host)
    {
        host.Scenes.Register(new SceneDefinition(Start, BuildStart));
        host.Scenes.Register(new SceneDefinition(Game, BuildGame));
        host.Resources.Register("MergeParticle", MergeParticleTemplate(host));
    }

    private static GameObject MergeParticleTemplate(EngineHost host)
    {
        var t = host.CreateTemplate("MergeParticle");
        var e = t.AddComponent<ParticleEmitter>();
        e.Count = 26;
        e.Lifetime = 0.55f;
        return t;
    }

    private static void BuildStart(EngineHost host)
    {
        var sounds = host.Services.Get<SoundLibrary>();
        var audio = host.CreateObject("AudioManager");
        var manager = audio.AddComponent<AudioManager>();
        manager.audioClips.AddRange(sounds.Effects);
        manager.audioSource = audio.AddComponent<AudioSource>();
        var music = host.CreateObject("Music", audio.Transform);
        var bg = music.AddComponent<AudioSource>();
        bg.Clip = sounds.Music;
        bg.Loop = true;
        bg.Volume = 0.6f;
        bg.PlayOnAwake = true;
        manager.bgAudioSource = bg;
        host.CreateObject("SceneLoader").AddComponent<SceneLoader>();
    }

    private static void BuildGame(EngineHost host)
    {
        var catalogue = host.Services.Get<ItemCatalogueService>();
        var levels = host.Services.Get<Board.LevelData>();

        var cameraObject = host.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 32f;
        camera.Background = new Color(0.96f, 0.91f, 0.84f);
        cameraObject.AddComponent<BoardCamera>();

        BuildScenery(host);
        var points = BuildPlatform(host, out var tiles);

        var managers = host.CreateObject("Managers");
        var levelManager = managers.AddComponent<LevelManager>();
        levelManager.levelLists.AddRange(levels.Levels);
        var images = managers.AddComponent<ImageManager>();
        images.itemSprite.AddRange(ItemCatalogueService.Icons);
        var platform = managers.AddComponent<PlatformManager>();
        platform.platformPoints.AddRange(points);
        var spawner = managers.AddComponent<ItemsSpawner>();
        spawner.itemPrefabs.AddRange(catalogue.Templates);
        spawner.itemSpawnPoints.AddRange(BoardLayout.SpawnPoints());
        spawner.runRandom = levels.RunRandom;
        spawner.itemContainer = host.CreateObject("Items");
        var gm = managers.AddComponent<GameManager>();
        platform.gameManager = gm;

        BuildInterface(host, gm, platform);
    }

    private static void BuildScenery(EngineHost host)
    {
        var width = BoardLayout.BoardMaxX - BoardLayout.BoardMinX;
        var depth = BoardLayout.BoardMaxZ - BoardLayout.BoardMinZ;
        var centreZ = (BoardLayout.BoardMaxZ + BoardLayout.BoardMinZ) / 2f;

        var floor = host.CreateObject("Board");
        floor.Transform.Position = new Vector3(0f, -0.1f, centreZ);
        floor.AddComponent<MeshRenderer>().Mesh = SceneryMeshes.Slab("Felt", new Vector3(width + 0.1f, 0.2f, depth + 0.1f), Felt, 0.02f);
        var floorBody = floor.AddComponent<PhysicsBody>();
        floorBody.IsStatic = true;
        floorBody.Pickable = false;
        floorBody.Shape = new BoxCollider(new Vector3(width + 2f, 0.2f, depth + 2f));

        // Rim walls: a low visible rim, with tall invisible colliders above it so nothing leaves the screen.
        var t = BoardLayout.WallThickness;
        AddWall(host, "WallLeft", new Vector3(BoardLayout.BoardMinX - t / 2f, 0f, centreZ), new Vector3(t, 0f, depth + 2 * t));
        AddWall(host, "WallRight", new Vector3(BoardLayout.BoardMaxX + t / 2f, 0f, centreZ), new Vector3(t, 0f, depth + 2 * t));
        AddWall(host, "WallBottom", new Vector3(0f, 0f, BoardLayout.BoardMinZ - t / 2f), new Vector3(width, 0f, t));
        AddWall(host, "WallTop", new Vector3(0f, 0f, BoardLayout.BoardMaxZ + t / 2f), new Vector3(width, 0f, t));
    }

    private static void AddWall(EngineHost host, string name, Vector3 centre, Vector3 footprint)
    {
        var wall = host.CreateObject(name);
        wall.Transform.Position = centre + new Vector3(0f, BoardLayout.WallHeight / 2f - 0.1f, 0f);
        var body = wall.AddComponent<PhysicsBody>();
        body.IsStatic = true;
        body.Pickable = false;
        body.Shape = new BoxCollider(new Vector3(footprint.X, BoardLayout.WallHeight, footprint.Z));
        var rim = host.CreateObject(name + "Rim");
        rim.Transform.Position = centre + new Vector3(0f, 0.06f, 0f);
        rim.AddComponent<MeshRenderer>().Mesh = SceneryMeshes.Slab(name + "Rim", new Vector3(footprint.X, 0.32f, footprint.Z), Rim, 0.08f);
    }

    private static List<Transform?> BuildPlatform(EngineHost host, out List<GameObject> tiles)
    {
        var tray = host.CreateObject("Tray");
        tray.Transform.Position = new Vector3(0f, 0f, BoardLayout.TileRestZ + 0.05f);
        tray.AddComponent<MeshRenderer>().Mesh = SceneryMeshes.Slab("Tray", new Vector3(BoardLayout.SlotWidth * BoardLayout.SlotCount + 0.2f, 0.16f, 0.62f), Tray, 0.06f);
        var tileMesh = SceneryMeshes.Slab("Tile", new Vector3(BoardLayout.SlotWidth - 0.04f, 0.08f, 0.44f), Color.White, 0.04f);
        var points = new List<Transform?>(BoardLayout.SlotCount);
        tiles = new List<GameObject>(BoardLayout.SlotCount);
        for (var i = 0; i < BoardLayout.SlotCount; i++)
        {
            var tile = host.CreateObject("Tile" + i);
            tile.Transform.Position = new Vector3(BoardLayout.SlotX(i), 0.12f, BoardLayout.TileRestZ);
            var r = tile.AddComponent<MeshRenderer>();
            r.Mesh = tileMesh;
            r.Tint = TileColor;
            var point = host.CreateObject("SlotPoint" + i, tile.Transform);
            point.Transform.Position = BoardLayout.SlotPoint(i);
            points.Add(point.Transform);
            tiles.Add(tile);
        }
        return points;
    }

    private static void BuildInterface(EngineHost host, GameManager gm, PlatformManager platform)
    {
        var canvas = UiKit.Canvas(host, "Canvas");

        // Top bar: the level and the targets.
        var top = UiKit.Panel(canvas, "TopBar", UiKit.Card.WithAlpha(0.92f), 40f, 14f);
        top.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1020, 250), new Vector2(0.5f, 1f));
        gm.levelText = UiKit.Text(top.GameObject, "LevelText", "Level 1", 56f);
        gm.levelText.Place(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(600, 70), new Vector2(0.5f, 1f));

        var targets = UiKit.Element(top.GameObject, "LevelTargetPanel");
        targets.Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(900, 150), new Vector2(0.5f, 0f));
        targets.GameObject.AddComponent<LevelTargetPanel>();
        for (var i = 0; i < 6; i++)
        {
            var entry = UiKit.Panel(targets.GameObject, "Target" + i, Color.White, 24f, 0f);
            entry.Color = Color.White;
            entry.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * 190f, 10f), new Vector2(120, 120));
            entry.RaycastTarget = false;
            var badge = UiKit.Panel(entry.GameObject, "Badge", UiKit.Accent, 26f, 4f);
            badge.RaycastTarget = false;
            badge.Place(new Vector2(1f, 0f), new Vector2(18, -10), new Vector2(70, 52), new Vector2(0.5f, 0.5f));
            var count = UiKit.Text(badge.GameObject, "Count", "0", 40f, UiKit.OnAccent);
            count.Stretch(4, 2, 4, 2);
            entry.GameObject.SetActive(false);
        }
        targets.GameObject.SetActive(false);
        gm.levelTargetPanel = targets.GameObject;

        // The input blocker: shown when the scene opens and whenever the platform is full.
        var blocker = UiKit.Panel(canvas, "BlockMouseInput", Color.Clear, 0f, 0f);
        blocker.Stretch();
        gm.blockMouseInput = blocker.GameObject;
        platform.blockMouseInput = blocker.GameObject;

        gm.winPanel = ResultPanel(canvas, "WinPanel", "Level complete!", "Every target collected.", "Next level", gm.Next, out _);
        gm.retryPanel = ResultPanel(canvas, "RetryPanel", "Out of room", "The platform is full.", "Try again", gm.Reload, out var retryCard);
        gm.platformBtn = UiKit.Element(retryCard, "PlatformBtn").GameObject;
        gm.platformBtn.SetActive(false);
        gm.timeBtn = UiKit.Element(retryCard, "TimeBtn").GameObject;
        gm.timeBtn.SetActive(false);
    }

    private static GameObject ResultPanel(GameObject canvas, string name, string title, string body, string action, Action onClick, out GameObject card)
    {
        var root = UiKit.Scrim(canvas, name);
        var panel = UiKit.Panel(root.GameObject, "Card", UiKit.Card, 48f, 30f);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 560));
        UiKit.Text(panel.GameObject, "Title", title, 84f).Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(740, 110), new Vector2(0.5f, 1f));
        UiKit.Text(panel.GameObject, "Body", body, 46f, UiKit.InkSoft, bold: false).Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(740, 70), new Vector2(0.5f, 1f));
        UiKit.Button(panel.GameObject, "Action", action, onClick).Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(520, 140), new Vector2(0.5f, 0f));
        root.GameObject.SetActive(false);
        card = panel.GameObject;
        return root.GameObject;
    }
}

/// <summary>The first scene's loader: brings up "Game" as soon as the first scene is in place.</summary>
public sealed class SceneLoader : Component
{
    protected override void Start() => Host.Scenes.LoadScene(GameScenes.Game);
}
