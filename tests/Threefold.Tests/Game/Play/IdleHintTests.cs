using Threefold.Engine.Rendering;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>
/// The idle hint: after ten seconds of play without a tap, the item the autoplayer would take pulses faintly once;
/// never while something else has the player's attention, never when switched off, and it never takes anything.
/// </summary>
public class IdleHintTests
{
    /// <summary>The board items outlined this frame, with their outlines.</summary>
    private static List<(Item Item, float Outline)> Outlined(GameHarness game)
    {
        var lit = new List<(Item, float)>();
        foreach (var item in game.BoardItems())
            if (item.GetComponent<MeshRenderer>() is { Outline: > 0f } r) lit.Add((item, r.Outline));
        return lit;
    }

    /// <summary>Runs <paramref name="seconds"/> of game time and returns, for each frame in it, the game time and what was outlined.</summary>
    private static List<(double Time, List<(Item Item, float Outline)> Lit)> Watch(GameHarness game, float seconds)
    {
        var frames = new List<(double, List<(Item, float)>)>();
        var end = game.Now + seconds;
        while (game.Now < end)
        {
            game.Host.RunFrame();
            frames.Add((game.Now, Outlined(game)));
        }
        return frames;
    }

    [Fact]
    public void After_ten_seconds_without_a_tap_the_autoplayers_choice_pulses_faintly_once_and_nothing_is_taken()
    {
        using var game = GameHarness.Boot();
        var onBoard = game.BoardItems().Count;
        // The settle after the start counted as idle: a tap starts the wait afresh.
        var first = game.BoardItems().Find(i => game.ClickableItem(i.id) is not null)!;
        Assert.True(game.Tap(game.ClickableItem(first.id)!));
        game.Host.RunSeconds(1f);
        var expected = new NextTake(game.Engine).Look(HowToPlay.ItemRadius);
        Assert.NotNull(expected);
        var tappedAt = game.Now - 1.0;

        var frames = Watch(game, 14f);
        var lit = frames.FindAll(f => f.Lit.Count > 0);
        Assert.NotEmpty(lit);
        Assert.All(lit, f => Assert.Single(f.Lit));
        // The kind the autoplayer would take; one item of it throughout.
        Assert.All(lit, f => Assert.Equal(expected.Value.Item.id, f.Lit[0].Item.id));
        Assert.All(lit, f => Assert.Same(lit[0].Lit[0].Item, f.Lit[0].Item));
        var from = lit[0].Time - tappedAt;
        var to = lit[^1].Time - tappedAt;
        Assert.InRange(from, GameRules.IdleHintSeconds - 0.1, GameRules.IdleHintSeconds + 0.2);
        Assert.InRange(to - from, IdleHint.PulseSeconds - 0.2, IdleHint.PulseSeconds);
        // One pulse: it rises and falls once, faintly, and every frame of it lies in one stretch.
        Assert.Equal(lit.Count, frames.IndexOf(lit[^1]) - frames.IndexOf(lit[0]) + 1);
        var peak = lit.Max(f => f.Lit[0].Outline);
        Assert.InRange(peak, IdleHint.PulseStrength - 0.02f, IdleHint.PulseStrength);
        Assert.Single(game.Platform.items);
        Assert.Equal(onBoard - 1, game.BoardItems().Count);
        game.AssertHealthy();
    }

    [Fact]
    public void A_tap_or_a_power_up_starts_the_wait_again()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, db: FlowHarness.AtLevel(9, [3, 3, 3, 3]));
        game.Host.RunSeconds(1f);
        game.Game.idleHint!.Nudge();
        game.Host.RunSeconds(7f);
        // Whatever lies on top now: the heap may have been turned over meanwhile.
        var item = game.BoardItems().Find(i => game.ClickableItem(i.id) is not null)!;
        Assert.True(game.Tap(game.ClickableItem(item.id)!));
        game.Host.RunSeconds(7f);
        // The freeze, pressed on the bar, is a tap too.
        game.ClickButton(game.Ui.PowerUps.Buttons.buttons[PowerUps.Freeze].Unlocked);
        var frames = Watch(game, 9.5f);
        Assert.All(frames, f => Assert.Empty(f.Lit));
        frames = Watch(game, 1f);
        Assert.Contains(frames, f => f.Lit.Count == 1);
    }

    public static TheoryData<string, Action<GameHarness>> Quiet => new()
    {
        { "switched off in the settings", g =>
            {
                g.ClickButton(g.Ui.TopBar.Settings);
                g.Host.RunSeconds(0.5f);
                g.ClickButton(g.Ui.Settings.Hint);
                g.Host.RunFrame();
                g.ClickButton(g.Ui.Settings.Close);
            } },
        { "the settings open", g => g.ClickButton(g.Ui.TopBar.Settings) },
        { "how to play shown", g => g.Ui.HowToPlay.Teaching.Begin() },
        { "the level lost", g => g.Game.PlatformFilled() },
        { "the start card still up", _ => { } },
    };

    [Theory]
    [MemberData(nameof(Quiet))]
    public void No_hint_while_the_player_is_elsewhere_or_does_not_want_it(string when, Action<GameHarness> set)
    {
        using var game = GameHarness.Boot(start: when != "the start card still up", settle: false);
        game.Host.RunSeconds(0.5f);
        set(game);
        game.Game.idleHint!.Nudge();
        var frames = Watch(game, GameRules.IdleHintSeconds + IdleHint.PulseSeconds + 2f);
        Assert.All(frames, f => Assert.Empty(f.Lit));
    }

    /// <summary>The switch is kept in the settings store, read again by the next level, and a reset puts it back on.</summary>
    [Fact]
    public void The_switch_is_stored_and_a_reset_turns_it_back_on()
    {
        using var game = GameHarness.Boot();
        game.ClickButton(game.Ui.TopBar.Settings);
        game.Host.RunSeconds(0.5f);
        Assert.Equal("On", game.Ui.Settings.HintState.Text);
        game.ClickButton(game.Ui.Settings.Hint);
        game.Host.RunFrame();
        Assert.Equal("Off", game.Ui.Settings.HintState.Text);
        Assert.Equal(0, game.Prefs.GetInt(IdleHint.Key, 1));

        game.Restart();
        game.ClickButton(game.Ui.TopBar.Settings);
        game.Host.RunSeconds(0.5f);
        Assert.Equal("Off", game.Ui.Settings.HintState.Text);
        game.AwaitNewScene(() => game.Game.ResetGame());
        game.StartLevel();
        game.ClickButton(game.Ui.TopBar.Settings);
        game.Host.RunSeconds(0.5f);
        Assert.Equal("On", game.Ui.Settings.HintState.Text);
        Assert.True(IdleHint.IsOn(game.Prefs));
    }
}
