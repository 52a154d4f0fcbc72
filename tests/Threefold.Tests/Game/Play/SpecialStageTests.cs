using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Ads;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>
/// Special stages in play: which win offers one, what playing it for an ad, skipping it and starting one from the
/// gallery store, and where each way returns, through restarts, app restarts, resets and coin skips.
/// </summary>
public class SpecialStageTests
{
    /// <summary>
    /// One way through the special stages from normal play of <paramref name="Origin"/>, with N illustrations, and
    /// what it leaves: the level on screen (and whether it plays as a special stage), whether the offer shows, the
    /// stored "Level" (null: absent) and "originLv", and the special stages unlocked and cleared.
    /// </summary>
    public sealed record Way(string Name, int Illustrations, int Origin, string[] Steps,
        int Plays, bool Special, bool Offered, int? Level, int OriginLv, int[] Unlocked, int[] Cleared)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Way> Ways() => new()
    {
        new("winning 4 offers 5", 100, 4, ["win", "next"], 4, false, true, 6, 6, [], []),
        new("winning 9 offers 10", 100, 9, ["win", "next"], 9, false, true, 11, 11, [], []),
        new("skipping after 4 goes to 6 and 5 stays locked", 100, 4, ["win", "next", "skip"], 6, false, false, 6, 6, [], []),
        new("playing from the win card unlocks 5 before it is played", 100, 4, ["win", "next", "play"], 5, true, false, 5, 6, [0], []),
        new("winning 5 never offers, clears it and goes on to 6", 100, 4, ["win", "next", "play", "win", "next"], 6, false, false, 6, 6, [0], [0]),
        new("a gallery start of 10 on 23 returns to 23", 100, 23, ["gallery 10", "win", "next"], 23, false, false, 23, 23, [], [1]),
        new("a gallery start from inside a gallery stage still returns to 23", 100, 23, ["gallery 10", "gallery 5", "win", "next"], 23, false, false, 23, 23, [], [0]),
        new("a gallery start from inside stage 5 returns after 5", 100, 4, ["win", "next", "play", "gallery 10", "win", "next"], 6, false, false, 6, 6, [0], [1]),
        new("a gallery start between a win and its card keeps the win", 100, 23, ["win", "gallery 10", "win", "next"], 24, false, false, 24, 24, [], [1]),
        new("a restart replays the special stage", 100, 4, ["win", "next", "play", "reload"], 5, true, false, 5, 6, [0], []),
        new("an app restart on the offer keeps the win and not the stage", 100, 4, ["win", "next", "app restart"], 6, false, false, 6, 6, [], []),
        new("an app restart during stage 5 resumes after it", 100, 4, ["win", "next", "play", "app restart"], 6, false, false, 5, 6, [0], []),
        new("an app restart during a gallery stage resumes at 23", 100, 23, ["gallery 10", "app restart"], 23, false, false, 10, 23, [], []),
        new("a reset during stage 5 plays 6 as a normal level", 100, 4, ["win", "next", "play", "reset", "win"], 6, false, false, 7, 7, [0], []),
        new("a coin skip of 4 passes the offer", 100, 4, ["lose", "coin skip"], 4, false, true, 6, 6, [], []),
        new("a coin skip of 4 and the offer skipped go to 6", 100, 4, ["lose", "coin skip", "skip"], 6, false, false, 6, 6, [], []),
        new("a coin skip of stage 5 clears it like a win", 100, 4, ["win", "next", "play", "lose", "coin skip"], 6, false, false, 6, 6, [0], [0]),
        new("N = 100: winning 99 offers 100", 100, 99, ["win", "next", "play"], 100, true, false, 100, 101, [19], []),
        new("N = 100: past the last picture 105 is a normal level", 100, 104, ["win", "next"], 105, false, false, 105, 105, [], []),
        new("N = 99: no stage 100 without its picture", 99, 99, ["win", "next"], 100, false, false, 100, 100, [], []),
        new("N = 98: winning 94 offers 95", 98, 94, ["win", "next", "play"], 95, true, false, 95, 96, [18], []),
        new("N = 98: no offer after 99", 98, 99, ["win", "next"], 100, false, false, 100, 100, [], []),
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_special_stage_table(Way way)
    {
        var db = FlowHarness.AtLevel(way.Origin, coins: 1000);
        var run = new Run(db, way.Illustrations);
        foreach (var step in way.Steps) run.Do(step);
        var game = run.Game;
        var gm = game.Game;

        Assert.Equal(way.Plays, gm.levelNo);
        Assert.Equal(way.Special, gm.IsSpecialStage);
        Assert.Equal(way.Special, game.Ads().isSpecialLv);
        Assert.Equal(Threefold.Game.Play.SpecialStages.Label(way.Plays, way.Special), gm.levelText!.Text);
        Assert.Equal(way.Offered, game.Ui.Special.Root.IsShown());
        if (way.Offered)
        {
            // The offer shows the next level's picture, entry L mod N.
            Assert.Same(ImageManager.Instance!.illustList[way.Plays % way.Illustrations].Card, game.Ui.Special.Illustration.Sprite);
            Assert.False(gm.winPanel.IsShown() || gm.retryPanel.IsShown());
        }
        Assert.Equal(way.Level, db.Prefs.HasKey("Level") ? db.Prefs.GetInt("Level") : null);
        Assert.Equal(way.OriginLv, db.Saves.GetInt("originLv"));
        var data = game.Data();
        Assert.Equal(way.Illustrations / 5, data.specialUnlockedList.Count);
        Assert.Equal(way.Illustrations / 5, data.specialClearList.Count);
        for (var k = 0; k < data.specialUnlockedList.Count; k++)
        {
            Assert.True(way.Unlocked.Contains(k) == data.specialUnlockedList[k], $"special stage {k} unlocked: {data.specialUnlockedList[k]}");
            Assert.True(way.Cleared.Contains(k) == data.specialClearList[k], $"special stage {k} cleared: {data.specialClearList[k]}");
        }
        Assert.Equal(data.specialUnlockedList, db.Saves.GetBoolList(DataManager.SpecialUnlockedListKey));
        Assert.Equal(data.specialClearList, db.Saves.GetBoolList(DataManager.SpecialClearListKey));
        game.AssertHealthy();
    }

    /// <summary>
    /// The stage's reward arrives in the very frame "Skip" is pressed: the skip goes on to 6 as a normal level, and the
    /// grant, whose level has gone, is dropped instead of playing 6 as a special stage.
    /// </summary>
    [Fact]
    public void A_skip_in_the_frame_the_reward_arrives_goes_on_as_a_normal_level()
    {
        var run = new Run(FlowHarness.AtLevel(4), 100);
        run.Do("win");
        run.Do("next");
        var game = run.Game;
        var ad = run.FillRewarded();
        game.ClickButton(game.Ui.Special.Play);
        game.AwaitNewScene(() =>
        {
            ad.Reward("Reward", 1);
            game.ClickButton(game.Ui.Special.Skip);
        });
        game.Host.RunFrames(3);
        Assert.Equal(6, game.Game.levelNo);
        Assert.False(game.Game.IsSpecialStage);
        Assert.False(game.Ads().isSpecialLv);
        Assert.Equal("Level 6", game.Game.levelText!.Text);
        Assert.Equal(6, game.Saves().GetInt("originLv"));
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Rewarded grant dropped: the special stage", StringComparison.Ordinal));
        Assert.False(game.Data().specialUnlockedList[0]);
    }

    /// <summary>The local ad network on the game's clock, with the interstitial gates open from the start.</summary>
    private static GameHarness BootWithAds(int level, int levelTime, AdFill rewarded = AdFill.Fill)
    {
        var levels = $$"""{ "levelTime": {{levelTime}}, "levels": [ { "levelTarget": [3, 6] } ] }""";
        var game = GameHarness.Boot(levels, runRandom: false, db: FlowHarness.AtLevel(level), settle: false, start: false,
            ads: AdsHarness.Quick() with { Rewarded = rewarded },
            services: (o, _) => o with { AdService = new AdServiceOptions { GateStartSeconds = GameRules.AdGateSeconds, AppOpenAd = false } });
        game.CatchUp();
        game.PressStart();
        return game;
    }

    /// <summary>
    /// The offer through real house ads: "Play" shows a rewarded ad and, once it is watched and closed, the stage
    /// loads at once (no interstitial, though the gate is open); with no rewarded ad the notice shows and the offer
    /// stays, and "Skip" goes on through the open continue gate's interstitial, which the offer does not block.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offer_plays_for_a_watched_ad_or_skips_through_the_continue_gate(bool adToWatch)
    {
        using var game = BootWithAds(4, 150, adToWatch ? AdFill.Fill : AdFill.NoFill);
        var screen = game.AdScreen();
        game.Game.Win();
        Assert.True(game.RunUntilCaughtUp(() => game.IsShown(game.Ui.Win.Next), 300));
        game.Host.RunSeconds(0.6f);
        game.ClickButton(game.Ui.Win.Next);
        Assert.True(game.RunUntilCaughtUp(() => game.IsShown(game.Ui.Special.Play), 60), "no offer");
        Assert.Contains(game.Ui.Special.Root, game.Ui.boardCovers);
        game.Host.RunSeconds(0.6f);
        var offerLevel = game.Game;
        game.ClickButton(game.Ui.Special.Play);

        if (adToWatch)
        {
            Assert.True(screen.Showing is { IsRewarded: true }, "no rewarded ad for the stage");
            Assert.True(game.RunUntilCaughtUp(() => screen.Showing is { Watched: true }, 300));
            game.CloseAd();
            Assert.True(game.RunUntilCaughtUp(() => !ReferenceEquals(game.Game, offerLevel) && game.Game is not null, 120), "the stage never loaded");
            Assert.Null(screen.Showing);
            game.WaitForLevel(settle: false, start: false);
            Assert.Equal(5, game.Game.levelNo);
            Assert.Equal("Special 5", game.Game.levelText!.Text);
            Assert.Equal("Special 5", game.Ui.StartPanel.Title.Text);
            Assert.True(game.Data().specialUnlockedList[0]);
        }
        else
        {
            Assert.True(game.Host.RunUntil(() => game.Game.adLoadFail.IsShown(), 120), "no notice");
            Assert.True(game.IsShown(game.Ui.Special.Skip), "the offer went with the refused ad");
            game.ClickButton(game.Ui.Special.Skip);
            Assert.True(game.RunUntilCaughtUp(() => screen.Showing is { IsRewarded: false }, 60), "no interstitial on the way on");
            game.CloseAd();
            Assert.True(game.RunUntilCaughtUp(() => !ReferenceEquals(game.Game, offerLevel) && game.Game is not null, 120));
            game.WaitForLevel(settle: false, start: false);
            Assert.Equal(6, game.Game.levelNo);
            Assert.False(game.Data().specialUnlockedList[0]);
        }
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Threefold.Game.Shell.Panels.HouseAdScreen.CoveredRefusal));
        Assert.Equal(0, game.Network().WrongThreadCalls);
    }

    /// <summary>
    /// Time-free play for a watched ad: the clock goes and stays gone through a restart, with no loss however long the
    /// level takes; winning and going on brings it back on the next level.
    /// </summary>
    [Fact]
    public void Time_free_play_outlasts_a_restart_and_ends_with_the_level()
    {
        using var game = BootWithAds(10, 90);
        var button = game.Ui.TopBar.Clock.Timeless;
        Assert.True(game.Host.RunUntil(() => game.IsShown(button), 60 * 40), "no time-free offer at 0:59");
        Assert.Equal("0:59", game.Clock());
        game.ClickButton(button);
        var screen = game.AdScreen();
        Assert.True(game.RunUntilCaughtUp(() => screen.Showing is { Watched: true }, 300));
        game.CloseAd();
        Assert.True(game.RunUntilCaughtUp(() => game.Game.isTimeless, 10));
        Assert.False(game.Game.gamePanel.IsShown());
        Assert.True(game.Saves().GetBool("isTimeless"));
        game.Host.RunSeconds(65f);
        Assert.False(game.Game.isRetry, "a time-free level was lost to the clock");

        LeaveThroughAds(game, game.Game.Reload);
        Assert.True(game.Game.isTimeless);
        Assert.False(game.Game.gamePanel.IsShown());
        game.Host.RunSeconds(95f);
        Assert.False(game.Game.isRetry);

        game.Game.Win();
        Assert.False(game.Saves().GetBool("isTimeless"));
        Assert.True(game.RunUntilCaughtUp(() => game.IsShown(game.Ui.Win.Next), 300));
        game.Host.RunSeconds(0.6f);
        LeaveThroughAds(game, () => game.ClickButton(game.Ui.Win.Next));
        Assert.Equal(11, game.Game.levelNo);
        Assert.False(game.Game.isTimeless);
        Assert.True(game.Game.gamePanel.IsShown());
    }

    /// <summary>
    /// A special stage looks special, a normal level as ever: the gold frame on the rim, the warm light on the board's
    /// picture and the background, the label on its gold badge; the items and the tray keep their colours.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_special_stage_has_a_gold_frame_a_warm_light_and_a_badge(bool special)
    {
        var db = FlowHarness.AtLevel(23);
        db.Prefs.SetInt("Level", 10);
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false, start: false,
            beforeFirstFrame: _ => ADMob.Instance!.isSpecialLv = special);
        game.Host.RunFrames(2);
        var look = Threefold.Game.Shell.SpecialStageLook.Instance!;
        Assert.Equal(special ? 10 : 23, game.Game.levelNo);
        Assert.Equal(special, look.Applied);
        Assert.Equal(special ? "Special 10" : "Level 23", game.Game.levelText!.Text);
        Assert.Equal(special ? "Special 10" : "Level 23", game.Ui.StartPanel.Title.Text);
        Assert.Equal(4, look.frame.Count);
        Assert.All(look.frame, bar => Assert.Equal(special, bar.GameObject.ActiveInHierarchy));
        Assert.Equal(special, look.badge!.GameObject.ActiveInHierarchy);

        var list = new Threefold.Engine.Rendering.RenderList();
        game.Engine.FillRenderList(list);
        var board = Assert.Single(list.Pictures);
        Assert.Equal(special ? Threefold.Game.Shell.SpecialStageLook.GoldenLight : Threefold.Engine.Rendering.Color.White, board.Tint);
        Assert.Equal(special ? Threefold.Game.Shell.SpecialStageLook.GoldenBackground : new Threefold.Engine.Rendering.Color(0.96f, 0.91f, 0.84f), list.Background);
        var frameMeshes = list.Meshes.Count(m => m.Mesh.Name.StartsWith("GoldFrame", StringComparison.Ordinal));
        Assert.Equal(special ? 4 : 0, frameMeshes);
        // The items keep their own look: nothing tints them.
        Assert.All(game.BoardItems(), item => Assert.Equal(Threefold.Engine.Rendering.Color.White, item.GameObject.GetComponent<Threefold.Engine.Rendering.MeshRenderer>()!.Tint));

        // A skin put on during the stage changes the board, not the stage's light.
        var night = Threefold.Game.Economy.Skins.All[^1];
        Threefold.Game.Shell.SkinLook.Instance!.Apply(night);
        list.Clear();
        game.Engine.FillRenderList(list);
        Assert.Equal(special ? Threefold.Game.Shell.SpecialStageLook.GoldenLight : night.BoardTint, Assert.Single(list.Pictures).Tint);
        Assert.Equal(special ? Threefold.Game.Shell.SpecialStageLook.GoldenBackground : night.Background, list.Background);

        // The badge lies under the label in either layout.
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        {
            game.Engine.SetScreenSize(w, h);
            game.Host.RunFrames(2);
            game.Engine.Ui.Layout();
            if (special) Assert.Equal(game.Game.levelText.ScreenRect, look.badge.ScreenRect);
        }
        game.AssertHealthy();
    }

    /// <summary>The offer card fits the window in portrait and landscape, its picture clear of its buttons, which are big enough to hit.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_offer_card_fits_portrait_and_landscape(int width, int height)
    {
        var run = new Run(FlowHarness.AtLevel(4), 100);
        using var game = run.Game;
        game.Engine.SetScreenSize(width, height);
        run.Do("win");
        run.Do("next");
        game.Engine.Ui.Layout();
        var offer = game.Ui.Special;
        var card = offer.Card.ScreenRect;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height, $"card {card} outside {width}x{height}");
        var picture = offer.Illustration.ScreenRect;
        foreach (var button in new[] { offer.Play, offer.Skip })
        {
            var r = button.ScreenRect;
            Assert.True(r.Height >= 44f && r.Width >= 44f, $"{button.GameObject.Name} is {r}");
            Assert.True(r.X >= card.X && r.X + r.Width <= card.X + card.Width && r.Y + r.Height <= card.Y + card.Height, $"{button.GameObject.Name} {r} outside the card {card}");
            Assert.True(r.Y >= picture.Y + picture.Height, $"{button.GameObject.Name} {r} overlaps the picture {picture}");
        }
        Assert.True(offer.Skip.ScreenRect.Y >= offer.Play.ScreenRect.Y + offer.Play.ScreenRect.Height);
    }

    /// <summary>Leaves the level, closing the interstitial that may come first, and starts the next scene's level.</summary>
    private static void LeaveThroughAds(GameHarness game, Action leave)
    {
        var old = game.Game;
        leave();
        Assert.True(game.RunUntilCaughtUp(() => game.AdScreen().Showing is not null || !ReferenceEquals(GameManager.Instance, old), 120), "nothing came");
        if (game.AdScreen().Showing is not null) game.CloseAd();
        Assert.True(game.RunUntilCaughtUp(() => GameManager.Instance is { } gm && !ReferenceEquals(gm, old), 120), "no new scene");
        game.WaitForLevel(settle: false, start: false);
        game.PressStart();
    }

    /// <summary>The game on the way's stores, driven step by step; an app restart boots a new one on the same stores.</summary>
    private sealed class Run
    {
        private readonly GameDatabase _db;
        private readonly int _illustrations;
        private ScriptedAdsClient _client = null!;

        public Run(GameDatabase db, int illustrations)
        {
            _db = db;
            _illustrations = illustrations;
            Boot();
        }

        public GameHarness Game { get; private set; } = null!;

        // The earlier harness is left open: disposing it would close the shared stores.
        private void Boot()
        {
            _client = new ScriptedAdsClient();
            Game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: _db, settle: false, start: false,
                illustrations: IllustrationSettings.Thumbnails with { Count = _illustrations },
                services: (o, _) => o with { Ads = _client, AdService = AdServiceOptions.NoAds });
            Game.PressStart();
        }

        public void Do(string step)
        {
            var game = Game;
            var gm = game.Game;
            var ui = game.Ui;
            switch (step)
            {
                case "win":
                    gm.Win();
                    Assert.True(game.Host.RunUntil(() => gm.winPanel.IsShown(), 200), "no win card");
                    game.Host.RunSeconds(0.6f);
                    break;
                case "lose":
                    gm.Retry();
                    Assert.True(game.Host.RunUntil(() => gm.retryPanel.IsShown(), 200), "no loss card");
                    game.Host.RunSeconds(0.6f);
                    break;
                case "next":
                    OfferOrNewScene(() => game.ClickButton(ui.Win.Next));
                    break;
                case "coin skip":
                    OfferOrNewScene(() => game.ClickButton(ui.Retry.Skip.Button));
                    break;
                case "play":
                {
                    var ad = FillRewarded();
                    game.ClickButton(ui.Special.Play);
                    Assert.True(game.Ads().IsPlaySpecial);
                    NewScene(() =>
                    {
                        ad.Reward("Reward", 1);
                        ad.Closed();
                    });
                    break;
                }
                case "skip":
                    NewScene(() => game.ClickButton(ui.Special.Skip));
                    break;
                case "reload":
                    NewScene(gm.Reload);
                    break;
                case "reset":
                    NewScene(gm.ResetGame);
                    break;
                case "app restart":
                    Boot();
                    break;
                default:
                    Assert.StartsWith("gallery ", step);
                    var stage = int.Parse(step["gallery ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                    NewScene(() => gm.PlaySpecialLv_Gallery(stage));
                    break;
            }
        }

        /// <summary>A rewarded ad loaded and ready to show.</summary>
        public ScriptedAd FillRewarded()
        {
            var ad = _client.Fill(AdFormat.Rewarded);
            Game.Host.RunFrame();
            return ad;
        }

        private void NewScene(Action leave)
        {
            Game.AwaitNewScene(leave);
            Game.PressStart();
        }

        /// <summary>A way on that either shows the special stage's offer or loads the next level.</summary>
        private void OfferOrNewScene(Action press)
        {
            var game = Game;
            var old = game.Spawner;
            press();
            Assert.True(game.Host.RunUntil(() => game.Ui.Special.Root.IsShown() || !ReferenceEquals(Threefold.Game.Board.ItemsSpawner.Instance, old), 120),
                "neither the offer nor a new level");
            if (game.Ui.Special.Root.IsShown())
            {
                game.Host.RunSeconds(0.6f);
                return;
            }
            game.WaitForLevel(settle: false, start: false);
            game.PressStart();
        }
    }
}
