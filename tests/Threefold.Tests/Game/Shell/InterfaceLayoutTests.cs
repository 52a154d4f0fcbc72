using System.Numerics;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>
/// The interface at window shapes from 9:21 to 21:9 and at every interface size, with the banner shown: every button a
/// state shows lies on screen and is wholly its own (nothing else covers any part of it, the banner neither), every
/// text it shows fits its box and lies on its panel, every card and picture a panel shows keeps clear of the banner's
/// strip, and the board sits between the bars.
/// </summary>
public class InterfaceLayoutTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 400, 933 },   // 9:21
        { 450, 1050 },  // 9:21
        { 540, 960 },   // 9:16
        { 720, 1600 },  // 9:20
        { 600, 800 },   // 3:4
        { 800, 800 },
        { 960, 720 },   // 4:3
        { 1280, 800 },  // 16:10
        { 1280, 720 },  // 16:9
        { 1920, 1080 }, // 16:9
        { 1680, 720 },  // 21:9
        { 2560, 1080 }, // 21:9
    };

    public static readonly int[] Sizes = [100, 125, 150, 200];

    public static TheoryData<int, int, int> ShapesAtEverySize()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var shape in Shapes)
            foreach (var size in Sizes)
                data.Add((int)shape[0], (int)shape[1], size);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAtEverySize))]
    public void Every_state_shows_its_buttons_whole_and_its_texts_in_their_boxes(int width, int height, int size)
    {
        var faults = new List<string>();
        foreach (var (state, open, expected, cards) in InterfaceStates.All)
        {
            // A level past every unlock level, so the power-up buttons show their unlocked faces.
            var db = Threefold.Engine.Storage.GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
            db.Saves.SetInt("originLv", 9);
            db.Prefs.SetInt(ViewSettings.TextSizeKey, size);
            using var game = GameHarness.Boot(db: db, settle: false, start: false, ads: AdsHarness.Quick(), beforeFirstFrame: e => e.Ui.Measurer = FontMeasurer.Shipped);
            game.Engine.SetScreenSize(width, height);
            game.CatchUp();
            Assert.True(game.AdScreen().BannerShown, "the banner never came up");
            game.Host.RunFrames(2);
            open(game);
            game.Host.RunSeconds(0.8f);
            var ui = game.Engine.Ui;
            ui.Layout();
            var banner = game.Ui.Ads.Banner.Strip.ScreenRect;
            if (!game.AdScreen().BannerShown) faults.Add($"{state}: the banner went away");
            foreach (var card in cards(game.Ui))
            {
                if (!card.GameObject.ActiveInHierarchy) faults.Add($"{state}: {card.GameObject.Name} is not shown");
                else if (card.ScreenRect.Overlaps(banner)) faults.Add($"{state}: {card.GameObject.Name} ({card.ScreenRect}) reaches under the banner ({banner})");
            }
            faults.AddRange(TextFaults(game, state, width, height));
            foreach (var button in expected(game.Ui))
            {
                var name = button.GameObject.Name;
                // A row of a list that scrolls is looked at where the player scrolls it into view.
                UiScrollView.Around(button)?.Reveal(button);
                if (!game.IsShown(button)) { faults.Add($"{state}: {name} is not shown"); continue; }
                var r = button.ScreenRect;
                if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
                    faults.Add($"{state}: {name} leaves the window ({r})");
                if (r.Overlaps(banner)) faults.Add($"{state}: {name} ({r}) reaches under the banner ({banner})");
                foreach (var p in SamplePoints(r))
                    if (!ReferenceEquals(UiSystem.PointerTarget(ui.HitTest(p)), button))
                        faults.Add($"{state}: {name} is covered at {p} by {UiSystem.PointerTarget(ui.HitTest(p))?.GameObject.Name ?? "nothing"}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>The least share of its size a text may be drawn at: one shrunk further has a box too small for it.</summary>
    private const float LeastTextShare = 0.75f;

    /// <summary>
    /// Every text drawn now: at nearly the size it asks for, its lines within its box's height, its box on screen
    /// (where a list does not clip it) and on the panel, row, bar or button it is written on.
    /// </summary>
    private static IEnumerable<string> TextFaults(GameHarness game, string state, int width, int height)
    {
        game.Engine.FillRenderList(new Threefold.Engine.Rendering.RenderList());
        foreach (var element in game.Engine.Ui.LaidOut)
        {
            if (element is not UiText { IsActiveAndEnabled: true } text || string.IsNullOrEmpty(text.Text) || text.EffectiveAlpha <= 0.001f || text.Color.A <= 0.001f) continue;
            var r = text.ScreenRect;
            if (text.Clip is { } clip && !clip.Overlaps(r)) continue;
            var name = $"{state}: \"{text.Text.ReplaceLineEndings(" ")}\" ({text.GameObject.Name})";
            if (text.DrawnShare < LeastTextShare) yield return $"{name} is drawn at {text.DrawnShare:P0} of its size in {r}";
            var lines = text.DrawnText.Split('\n').Length;
            var drawnHeight = text.DrawnFontSize * (1f + (lines - 1) * UiText.LineSpacing);
            if (drawnHeight > r.Height * 1.1f + 1f) yield return $"{name}: {lines} lines of {text.DrawnFontSize:F1} px overflow its box {r}";
            var seen = text.Clip is { } c ? r.Intersect(c) : r;
            if (seen.X < -0.5f || seen.Y < -0.5f || seen.X + seen.Width > width + 0.5f || seen.Y + seen.Height > height + 0.5f) yield return $"{name} leaves the window ({r})";
            if (Backing(text) is { } panel && !Inside(seen, panel.ScreenRect)) yield return $"{name} ({r}) leaves {panel.GameObject.Name} ({panel.ScreenRect})";
        }
    }

    /// <summary>The nearest drawn picture or panel the text lies on.</summary>
    private static UiImage? Backing(UiText text)
    {
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UiImage>() is { } image && (image.Color.A > 0.05f || image.Sprite is not null)) return image;
        return null;
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.X + inner.Width <= outer.X + outer.Width + 1f && inner.Y + inner.Height <= outer.Y + outer.Height + 1f;

    /// <summary>
    /// At every size the board lies between the bars and keeps most of its room, and the bars grow by the size chosen,
    /// or, where the window cannot hold that, by at least 125 %; from 16:9 on, always by the size chosen.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesAtEverySize))]
    public void The_board_and_tray_sit_between_the_bars_and_the_bars_grow_with_the_size(int width, int height, int size)
    {
        var (plainBoard, plainButton) = BoardAndButton(width, height, 100);
        var (board, button) = BoardAndButton(width, height, size);
        var wanted = size / 100f;
        Assert.InRange(button / plainButton, MathF.Min(wanted, 1.25f) - 0.01f, wanted + 0.01f);
        // A wide window holds every size whole.
        if (width * 9 >= height * 16) Assert.Equal(wanted, button / plainButton, 0.01f);
        Assert.True(board >= 0.6f * plainBoard, $"the board is {board} rows tall at {size} %, {plainBoard} at 100 %");
    }

    /// <summary>The board's height on screen and the sound button's width, the board between the bars, at <paramref name="size"/> %.</summary>
    private static (float Board, float Button) BoardAndButton(int width, int height, int size)
    {
        var db = Threefold.Engine.Storage.GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
        db.Prefs.SetInt(ViewSettings.TextSizeKey, size);
        using var game = GameHarness.Boot(db: db, settle: false);
        game.Engine.SetScreenSize(width, height);
        game.Host.RunFrames(3);
        AssertBoardBetweenBars(game, width, height);
        return (BoardBottom(game) - BoardTop(game), game.Ui.TopBar.Sound.ScreenRect.Width);
    }

    /// <summary>
    /// The banner strip sits on the bottom edge, wholly on screen, with the power-up bar above it and the board above
    /// the bar; switched off in the settings, its strip is given back to the bar and the board.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_banner_strip_keeps_the_bottom_edge_to_itself_at_every_window_shape(int width, int height)
    {
        using var game = GameHarness.Boot(settle: false, ads: AdsHarness.Quick());
        game.Engine.SetScreenSize(width, height);
        game.CatchUp();
        game.Host.RunFrames(5);
        game.Engine.Ui.Layout();
        var landscape = (float)width / height > 4f / 3f;
        var strip = game.Ui.Ads.Banner.Strip.ScreenRect;
        var bar = game.Ui.PowerUps.Root.ScreenRect;
        var boardBottom = BoardBottom(game);
        Assert.True(game.AdScreen().BannerShown);
        Assert.InRange(strip.X, 0f, width - strip.Width);
        Assert.Equal(height, strip.Y + strip.Height, 1f);
        Assert.True(bar.Y + bar.Height < strip.Y, $"the bar ({bar}) reaches into the banner ({strip})");
        foreach (var button in game.Ui.PowerUps.Buttons.buttons)
            Assert.True(button.Slot.GetComponent<UiElement>()!.ScreenRect is var r && r.Y + r.Height < strip.Y, $"{button.Slot.Name} reaches into the banner");
        Assert.True(boardBottom < strip.Y, $"the board ({boardBottom}) reaches into the banner ({strip})");
        AssertBoardBetweenBars(game, width, height);

        game.Ads().SetBannerWanted(false);
        game.Host.RunFrames(5);
        game.Engine.Ui.Layout();
        Assert.False(game.AdScreen().BannerShown);
        // The strip is given back: to the bar below the board, or to the board itself when the bars stand beside it.
        if (landscape) Assert.True(BoardBottom(game) > boardBottom + 1f, "the board kept the banner's strip free with the banner off");
        else Assert.True(game.Ui.PowerUps.Root.ScreenRect.Y > bar.Y + 1f, "the bar kept the banner's strip free with the banner off");
        AssertBoardBetweenBars(game, width, height);
    }

    /// <summary>
    /// How to play's card keeps the board and the tray in sight at every window shape and size, with the banner shown:
    /// across the bottom in the power-up bar's place, or in the column under the top bar, grown for its words where a
    /// larger size needs it (the board then keeps clear of it); and its ring stays on the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesAtEverySize))]
    public void How_to_play_leaves_the_board_and_the_tray_in_sight(int width, int height, int size)
    {
        var db = Threefold.Engine.Storage.GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
        db.Prefs.SetInt(ViewSettings.TextSizeKey, size);
        using var game = GameHarness.Boot(db: db, settle: false, start: false, howToPlay: true, ads: AdsHarness.Quick(), beforeFirstFrame: e => e.Ui.Measurer = FontMeasurer.Shipped);
        game.Engine.SetScreenSize(width, height);
        game.CatchUp();
        game.Host.RunFrames(2);
        game.ClickButton(game.Ui.StartPanel.Play);
        game.Host.RunSeconds(0.8f);
        game.Engine.Ui.Layout();
        var card = game.Ui.HowToPlay.Card.ScreenRect;
        var min = BoardLayout.ViewMin;
        var max = BoardLayout.ViewMax;
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = game.Host.ScreenPointOf(new Vector3((i & 1) == 0 ? min.X : max.X, 0f, (i & 2) == 0 ? min.Z : max.Z));
            (left, right, top, bottom) = (MathF.Min(left, p.X), MathF.Max(right, p.X), MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
        }
        var board = new RectF(left, top, right - left, bottom - top);
        Assert.False(card.Overlaps(board), $"the card ({card}) lies over the board and tray ({board})");
        Assert.True(card.X >= -0.5f && card.Y >= -0.5f && card.X + card.Width <= width + 0.5f && card.Y + card.Height <= height + 0.5f, $"the card ({card}) leaves the window");
        Assert.True(card.Height > 40f, $"the card ({card}) is too flat to read");
        Assert.True(game.Ui.HowToPlay.Body.DrawnShare >= 0.75f, $"the words are drawn at {game.Ui.HowToPlay.Body.DrawnShare:P0} of their size");
        Assert.True(game.Ui.HowToPlay.Mark.Mark.IsShown);
        var arrow = game.Ui.HowToPlay.Mark.Arrow.ScreenRect;
        Assert.True(arrow.X >= 0f && arrow.Y >= 0f && arrow.X + arrow.Width <= width && arrow.Y + arrow.Height <= height, $"the arrow ({arrow}) leaves the window");
    }

    /// <summary>
    /// A banner that never comes (nothing to show, or no answer yet) keeps no strip: the bars, the board and the cards
    /// lie as they do with the banner switched off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_banner_that_does_not_show_leaves_its_strip_to_the_game(int width, int height)
    {
        var unfilled = LaidOutWith(width, height, AdsHarness.Quick() with { Banner = Threefold.Engine.Services.Local.AdFill.NoFill }, bannerOn: true);
        var off = LaidOutWith(width, height, AdsHarness.Quick(), bannerOn: false);
        Assert.Equal(off.Bar, unfilled.Bar);
        Assert.Equal(off.Board, unfilled.Board, 0.5f);
        Assert.Equal(off.Card, unfilled.Card);
    }

    /// <summary>The power-up bar, the board's lowest row and the settings card, laid out with the given banner.</summary>
    private static (RectF Bar, float Board, RectF Card) LaidOutWith(int width, int height, Threefold.Engine.Services.Local.AdNetworkSettings ads, bool bannerOn)
    {
        var db = Threefold.Engine.Storage.GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
        db.Prefs.SetInt(Threefold.Game.Ads.ADMob.BannerKey, bannerOn ? 1 : 0);
        using var game = GameHarness.Boot(db: db, settle: false, ads: ads);
        game.Engine.SetScreenSize(width, height);
        game.CatchUp();
        game.Host.RunFrames(5);
        Assert.False(game.AdScreen().BannerShown);
        game.ClickButton(game.Ui.TopBar.Settings);
        game.Host.RunSeconds(0.5f);
        game.Engine.Ui.Layout();
        return (game.Ui.PowerUps.Root.ScreenRect, BoardBottom(game), game.Ui.Settings.Card.ScreenRect);
    }

    private const string FourTargets = """{ "levelTime": 150, "runRandom": true, "levels": [ { "levelTarget": [3, 3, 3, 3] } ] }""";

    /// <summary>
    /// A window resized while the level is played, by way of other shapes (across the 4:3 line both ways), shows the
    /// targets where a launch at the final shape does: in the bar's row, clear of the clock.
    /// </summary>
    [Theory]
    [InlineData(300, 900)]
    [InlineData(520, 520)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_live_resize_lays_the_targets_out_as_a_launch_at_that_shape_does(int width, int height)
    {
        using var fresh = GameHarness.Boot(FourTargets, beforeFirstFrame: e => e.SetScreenSize(width, height));
        var expected = TargetRects(fresh);

        using var game = GameHarness.Boot(FourTargets);
        foreach (var (w, h) in new[] { (1280, 720), (800, 800), (1920, 1080), (width, height) })
        {
            game.Engine.SetScreenSize(w, h);
            game.Host.RunFrames(2);
        }
        var resized = TargetRects(game);

        Assert.Equal(expected.Length, resized.Length);
        var clock = game.Ui.TopBar.Clock;
        for (var i = 0; i < resized.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i].X - resized[i].X) < 0.5f && MathF.Abs(expected[i].Y - resized[i].Y) < 0.5f,
                $"target {i} is at {resized[i]} after the resize, at {expected[i]} on a launch");
            foreach (var part in new UiElement[] { clock.Track, clock.TimeText, clock.Icon })
                Assert.False(resized[i].Overlaps(part.ScreenRect), $"target {i} ({resized[i]}) lies over the clock's {part.GameObject.Name} ({part.ScreenRect})");
        }
    }

    /// <summary>The level started and its targets all revealed: each shown entry's picture rectangle.</summary>
    private static RectF[] TargetRects(GameHarness game)
    {
        game.StartLevel();
        game.Host.RunSeconds(2f);
        game.Engine.Ui.Layout();
        var rects = new List<RectF>();
        foreach (var entry in game.TargetPanel.entries)
            if (entry.GameObject.ActiveInHierarchy) rects.Add(entry.Picture.ScreenRect);
        Assert.Equal(4, rects.Count);
        return [.. rects];
    }

    /// <summary>The highest window row the board's view box reaches.</summary>
    private static float BoardTop(GameHarness game)
    {
        var min = BoardLayout.ViewMin;
        var max = BoardLayout.ViewMax;
        var top = float.MaxValue;
        for (var i = 0; i < 4; i++)
            top = MathF.Min(top, game.Host.ScreenPointOf(new Vector3((i & 1) == 0 ? min.X : max.X, 0f, (i & 2) == 0 ? min.Z : max.Z)).Y);
        return top;
    }

    /// <summary>The lowest window row the board's view box reaches.</summary>
    private static float BoardBottom(GameHarness game)
    {
        var min = BoardLayout.ViewMin;
        var max = BoardLayout.ViewMax;
        var bottom = float.MinValue;
        for (var i = 0; i < 4; i++)
            bottom = MathF.Max(bottom, game.Host.ScreenPointOf(new Vector3((i & 1) == 0 ? min.X : max.X, 0f, (i & 2) == 0 ? min.Z : max.Z)).Y);
        return bottom;
    }

    private static void AssertBoardBetweenBars(GameHarness game, int width, int height)
    {
        var ui = game.Engine.Ui;
        ui.Layout();
        var top = game.Ui.TopBar.Root.ScreenRect;
        var bottom = game.Ui.PowerUps.Root.ScreenRect;
        var coins = game.Ui.CoinBar.Badge.ScreenRect;
        var landscape = (float)width / height > 4f / 3f;
        var min = BoardLayout.ViewMin;
        var max = BoardLayout.ViewMax;
        float boardTop = float.MaxValue, boardBottom = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, 0f, (i & 2) == 0 ? min.Z : max.Z);
            var p = game.Host.ScreenPointOf(corner);
            boardTop = MathF.Min(boardTop, p.Y);
            boardBottom = MathF.Max(boardBottom, p.Y);
            if (landscape)
            {
                // Wider than 4:3 the bars stand beside the board, which fills the height.
                Assert.InRange(p.X, top.X + top.Width, bottom.X);
                Assert.InRange(p.Y, 0f, height);
            }
            else
            {
                Assert.InRange(p.X, 0f, width);
                Assert.InRange(p.Y, top.Y + top.Height, bottom.Y);
            }
        }
        if (landscape)
        {
            Assert.True(boardBottom - boardTop > 0.8f * height, $"the board takes {boardBottom - boardTop} of {height} rows");
            // Past 4:3 the balance and its "+" stand in the top bar's column, not alone in a corner of the window.
            Assert.True(coins.X >= top.X && coins.X + coins.Width <= top.X + top.Width && coins.Y >= top.Y && coins.Y + coins.Height <= top.Y + top.Height,
                $"the balance ({coins}) is not in the column ({top})");
        }
    }

    [Theory]
    [MemberData(nameof(ShapesAtEverySize))]
    public void Every_close_cross_stands_clear_of_the_texts_on_its_card(int width, int height, int size)
    {
        var db = Threefold.Engine.Storage.GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
        db.Saves.SetInt("originLv", 9);
        db.Prefs.SetInt(ViewSettings.TextSizeKey, size);
        using var game = GameHarness.Boot(db: db, settle: false);
        game.Engine.SetScreenSize(width, height);
        var faults = new List<string>();
        var ui = game.Ui;
        (string Name, Action Open, UiElement Card, UiButton Close)[] cards =
        [
            ("shop", () => game.Game.shopPanel!.SetActive(true), ui.Shop.Card, ui.Shop.Close),
            ("popup", () => { game.Game.purchaseItemPanel!.SetActive(true); ui.Purchase.Panel.SetItemPurchasePopup(0); }, ui.Purchase.Card, ui.Purchase.Close),
            ("review", () => UIManager.Instance!.reviewPanel!.SetActive(true), ui.Review.Card, ui.Review.Close),
            ("settings", () => game.Game.shopPanel!.SetActive(false), ui.Settings.Card, ui.Settings.Close),
            ("statistics", () => ui.Statistics.Content.Open(), ui.Statistics.Card, ui.Statistics.Close),
            ("gallery", () => ui.Gallery.Gallery.Open(), ui.Gallery.Card, ui.Gallery.Close),
        ];
        foreach (var (name, open, card, close) in cards)
        {
            if (name == "settings") ui.Settings.Settings.Open();
            open();
            game.Host.RunSeconds(0.5f);
            game.Engine.Ui.Layout();
            var c = close.ScreenRect;
            foreach (var text in Texts(card.Transform))
            {
                if (string.IsNullOrEmpty(text.Text) || !text.IsActiveAndEnabled) continue;
                var r = text.ScreenRect;
                if (r.X < c.X + c.Width && c.X < r.X + r.Width && r.Y < c.Y + c.Height && c.Y < r.Y + r.Height)
                    faults.Add($"{name}: \"{text.Text}\" reaches under the close cross");
            }
            foreach (var popup in new[] { game.Game.shopPanel!, game.Game.purchaseItemPanel!, UIManager.Instance!.reviewPanel!, ui.Settings.Root, ui.Statistics.Root, ui.Gallery.Root })
                popup.SetActive(false);
            game.Host.RunFrame();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(ShapesAtEverySize))]
    public void The_win_coins_pop_up_over_the_card_and_land_on_the_balance(int width, int height, int size)
    {
        var db = Threefold.Engine.Storage.GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
        db.Prefs.SetInt(ViewSettings.TextSizeKey, size);
        using var game = GameHarness.Boot(db: db, settle: false);
        game.Engine.SetScreenSize(width, height);
        game.Host.RunFrames(2);
        game.Game.InvokeWinGame();
        var pile = game.Ui.Win.Reward.pileOfCoins!.Transform.Children;
        var first = pile[0].GameObject.GetComponent<UiElement>()!;
        game.Host.RunSeconds(0.6f);
        game.Engine.Ui.Layout();
        var card = game.Ui.Win.Card.ScreenRect;
        Assert.True(card.Contains(first.ScreenRect.Center), $"the coins pop up at {first.ScreenRect.Center}, off the card {card}");
        // The first coin's flight ends 1.3 s in.
        game.Host.RunSeconds(0.75f);
        game.Engine.Ui.Layout();
        var badge = game.Ui.CoinBar.Badge.ScreenRect;
        var landed = first.ScreenRect.Center;
        Assert.True(badge.Contains(landed), $"a coin landed at {landed}, off the balance {badge}");
    }

    /// <summary>Every text laid out on the card, at any depth.</summary>
    private static IEnumerable<UiText> Texts(Threefold.Engine.Scenes.Transform t)
    {
        foreach (var child in t.Children)
        {
            if (child.GameObject.GetComponent<UiText>() is { } text) yield return text;
            foreach (var inner in Texts(child)) yield return inner;
        }
    }

    /// <summary>The centre and four points just inside the corners (rounded corners are not the button's).</summary>
    private static IEnumerable<Vector2> SamplePoints(RectF r)
    {
        var ix = r.Width * 0.2f;
        var iy = r.Height * 0.2f;
        yield return r.Center;
        yield return new Vector2(r.X + ix, r.Y + iy);
        yield return new Vector2(r.X + r.Width - ix, r.Y + iy);
        yield return new Vector2(r.X + ix, r.Y + r.Height - iy);
        yield return new Vector2(r.X + r.Width - ix, r.Y + r.Height - iy);
    }
}
