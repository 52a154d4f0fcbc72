using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Game.Content;
using Threefold.Game.Economy;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Economy;

/// <summary>Every skin keeps the items readable: on the tray's tiles and on the board, under the skin's own light.</summary>
public class SkinReadabilityTests
{
    /// <summary>Reference pairs of Sharma, Wu and Dalal (2005) for CIEDE2000, with their published differences.</summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 61, -5, 29, 22.8977)]
    [InlineData(50, 2.5, 0, 56, -27, -3, 31.9030)]
    [InlineData(50, 2.5, 0, 58, 24, 15, 19.4535)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_published_CIEDE2000_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        var first = new Vector3((float)l1, (float)a1, (float)b1);
        var second = new Vector3((float)l2, (float)a2, (float)b2);
        Assert.Equal(expected, ColourContrast.Ciede2000(first, second), 3);
        Assert.Equal(expected, ColourContrast.Ciede2000(second, first), 3);
    }

    /// <summary>The catalogue's colours, one of each.</summary>
    private static List<Color> Colours()
    {
        var colours = new List<Color>();
        foreach (var kind in ItemCatalogue.Shared)
            if (!colours.Contains(kind.BaseColor)) colours.Add(kind.BaseColor);
        return colours;
    }

    private static string Name(Color c) => ItemCatalogue.Shared.First(k => k.BaseColor == c).Name;

    /// <summary>
    /// Every colour on the tile it lies on (the skin's own, or the dark one for the pale kinds) keeps a CIEDE2000
    /// difference of 20 for normal vision and for deuteranopia, both under the skin's light.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkinNumbers))]
    public void Every_colour_stands_out_on_the_tile_it_lies_on(int number)
    {
        var skin = Skins.All[number];
        var faults = new List<string>();
        var onDark = new List<string>();
        foreach (var colour in Colours())
        {
            var dark = ColourContrast.WantsDarkTile(colour, skin);
            if (dark) onDark.Add(Name(colour));
            var e = ColourContrast.OnTileDifference(colour, dark ? skin.DarkTile : skin.Tile, skin);
            if (e < 20f) faults.Add($"{Name(colour)} on the {(dark ? "dark" : "light")} tile: {e:0.0}");
        }
        Assert.True(faults.Count == 0, $"{skin.Name}:\n" + string.Join("\n", faults));
        // The dark tile is for the pale kinds alone: white is among them, the dark kinds are not.
        Assert.Contains(onDark, n => n.StartsWith("White", StringComparison.Ordinal));
        Assert.DoesNotContain(onDark, n => n.StartsWith("Green", StringComparison.Ordinal) || n.StartsWith("Purple", StringComparison.Ordinal));
    }

    /// <summary>A merge's stars fly over every tile of the tray: each reads on both, by its own colour or by its dark edge.</summary>
    [Theory]
    [MemberData(nameof(SkinNumbers))]
    public void A_merges_stars_read_on_both_tiles(int number)
    {
        var skin = Skins.All[number];
        var faults = new List<string>();
        foreach (var colour in Colours())
        {
            var edged = ColourContrast.StarWantsEdge(colour, skin);
            foreach (var tile in new[] { skin.Tile, skin.DarkTile })
            {
                var body = ColourContrast.OnTileDifference(colour, tile, skin);
                var edge = edged ? ColourContrast.OnTileDifference(ColourContrast.StarEdge, tile, skin) : 0f;
                if (MathF.Max(body, edge) < 20f) faults.Add($"{Name(colour)} stars on {tile}: {body:0.0}, edge {edge:0.0}");
            }
        }
        Assert.True(faults.Count == 0, $"{skin.Name}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The dark kinds (green, blue, purple) lit by the skin stand out from its board's picture, which is drawn unlit:
    /// a CIEDE2000 difference of 25 for normal vision and for deuteranopia.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkinNumbers))]
    public void The_dark_kinds_stand_out_on_every_board(int number)
    {
        var skin = Skins.All[number];
        var board = ColourContrast.ToLinear(SkinPictures.BoardTone(skin));
        var faults = new List<string>();
        foreach (var colour in Colours())
        {
            var lit = ColourContrast.Lit(colour, skin);
            if (ColourContrast.Lab(lit).X >= 40f) continue;
            var e = ColourContrast.Difference(lit, board);
            if (e < 25f) faults.Add($"{Name(colour)}: {e:0.0}");
        }
        Assert.True(faults.Count == 0, $"{skin.Name}, dark kinds sinking into the board:\n" + string.Join("\n", faults));
    }

    public static TheoryData<int> SkinNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var skin in Skins.All) data.Add(skin.Index);
        return data;
    }

    private static Vector3 Linear(Color c) => new(KindAppearance.ToLinear(c.R), KindAppearance.ToLinear(c.G), KindAppearance.ToLinear(c.B));

    /// <summary>What the skin's light does to a colour: its tint and strength fall on items and scenery alike.</summary>
    private static Vector3 Lit(Vector3 linear, Skin skin) => linear * new Vector3(skin.LightTint.R, skin.LightTint.G, skin.LightTint.B) * skin.LightIntensity;

    /// <summary>The kind nearest to the board's picture (drawn unlit) for normal vision and for deuteranopia, and how near.</summary>
    private static (float Normal, float Deutan, string Name) Nearest(Skin skin, Color ground)
    {
        var lit = Linear(ground);
        var lab = KindAppearance.LinearToLab(lit);
        var deutan = KindAppearance.LinearToLab(KindAppearance.Deuteranopia(lit));
        float normal = float.MaxValue, deutanMin = float.MaxValue;
        var name = "";
        foreach (var look in KindAppearance.All.Value)
        {
            var item = Lit(look.Linear, skin);
            var e = KindAppearance.DeltaE(KindAppearance.LinearToLab(item), lab);
            var d = KindAppearance.DeltaE(KindAppearance.LinearToLab(KindAppearance.Deuteranopia(item)), deutan);
            if (MathF.Min(e, d) < MathF.Min(normal, deutanMin)) name = look.Kind.Name;
            normal = MathF.Min(normal, e);
            deutanMin = MathF.Min(deutanMin, d);
        }
        return (normal, deutanMin, name);
    }

    /// <summary>The kinds as the tray draws them (their shaded mean colour) against the tile each lies on: CIE76 of 25.</summary>
    [Theory]
    [MemberData(nameof(SkinNumbers))]
    public void Every_kind_as_drawn_reads_against_the_tile_it_lies_on(int number)
    {
        var skin = Skins.All[number];
        var faults = new List<string>();
        foreach (var look in KindAppearance.All.Value)
        {
            var tile = ColourContrast.WantsDarkTile(look.Kind.BaseColor, skin) ? skin.DarkTile : skin.Tile;
            var ground = Lit(Linear(tile), skin);
            var item = Lit(look.Linear, skin);
            var e = KindAppearance.DeltaE(KindAppearance.LinearToLab(item), KindAppearance.LinearToLab(ground));
            var d = KindAppearance.DeltaE(KindAppearance.LinearToLab(KindAppearance.Deuteranopia(item)), KindAppearance.LinearToLab(KindAppearance.Deuteranopia(ground)));
            if (e < 25f || d < 25f) faults.Add($"{look.Kind.Name}: {e:0.0} / {d:0.0} (deutan)");
        }
        Assert.True(faults.Count == 0, $"{skin.Name}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(SkinNumbers))]
    public void No_kind_sinks_into_a_skins_board_further_than_into_the_house_board(int number)
    {
        var skin = Skins.All[number];
        var house = Nearest(Skins.House, SkinPictures.BoardTone(Skins.House));
        var (normal, deutan, name) = Nearest(skin, SkinPictures.BoardTone(skin));
        Assert.True(normal >= house.Normal - 0.5f && deutan >= house.Deutan - 0.5f,
            $"{skin.Name}: {name} is {normal:0.0} / {deutan:0.0} (deutan) from the board; on the house board the nearest kind is {house.Normal:0.0} / {house.Deutan:0.0}");
    }
}
