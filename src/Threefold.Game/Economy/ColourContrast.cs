using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Economy;

/// <summary>
/// How far apart two colours look under a skin's light: the CIEDE2000 difference in CIELAB, for normal vision and for
/// deuteranopia (the commonest colour blindness), whichever is smaller. Lit surfaces (items, tiles) take the skin's
/// light; the board's picture is drawn unlit.
/// </summary>
public static class ColourContrast
{
    /// <summary>Least difference an item keeps from the tile it lies on, and a merge's star (or its edge) from every tile.</summary>
    public const float OnTile = 20f;

    /// <summary>Least difference a dark kind keeps from a skin's board.</summary>
    public const float DarkOnBoard = 25f;

    /// <summary>A star that would melt into a tile is drawn with this edge.</summary>
    public static readonly Color StarEdge = new(0.15f, 0.14f, 0.19f);

    public static Vector3 ToLinear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>A surface of colour <paramref name="c"/> under the skin's light, in linear RGB.</summary>
    public static Vector3 Lit(Color c, Skin skin) =>
        ToLinear(c) * new Vector3(skin.LightTint.R, skin.LightTint.G, skin.LightTint.B) * skin.LightIntensity;

    /// <summary>The smaller of the two visions' CIEDE2000 differences between two linear RGB colours.</summary>
    public static float Difference(Vector3 a, Vector3 b) =>
        MathF.Min(Ciede2000(Lab(a), Lab(b)), Ciede2000(Lab(Deuteranopia(a)), Lab(Deuteranopia(b))));

    /// <summary>How far an item of colour <paramref name="body"/> stands from a tile of colour <paramref name="tile"/>, both under the skin's light.</summary>
    public static float OnTileDifference(Color body, Color tile, Skin skin) => Difference(Lit(body, skin), Lit(tile, skin));

    /// <summary>The tile an item of colour <paramref name="body"/> reads best on: the skin's own, or its dark tile for a pale kind.</summary>
    public static bool WantsDarkTile(Color body, Skin skin) =>
        OnTileDifference(body, skin.DarkTile, skin) > OnTileDifference(body, skin.Tile, skin);

    /// <summary>Whether a merge's stars of <paramref name="star"/> need <see cref="StarEdge"/> to read on both of the skin's tiles.</summary>
    public static bool StarWantsEdge(Color star, Skin skin) =>
        MathF.Min(OnTileDifference(star, skin.Tile, skin), OnTileDifference(star, skin.DarkTile, skin)) < OnTile;

    /// <summary>Machado, Oliveira and Fernandes (2009) deuteranopia at full severity, in linear RGB.</summary>
    public static Vector3 Deuteranopia(Vector3 rgb) => Vector3.Clamp(new Vector3(
        0.367322f * rgb.X + 0.860646f * rgb.Y - 0.227968f * rgb.Z,
        0.280085f * rgb.X + 0.672501f * rgb.Y + 0.047413f * rgb.Z,
        -0.011820f * rgb.X + 0.042940f * rgb.Y + 0.968881f * rgb.Z), Vector3.Zero, Vector3.One);

    /// <summary>Linear sRGB (D65) to CIELAB.</summary>
    public static Vector3 Lab(Vector3 rgb)
    {
        var x = (0.4124f * rgb.X + 0.3576f * rgb.Y + 0.1805f * rgb.Z) / 0.95047f;
        var y = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
        var z = (0.0193f * rgb.X + 0.1192f * rgb.Y + 0.9505f * rgb.Z) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>The CIEDE2000 colour difference (Sharma, Wu and Dalal's formulation) between two CIELAB colours.</summary>
    public static float Ciede2000(Vector3 lab1, Vector3 lab2)
    {
        double l1 = lab1.X, a1 = lab1.Y, b1 = lab1.Z, l2 = lab2.X, a2 = lab2.Y, b2 = lab2.Z;
        const double Pow25To7 = 6103515625.0;
        var cMean = (Math.Sqrt(a1 * a1 + b1 * b1) + Math.Sqrt(a2 * a2 + b2 * b2)) / 2;
        var cMean7 = Math.Pow(cMean, 7);
        var g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Pow25To7)));
        var a1p = (1 + g) * a1;
        var a2p = (1 + g) * a2;
        var c1p = Math.Sqrt(a1p * a1p + b1 * b1);
        var c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        var h1p = Hue(b1, a1p);
        var h2p = Hue(b2, a2p);

        var dL = l2 - l1;
        var dC = c2p - c1p;
        var dh = 0.0;
        if (c1p * c2p != 0)
        {
            dh = h2p - h1p;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh) / 2);

        var lMean = (l1 + l2) / 2;
        var cpMean = (c1p + c2p) / 2;
        var hMean = h1p + h2p;
        if (c1p * c2p != 0)
        {
            if (Math.Abs(h1p - h2p) <= 180) hMean /= 2;
            else hMean = hMean < 360 ? (hMean + 360) / 2 : (hMean - 360) / 2;
        }
        var t = 1 - 0.17 * Math.Cos(Radians(hMean - 30)) + 0.24 * Math.Cos(Radians(2 * hMean))
            + 0.32 * Math.Cos(Radians(3 * hMean + 6)) - 0.20 * Math.Cos(Radians(4 * hMean - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cpMean7 = Math.Pow(cpMean, 7);
        var rc = 2 * Math.Sqrt(cpMean7 / (cpMean7 + Pow25To7));
        var l50 = (lMean - 50) * (lMean - 50);
        var sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        var sc = 1 + 0.045 * cpMean;
        var sh = 1 + 0.015 * cpMean * t;
        var rt = -Math.Sin(Radians(2 * dTheta)) * rc;
        var (fl, fc, fh) = (dL / sl, dC / sc, dH / sh);
        return (float)Math.Sqrt(fl * fl + fc * fc + fh * fh + rt * fc * fh);
    }

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        var h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
