using Threefold.Engine.Rendering;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Shell;
using Threefold.Game.Text;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>
/// Every card in every language, at the portrait and the landscape window: each text the player can see fits its box
/// measured with the shipped face, shrunk by a tenth at most (a label squeezed further no longer reads as the others
/// beside it), and the paused card's lines fit theirs.
/// </summary>
public class TextFitTests
{
    /// <summary>The least share of its size a label may be drawn at to fit its box.</summary>
    public const float LeastShare = 0.9f;

    public static TheoryData<string, int, int> LanguagesAndShapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Languages.All)
        {
            data.Add(language.Code, 540, 960);
            data.Add(language.Code, 1280, 720);
        }
        return data;
    }

    /// <summary>Every language at the largest interface size, on the wide window that holds it whole and on a tall one.</summary>
    public static TheoryData<string, int, int, int> LanguagesAtTheLargestSize()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var language in Languages.All)
        {
            data.Add(language.Code, 1600, 900, 200);
            data.Add(language.Code, 540, 960, 200);
        }
        return data;
    }

    /// <summary>What the shared states leave out: every tutorial card, every power-up's popup, the notes, the house ads, the card after the last level.</summary>
    internal static readonly (string State, Action<GameHarness> Open)[] More =
    [
        .. PowerUps.All.Select(p => ($"tutorial {p.Name}", (Action<GameHarness>)(g => { g.StartLevel(); g.Game.SetItemTutorial(p.Index); }))),
        .. PowerUps.All.Select(p => ($"popup {p.Name}", (Action<GameHarness>)(g =>
        {
            g.StartLevel();
            g.Game.purchaseItemPanel!.SetActive(true);
            g.Ui.Purchase.Panel.SetItemPurchasePopup(p.Index);
        }))),
        ("not enough coins", g => { g.StartLevel(); g.Game.SkipLevel(); }),
        ("no video", g => { g.StartLevel(); g.Game.adLoadFail!.SetActive(true); }),
        ("saved note", g => { g.StartLevel(); g.Ui.Gallery.Viewer.Album.StartCoroutine(g.Ui.Gallery.Viewer.Album.ShowSaveText(true)); }),
        ("save failed note", g => { g.StartLevel(); g.Ui.Gallery.Viewer.Album.StartCoroutine(g.Ui.Gallery.Viewer.Album.ShowSaveText(false)); }),
        ("more levels soon", g => { g.StartLevel(); g.Game.commingSoonPanel!.SetActive(true); }),
        ("locked power-ups", g => { g.Engine.Services.Get<SaveStore>().SetInt("originLv", 1); g.Game.Reload(); g.Host.RunSeconds(1f); g.StartLevel(); }),
        ("interstitial", g =>
        {
            g.StartLevel();
            g.Game.Next();
            g.CatchUp();
        }),
        ("rewarded coins", g =>
        {
            g.StartLevel();
            g.Game.shopPanel!.SetActive(true);
            g.Host.RunFrame();
            g.ClickButton(g.Ui.Shop.CoinAd);
            g.CatchUp();
        }),
        // How to play's later steps, reached as a player reaches them: by clicking what the ring shows.
        ("how to play, second step", g => TeachTo(g, HowToPlayStep.Merge)),
        ("how to play, last step", g => TeachTo(g, HowToPlayStep.Targets)),
        ("relaxed start", g => g.AwaitNewScene(() => g.Game.StartRelaxed(3, 2))),
        ("relaxed win", g => { g.AwaitNewScene(() => g.Game.StartRelaxed(3, 2)); g.StartLevel(); g.Game.Win(); g.Host.RunSeconds(2.5f); }),
        ("relaxed loss by time", g =>
        {
            g.AwaitNewScene(() => g.Game.StartRelaxed(3, 2));
            g.StartLevel();
            g.Game.PlatformFilled();
            g.Game.InvokeRetryGame();
            g.Game.lossCard!.Show(offers: false, timeUp: true);
        }),
        ("day won", g => { g.AwaitNewScene(g.Game.StartDaily); g.StartLevel(); g.Game.Win(); g.Host.RunSeconds(2.5f); }),
        ("today's best", g =>
        {
            var bests = g.Engine.Services.Get<PersonalBests>();
            bests.RecordDay(g.Engine.Services.Get<PlayModes>().Today, new LevelFinish(false, 75, 31, true));
            g.Game.Reload();
            g.Host.RunSeconds(1f);
        }),
        ("new relaxed best", g =>
        {
            g.StartLevel();
            g.Ui.Win.Content.Show(new NewBest(false, true, true, true, new LevelFinish(true, 4000, 1, true)), 0, PlayKind.Relaxed);
            g.Game.InvokeWinGame();
        }),
        ("statistics with figures", g =>
        {
            var stats = g.Engine.Services.Get<Statistics>();
            stats.CountWin(4, 42.5, 90);
            stats.CountLoss(5, 90);
            stats.CountCoins(1_234_567);
            stats.AddPlayTime(100 * 3600 + 59 * 60);
            g.StartLevel();
            g.ClickButton(g.Ui.TopBar.Settings);
            g.Host.RunFrame();
            g.ClickButton(g.Ui.Settings.Statistics);
        }),
        // The card is up before any level; its path is the system's, not words of the game.
        ("crash card", g => g.Ui.Crash.Root.SetActive(true)),
        ("rewarded and paid", g =>
        {
            g.StartLevel();
            g.Game.shopPanel!.SetActive(true);
            g.Host.RunFrame();
            g.ClickButton(g.Ui.Shop.CoinAd);
            g.CatchUp();
            g.Host.RunSeconds(2.2f);
        }),
    ];

    /// <summary>Begins how to play and clicks the ring until <paramref name="step"/> shows.</summary>
    private static void TeachTo(GameHarness game, HowToPlayStep step)
    {
        game.StartLevel();
        var teaching = game.Ui.HowToPlay.Teaching;
        Assert.True(teaching.Begin());
        for (var i = 0; i < 8 && teaching.Step != step; i++)
        {
            game.Engine.Ui.Layout();
            game.Host.Click(game.Ui.HowToPlay.Mark.Ring.ScreenRect.Center);
            game.Host.RunSeconds(0.8f);
        }
        Assert.Equal(step, teaching.Step);
    }

    [Theory]
    [MemberData(nameof(LanguagesAndShapes))]
    public void Every_text_on_every_card_fits_its_box(string code, int width, int height) => EveryTextFits(code, width, height, 100);

    [Theory]
    [MemberData(nameof(LanguagesAtTheLargestSize))]
    public void Every_text_on_every_card_fits_its_box_at_the_largest_size(string code, int width, int height, int size) =>
        EveryTextFits(code, width, height, size);

    private static void EveryTextFits(string code, int width, int height, int size)
    {
        var measurer = TextFit.Measurer();
        // One line per squeezed label, naming the first state it was seen in.
        var faults = new Dictionary<string, string>();
        var states = InterfaceStates.All.Select(s => (s.State, s.Open)).Concat(More);
        foreach (var (state, open) in states)
        {
            using var game = Boot(code, width, height, measurer, textSize: size);
            open(game);
            game.Host.RunSeconds(0.8f);
            game.Engine.Ui.Layout();
            foreach (var element in game.Engine.Ui.LaidOut)
            {
                if (element is not UiText { Text.Length: > 0 } text || element.EffectiveAlpha < 0.05f) continue;
                var share = TextFit.Share(text, measurer);
                var label = $"\"{text.Text.Replace("\n", "\\n")}\" ({Path(text)})";
                if (share < LeastShare && !faults.ContainsKey(label))
                    faults[label] = $"{state}: {label} is squeezed to {share:P0} of its size in {text.ScreenRect.Width:0} px";
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Values));
    }

    [Theory]
    [MemberData(nameof(LanguagesAndShapes))]
    public void The_paused_card_fits_its_lines(string code, int width, int height)
    {
        var measurer = TextFit.Measurer();
        using var game = Boot(code, width, height, measurer);
        game.Engine.SetFocused(false);
        game.Host.RunFrames(2);
        var list = new RenderList();
        game.Engine.FillRenderList(list);
        var lines = list.Ui.Where(c => c.Kind == UiCommandKind.Text).TakeLast(2).ToList();
        Assert.Equal([Texts(game).Get("Paused.Title"), Texts(game).Get("Paused.GoOn")], lines.Select(c => c.Text));
        foreach (var line in lines)
        {
            var wide = measurer.Measure(line.Text!, line.FontSize, line.Bold).X;
            Assert.True(wide * LeastShare <= line.Width, $"\"{line.Text}\" needs {wide:0} px in a box of {line.Width:0}");
        }
    }

    private static GameTexts Texts(GameHarness game) => game.Engine.Services.Get<PlayerLanguage>().Texts;

    /// <summary>A game speaking <paramref name="code"/>, measuring with the shipped face, the banner up, past every unlock level.</summary>
    /// <param name="pseudo">Show every text through the pseudo-language, which brackets each one from the tables.</param>
    internal static GameHarness Boot(string code, int width, int height, ITextMeasurer measurer, bool pseudo = false, int textSize = 100)
    {
        var db = GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
        db.Saves.SetInt("originLv", 9);
        db.Prefs.SetInt(ViewSettings.TextSizeKey, textSize);
        var game = GameHarness.Boot(db: db, settle: false, start: false, ads: AdsHarness.Quick(),
            services: (o, _) => o with { SystemLanguage = new SystemLanguage(code), AdService = new AdServiceOptions { GateStartSeconds = GameRules.AdGateSeconds } },
            beforeFirstFrame: e =>
            {
                e.Ui.Measurer = measurer;
                if (pseudo) e.Services.Get<PlayerLanguage>().Use(GameTexts.Pseudo);
            });
        game.Engine.SetScreenSize(width, height);
        game.CatchUp();
        game.Host.RunFrames(2);
        Assert.Equal(code, game.Engine.Services.Get<PlayerLanguage>().Language.Code);
        return game;
    }

    private static string Path(UiElement element)
    {
        var names = new List<string>();
        for (var t = element.Transform; t is not null && names.Count < 3; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
