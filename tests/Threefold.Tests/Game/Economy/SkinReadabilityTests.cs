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
    public static TheoryData<int> SkinNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var skin in Skins.All) data.Add(skin.Index);
        return data;
    }

    private static Vector3 Linear(Color c) => new(KindAppearance.ToLinear(c.R), KindAppearance.ToLinear(c.G), KindAppearance.ToLinear(c.B));

    /// <summary>What the skin's light does to a colour: its tint and strength fall on items and scenery alike.</summary>
    private static Vector3 Lit(Vector3 linear, Skin skin) => linear * new Vector3(skin.LightTint.R, skin.LightTint.G, skin.LightTint.B) * skin.LightIntensity;

    /// <summary>The kind nearest to <paramref name="ground"/> for normal vision and for deuteranopia, and how near.</summary>
    private static (float Normal, float Deutan, string Name) Nearest(Skin skin, Color ground)
    {
        var lit = Lit(Linear(ground), skin);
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

    [Theory]
    [MemberData(nameof(SkinNumbers))]
    public void Every_colour_of_the_catalogue_reads_against_the_skins_tiles(int number)
    {
        var skin = Skins.All[number];
        var (normal, deutan, name) = Nearest(skin, skin.Tile);
        Assert.True(normal >= 25f && deutan >= 25f, $"{skin.Name}: {name} is {normal:0.0} / {deutan:0.0} (deutan) from the tile");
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
