using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Engine.UI;
using Threefold.Game.Board;

namespace Threefold.Game.AutoPlay;

/// <summary>How the autoplayer gives its inputs: the pointer, the keyboard, or a pad.</summary>
public enum AutoPlayHands
{
    /// <summary>Presses and releases the pointer where it looks.</summary>
    Pointer,
    /// <summary>Moves the focus with the arrows and Tab, takes with Enter, closes with Esc, uses the power-ups with 1 to 4.</summary>
    Keys,
    /// <summary>Moves the focus with the D-pad only, takes with A, closes with B, uses the power-ups with the shoulders.</summary>
    Pad,
}

/// <summary>What one step of the hands did.</summary>
public enum AutoPlayStep
{
    /// <summary>Nothing is aimed at.</summary>
    Idle,
    /// <summary>A direction (or Tab) moved the focus closer, or showed where it is.</summary>
    Moving,
    /// <summary>The focus was on it: Activate went in.</summary>
    Activated,
    /// <summary>What was aimed at cannot be reached (gone, covered, or no way leads there); nothing went in.</summary>
    Dropped,
}

/// <summary>
/// The autoplayer's hands on the keys or a pad: to take an item or press a button it moves the focus there one input a
/// frame, along the shortest way the engine's own navigation gives among what is on screen, and then activates it.
/// </summary>
public sealed class AutoPlayKeys
{
    /// <summary>More inputs than this toward one goal and it is given up (the board kept moving under the focus).</summary>
    public const int MaxSteps = 60;

    private static readonly NavInput[] s_directions = [NavInput.Up, NavInput.Down, NavInput.Left, NavInput.Right];
    private static readonly NavInput[] s_withTab = [NavInput.Up, NavInput.Down, NavInput.Left, NavInput.Right, NavInput.Next, NavInput.Previous];

    private readonly EngineHost _engine;
    private readonly NavInput[] _moves;
    private readonly List<FocusTarget> _targets = new(256);
    private int[] _first = new int[256];
    private int[] _queue = new int[256];
    private bool[] _seen = new bool[256];
    private UiButton? _button;
    private int _kind = -1;
    private int _steps;

    public AutoPlayKeys(EngineHost engine, AutoPlayHands hands)
    {
        if (hands == AutoPlayHands.Pointer) throw new ArgumentOutOfRangeException(nameof(hands), "the pointer needs no focus");
        _engine = engine;
        Hands = hands;
        _moves = hands == AutoPlayHands.Keys ? s_withTab : s_directions;
    }

    public AutoPlayHands Hands { get; }

    /// <summary>Something is aimed at and not yet activated.</summary>
    public bool Busy => _button is not null || _kind >= 0;

    /// <summary>Inputs given in all, for the tests' and the runs' figures.</summary>
    public int Inputs { get; private set; }

    /// <summary>Aims at <paramref name="button"/> and gives the first input toward it.</summary>
    public AutoPlayStep Aim(UiButton button)
    {
        _button = button;
        _kind = -1;
        _steps = 0;
        return Step();
    }

    /// <summary>Aims at any board item of <paramref name="kind"/> and gives the first input toward the nearest.</summary>
    public AutoPlayStep Aim(int kind)
    {
        _button = null;
        _kind = kind;
        _steps = 0;
        return Step();
    }

    public void Cancel()
    {
        _button = null;
        _kind = -1;
    }

    /// <summary>Queues an input that needs no focus (Back, a power-up).</summary>
    public void Give(NavInput input)
    {
        _engine.QueueNavigation(input);
        Inputs++;
    }

    /// <summary>One input toward what is aimed at.</summary>
    public AutoPlayStep Step()
    {
        if (!Busy) return AutoPlayStep.Idle;
        var focus = _engine.Ui.Focus;
        focus.Collect(_targets);
        var any = false;
        for (var i = 0; i < _targets.Count && !any; i++) any = IsGoal(i);
        if (!any || ++_steps > MaxSteps) return Drop();
        var from = FocusNavigation.IndexOf(_targets, focus.Current);
        if (from < 0 || !focus.RingShown)
        {
            // The first key shows where the focus is, or puts it somewhere.
            Give(NavInput.Up);
            return AutoPlayStep.Moving;
        }
        if (IsGoal(from))
        {
            Cancel();
            Give(NavInput.Activate);
            return AutoPlayStep.Activated;
        }
        var first = FirstMove(from);
        if (first < 0) return Drop();
        Give(_moves[first]);
        return AutoPlayStep.Moving;
    }

    private AutoPlayStep Drop()
    {
        Cancel();
        return AutoPlayStep.Dropped;
    }

    private bool IsGoal(int index)
    {
        var t = _targets[index];
        if (_button is not null) return ReferenceEquals(t.Button, _button);
        return t.Object?.GetComponent<Item>() is { } item && item.id == _kind;
    }

    /// <summary>The move (an index into the moves) that starts the shortest way from <paramref name="from"/> to a goal, or −1.</summary>
    private int FirstMove(int from)
    {
        var n = _targets.Count;
        if (_first.Length < n)
        {
            _first = new int[n * 2];
            _queue = new int[n * 2];
            _seen = new bool[n * 2];
        }
        Array.Clear(_seen, 0, n);
        int head = 0, tail = 0;
        _seen[from] = true;
        _queue[tail++] = from;
        while (head < tail)
        {
            var at = _queue[head++];
            for (var m = 0; m < _moves.Length; m++)
            {
                var move = _moves[m];
                var to = NavigationInputs.IsDirection(move)
                    ? FocusNavigation.Step(_targets, at, move)
                    : FocusNavigation.Cycle(_targets, at, move == NavInput.Next);
                if (to < 0 || _seen[to]) continue;
                _seen[to] = true;
                _first[to] = at == from ? m : _first[at];
                if (IsGoal(to)) return _first[to];
                _queue[tail++] = to;
            }
        }
        return -1;
    }
}
