using Threefold.Engine.Rendering;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Game.Shell.Panels;
using Threefold.Game.Text;
using Threefold.Tests.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Text;

/// <summary>The language the game speaks: the system's unless the settings choose one, kept, and every text on screen from the tables.</summary>
public class PlayerLanguageTests
{
    private static GameHarness Boot(string system, GameDatabase? db = null) =>
        GameHarness.Boot(db: db, settle: false, services: (o, _) => o with { SystemLanguage = new SystemLanguage(system) });

    /// <summary>The store file of <paramref name="folder"/>, as a start of the program opens it.</summary>
    private static GameDatabase Store(TempFolder folder) => GameDatabase.Open(folder.File("threefold.db"), new Threefold.Engine.Logging.MemoryLog());

    private static PlayerLanguage Language(GameHarness game) => game.Engine.Services.Get<PlayerLanguage>();

    /// <summary>
    /// Under the pseudo-language every table text is bracketed; a text on screen with a letter outside the brackets
    /// was written into the code. Every state of the interface is looked at, with the loading card and the paused card.
    /// </summary>
    [Fact]
    public void Every_text_on_screen_comes_from_the_text_tables()
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var states = InterfaceStates.All.Select(s => (s.State, s.Open)).Concat(TextFitTests.More);
        foreach (var (state, open) in states)
        {
            using var game = TextFitTests.Boot("en", 540, 960, ApproximateTextMeasurer.Instance, pseudo: true);
            open(game);
            game.Host.RunSeconds(0.8f);
            game.Engine.Ui.Layout();
            foreach (var element in game.Engine.Ui.LaidOut)
                if (element is UiText { Text.Length: > 0 } text && !IsMarked(text.Text))
                    faults.Add($"{state}: \"{text.Text}\" ({text.GameObject.Name})");
            if (state == "start")
            {
                game.Engine.SetFocused(false);
                game.Host.RunFrames(2);
                var list = new RenderList();
                game.Engine.FillRenderList(list);
                foreach (var c in list.Ui)
                    if (c.Kind == UiCommandKind.Text && !IsMarked(c.Text!)) faults.Add($"paused: \"{c.Text}\"");
            }
        }
        using (var loading = GameHarness.Boot(wait: false, services: (o, _) => o with { SystemLanguage = new SystemLanguage("en") },
                   beforeFirstFrame: e => e.Services.Get<PlayerLanguage>().Use(GameTexts.Pseudo)))
        {
            loading.Host.RunFrames(3);
            Assert.True(Threefold.Game.Shell.LoadingSceneController.Existing?.IsShown, "the loading card is not up");
            foreach (var element in loading.Engine.Ui.LaidOut)
                if (element is UiText { Text.Length: > 0 } text && !IsMarked(text.Text)) faults.Add($"loading: \"{text.Text}\"");
        }
        Assert.True(faults.Count == 0, "texts that are not from the tables:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// A language chosen while a card shows relabels it at once: each state is opened in English, then the
    /// pseudo-language is put in and only frames run, so a text set once from the table (and no longer following it)
    /// stays unmarked. A level loaded again and the cards a mode fills in are looked at too.
    /// </summary>
    [Fact]
    public void Every_text_on_screen_follows_a_language_chosen_while_it_shows()
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var states = InterfaceStates.All.Select(s => (s.State, s.Open)).Concat(TextFitTests.More);
        foreach (var (state, open) in states)
        {
            using var game = TextFitTests.Boot("en", 540, 960, ApproximateTextMeasurer.Instance);
            open(game);
            game.Host.RunSeconds(0.8f);
            Language(game).Use(GameTexts.Pseudo);
            game.Host.RunFrames(2);
            game.Engine.Ui.Layout();
            foreach (var element in game.Engine.Ui.LaidOut)
                if (element is UiText { Text.Length: > 0 } text && !IsMarked(text.Text))
                    faults.Add($"{state}: \"{text.Text}\" ({text.GameObject.Name})");
        }
        Assert.True(faults.Count == 0, "texts that kept their words when the language changed:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Bracketed by the pseudo-language, or no words at all (a count, a clock, a price), or a language's name in that
    /// language, as the chooser offers each one whatever the language in force.
    /// </summary>
    private static bool IsMarked(string text)
    {
        var t = text.Trim();
        if (t.Length >= 2 && t[0] == GameTexts.PseudoOpen && t[^1] == GameTexts.PseudoClose) return true;
        return !t.Any(char.IsLetter) || Languages.All.Any(l => l.NativeName == t);
    }

    [Fact]
    public void A_language_chosen_in_the_settings_relabels_every_card_at_once_and_is_kept_for_the_next_start()
    {
        using var folder = new TempFolder();
        using (var store = Store(folder)) store.Prefs.SetInt(Threefold.Game.Economy.CoinsManager.MoneyKey, 1234);
        using (var game = Boot("en-US", Store(folder)))
        {
            var ui = game.Ui;
            Assert.Equal("1,234", ui.CoinBar.Balance.Text);
            Assert.Equal("Level 1", ui.TopBar.LevelText.Text);
            game.ClickButton(ui.TopBar.Settings);
            game.Host.RunFrame();
            game.ClickButton(ui.Settings.Language);
            game.Host.RunFrame();
            Assert.True(ui.Settings.Languages.Root.ActiveSelf);
            game.ClickButton(ui.Settings.Languages.For(Languages.German));
            game.Host.RunFrame();

            var german = GameTexts.For(Languages.German);
            Assert.False(ui.Settings.Languages.Root.ActiveSelf);
            Assert.Equal(Languages.German.NativeName, Label(ui.Settings.Language));
            Assert.Equal(german.Get("Switch.On"), ui.Settings.SoundState.Text);
            Assert.Equal(german.Format("Level.Name", "1"), ui.TopBar.LevelText.Text);
            Assert.Equal("1.234", ui.CoinBar.Balance.Text);
            // Cards not shown yet say it too when they come up.
            Assert.Equal(german.Get("Retry.Again"), Label(ui.Retry.Reload));
            Assert.Equal(german.Get("Notice.NoCoins"), ui.Notices.Toast.GameObject.GetComponentInChildren<UiText>()!.Text);
            Assert.Equal(german.Count("Shop.CoinAd", GameRules.AdCoins), Label(ui.Shop.CoinAd));
            Assert.Equal(Languages.German.Code, game.Engine.Services.Get<PrefsStore>().GetString(PlayerLanguage.ChoiceKey));
        }
        using (var again = Boot("en-US", Store(folder)))
        {
            Assert.Equal(Languages.German, Language(again).Language);
            Assert.Equal(GameTexts.For(Languages.German).Get("Start.Play"), Label(again.Ui.StartPanel.Play));
            // Back to the system's: English again, and nothing stored.
            again.Ui.Settings.Settings.ChooseLanguage(null);
            Assert.Equal("Play", Label(again.Ui.StartPanel.Play));
            Assert.False(again.Engine.Services.Get<PrefsStore>().HasKey(PlayerLanguage.ChoiceKey));
        }
    }

    [Fact]
    public void Resetting_the_progress_gives_the_language_back_to_the_system()
    {
        var db = GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
        db.Prefs.SetString(PlayerLanguage.ChoiceKey, Languages.French.Code);
        using var game = Boot("es-ES", db);
        Assert.Equal(Languages.French, Language(game).Language);

        game.Game.ResetGame();
        game.Host.RunSeconds(1f);

        Assert.Equal(Languages.Spanish, Language(game).Language);
        Assert.Equal(GameTexts.For(Languages.Spanish).Get("Start.Play"), Label(game.Ui.StartPanel.Play));
    }

    [Fact]
    public void A_stored_language_the_game_does_not_have_follows_the_system_with_one_line_in_the_log()
    {
        var db = GameDatabase.OpenInMemory(new Threefold.Engine.Logging.MemoryLog());
        db.Prefs.SetString(PlayerLanguage.ChoiceKey, "xx\nforged line");
        using var game = Boot("pt-BR", db);

        Assert.Equal(Languages.Portuguese, Language(game).Language);
        Assert.Null(Language(game).Choice);
        var line = Assert.Single(game.Log.Lines, l => l.Contains("names no language", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
    }

    private static string Label(UiButton button) => button.GameObject.GetComponentInChildren<UiText>()!.Text;
}

/// <summary>The level's name in the top bar follows a language chosen after a scene was loaded again (the next level, a restart), as on the first.</summary>
public class LevelLabelLanguageTests
{
    [Fact]
    public void The_level_label_of_a_level_loaded_again_follows_a_language_chosen_there()
    {
        using var game = GameHarness.Boot(settle: false, services: (o, _) => o with { SystemLanguage = new SystemLanguage("en-US") });
        game.AwaitNewScene(game.Game.Reload);
        Assert.Equal("Level 1", game.Ui.TopBar.LevelText.Text);
        game.Ui.Settings.Settings.ChooseLanguage(Languages.Spanish);
        Assert.Equal(GameTexts.For(Languages.Spanish).Format("Level.Name", "1"), game.Ui.TopBar.LevelText.Text);
    }
}
