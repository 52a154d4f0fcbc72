using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Game.Content;
using Threefold.Game.Economy;

namespace Threefold.Game.Board;

/// <summary>
/// The tray's tiles: each wears the skin's tile, or its dark tile while a pale kind lies on it (so white stays white
/// on a light tray), easing from one to the other, and flashes a little as an item lands on it.
/// </summary>
public sealed class TrayTiles : Component
{
    public static TrayTiles? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<TrayTiles>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>One tile per slot, slot 0 on the left.</summary>
    public readonly List<MeshRenderer> tiles = new();

    /// <summary>How fast a tile turns to its new tone, per second; the flash's rise and fall in seconds, and how far it goes.</summary>
    private const float EaseRate = 12f;
    private const float FlashRise = 0.1f;
    private const float FlashFall = 0.3f;
    private const float FlashPeak = 0.35f;

    private Skin _skin = Skins.House;
    private Color[] _shown = [];
    private float[] _flashAge = [];
    /// <summary>Per kind under the skin worn: 0 not yet asked, 1 the skin's tile, 2 the dark tile.</summary>
    private readonly byte[] _tileOf = new byte[ItemCatalogue.Count];

    public Skin Skin => _skin;

    protected override void Awake() => Instance = this;

    protected override void OnCloned(Component original)
    {
        _shown = [];
        _flashAge = [];
    }

    /// <summary>Puts the skin's tiles on at once.</summary>
    public void Apply(Skin skin)
    {
        _skin = skin;
        Array.Clear(_tileOf);
        EnsureSlots();
        for (var i = 0; i < tiles.Count; i++) _shown[i] = RestColor(i);
        Paint();
    }

    /// <summary>The tile of <paramref name="slot"/> brightens for a moment: an item has landed on it.</summary>
    public void Flash(int slot)
    {
        EnsureSlots();
        if (slot >= 0 && slot < _flashAge.Length) _flashAge[slot] = 0f;
    }

    /// <summary>The colour the tile of <paramref name="slot"/> settles to with what lies on it now.</summary>
    public Color RestColor(int slot)
    {
        var items = PlatformManager.Instance?.items;
        if (items is null || slot >= items.Count || items[slot] is not { IsAlive: true } item) return _skin.Tile;
        return UsesDarkTile(item.id) ? _skin.DarkTile : _skin.Tile;
    }

    /// <summary>Whether a kind lies on the dark tile under the skin worn.</summary>
    public bool UsesDarkTile(int kind)
    {
        if (kind < 0 || kind >= _tileOf.Length) return false;
        if (_tileOf[kind] == 0)
            _tileOf[kind] = ColourContrast.WantsDarkTile(ItemCatalogue.Shared[kind].BaseColor, _skin) ? (byte)2 : (byte)1;
        return _tileOf[kind] == 2;
    }

    protected override void LateUpdate()
    {
        EnsureSlots();
        var dt = Time.DeltaTime;
        var ease = MathF.Min(1f, EaseRate * dt);
        for (var i = 0; i < tiles.Count; i++)
        {
            var target = RestColor(i);
            var shown = Color.Lerp(_shown[i], target, ease);
            // Close enough is there: a tone that crept on for ever would keep the picture from ever standing still.
            var gap = MathF.Max(MathF.Abs(shown.R - target.R), MathF.Max(MathF.Abs(shown.G - target.G), MathF.Abs(shown.B - target.B)));
            _shown[i] = gap < 0.004f ? target : shown;
            if (_flashAge[i] < FlashRise + FlashFall) _flashAge[i] += dt;
        }
        Paint();
    }

    private void Paint()
    {
        var flash = PlatformManager.Instance?.platformChangeColor ?? Color.White;
        for (var i = 0; i < tiles.Count; i++)
        {
            var age = _flashAge[i];
            var amount = age < FlashRise ? FlashPeak * age / FlashRise
                : age < FlashRise + FlashFall ? FlashPeak * (1f - (age - FlashRise) / FlashFall) : 0f;
            tiles[i].Tint = Color.Lerp(_shown[i], flash, amount);
        }
    }

    private void EnsureSlots()
    {
        if (_shown.Length == tiles.Count) return;
        _shown = new Color[tiles.Count];
        _flashAge = new float[tiles.Count];
        for (var i = 0; i < tiles.Count; i++)
        {
            _shown[i] = _skin.Tile;
            _flashAge[i] = FlashRise + FlashFall;
        }
    }
}
