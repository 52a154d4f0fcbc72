using System.Collections;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Timing;
using Threefold.Game.Board;
using Threefold.Game.Economy;

namespace Threefold.Game.Shell;

/// <summary>
/// Dresses the level's scene in a skin: the board and its picture, the rim walls, the tray and its tiles, the
/// backdrop and the light. The scene is built in the stored skin; a skin chosen in the shop is put on at once.
/// </summary>
public sealed class SkinLook : Component
{
    public static SkinLook? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<SkinLook>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public Camera? camera;
    public MeshRenderer? floor;
    public PictureRenderer? boardPicture;
    public readonly List<MeshRenderer> walls = new();
    public MeshRenderer? tray;
    public TrayAlarm? trayAlarm;
    public TrayTiles? trayTiles;

    public Skin Current { get; private set; } = Skins.House;

    /// <summary>A light laid over every skin for this level (a special stage's): the board picture's tint and the backdrop.</summary>
    private (Color BoardTint, Color Background)? _overlay;

    /// <summary>Lays <paramref name="boardTint"/> and <paramref name="background"/> over the skin worn now and every one put on later.</summary>
    public void LayOver(Color boardTint, Color background)
    {
        _overlay = (boardTint, background);
        Apply(Current);
    }

    protected override void Awake() => Instance = this;

    public void Apply(Skin skin)
    {
        Current = skin;
        if (floor is not null) floor.Tint = skin.Felt;
        if (boardPicture is not null) boardPicture.Tint = _overlay?.BoardTint ?? skin.BoardTint;
        foreach (var wall in walls) wall.Tint = skin.Wall;
        if (trayAlarm is not null) trayAlarm.restColor = skin.Tray;
        if (tray is not null) tray.Tint = skin.Tray;
        trayTiles?.Apply(skin);
        ApplyLight(skin);
    }

    /// <summary>The one place the scene's light is set.</summary>
    private void ApplyLight(Skin skin)
    {
        if (camera is null) return;
        camera.Background = _overlay?.Background ?? skin.Background;
        camera.LightTint = skin.LightTint;
        camera.LightIntensity = skin.LightIntensity;
    }

    /// <summary>
    /// Runs a step sequence on this object, which lives as long as the level: a sequence started from a popup would
    /// stop when the popup closes.
    /// </summary>
    public Coroutine Run(IEnumerator routine) => StartCoroutine(routine);
}
