using Threefold.Desktop.Rendering;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game;

/// <summary>What the game says moves, and what it draws meanwhile, frame after frame.</summary>
public class StillnessTests
{
    /// <summary>The game's frames as a window would compare them with the frame drawn before.</summary>
    private sealed class Frames(GameHarness game)
    {
        private readonly DrawnFrame _kept = new();
        private readonly RenderList _list = new();

        public FrameChange Next()
        {
            game.Host.RunFrame();
            return Look();
        }

        /// <summary>What the frame just run changes against the one before.</summary>
        public FrameChange Look()
        {
            _list.Clear();
            game.Engine.FillRenderList(_list);
            var change = _kept.Compare(_list, game.Engine.ScreenWidth, game.Engine.ScreenHeight);
            _kept.Remember(_list, game.Engine.ScreenWidth, game.Engine.ScreenHeight);
            return change;
        }

        public List<FrameChange> Next(int frames)
        {
            var changes = new List<FrameChange>();
            for (var i = 0; i < frames; i++) changes.Add(Next());
            return changes;
        }
    }

    /// <summary>A fresh heap's righting, and the second turn of what it left on an edge or on end, take up to half a minute.</summary>
    private const int SettleFrames = 60 * 45;

    private const string BigBoard = """{ "levelTime": 300, "runRandom": false, "levels": [ { "levelTarget": [15, 15, 15] } ] }""";

    private static FrameMotion Motion(GameHarness game) => game.Engine.Motion.Check();

    /// <summary>The level in play with its board settled: only the clock goes on.</summary>
    private static bool OnlyTheClock(GameHarness game) =>
        Motion(game) is { Cause: MotionCause.Sequence } m && ReferenceEquals(m.Source, GameManager.Instance);

    [Fact]
    public void The_start_card_over_a_settled_board_is_still_and_draws_nothing_new()
    {
        using var game = GameHarness.Boot(start: false, settle: false);
        Assert.True(game.Game.startPanel.IsShown());
        Assert.True(game.Host.RunUntil(() => Motion(game).IsStill, SettleFrames), $"the start card never came to rest: {Motion(game)}");
        var frames = new Frames(game);
        frames.Look();

        Assert.All(frames.Next(60), c => Assert.Equal(FrameChange.None, c));
        Assert.True(Motion(game).IsStill);
        Assert.True(game.Game.startPanel.IsShown());
    }

    [Fact]
    public void In_play_on_a_settled_board_the_clock_moves_the_interface_and_a_tap_moves_the_board()
    {
        using var game = GameHarness.Boot(settle: false);
        Assert.True(game.Host.RunUntil(() => OnlyTheClock(game), SettleFrames), $"the board never settled: {Motion(game)}");
        var frames = new Frames(game);
        frames.Look();

        // The clock's bar drains a little every frame; nothing in 3D changes.
        Assert.All(frames.Next(30), c => Assert.Equal(FrameChange.Interface, c));

        var item = game.BoardItems().Find(i => game.ClickableItem(i.id) is not null)!;
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Press, game.Host.ScreenPointOf(item.Transform.Position)));
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Release, game.Host.ScreenPointOf(item.Transform.Position)));
        Assert.Equal(MotionCause.Pending, Motion(game).Cause);
        // The item flies in the very frame of the tap.
        Assert.Equal(FrameChange.Scene, frames.Next());
        Assert.False(Motion(game).IsStill);
        Assert.False(OnlyTheClock(game));
    }

    public static TheoryData<string, string> Animations() => new()
    {
        // What is set going on a settled board in play, and the component that says it animates.
        { "the tray warns with five items", nameof(TrayAlarm) },
        { "the freeze", nameof(LevelClock) },
        { "the loss's gauge", nameof(ContinueRewardTimer) },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void What_animates_by_itself_says_so_and_draws_every_frame(string what, string component)
    {
        using var game = LossHarness.Started();
        Assert.True(game.Host.RunUntil(() => OnlyTheClock(game), SettleFrames), $"the board never settled: {Motion(game)}");
        switch (what)
        {
            case "the tray warns with five items":
                var kind = 150;
                for (var k = 0; k < TrayAlarm.DangerCount; k++) game.NewItem(kind++).AutoMatch();
                break;
            case "the freeze":
                game.Game.ActiveFreezeTime();
                break;
            case "the loss's gauge":
                game.FillTray();
                break;
        }
        // The items' flights, the panel's growth and its scrim's fade come and go; what animates by itself stays.
        Assert.True(game.Host.RunUntil(() => Motion(game) is { Cause: MotionCause.Component } m && m.Source?.GetType().Name == component, 60 * 10),
            $"{component} never said it animates: {Motion(game)}");
        var frames = new Frames(game);
        frames.Look();
        Assert.All(frames.Next(10), c => Assert.NotEqual(FrameChange.None, c));
    }

    [Fact]
    public void From_a_start_card_through_a_won_level_to_the_next_a_frame_after_a_still_one_shows_nothing_new_unless_input_came_or_a_wait_fell_due()
    {
        using var game = GameHarness.Boot(start: false, settle: false);
        var player = new AutoPlayer(game.Engine, AutoPlaySettings.Watching with { LevelLimit = 1 });
        var frames = new Frames(game);
        frames.Look();
        var wrong = new List<string>();
        int still = 0, checkedFrames = 0, frame = 0;

        // Frames as a window runs them: the player (when playing) queues its input first.
        void Run(int count, bool play = false)
        {
            for (var i = 0; i < count && !(play && player.Done); i++, frame++)
            {
                var before = Motion(game);
                if (play) player.Tick();
                var input = Motion(game).Cause == MotionCause.Pending;
                var change = frames.Next();
                if (!before.IsStill) continue;
                still++;
                if (input || before.StillFor <= game.Host.FrameSeconds) continue;
                checkedFrames++;
                if (change != FrameChange.None && wrong.Count < 10) wrong.Add($"frame {frame}: {change} after '{before}'");
            }
        }

        // The start card while the board settles behind it (and a while after), the level played and won, its win card for a while,
        // then the next level's start card.
        Run(60 * 35);
        Run(60 * 240, play: true);
        Assert.True(player.Done, "the autoplayer did not win its level");
        Run(60 * 15);
        game.ClickButton(game.Ui.Win.Next);
        Run(60 * 35);

        Assert.True(checkedFrames > 600, $"only {checkedFrames} of {still} still frames were checked");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void A_heap_changed_after_the_steps_of_a_frame_is_not_called_still_before_its_second_turns_are_asked_for(int seed)
    {
        using var game = GameHarness.Boot(BigBoard, start: false, settle: false, seed: seed);
        Assert.True(game.Host.RunUntil(() => Motion(game).IsStill, SettleFrames), $"the heap never came to rest: {Motion(game)}");
        // Some item of the heap lies where the camera sees no outline of it.
        Assert.Contains(game.BoardItems(), i => i.GetComponent<ItemRest>() is { } rest && rest.LostOutline());
        var frames = new Frames(game);
        frames.Look();

        // A change made after the frame's physics steps (as a handler in the frame's update makes it): the items left
        // with no outline ask for their turn at the next step, so this frame is not still.
        ItemRest.HeapChanged(game.Engine);
        game.Host.RunFrame(0);
        var wrong = new List<string>();
        // Then paced as a still window paces it: a frame a tenth of a second at the most when still.
        for (var frame = 0; frame < 60 * 40 && wrong.Count < 5; frame++)
        {
            var before = Motion(game);
            game.Host.RunFrame(before.IsStill ? 0.1 : game.Host.FrameSeconds);
            var change = frames.Look();
            if (before.IsStill && change != FrameChange.None) wrong.Add($"frame {frame}: {change} after '{before}', now {Motion(game)}");
        }
        Assert.True(Motion(game).IsStill, $"the heap never came to rest again: {Motion(game)}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
