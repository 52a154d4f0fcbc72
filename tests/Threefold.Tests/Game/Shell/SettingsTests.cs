using Threefold.Engine.Input;
using Threefold.Game.Audio;
using Threefold.Game.Economy;
using Threefold.Game.Progress;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Layout;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>The settings popup behind the gear: the sound switch, resetting the progress behind a question, the keys.</summary>
public class SettingsTests
{
    private static GameHarness BootAt(int level, int coins) =>
        GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(level, coins: coins), settle: false);

    [Fact]
    public void The_gear_opens_the_settings_whose_sound_switch_is_the_sound_buttons()
    {
        using var game = BootAt(3, 40);
        var settings = game.Ui.Settings;
        game.ClickButton(game.Ui.TopBar.Settings);
        Assert.True(settings.Root.IsShown());
        Assert.Equal("On", settings.SoundState.Text);
        var clicks = game.PlayedCount("Click");

        game.ClickButton(settings.Sound);
        var audio = AudioManager.Instance!;
        Assert.True(audio.isMute);
        Assert.Equal("", game.Prefs.GetString(AudioManager.SoundKey, "absent"));
        Assert.Same(audio.audioOff, audio.audioBtnImage!.Sprite);
        Assert.Equal("Off", settings.SoundState.Text);
        Assert.Equal(clicks + 1, game.PlayedCount("Click"));

        game.ClickButton(settings.Close);
        game.ClickButton(game.Ui.TopBar.Sound);
        Assert.False(audio.isMute);
        game.ClickButton(game.Ui.TopBar.Settings);
        Assert.Equal("On", settings.SoundState.Text);
        Assert.Contains("Esc", settings.Keys.Text);
        Assert.Contains("F11", settings.Keys.Text);
        Assert.Contains("1 – 4", settings.Keys.Text);
        Assert.Contains("Enter", settings.Keys.Text);
        Assert.Contains("Tab", settings.Keys.Text);
    }

    [Fact]
    public void Reset_asks_first_cancel_keeps_everything_and_confirm_clears_the_settings_store_but_not_the_level()
    {
        using var game = BootAt(3, 40);
        var settings = game.Ui.Settings;
        game.ClickButton(game.Ui.TopBar.Settings);
        game.ClickButton(settings.Reset);
        Assert.True(settings.Confirm.Root.IsShown());
        game.ClickButton(settings.Confirm.Cancel);
        Assert.False(settings.Confirm.Root.IsShown());
        Assert.True(settings.Root.IsShown());
        Assert.Equal(40, game.Prefs.GetInt(CoinsManager.MoneyKey, 0));

        game.ClickButton(settings.Reset);
        game.AwaitNewScene(() => game.ClickButton(settings.Confirm.Confirm));

        Assert.Equal(0, game.Prefs.GetInt(CoinsManager.MoneyKey, -1));
        Assert.Equal(0, game.Coins().collectedMoney);
        Assert.Equal(3, game.Game.levelNo);
        Assert.Equal(3, game.Saves().GetInt("originLv", 0));
        Assert.False(game.Ui.Settings.Root.IsShown());
    }

    [Fact]
    public void Esc_closes_the_reset_question_first_then_the_settings()
    {
        using var game = BootAt(3, 40);
        var settings = game.Ui.Settings;
        game.ClickButton(game.Ui.TopBar.Settings);
        game.ClickButton(settings.Reset);

        game.Engine.QueueNavigation(NavInput.Back);
        game.Host.RunFrame();
        Assert.False(settings.Confirm.Root.IsShown());
        Assert.True(settings.Root.IsShown());

        game.Engine.QueueNavigation(NavInput.Back);
        game.Host.RunFrame();
        Assert.False(settings.Root.IsShown());
        Assert.Equal(40, game.Coins().collectedMoney);
    }

    /// <summary>
    /// A switch's face tells its state at a glance (the state's own colour, not just its word), and the reset, a
    /// destructive step, is dressed neither as the card's main action nor, on its question, as the main colour.
    /// </summary>
    [Fact]
    public void The_switches_show_their_state_by_their_face_and_the_reset_is_not_the_main_action()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(3), settle: false, ads: AdsHarness.Quick());
        game.CatchUp();
        var settings = game.Ui.Settings;
        game.ClickButton(game.Ui.TopBar.Settings);
        foreach (var (button, state) in new[] { (settings.Sound, settings.SoundState), (settings.Banner, settings.BannerState) })
        {
            Assert.Equal("On", state.Text);
            var on = (button.Color, state.Color);
            game.ClickButton(button);
            game.CatchUp();
            Assert.Equal("Off", state.Text);
            var off = (button.Color, state.Color);
            Assert.NotEqual(on.Item1, off.Item1);
            Assert.NotEqual(on.Item2, off.Item2);
            // Off reads as switched off: a face fainter in colour than the on face.
            Assert.True(Saturation(off.Item1) < Saturation(on.Item1) / 2f, $"off {off.Item1} is as vivid as on {on.Item1}");
            game.ClickButton(button);
            game.CatchUp();
            Assert.Equal(on, (button.Color, state.Color));
        }

        Assert.NotEqual(UiKit.Accent, settings.Reset.Color);
        Assert.NotEqual(UiKit.Secondary, settings.Reset.Color);
        game.ClickButton(settings.Reset);
        Assert.NotEqual(UiKit.Accent, settings.Confirm.Confirm.Color);
        Assert.NotEqual(settings.Confirm.Cancel.Color, settings.Confirm.Confirm.Color);
    }

    /// <summary>The reset puts every setting back to its default, sound and banner alike: both on again, and stored so.</summary>
    [Fact]
    public void A_reset_switches_the_sound_back_on_as_it_does_the_banner()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(3), settle: false, ads: AdsHarness.Quick());
        game.CatchUp();
        var settings = game.Ui.Settings;
        game.ClickButton(game.Ui.TopBar.Settings);
        game.ClickButton(settings.Sound);
        game.ClickButton(settings.Banner);
        game.CatchUp();
        var audio = AudioManager.Instance!;
        Assert.True(audio.isMute);
        Assert.False(game.AdScreen().BannerShown);

        game.ClickButton(settings.Reset);
        game.AwaitNewScene(() => game.ClickButton(settings.Confirm.Confirm));
        game.Host.RunFrames(2);
        game.CatchUp();

        Assert.False(audio.isMute, "the sound stayed off after the reset");
        Assert.False(game.Prefs.HasKey(AudioManager.SoundKey));
        Assert.Same(audio.audioOn, audio.audioBtnImage!.Sprite);
        Assert.True(game.AdScreen().BannerShown);
        // Past the new level's start card, which would take the press meant for the gear.
        game.StartLevel();
        game.ClickButton(game.Ui.TopBar.Settings);
        Assert.True(game.Ui.Settings.Root.IsShown());
        Assert.Equal("On", game.Ui.Settings.SoundState.Text);
        Assert.Equal("On", game.Ui.Settings.BannerState.Text);
    }

    /// <summary>
    /// A size chosen in the settings is stored, shows as the chosen one, and grows the whole interface in the next
    /// frame; a window that cannot hold it shows what it can and says so; a reset returns the size to 100 %.
    /// </summary>
    [Fact]
    public void A_text_size_is_stored_grows_the_interface_at_once_and_a_reset_returns_it_to_100()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(3), settle: false,
            beforeFirstFrame: e => e.SetScreenSize(1920, 1080));
        var settings = game.Ui.Settings;
        var layout = HudLayout.Instance!;
        var button = game.Ui.TopBar.Sound.ScreenRect.Width;
        game.ClickButton(game.Ui.TopBar.Settings);
        Assert.Equal(UiKit.Good, settings.TextSizes[0].Button.Color);
        Assert.Equal(1f, layout.Zoom);

        var largest = settings.TextSizes[^1];
        game.ClickButton(largest.Button);
        game.Host.RunFrame();
        Assert.Equal(200, game.Prefs.GetInt(ViewSettings.TextSizeKey, 0));
        Assert.Equal(UiKit.Good, largest.Button.Color);
        Assert.Equal(UiKit.SwitchOff, settings.TextSizes[0].Button.Color);
        Assert.Equal(2f, layout.Zoom);
        game.Engine.Ui.Layout();
        Assert.Equal(2f * button, game.Ui.TopBar.Sound.ScreenRect.Width, 0.5f);
        Assert.Equal("", settings.TextSizeNote.Text);

        // A tall narrow window holds less: it shows what it can, and the row says how much.
        game.Engine.SetScreenSize(540, 960);
        game.Host.RunFrames(2);
        Assert.InRange(layout.Zoom, 1.25f, 1.9f);
        Assert.Contains(Threefold.Game.Shell.Panels.SettingsPanel.SizeText((int)MathF.Round(layout.Zoom * 100f)), settings.TextSizeNote.Text);

        game.ClickButton(settings.Reset);
        game.AwaitNewScene(() => game.ClickButton(settings.Confirm.Confirm));
        game.Host.RunFrames(2);
        Assert.False(game.Prefs.HasKey(ViewSettings.TextSizeKey));
        Assert.Equal(1f, HudLayout.Instance!.Zoom);
    }

    private static float Saturation(Threefold.Engine.Rendering.Color c) =>
        MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
}
