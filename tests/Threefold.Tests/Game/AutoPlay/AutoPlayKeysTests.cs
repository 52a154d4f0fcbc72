using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Game.AutoPlay;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.AutoPlay;

/// <summary>The autoplayer with its hands on the keys or a pad: whole levels played without the pointer.</summary>
public class AutoPlayKeysTests
{
    /// <summary>Counts what comes through the seam: pointer events and each navigation input.</summary>
    private sealed class InputCount : IInputRecorder
    {
        public int Pointers;
        public readonly Dictionary<NavInput, int> Inputs = new();

        public void ScreenSize(int width, int height) { }
        public void Pointer(PointerEvent e) => Pointers++;
        public void Navigation(NavInput input) => Inputs[input] = Inputs.GetValueOrDefault(input) + 1;
        public void Focus(bool focused) { }
        public void Frame(double realDeltaSeconds) { }
    }

    [Theory]
    [InlineData(AutoPlayHands.Keys)]
    [InlineData(AutoPlayHands.Pad)]
    public void Two_whole_levels_are_won_through_their_cards_with_only_the_keys_or_only_a_pad(AutoPlayHands hands)
    {
        using var rig = new AutoPlayRig(hands: hands);
        var count = new InputCount();
        rig.Runner.Engine.Recorder = count;

        var run = rig.Runner.Play(2);

        Assert.Null(run.Stuck);
        Assert.Equal(2, run.Levels.Count);
        Assert.All(run.Levels, l => Assert.True(l.Won, l.ToString()));
        Assert.Equal(0, count.Pointers);
        // Every tap on the board and every press of Play and Next was an Activate on the focus.
        var taps = run.Levels.Sum(l => l.Taps);
        Assert.True(count.Inputs.GetValueOrDefault(NavInput.Activate) >= taps + 3, $"{count.Inputs.GetValueOrDefault(NavInput.Activate)} activations for {taps} taps");
        // A pad has no Tab: its way to a button is the D-pad's alone.
        if (hands == AutoPlayHands.Pad)
            Assert.Equal(0, count.Inputs.GetValueOrDefault(NavInput.Next) + count.Inputs.GetValueOrDefault(NavInput.Previous));
        Assert.True(rig.Runner.RunUntilResultShown(), "the win card never came up");
        Assert.True(GameManager.Instance!.winPanel!.ActiveInHierarchy);
        Assert.Empty(rig.Faults);
        Assert.Empty(rig.Errors());
    }
}
