/*
 * Feeds the translator mouse input frame by frame, either as button edges with positions or as
 * sampled flags, and checks the moves, presses and releases that come out, in order. The table
 * cases go through Run, which passes all frames of a case to the same translator, so the button
 * state and the last position carry over from frame to frame. Run writes the events out as text,
 * and that is compared with the expected string. A frame marked as following a loss of focus has
 * Forget called before its Translate. The last test makes these calls by hand, so it can read
 * IsDown between them.
 */
using System.Numerics;
using Threefold.Desktop.Input;
using Threefold.Engine.Hosting;
using Xunit;

namespace Threefold.Tests.Desktop.Input;

public class PointerTranslatorTests
{
    /// <summary>
    /// Whole numbers print as 100,200 and 130,260 whatever the culture's decimal sign, which the
    /// expected strings rely on.
    /// </summary>
    private static readonly Vector2 A = new(100, 200), B = new(130, 260);

    /// <summary>One frame of input as the window reports it; <paramref name="FocusLost"/>: focus went (and came back) before it.</summary>
    public sealed record Frame(ButtonEdge[] Edges, Vector2 At, bool Pressed, bool Released, bool Down, bool FocusLost = false);

    private static ButtonEdge E(bool pressed, Vector2 at) => new(pressed, at);
    /// <summary>
    /// Both sampled flags stay false, so a press or release can only come from the edges or from
    /// the down state.
    /// </summary>
    private static Frame Hooked(Vector2 at, bool down, params ButtonEdge[] edges) => new(edges, at, false, false, down);
    /// <summary>
    /// The edge list is empty, so the translator has only the flags and the down state to go by.
    /// </summary>
    private static Frame Sampled(Vector2 at, bool pressed, bool released, bool down) => new([], at, pressed, released, down);
    private static Frame AfterFocusLoss(Frame f) => f with { FocusLost = true };

    /// <summary>
    /// Events of one frame are joined by a space and frames by " | ", so a frame without events
    /// leaves an empty piece: "Move@100,200 |  | Move@130,260" is three frames with a silent one in
    /// the middle.
    /// </summary>
    private static string Run(params Frame[] frames)
    {
        var t = new PointerTranslator();
        var events = new List<PointerEvent>();
        var log = new List<string>();
        foreach (var f in frames)
        {
            // The list is reused; emptied here, it gives each log entry the events of its own
            // frame only.
            events.Clear();
            if (f.FocusLost) t.Forget();
            t.Translate(f.Edges, f.At, f.Pressed, f.Released, f.Down, events);
            log.Add(string.Join(" ", events.ConvertAll(e => $"{e.Action}@{e.Position.X},{e.Position.Y}")));
        }
        return string.Join(" | ", log);
    }

    /// <summary>
    /// Each row is a name, the frames and the expected text. In "edges replayed at their own
    /// positions" the cursor ends the frame at B while both edges happened at A, so the click is
    /// sent at A first and the move to B follows it.
    /// </summary>
    public static TheoryData<string, Frame[], string> Cases => new()
    {
        { "click inside one frame, seen by the hook", [Hooked(A, false, E(true, A), E(false, A))],
            "Move@100,200 Press@100,200 Release@100,200" },
        { "press and drag-release across frames", [Hooked(A, true, E(true, A)), Hooked(B, false, E(false, B))],
            "Move@100,200 Press@100,200 | Move@130,260 Release@130,260" },
        { "release and new press inside one frame", [Hooked(A, true, E(true, A)), Hooked(A, true, E(false, A), E(true, A))],
            "Move@100,200 Press@100,200 | Release@100,200 Press@100,200" },
        { "edges replayed at their own positions", [Hooked(B, false, E(true, A), E(false, A))],
            "Move@100,200 Press@100,200 Release@100,200 Move@130,260" },
        { "duplicate press and stray release are dropped", [Hooked(A, true, E(true, A), E(true, A)), Hooked(A, false, E(false, A), E(false, A))],
            "Move@100,200 Press@100,200 | Release@100,200" },
        { "both sampled flags in one frame make a click", [Sampled(A, true, true, false)],
            "Move@100,200 Press@100,200 Release@100,200" },
        { "sampled press then release", [Sampled(A, true, false, true), Sampled(A, false, false, true), Sampled(B, false, true, false)],
            "Move@100,200 Press@100,200 |  | Move@130,260 Release@130,260" },
        { "state repairs what no edge said", [Sampled(A, false, false, true), Hooked(A, false)],
            "Move@100,200 Press@100,200 | Release@100,200" },
        { "moves only when the cursor moves", [Sampled(A, false, false, false), Sampled(A, false, false, false), Sampled(B, false, false, false)],
            "Move@100,200 |  | Move@130,260" },
        { "focus lost while down: no release is made up, the late release says nothing",
            [Hooked(A, true, E(true, A)), AfterFocusLoss(Hooked(A, false)), Hooked(A, false, E(false, A))],
            "Move@100,200 Press@100,200 |  | " },
        { "focus lost while down, sampled: the released flag after coming back says nothing",
            [Sampled(A, true, false, true), AfterFocusLoss(Sampled(B, false, true, false))],
            "Move@100,200 Press@100,200 | Move@130,260" },
        { "still held when focus comes back: no press until the button is pressed anew",
            [Sampled(A, true, false, true), AfterFocusLoss(Sampled(A, false, false, true)), Sampled(A, false, false, true), Sampled(A, false, true, false), Sampled(B, true, false, true)],
            "Move@100,200 Press@100,200 |  |  |  | Move@130,260 Press@130,260" },
        { "a click after coming back is a click",
            [Hooked(A, true, E(true, A)), AfterFocusLoss(Hooked(B, false, E(true, B), E(false, B)))],
            "Move@100,200 Press@100,200 | Move@130,260 Press@130,260 Release@130,260" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_become_pointer_events(string _, Frame[] frames, string expected) => Assert.Equal(expected, Run(frames));

    [Fact]
    public void Forgetting_a_held_button_sends_nothing_and_a_later_press_starts_fresh()
    {
        var t = new PointerTranslator();
        var events = new List<PointerEvent>();
        t.Translate([new ButtonEdge(true, A)], A, false, false, true, events);
        events.Clear();
        t.Forget();
        Assert.False(t.IsDown);
        // The button is up and the cursor still at A. An empty result shows two things: the
        // forgotten press gets no release, and Forget keeps the last position, or a Move would
        // appear here.
        t.Translate([], A, false, false, false, events);
        Assert.Empty(events);
        t.Translate([new ButtonEdge(true, A)], A, false, false, true, events);
        Assert.Equal([new PointerEvent(PointerAction.Press, A)], events);
    }
}
