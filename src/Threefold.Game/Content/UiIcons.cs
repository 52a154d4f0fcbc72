using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

/// <summary>The interface's pictures. Plain discs until the drawn set lands.</summary>
public static class UiIcons
{
    private static Sprite Disc(string name, byte r, byte g, byte b, int size = 64)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                var a = Math.Clamp(c - 2f - d, 0f, 1f);
                var i = (y * size + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = (byte)(a * 255);
            }
        return new Sprite(name, size, size, px);
    }

    private static readonly Lazy<Sprite> s_magnet = new(() => Disc("Magnet", 230, 70, 70));
    private static readonly Lazy<Sprite> s_undo = new(() => Disc("Undo", 90, 160, 240));
    private static readonly Lazy<Sprite> s_shuffle = new(() => Disc("Shuffle", 250, 170, 60));
    private static readonly Lazy<Sprite> s_freeze = new(() => Disc("Freeze", 140, 210, 250));
    private static readonly Lazy<Sprite> s_coin = new(() => Disc("Coin", 250, 200, 60));
    private static readonly Lazy<Sprite> s_lock = new(() => Disc("Lock", 150, 150, 160));
    private static readonly Lazy<Sprite> s_other = new(() => Disc("Icon", 200, 200, 200));
    private static readonly Lazy<Sprite> s_frost = new(() => Disc("Frost", 220, 240, 255));

    public static Sprite Magnet => s_magnet.Value;
    public static Sprite Undo => s_undo.Value;
    public static Sprite Shuffle => s_shuffle.Value;
    public static Sprite Freeze => s_freeze.Value;
    public static Sprite Coin => s_coin.Value;
    public static Sprite CoinSmall => s_coin.Value;
    public static Sprite Lock => s_lock.Value;
    public static Sprite Plus => s_other.Value;
    public static Sprite NewMarker => s_other.Value;
    public static Sprite SoundOn => s_other.Value;
    public static Sprite SoundOff => s_lock.Value;
    public static Sprite Close => s_other.Value;
    public static Sprite Clock => s_other.Value;
    public static Sprite Star => s_coin.Value;
    public static Sprite Retry => s_undo.Value;
    public static Sprite FrostCorner => s_frost.Value;
    public static IReadOnlyList<Sprite> FrostCorners => [s_frost.Value, s_frost.Value, s_frost.Value, s_frost.Value];
    public static Sprite IllustrationPlaceholder => s_other.Value;
    public static IReadOnlyList<Sprite> PowerUps => [Magnet, Undo, Shuffle, Freeze];
}
