using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Services.Local;
using Threefold.Game.Board;
using Threefold.Game.Progress;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>
/// Reduced motion, effect by effect, measured where the player sees it (the frame's render list, the items' and the
/// cards' sizes): each effect moves plainly with it off, and keeps still, or only fades, with it on.
/// </summary>
public class ReducedMotionTests
{
    private const string OneTarget = """{ "levelTime": 150, "levels": [ { "levelTarget": [6] } ] }""";

    /// <summary>
    /// Each effect: how it is set off, and the most it moves while it runs (in its own measure), which must lie above
    /// <c>Lively</c> with reduced motion off and at most <c>Calm</c> with it on.
    /// </summary>
    private static readonly (string Effect, Func<GameHarness, float> Peak, float Lively, float Calm)[] s_effects =
    [
        ("the view shakes on a loss (pixels)", game =>
        {
            for (var k = 0; k < 7; k++) game.NewItem(150 + k).AutoMatch();
            return Peak(game, 60, list => list.ShakeOffset.Length());
        }, 1f, 0f),
        ("confetti rains on a win (flakes)", game =>
        {
            foreach (var item in game.BoardItemsOfKind(game.Platform.targetNoList[0])) item.AutoMatch();
            return Peak(game, 90, list => list.Particles.Count(p => p.Shape == ParticleShape.Flake));
        }, 50f, 0f),
        ("a merge bursts into stars (farthest piece from the burst, board units)", game =>
        {
            Merge(game, 150);
            var origin = Vector3.Zero;
            return Peak(game, 50, list =>
            {
                if (game.Engine.Objects.FirstOrDefault(o => o.Name == "MergeParticle") is { } burst) origin = burst.Transform.Position;
                return list.Particles.Count == 0 ? 0f : list.Particles.Max(p => Vector3.Distance(p.Position, origin));
            });
        }, 0.4f, 0.2f),
        ("a merge flashes white (brightest flash)", game =>
        {
            var items = Merge(game, 150);
            return Peak(game, 50, _ => items.Max(i => i.GameObject.IsDestroyed ? 0f : i.GetComponent<MeshRenderer>()!.Flash));
        }, 0.9f, 0.5f),
        ("merging items squash and swell (largest side over the item's size)", game =>
        {
            // The first two have landed and shrunk to the tray's size; the third is still shrinking as the merge begins.
            var items = Merge(game, 150)[..2];
            var size = items[0].platformScale;
            return Peak(game, 50, _ => items.Max(i => i.GameObject.IsDestroyed ? 0f : MathF.Max(i.Transform.LocalScale.X, i.Transform.LocalScale.Y) / size));
        }, 1.15f, 1.001f),
        ("a target's entry bumps as a triple counts (its scale)", game =>
        {
            game.Host.RunSeconds(1f);
            var entry = game.TargetEntry(0).Transform;
            Merge(game, game.Platform.targetNoList[0]);
            return Peak(game, 60, _ => entry.LocalScale.X);
        }, 1.2f, 1.001f),
        ("the tray pulses red at five items (swing of its tint)", game =>
        {
            for (var k = 0; k < 5; k++) game.NewItem(150 + k).AutoMatch();
            game.Host.RunSeconds(1f);
            var alarm = TrayAlarm.Instance!;
            float low = float.MaxValue, high = float.MinValue;
            Peak(game, 90, _ =>
            {
                low = MathF.Min(low, alarm.Alarm);
                high = MathF.Max(high, alarm.Alarm);
                return 0f;
            });
            Assert.True(low > 0.2f, "the tray does not show its danger");
            return high - low;
        }, 0.2f, 0.01f),
        ("a card grows in (its shrink below full size)", game =>
        {
            game.ClickButton(game.Ui.TopBar.Settings);
            var card = game.Ui.Settings.Card.Transform;
            return Peak(game, 30, _ => 1f - card.LocalScale.X);
        }, 0.1f, 0f),
        ("the shuffle tosses the board (fastest rise of an item, units a second)", game =>
        {
            game.Host.RunSeconds(2f);
            var bodies = game.BoardItems().ConvertAll(i => i.GetComponent<PhysicsBody>()!);
            game.Game.StartCoroutine(game.Spawner.ShuffleItems());
            return Peak(game, 90, _ => bodies.Max(b => b.Velocity.Y));
        }, 2.5f, 1.5f),
    ];

    public static TheoryData<string> Effects => new(s_effects.Select(e => e.Effect));

    [Theory]
    [MemberData(nameof(Effects))]
    public void Reduced_motion_stills_or_fades_each_effect(string effect)
    {
        var (_, peak, lively, calm) = s_effects.Single(e => e.Effect == effect);
        var moving = Run(peak, reduced: false);
        var still = Run(peak, reduced: true);
        Assert.True(moving > lively, $"without reduced motion {effect}: {moving}, expected more than {lively}");
        Assert.True(still <= calm, $"with reduced motion {effect}: {still}, expected at most {calm}");
    }

    /// <summary>Without the toss the shuffle still mixes the board: items take one another's places, and all of them settle on it.</summary>
    [Fact]
    public void The_calm_shuffle_trades_the_items_places_and_they_settle_on_the_board()
    {
        using var game = Boot(reduced: true);
        game.Host.RunSeconds(2f);
        var items = game.BoardItems();
        var before = items.ConvertAll(i => i.Transform.Position);
        game.Game.StartCoroutine(game.Spawner.ShuffleItems());
        game.Host.RunSeconds(3f);

        var moved = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var p = items[i].Transform.Position;
            if (Vector3.Distance(p, before[i]) > 0.3f) moved++;
            Assert.InRange(p.X, BoardLayout.BoardMinX, BoardLayout.BoardMaxX);
            Assert.InRange(p.Z, BoardLayout.BoardMinZ, BoardLayout.BoardMaxZ);
            Assert.InRange(p.Y, -0.1f, 2f);
        }
        Assert.True(moved > items.Count / 2, $"only {moved} of {items.Count} items changed places");
        Assert.All(items, i => Assert.False(i.GetComponent<PhysicsBody>()!.IsMoving && i.GetComponent<PhysicsBody>()!.Velocity.Length() > 0.2f));
        game.AssertHealthy();
    }

    /// <summary>
    /// With nothing stored, reduced motion follows the desktop's own setting; the settings' switch stores the player's
    /// choice over it, and a reset gives the desktop its say again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_defaults_to_the_desktops_setting_until_the_player_chooses(bool desktopAsks)
    {
        using var game = GameHarness.Boot(OneTarget, runRandom: false, db: FlowHarness.AtLevel(2), settle: false,
            services: (options, _) => options with { Motion = new FixedMotionPreference(desktopAsks) });
        var settings = game.Ui.Settings;
        game.ClickButton(game.Ui.TopBar.Settings);
        Assert.Equal(desktopAsks ? "On" : "Off", settings.MotionState.Text);
        Assert.False(game.Prefs.HasKey(ViewSettings.ReducedMotionKey));

        game.ClickButton(settings.Motion);
        Assert.Equal(desktopAsks ? "Off" : "On", settings.MotionState.Text);
        Assert.Equal(desktopAsks ? 0 : 1, game.Prefs.GetInt(ViewSettings.ReducedMotionKey, -1));
        Assert.Equal(!desktopAsks, ViewSettings.Current!.ReducedMotion);

        game.ClickButton(settings.Reset);
        game.AwaitNewScene(() => game.ClickButton(settings.Confirm.Confirm));
        game.StartLevel();
        Assert.False(game.Prefs.HasKey(ViewSettings.ReducedMotionKey));
        Assert.Equal(desktopAsks, ViewSettings.Current!.ReducedMotion);
        game.ClickButton(game.Ui.TopBar.Settings);
        Assert.True(game.Ui.Settings.Root.IsShown());
        Assert.Equal(desktopAsks ? "On" : "Off", game.Ui.Settings.MotionState.Text);
    }

    private static float Run(Func<GameHarness, float> peak, bool reduced)
    {
        using var game = Boot(reduced);
        return peak(game);
    }

    private static GameHarness Boot(bool reduced)
    {
        var db = FlowHarness.AtLevel(1);
        if (reduced) db.Prefs.SetInt(ViewSettings.ReducedMotionKey, 1);
        var game = GameHarness.Boot(OneTarget, runRandom: false, db: db, settle: false);
        Assert.Equal(reduced, ViewSettings.Current!.ReducedMotion);
        return game;
    }

    /// <summary>Three items of <paramref name="kind"/> sent to the tray, the last once the first two have landed: they merge.</summary>
    private static Item[] Merge(GameHarness game, int kind)
    {
        var onBoard = game.BoardItemsOfKind(kind);
        var items = onBoard.Count >= 3 ? onBoard.GetRange(0, 3).ToArray() : [game.NewItem(kind), game.NewItem(kind), game.NewItem(kind)];
        items[0].AutoMatch();
        items[1].AutoMatch();
        game.Host.RunSeconds(1f);
        items[2].AutoMatch();
        return items;
    }

    /// <summary>Runs <paramref name="frames"/> frames and gives the largest reading of each frame's render list.</summary>
    private static float Peak(GameHarness game, int frames, Func<RenderList, float> reading)
    {
        var list = new RenderList();
        var peak = 0f;
        for (var f = 0; f < frames; f++)
        {
            game.Host.RunFrame();
            list.Clear();
            game.Engine.FillRenderList(list);
            peak = MathF.Max(peak, reading(list));
        }
        return peak;
    }
}
