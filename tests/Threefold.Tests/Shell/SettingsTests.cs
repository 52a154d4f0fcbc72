/*
 * Drives the settings popup by button presses and queued keys, then checks both what the screen
 * shows and what the stores hold. BootAt gives each test a saved level and a coin balance, so that
 * a reset has something to clear and something to leave alone. Settings and coins live in Prefs
 * while the level lives in Saves, which is why the reset test reads both.
 */
using Threefold.Engine.Input;
using Threefold.Game.Audio;
using Threefold.Game.Economy;
using Threefold.Tests.Support;

namespace Threefold.Tests.Shell;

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
        // Counted after the gear's press, so that only the sound switch can add the one click
        // expected below.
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
        // Confirming loads a new scene, so the press is handed to AwaitNewScene, which returns
        // once that scene is there. The settings variable still points at the old interface, hence
        // the fresh game.Ui below.
        game.AwaitNewScene(() => game.ClickButton(settings.Confirm.Confirm));

        // The default of -1 tells a stored zero from a missing key, which would give -1 and fail.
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

        // A queued key is taken up by the next frame. One key and one frame at a time show that
        // each press closes a single layer.
        game.Engine.QueueKey(GameKey.Escape);
        game.Host.RunFrame();
        Assert.False(settings.Confirm.Root.IsShown());
        Assert.True(settings.Root.IsShown());

        game.Engine.QueueKey(GameKey.Escape);
        game.Host.RunFrame();
        Assert.False(settings.Root.IsShown());
        Assert.Equal(40, game.Coins().collectedMoney);
    }
}
