/*
 * Checks which language the game's window shows and that text measured without a window agrees
 * with text measured by one. Two tests run the program as a separate process under a chosen
 * locale, read the texts it reports in its snapshots, and look at its log or store only after
 * stopping it. The third opens a host in the test process and compares its text measurer with the
 * one that works from font files. Expected wording comes from the game's own text tables, so a
 * reworded translation does not break the tests.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Shell.Panels;
using Threefold.Game.Text;
using Threefold.Tests.Support;
using HookState = Threefold.Desktop.Launch.TestHook.HookState;

namespace Threefold.Tests.Window;

/// <summary>The program speaks the system's language from its first frame, and the one chosen in the settings from then on.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class LanguageWindowTests
{
    private static readonly GameTexts German = GameTexts.For(Languages.German);
    private static readonly GameTexts French = GameTexts.For(Languages.French);

    /// <summary>
    /// The locale is set before the window starts, and nothing is clicked or stored first, so
    /// German can only come from the system's setting. The English Play label must also be absent,
    /// which catches a card that is only partly translated.
    /// </summary>
    [DisplayFact]
    public void A_fresh_start_under_a_German_locale_shows_the_German_start_card()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        using var game = new GameProcess(ads: GameProcess.NoAds) { Locale = "de_DE.UTF-8" };
        game.StartWindow();

        var start = game.WaitFor(s => s.Texts.Contains(German.Get("Start.Play")) && s.Frame > 30, TimeSpan.FromSeconds(60));

        Assert.Contains(German.Get("Start.Body"), start.Texts);
        Assert.Contains(German.Format("Level.Name", "1"), start.Texts);
        Assert.DoesNotContain(GameTexts.English.Get("Start.Play"), start.Texts);
        // The log is read after the process has stopped, when it has no more lines to add.
        game.Stop();
        Assert.Contains(game.LogLines(), l => l.Contains("Language: de, the system's (de-DE)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the program twice on the same data folder: the first run chooses French by clicks, the
    /// second has to open in it. The locale stays en_GB throughout, so French on the second start
    /// card can come only from the stored choice.
    /// </summary>
    [DisplayFact(Tool = "xdotool")]
    public void French_chosen_in_the_settings_by_real_clicks_relabels_the_window_at_once_and_stays_for_the_next_start()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        using var game = new GameProcess(ads: GameProcess.NoAds) { Locale = "en_GB.UTF-8" };
        game.StartWindow();
        var start = game.WaitFor(s => Has(s, UiNames.StartButton) && s.Frame > 60, TimeSpan.FromSeconds(60));
        var window = WindowDriver.FindWindow(TimeSpan.FromSeconds(20));
        // A click takes its target from the snapshot passed in, so each one uses a snapshot in
        // which the button was seen.
        Click(window, start, UiNames.StartButton);
        Click(window, game.WaitFor(s => !Has(s, UiNames.StartButton) && Has(s, UiNames.SettingsButton), TimeSpan.FromSeconds(20)), UiNames.SettingsButton);
        Click(window, game.WaitFor(s => Has(s, UiNames.LanguageButton), TimeSpan.FromSeconds(20)), UiNames.LanguageButton);
        var french = UiNames.LanguageChoice(Languages.French.Code);
        Click(window, game.WaitFor(s => Has(s, french), TimeSpan.FromSeconds(20)), french);

        // The settings card under the chooser says it in French now, and so does the bar behind it.
        var relabelled = game.WaitFor(s => !Has(s, french) && s.Texts.Contains(French.Get("Settings.Title")), TimeSpan.FromSeconds(20));
        Assert.Contains(Languages.French.NativeName, relabelled.Texts);
        Assert.Contains(French.Format("Level.Name", "1"), relabelled.Texts);
        Assert.DoesNotContain(GameTexts.English.Get("Settings.Title"), relabelled.Texts);
        game.Stop();
        // The store is opened once the program has stopped, and the block closes it again before
        // the next start needs the same file.
        using (var db = GameDatabase.Open(game.File("threefold.db"), new MemoryLog()))
            Assert.Equal(Languages.French.Code, db.Prefs.GetString(PlayerLanguage.ChoiceKey));

        game.StartWindow();
        // The returned snapshot is not used; the condition given to the wait is the check itself.
        game.WaitFor(s => s.Texts.Contains(French.Get("Start.Play")) && s.Frame > 30, TimeSpan.FromSeconds(60));
        game.Stop();
    }

    /// <summary>
    /// The headless layouts measure with the face's file as the window measures with its rasters: the same widths to a
    /// pixel, accents, French digit groups and all.
    /// </summary>
    [DisplayFact]
    public void The_font_files_measure_text_as_the_windows_rasters_do()
    {
        // The samples mix accents, inverted punctuation, a no-break space (00A0) and the narrow
        // no-break space (202F) that groups French digits, so a glyph or an advance missing on one
        // side shows up as a difference in width.
        string[] texts = ["Fortschritt löschen", "Récompense\u00A0: 30\u202F000 pièces", "¿Reiniciar el progreso?", "Configurações", "Level 18"];
        var file = Threefold.Tests.Support.TextFit.Measurer();
        using var host = new Threefold.Desktop.Hosting.DesktopHost(new Threefold.Desktop.Hosting.DesktopHostOptions
        {
            Window = new Threefold.Desktop.Hosting.DesktopWindowOptions { Width = 320, Height = 240, Title = "Threefold test" },
            Audio = false,
            Texts = GameTexts.Everything(),
        });
        // Five texts, three sizes and two weights make 30 comparisons. Only the width (X) is
        // compared, and a gap of up to one pixel passes: 200.4 against 201.2 is accepted, 200.4
        // against 201.6 is not.
        foreach (var text in texts)
            foreach (var size in new[] { 21f, 37f, 60f })
                foreach (var bold in new[] { false, true })
                {
                    var drawn = host.TextMeasurer.Measure(text, size, bold).X;
                    var measured = file.Measure(text, size, bold).X;
                    Assert.True(MathF.Abs(drawn - measured) <= 1f, $"\"{text}\" at {size} px: the window {drawn}, the file {measured}");
                }
    }

    private static bool Has(HookState s, string name) => WindowDriver.Has(s, name);

    private static void Click(string window, HookState s, string name) => WindowDriver.Click(window, s, name);
}
