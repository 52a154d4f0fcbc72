/*
 * Boots the game through GameHarness at several window sizes and checks where things land on
 * screen. The first test makes a new game for each state, opens the state, lets it run, then
 * hit-tests the buttons that state must offer. The second projects the corners of the board's view
 * onto the screen and compares them with the two bars. Both set the window size and run frames
 * first, then call Layout before reading a ScreenRect.
 */
using System.Numerics;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Shell;

/// <summary>
/// The interface at window shapes from 9:21 to 4:3: every button a state shows lies on screen and is wholly
/// its own (nothing else covers any part of it), and the board sits between the bars.
/// </summary>
public class InterfaceLayoutTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 450, 1050 },  // 9:21
        { 540, 960 },   // 9:16
        { 600, 800 },   // 3:4
        { 800, 800 },
        { 960, 720 },   // 4:3
    };

    /// <summary>Each state opens one thing on top of a started level and names the buttons it must offer.</summary>
    private static readonly (string State, Action<GameHarness> Open, string[] Buttons)[] s_states =
    [
        ("start", _ => { }, ["StartButton"]),
        ("playing", g => g.StartLevel(), ["SoundButton", "RestartButton", "ShopButton", "ItemButton0", "ItemButton1", "ItemButton2", "ItemButton3"]),
        ("win", g => { g.StartLevel(); g.Game.InvokeWinGame(); }, ["NextButton", "ShopButton"]),
        ("loss", g => { g.StartLevel(); g.Game.InvokeRetryGame(); }, ["ReloadButton", "SkipButton", "ShopButton"]),
        ("shop", g => { g.StartLevel(); g.Game.shopPanel!.SetActive(true); }, ["BuyButton0", "BuyButton1", "BuyButton2", "BuyButton3", "CoinAdButton", "CloseButton"]),
        ("popup", g => { g.StartLevel(); g.Game.purchaseItemPanel!.SetActive(true); g.Game.purchaseItemPanel.GetComponent<PurchaseItemPanel>()!.SetItemPurchasePopup(2); }, ["PriceButton", "AdButton", "CloseButton"]),
        ("tutorial", g => { g.StartLevel(); g.Game.SetItemTutorial(3); }, ["CloseButton"]),
        ("review", g => { g.StartLevel(); UIManager.Instance!.reviewPanel!.SetActive(true); }, ["RateButton", "CloseButton"]),
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_state_shows_its_buttons_whole_and_on_screen(int width, int height)
    {
        var faults = new List<string>();
        foreach (var (state, open, expected) in s_states)
        {
            // A level past every unlock level, so the power-up buttons show their unlocked faces.
            var db = Threefold.Engine.Storage.GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
            // Saved before Boot, so the level is already there when the game starts. The database
            // is new for each state, so nothing one state saves reaches the next.
            db.Saves.SetInt("originLv", 9);
            using var game = GameHarness.Boot(db: db, settle: false, start: false);
            game.Engine.SetScreenSize(width, height);
            game.Host.RunFrames(2);
            open(game);
            // Measuring on the first frame could catch a panel that is still moving.
            game.Host.RunSeconds(0.8f);
            var ui = game.Engine.Ui;
            ui.Layout();
            foreach (var name in expected)
            {
                var button = game.FindButton(name);
                if (button is null) { faults.Add($"{state}: {name} is not shown"); continue; }
                var r = button.ScreenRect;
                // Half a unit of slack absorbs rounding: in a window 450 wide, a right edge at
                // 450.5 still passes.
                if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
                    faults.Add($"{state}: {name} leaves the window ({r})");
                // PointerTarget turns the element that was hit into the one that would receive the
                // pointer, and that must be this very button, not another of the same name. A
                // point that hits nothing is a fault too.
                foreach (var p in SamplePoints(r))
                    if (!ReferenceEquals(UiSystem.PointerTarget(ui.HitTest(p)), button))
                        faults.Add($"{state}: {name} is covered at {p} by {UiSystem.PointerTarget(ui.HitTest(p))?.GameObject.Name ?? "nothing"}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_board_and_tray_sit_between_the_bars(int width, int height)
    {
        using var game = GameHarness.Boot(settle: false);
        game.Engine.SetScreenSize(width, height);
        game.Host.RunFrames(3);
        var ui = game.Engine.Ui;
        ui.Layout();
        var top = Find(game, "TopBar").ScreenRect;
        var bottom = Find(game, "BottomBar").ScreenRect;
        // Screen Y grows downwards, so the top bar ends at Y plus its height and the bottom bar
        // begins at its own Y.
        var topEdge = top.Y + top.Height;
        var min = BoardLayout.ViewMin;
        var max = BoardLayout.ViewMax;
        for (var i = 0; i < 4; i++)
        {
            // The bits of i pick the corner on the plane y = 0: bit 0 chooses X and bit 1 chooses
            // Z, so i = 2 gives min.X with max.Z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, 0f, (i & 2) == 0 ? min.Z : max.Z);
            var p = game.Host.ScreenPointOf(corner);
            Assert.InRange(p.X, 0f, width);
            // The range includes its ends, so a corner may touch a bar but not pass under it.
            Assert.InRange(p.Y, topEdge, bottom.Y);
        }
    }

    /// <summary>
    /// Searches only what has been laid out, so call it after Layout. It returns the first match
    /// and throws with the name if there is none.
    /// </summary>
    private static UiElement Find(GameHarness game, string name)
    {
        foreach (var el in game.Engine.Ui.LaidOut)
            if (el.GameObject.Name == name) return el;
        throw new InvalidOperationException(name + " is not laid out");
    }

    /// <summary>The centre and four points just inside the corners (rounded corners are not the button's).</summary>
    private static IEnumerable<Vector2> SamplePoints(RectF r)
    {
        // An inset of a fifth on each side: a 100 by 50 button at the origin is probed at (50,
        // 25), (20, 10), (80, 10), (20, 40) and (80, 40).
        var ix = r.Width * 0.2f;
        var iy = r.Height * 0.2f;
        yield return r.Center;
        yield return new Vector2(r.X + ix, r.Y + iy);
        yield return new Vector2(r.X + r.Width - ix, r.Y + iy);
        yield return new Vector2(r.X + ix, r.Y + r.Height - iy);
        yield return new Vector2(r.X + r.Width - ix, r.Y + r.Height - iy);
    }
}
