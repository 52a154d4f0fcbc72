using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.Shell;

/// <summary>
/// How a special stage looks apart from a normal level: a gold frame on the board's rim, a warm golden light over the
/// board's picture and the background, and the level label on a gold badge. Only the scenery changes, never the items
/// or the tray, so everything stays as easy to read as on any level. Nothing changes on a normal level.
/// </summary>
public sealed class SpecialStageLook : Component
{
    public static SpecialStageLook? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<SpecialStageLook>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>The warm light of a special stage, laid over the board's picture.</summary>
    public static readonly Color GoldenLight = new(1f, 0.87f, 0.62f);
    public static readonly Color GoldenBackground = new(0.98f, 0.86f, 0.62f);
    /// <summary>Deeper than the interface's gold: the key light washes the frame's top towards white.</summary>
    public static readonly Color FrameGold = new(0.88f, 0.58f, 0.10f);

    /// <summary>The scene's dresser: the stage's light is laid over whatever skin it puts on.</summary>
    public SkinLook? skin;
    public UiText? levelText;
    public readonly List<MeshRenderer> frame = new();
    /// <summary>The gold badge behind the level label, shown only on a special stage.</summary>
    public UiImage? badge;

    public bool Applied { get; private set; }

    /// <summary>Builds the look's parts for the level being built: the frame and the badge, hidden until a special stage shows them.</summary>
    public static SpecialStageLook Build(EngineHost host, SkinLook skin, TopBarParts top)
    {
        var look = host.CreateObject(nameof(SpecialStageLook)).AddComponent<SpecialStageLook>();
        look.skin = skin;
        look.levelText = top.LevelText;

        var width = BoardLayout.BoardMaxX - BoardLayout.BoardMinX;
        var depth = BoardLayout.BoardMaxZ - BoardLayout.BoardMinZ;
        var centreZ = (BoardLayout.BoardMaxZ + BoardLayout.BoardMinZ) / 2f;
        var t = BoardLayout.WallThickness + 0.06f;
        look.AddBar(host, "GoldFrameLeft", new Vector3(BoardLayout.BoardMinX - t / 2f, 0f, centreZ), new Vector2(t, depth + 2 * t));
        look.AddBar(host, "GoldFrameRight", new Vector3(BoardLayout.BoardMaxX + t / 2f, 0f, centreZ), new Vector2(t, depth + 2 * t));
        look.AddBar(host, "GoldFrameBottom", new Vector3(0f, 0f, BoardLayout.BoardMinZ - t / 2f), new Vector2(width, t));
        look.AddBar(host, "GoldFrameTop", new Vector3(0f, 0f, BoardLayout.BoardMaxZ + t / 2f), new Vector2(width, t));

        // Drawn before the label, so the label reads on it; it follows the label wherever the layout puts it.
        var bar = top.Root.GameObject;
        var pill = UiKit.Panel(bar, UiNames.SpecialBadge, SpecialPanel.Gold, 40f, 6f);
        pill.RaycastTarget = false;
        pill.Transform.SetSiblingIndex(top.LevelText.Transform.GetSiblingIndex());
        pill.GameObject.SetActive(false);
        look.badge = pill;
        return look;
    }

    private void AddBar(EngineHost host, string name, Vector3 centre, Vector2 footprint)
    {
        // On top of the rim (its top lies at 0.22), so the frame shows from the camera's height.
        var bar = host.CreateObject(name);
        bar.Transform.Position = centre + new Vector3(0f, 0.25f, 0f);
        var renderer = bar.AddComponent<MeshRenderer>();
        renderer.Mesh = SceneryMeshes.Slab(name, new Vector3(footprint.X, 0.08f, footprint.Y), FrameGold, 0.03f);
        bar.SetActive(false);
        frame.Add(renderer);
    }

    // The level is fixed in the controller's creation step, which runs before this one.
    protected override void Awake()
    {
        Instance = this;
        if (GameManager.Instance is not { IsSpecialStage: true }) return;
        Applied = true;
        foreach (var bar in frame) bar.GameObject.SetActive(true);
        skin?.LayOver(GoldenLight, GoldenBackground);
        badge?.GameObject.SetActive(true);
        FollowLabel();
    }

    // After the layout has placed the label for the window's shape.
    protected override void LateUpdate()
    {
        if (Applied) FollowLabel();
    }

    private void FollowLabel()
    {
        if (badge is null || levelText is null) return;
        badge.AnchorMin = levelText.AnchorMin;
        badge.AnchorMax = levelText.AnchorMax;
        badge.Pivot = levelText.Pivot;
        badge.AnchoredPosition = levelText.AnchoredPosition;
        badge.SizeDelta = levelText.SizeDelta;
    }
}
