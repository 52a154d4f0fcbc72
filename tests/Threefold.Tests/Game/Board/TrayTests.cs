/*
 * Fills the tray by calling AutoMatch on new items, runs frames, then reads the slots, the tile
 * tints, the alarm level and the sounds played. The tests lean on the tray's rules: different
 * kinds pile up side by side, three of one kind merge and leave, and a seventh item left lying
 * loses the game. The colour test boots no game and compares the catalogue's colours with the tile
 * colour directly. TrayAlarm, TrayTiles and SkinLook are reached through their static Instance, so
 * a game must be booted before they are used.
 */
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Economy;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>The tray: items centred in their tiles at one size, every colour readable on the tiles, and a warning as it fills.</summary>
public class TrayTests
{
    private const string OneTarget = """{ "levelTime": 150, "levels": [ { "levelTarget": [3] } ] }""";

    [Fact]
    public void Items_rest_centred_in_their_tiles_and_fill_the_same_share_of_them()
    {
        using var game = GameHarness.Boot(OneTarget, runRandom: false, settle: false);
        // A small kind, a wide one and a tall one.
        var kinds = new[] { 150, 151, 152, 153, 154, 155 };
        // Six different kinds form no triple and stop one short of a full tray, so each item keeps
        // its slot and items[slot] matches platformPoints[slot].
        var items = new List<Item>();
        foreach (var kind in kinds)
        {
            var item = game.NewItem(kind);
            item.AutoMatch();
            items.Add(item);
        }
        // Gives the items time to reach their slots; positions and scales are read only after
        // that.
        game.Host.RunSeconds(1f);
        for (var slot = 0; slot < items.Count; slot++)
        {
            var item = items[slot];
            var tile = game.Platform.platformPoints[slot]!.Parent!;
            var p = item.Transform.Position;
            Assert.InRange(p.X - tile.Position.X, -0.005f, 0.005f);
            Assert.InRange(p.Z - tile.Position.Z, -0.005f, 0.005f);
            var kind = ItemCatalogue.Shared[item.id];
            Assert.Equal(BoardLayout.PlatformScale(kind), item.Transform.LocalScale.X, 3);
            // What is seen from above: the mesh in the slot pose, at the slot's scale.
            var world = Matrix4x4.CreateScale(item.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(item.Transform.Rotation);
            // Only the extent in X and Z counts, as the tray is seen from above, and the position
            // is left out because it does not change the size.
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            foreach (var v in kind.Mesh.Positions)
            {
                var q = Vector3.Transform(v, world);
                minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
                minZ = MathF.Min(minZ, q.Z); maxZ = MathF.Max(maxZ, q.Z);
            }
            // The longer side is what must match, so a wide kind and a tall one both come out at
            // TrayItemSize.
            var footprint = MathF.Max(maxX - minX, maxZ - minZ);
            Assert.Equal(BoardLayout.TrayItemSize, footprint, 3);
            Assert.True(maxX - minX < BoardLayout.TileWidth, $"{kind.Name} reaches past its tile's sides");
            Assert.True(maxZ - minZ <= BoardLayout.TileDepth, $"{kind.Name} reaches past its tile");
        }
    }

    [Fact]
    public void Every_colour_of_the_catalogue_reads_against_the_tiles()
    {
        var tile = GameScenes.TileColor;
        // The colour is made linear first, since both the Lab conversion and the deuteranopia
        // filter take linear values.
        var linear = new Vector3(KindAppearance.ToLinear(tile.R), KindAppearance.ToLinear(tile.G), KindAppearance.ToLinear(tile.B));
        var tileLab = KindAppearance.LinearToLab(linear);
        var tileDeutan = KindAppearance.LinearToLab(KindAppearance.Deuteranopia(linear));
        var faults = new List<string>();
        var seenColours = new HashSet<int>();
        foreach (var look in KindAppearance.All.Value)
        {
            seenColours.Add(ItemCatalogue.ColourSlotOf(look.Kind.Id));
            var e = KindAppearance.DeltaE(look.Lab, tileLab);
            var d = KindAppearance.DeltaE(look.LabDeutan, tileDeutan);
            // Both distances must reach 25: a kind at 40 in normal vision but 20 in the
            // deuteranope's still fails. Faults are gathered so that one run names them all.
            if (e < 25f || d < 25f) faults.Add($"{look.Kind.Name}: {e:0.0} / {d:0.0} (deutan) from the tile");
        }
        // Shows that the loop met each colour of the catalogue; without it an empty or partial
        // list would pass.
        Assert.Equal(ItemCatalogue.ColourCount, seenColours.Count);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_tray_pulses_red_at_five_items_warns_at_six_and_shakes_on_the_loss()
    {
        using var game = GameHarness.Boot(OneTarget, runRandom: false, settle: false);
        var alarm = TrayAlarm.Instance!;
        // Four different kinds are one short of the alarm, which must still read exactly 0.
        for (var k = 0; k < 4; k++) game.NewItem(150 + k).AutoMatch();
        game.Host.RunSeconds(0.5f);
        Assert.Equal(0f, alarm.Alarm);

        game.NewItem(154).AutoMatch();
        var readings = new List<float>();
        for (var f = 0; f < 60; f++)
        {
            game.Host.RunFrame();
            readings.Add(alarm.Alarm);
        }
        // The lowest reading shows that the glow never goes out during the second, and the spread
        // between lowest and highest that it pulses instead of holding steady.
        Assert.True(readings.Min() > 0.1f && readings.Max() - readings.Min() > 0.2f, "five items: the tray should glow red and pulse");
        Assert.Equal(0, game.PlayedCount(TrayAlarm.WarningSound));

        // The sixth item sounds the warning once, not again and again through the second that
        // follows, and does not shake the screen yet.
        game.NewItem(155).AutoMatch();
        game.Host.RunSeconds(1f);
        Assert.Equal(1, game.PlayedCount(TrayAlarm.WarningSound));
        Assert.Equal(Vector2.Zero, game.Engine.Shake.Offset);

        game.NewItem(156).AutoMatch();
        Assert.True(game.Game.isRetry);
        game.Host.RunFrames(2);
        Assert.NotEqual(Vector2.Zero, game.Engine.Shake.Offset);
        // After the loss the glow holds at 0.75 instead of pulsing, and the seventh item has not
        // sounded the warning again.
        game.Host.RunSeconds(1f);
        Assert.Equal(0.75f, alarm.Alarm);
        Assert.Equal(1, game.PlayedCount(TrayAlarm.WarningSound));
    }

    /// <summary>
    /// A pale kind lies on the skin's dark tile and a dark kind on its own tile, through a landing's flash and a change of
    /// skin; a pale kind's merge throws stars with a dark edge, a dark kind's plain ones.
    /// </summary>
    [Fact]
    public void Pale_kinds_lie_on_the_dark_tile_and_merge_into_edged_stars()
    {
        using var game = GameHarness.Boot(OneTarget, runRandom: false, settle: false);
        var tiles = TrayTiles.Instance!;
        const int white = 2, green = 3;
        // The ids are fixed numbers, so the names are checked first: a reordered catalogue fails
        // here and not in a puzzling tint below.
        Assert.StartsWith("White", ItemCatalogue.Shared[white].Name);
        Assert.StartsWith("Green", ItemCatalogue.Shared[green].Name);
        var house = Skins.House;

        game.NewItem(white).AutoMatch();
        game.NewItem(green).AutoMatch();
        // Just landed, the tile flashes brighter than either tone; then it settles.
        Assert.True(game.Host.RunUntil(() => tiles.tiles[1].Tint.R > house.Tile.R + 0.01f, 60), "the landing did not flash the tile");
        game.Host.RunSeconds(1f);
        // Slot 0 holds the white item and slot 1 the green one; slot 2 is empty and keeps the
        // plain tile.
        Assert.Equal(house.DarkTile, tiles.tiles[0].Tint);
        Assert.Equal(house.Tile, tiles.tiles[1].Tint);
        Assert.Equal(house.Tile, tiles.tiles[2].Tint);

        var night = Skins.All[5];
        // The skin changes while the items lie still, so the tints must follow it within a frame,
        // with no new landing. The house skin is put back because the checks at the end compare
        // with its colours.
        SkinLook.Instance!.Apply(night);
        game.Host.RunFrame();
        Assert.Equal(night.DarkTile, tiles.tiles[0].Tint);
        Assert.Equal(night.Tile, tiles.tiles[1].Tint);
        SkinLook.Instance.Apply(house);

        // Adds two items to the one of that kind already lying there, which completes the triple,
        // and returns the edge colour of the first new particle object. Null means that none
        // appeared within 90 frames, and both callers then fail.
        Color? EdgeOfMerge(int kind)
        {
            // The set is built now, before the merge, so that particles left from the white merge
            // are not taken for the green one's.
            var before = game.Engine.Objects.Where(o => o.Name == "MergeParticle").ToHashSet();
            game.NewItem(kind).AutoMatch();
            game.NewItem(kind).AutoMatch();
            for (var f = 0; f < 90; f++)
            {
                game.Host.RunFrame();
                foreach (var o in game.Engine.Objects)
                    if (o.Name == "MergeParticle" && !before.Contains(o)) return o.GetComponent<ParticleEmitter>()!.Edge;
            }
            return null;
        }
        Assert.Equal(ColourContrast.StarEdge, EdgeOfMerge(white));
        // An alpha of 0 means that the star has no visible edge.
        Assert.Equal(0f, EdgeOfMerge(green)!.Value.A);
        game.Host.RunSeconds(1f);
        Assert.Empty(game.Platform.items);
        // With both triples gone, the tile that was dark under the white item must be back to the
        // plain tone too.
        Assert.All(tiles.tiles, t => Assert.Equal(house.Tile, t.Tint));
    }
}
