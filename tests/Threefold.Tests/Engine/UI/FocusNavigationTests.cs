using System.Numerics;
using Threefold.Engine.Input;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.UI;

/// <summary>Where a direction or Tab leads among targets on screen (window pixels, y down), without a host.</summary>
public class FocusNavigationTests
{
    /// <summary>
    /// A small board as the eye sees it: a row of three, one item a little off the row to the right, one far off
    /// the line but nearer, and a button row beneath.
    /// </summary>
    private static readonly (string Name, float X, float Y)[] Board =
    [
        ("left", 100, 300), ("middle", 200, 300), ("right", 300, 300),
        ("right-low", 420, 330), ("up-right-near", 250, 180),
        ("button-a", 150, 600), ("button-b", 350, 600),
    ];

    private static List<FocusTarget> Targets()
    {
        var rig = EngineRig.WithScene(_ => { });
        var list = new List<FocusTarget>();
        foreach (var (name, x, y) in Board)
            list.Add(FocusTarget.Of(rig.Engine.CreateObject(name), new Vector2(x, y), 40f));
        return list;
    }

    private static int Index(string name) => Array.FindIndex(Board, b => b.Name == name);

    public static TheoryData<string, NavInput, string> Steps() => new()
    {
        // from, direction, to
        { "left", NavInput.Right, "middle" },
        { "middle", NavInput.Right, "right" },
        // In line beats nearer but aside: 50 up and right of "middle" is "up-right-near", yet "right" lies on the row.
        { "right", NavInput.Left, "middle" },
        { "right", NavInput.Right, "right-low" },
        { "middle", NavInput.Up, "up-right-near" },
        { "middle", NavInput.Down, "button-a" },
        { "button-a", NavInput.Right, "button-b" },
        // Nothing further that way: wraps to the farthest the other way, nearest the line.
        { "right-low", NavInput.Right, "left" },
        { "button-b", NavInput.Down, "up-right-near" },
        { "button-a", NavInput.Down, "up-right-near" },
        { "left", NavInput.Left, "right-low" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_direction_leads_to_the_nearest_target_that_way_in_line_first_and_wraps_at_the_edge(string from, NavInput direction, string to)
    {
        var targets = Targets();
        var next = FocusNavigation.Step(targets, Index(from), direction);
        Assert.Equal(to, next < 0 ? "none" : Board[next].Name);
    }

    [Fact]
    public void A_lone_target_leads_nowhere_and_every_target_is_reached_by_some_way()
    {
        var targets = Targets();
        Assert.Equal(-1, FocusNavigation.Step(targets.GetRange(0, 1), 0, NavInput.Right));

        // From any target, the four directions reach every other: nothing on screen is out of the keys' reach.
        for (var start = 0; start < targets.Count; start++)
        {
            var seen = new HashSet<int> { start };
            var queue = new Queue<int>([start]);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                foreach (var d in new[] { NavInput.Up, NavInput.Down, NavInput.Left, NavInput.Right })
                    if (FocusNavigation.Step(targets, at, d) is var next and >= 0 && seen.Add(next)) queue.Enqueue(next);
            }
            Assert.Equal(targets.Count, seen.Count);
        }
    }

    [Fact]
    public void Tab_steps_through_the_buttons_in_reading_order_and_wraps_skipping_what_is_no_button()
    {
        var rig = EngineRig.WithScene(_ => { });
        FocusTarget Button(string name, float x, float y, float h = 60f)
        {
            var b = rig.Engine.CreateObject(name).AddComponent<UiButton>();
            return new FocusTarget(b, null, new Vector2(x, y), new RectF(x - 50, y - h / 2, 100, h));
        }
        // One row whose buttons sit a few pixels apart in height, a row below, and a board item between.
        var targets = new List<FocusTarget>
        {
            Button("second", 300, 105), Button("below", 100, 300), Button("first", 100, 100),
            FocusTarget.Of(rig.Engine.CreateObject("item"), new Vector2(50, 200), 40f), Button("third", 500, 98),
        };
        string Name(int i) => i < 0 ? "none" : (targets[i].Button?.GameObject ?? targets[i].Object!).Name;
        int At(string name) => targets.FindIndex(t => Name(targets.IndexOf(t)) == name);

        var order = new List<string>();
        var at = At("first");
        for (var i = 0; i < 4; i++)
        {
            at = FocusNavigation.Cycle(targets, at, forward: true);
            order.Add(Name(at));
        }
        Assert.Equal(["second", "third", "below", "first"], order);
        Assert.Equal("third", Name(FocusNavigation.Cycle(targets, At("below"), forward: false)));
        Assert.Equal("below", Name(FocusNavigation.Cycle(targets, At("first"), forward: false)));
        // From an item, Tab goes to the first button and Shift+Tab to the last.
        Assert.Equal("first", Name(FocusNavigation.Cycle(targets, At("item"), forward: true)));
        Assert.Equal("below", Name(FocusNavigation.Cycle(targets, At("item"), forward: false)));
    }
}
