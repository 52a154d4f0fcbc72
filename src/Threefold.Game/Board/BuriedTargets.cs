using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;

namespace Threefold.Game.Board;

/// <summary>
/// Helps find a target that the heap has buried: when no item of a target's kind has been seen on the board for
/// <see cref="HintSeconds"/> of play, its badge in the target panel pulses and a faint ring shows where the least
/// buried one lies. Both go as soon as one is seen again, the target is done or the level is not being played.
/// An item is seen when the camera's ray to its middle meets it first, as the autoplayer's eyes see it.
/// </summary>
public sealed class BuriedTargets : Component
{
    public static BuriedTargets? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<BuriedTargets>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>Seconds of play with none of a target's kind seen before the hint shows.</summary>
    public const float HintSeconds = 6f;

    /// <summary>How often the board is looked over, in seconds of play: often enough for a hint, cheap enough for every frame.</summary>
    public const float LookEvery = 0.25f;

    /// <summary>The ring's alpha and its size over the item's own on screen: faint, and a little wider than the item.</summary>
    private const float RingAlpha = 0.55f;
    private const float RingReach = 1.5f;

    public LevelTargetPanel? panel;
    /// <summary>A window-sized layer of the heads-up display the rings are laid on.</summary>
    public UiElement? layer;

    /// <summary>
    /// Whether the hint may move: the one place a reduced-motion setting turns the pulse off. Still, the badge stays
    /// enlarged and the ring shows, unmoving.
    /// </summary>
    public bool motion = true;

    private readonly List<UiImage> _rings = new();
    private float[] _unseen = [];
    private Item?[] _buried = [];
    private bool[] _hinting = [];
    private float _sinceLook = LookEvery;

    protected override void Awake() => Instance = this;

    /// <summary>Seconds of play since an item of target <paramref name="index"/> was last seen on the board.</summary>
    public float UnseenSeconds(int index) => index >= 0 && index < _unseen.Length ? _unseen[index] : 0f;

    /// <summary>Whether target <paramref name="index"/> is being hinted at now.</summary>
    public bool IsHinting(int index) => index >= 0 && index < _hinting.Length && _hinting[index];

    /// <summary>The buried item the ring of target <paramref name="index"/> shows, while it is hinted at.</summary>
    public Item? HintedItem(int index) => IsHinting(index) ? _buried[index] : null;

    /// <summary>The ring of target <paramref name="index"/> (made when first needed), for tests and screenshots.</summary>
    public UiImage? Ring(int index) => index >= 0 && index < _rings.Count ? _rings[index] : null;

    /// <summary>How much larger the pulse makes a badge or ring <paramref name="seconds"/> into it: the one place the hint moves.</summary>
    public float Pulse(double seconds) => motion ? 1f + 0.18f * (0.5f + 0.5f * MathF.Sin((float)(seconds * 2.4 * Math.PI))) : 1.18f;

    protected override void Update()
    {
        var platform = PlatformManager.Instance;
        var targets = platform?.targetNoList;
        var count = targets?.Count ?? 0;
        Ensure(count);
        var playing = platform is not null && Playing();
        if (playing)
        {
            _sinceLook += Time.DeltaTime;
            if (_sinceLook >= LookEvery)
            {
                Look(platform!, _sinceLook);
                _sinceLook = 0f;
            }
        }
        for (var i = 0; i < count; i++)
        {
            var hint = playing && _unseen[i] >= HintSeconds && _buried[i] is { IsAlive: true, IsOnBoard: true } && i < platform!.targetList.Count && platform.targetList[i] > 0;
            Show(i, hint);
        }
        for (var i = count; i < _hinting.Length; i++) Show(i, false);
    }

    /// <summary>The level is being played: started, not won or lost, and no panel over the board.</summary>
    private static bool Playing()
    {
        var gm = GameManager.Instance;
        return gm is not null && !gm.isWin && !gm.isRetry && gm.startPanel is not { ActiveSelf: true } && !gm.Clock.IsBoardCovered;
    }

    /// <summary>Looks the board over: per target, whether any of its kind is seen, and which unseen one lies highest.</summary>
    private void Look(PlatformManager platform, float elapsed)
    {
        var spawner = ItemsSpawner.Instance;
        var camera = Host.MainCamera;
        var targets = platform.targetNoList;
        for (var i = 0; i < targets.Count; i++)
        {
            var seen = false;
            Item? highest = null;
            if (spawner is not null && camera is not null)
            {
                var eye = camera.Transform.Position;
                var board = spawner.BoardItems;
                for (var k = 0; k < board.Count; k++)
                {
                    if (board[k].GameObject.GetComponent<Item>() is not { IsOnBoard: true, IsAlive: true } item || item.id != targets[i]) continue;
                    var at = item.Transform.Position;
                    var toItem = at - eye;
                    if (Host.Physics.Raycast(eye, Vector3.Normalize(toItem), out var first, out _) && ReferenceEquals(first?.GameObject, item.GameObject))
                    {
                        seen = true;
                        break;
                    }
                    if (highest is null || at.Y > highest.Transform.Position.Y) highest = item;
                }
            }
            // Only a kind that lies on the board unseen counts towards a hint; one seen starts the count again.
            _unseen[i] = seen || highest is null ? 0f : _unseen[i] + elapsed;
            _buried[i] = seen ? null : highest;
        }
    }

    private void Show(int index, bool hint)
    {
        var was = _hinting[index];
        _hinting[index] = hint;
        var badge = panel is not null && index < panel.entries.Count ? panel.entries[index].Badge : null;
        if (!hint)
        {
            if (was && badge is not null) badge.Transform.LocalScale = Vector3.One;
            if (index < _rings.Count && _rings[index].GameObject.ActiveSelf) _rings[index].GameObject.SetActive(false);
            return;
        }
        var pulse = Pulse(Time.UnscaledTime);
        if (badge is not null) badge.Transform.LocalScale = new Vector3(pulse);
        PlaceRing(index, _buried[index]!, pulse);
    }

    private void PlaceRing(int index, Item item, float pulse)
    {
        if (layer is null || Host.MainCamera is not { } camera) return;
        var ring = RingOf(index);
        var kind = Content.ItemCatalogue.IsKind(item.id) ? Content.ItemCatalogue.Shared[item.id] : null;
        var screen = camera.WorldToScreenPoint(item.Transform.Position, Host.ScreenWidth, Host.ScreenHeight);
        var extent = kind is null ? 0.5f : Reach(kind);
        var pixels = ItemDetail.PixelsAcross(camera, item.Transform.Position, extent, Host.ScreenHeight) * RingReach * pulse;
        // The layer spans the window: its laid-out size over its canvas size is the canvas's scale.
        var scale = layer.RectSize.X > 0f ? layer.ScreenRect.Width / layer.RectSize.X : 1f;
        if (scale <= 0f) scale = 1f;
        ring.AnchoredPosition = new Vector2((screen.X - layer.ScreenRect.X) / scale, -(screen.Y - layer.ScreenRect.Y) / scale);
        var size = pixels / scale;
        ring.SizeDelta = new Vector2(size, size);
        ring.CornerRadius = size / 2f;
        ring.OutlineWidth = MathF.Max(4f, size * 0.06f);
        var colour = kind?.BaseColor ?? Color.White;
        ring.OutlineColor = colour.WithAlpha(RingAlpha);
        if (!ring.GameObject.ActiveSelf) ring.GameObject.SetActive(true);
    }

    private static float Reach(Content.ItemKind kind)
    {
        var size = kind.BoardMesh.BoundsMax - kind.BoardMesh.BoundsMin;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    private UiImage RingOf(int index)
    {
        while (_rings.Count <= index)
        {
            var go = Host.CreateObject("BuriedTargetRing" + _rings.Count, layer!.Transform);
            var ring = go.AddComponent<UiImage>();
            ring.Color = Color.Clear;
            // A hint to look at, never something to press: taps go on to the board under it.
            ring.RaycastTarget = false;
            ring.AnchorMin = ring.AnchorMax = new Vector2(0f, 1f);
            ring.Pivot = new Vector2(0.5f, 0.5f);
            go.SetActive(false);
            _rings.Add(ring);
        }
        return _rings[index];
    }

    private void Ensure(int count)
    {
        if (_unseen.Length >= count) return;
        Array.Resize(ref _unseen, count);
        Array.Resize(ref _buried, count);
        Array.Resize(ref _hinting, count);
    }
}
