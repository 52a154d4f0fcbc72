/*
 * Plays wins, payments, reloads and app starts in a simulated game and checks the coins after
 * each. Three values are followed: the balance in CoinsManager, its copy in the preferences, and
 * the label text. A win raises the first two at once, while the label catches up as the coins
 * land, so tests must step the host's clock before they read the label. The last test follows the
 * sound setting through the same preferences.
 */
using Threefold.Game.Economy;
using Threefold.Game.Shell;
using Threefold.Tests.Support;
using Threefold.Game.Audio;

namespace Threefold.Tests.Game.Economy;

/// <summary>The coin balance across scenes and the coin reward of the win panel.</summary>
public class CoinsTests
{
    [Fact]
    public void The_win_pays_ten_coins_at_once_and_the_label_counts_them_in_a_tenth_of_a_second_apart_with_one_sound_at_one_second()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(2, coins: 40), settle: false);
        var gm = game.Game;
        var reward = gm.winPanel!.GetComponentInChildren<CoinsAnimation>()!;
        gm.Win();
        // Balance and stored value already include the 10 coins of the win, while the label still
        // shows the 40 from before. Quitting during the animation therefore loses nothing.
        Assert.Equal(50, game.Coins().collectedMoney);
        Assert.Equal(50, game.Prefs.GetInt(CoinsManager.MoneyKey));
        Assert.Equal("40", game.Coins().collectedMoneyText!.Text);
        Assert.True(game.Host.RunUntil(() => gm.winPanel.IsShown(), 200));
        // The reward's first frame is the next one: its ticks count from there.
        game.Host.RunFrame();
        var t0 = game.Now;

        var seen = new List<int>();
        foreach (var at in new[] { 0.05, 0.15, 0.55, 0.95 })
        {
            // The times lie halfway between ticks, so a frame of 1/60 second more or less cannot
            // change the count: at 0.55 the ticks of 0.1 to 0.5 have passed, which makes 5.
            game.RunUntilTime(t0 + at, 1 / 60.0);
            seen.Add(int.Parse(game.Coins().collectedMoneyText!.Text) - 40);
            Assert.Equal(50, game.Prefs.GetInt(CoinsManager.MoneyKey));
        }
        Assert.Equal([0, 1, 5, 9], seen);
        Assert.Equal(0, game.PlayedCount("Coins"));

        game.RunUntilTime(t0 + 1.05, 1 / 60.0);
        Assert.Equal(50, game.Coins().collectedMoney);
        Assert.Equal(1, game.PlayedCount("Coins"));
        Assert.Equal(50, game.Prefs.GetInt(CoinsManager.MoneyKey));
        Assert.Equal("50", game.Coins().collectedMoneyText!.Text);

        // Shown again, the panel grants nothing more.
        gm.winPanel.SetActive(false);
        // One frame runs while the panel is hidden, so that showing it again is a real second
        // activation and could start the reward anew.
        game.Host.RunFrame();
        gm.winPanel.SetActive(true);
        game.Host.RunSeconds(3f);
        Assert.Equal(50, game.Coins().collectedMoney);
        Assert.Equal(10, reward.count);
        Assert.Equal(1, game.PlayedCount("Coins"));
    }

    [Theory]
    [InlineData(5, 10, "5")]
    [InlineData(5, 15, "0")]
    [InlineData(40, 30, "20")]
    public void Coins_spent_while_the_reward_lands_come_out_of_the_coins_in_flight_first(int before, int price, string shown)
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(2, coins: before), settle: false);
        var coins = game.Coins();
        game.Game.Win();
        Assert.Equal(before.ToString(), coins.collectedMoneyText!.Text);

        // The 10 coins in flight pay first and the label gives up just the rest. With 40 coins and
        // a price of 30, 10 come from the flight and 20 from the label, which drops to 20; with 5
        // coins and a price of 10 the label stays at 5.
        Assert.True(coins.TryPay(price));

        var left = (before + 10 - price).ToString();
        Assert.Equal(shown, coins.collectedMoneyText.Text);
        Assert.True(game.Host.RunUntil(() => coins.Landing == 0, 600));
        Assert.Equal(left, coins.collectedMoneyText.Text);
        Assert.Equal(before + 10 - price, game.Prefs.GetInt(CoinsManager.MoneyKey));
    }

    [Fact]
    public void Going_on_before_the_last_tick_has_the_whole_reward_once()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(2, coins: 40), settle: false);
        var gm = game.Game;
        gm.Win();
        Assert.True(game.Host.RunUntil(() => gm.winPanel.IsShown(), 200));
        game.Host.RunSeconds(0.3f);
        // After 0.3 seconds some ticks have landed but not all, so the move to the next scene
        // below really interrupts the count.
        Assert.InRange(int.Parse(game.Coins().collectedMoneyText!.Text), 41, 49);
        Assert.Equal(50, game.Coins().collectedMoney);

        game.AwaitNewScene(gm.Next);

        Assert.Equal(50, game.Prefs.GetInt(CoinsManager.MoneyKey));
        Assert.Equal(50, game.Coins().collectedMoney);
        Assert.Equal("50", game.Coins().collectedMoneyText!.Text);
    }

    [Fact]
    public void After_a_reload_the_label_shows_the_stored_balance_before_the_first_frame()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(1, coins: 250), settle: false);
        game.SetBalance(275);
        var old = game.Coins();

        game.Game.Reload();
        // Waits for a manager other than the old one, as Instance may still hold that for some
        // frames after Reload. Stopping as soon as it appears lets the next check see it before it
        // has started.
        Assert.True(game.Host.RunUntil(() => CoinsManager.Instance is { } c && !ReferenceEquals(c, old), 10));

        Assert.False(game.Coins().Started);
        Assert.Equal("275", game.Coins().collectedMoneyText!.Text);
        Assert.Equal(275, game.Coins().collectedMoney);
    }

    [Fact]
    public void The_sound_setting_survives_an_app_start_and_unmuting_deletes_it()
    {
        // Both boots get the same db, which is what makes the second one an app start with the
        // first one's saved settings.
        var db = FlowHarness.AtLevel(1);
        var first = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false);
        Assert.False(AudioManager.Instance!.isMute);
        Assert.Same(AudioManager.Instance.audioOn, AudioManager.Instance.audioBtnImage!.Sprite);
        first.ClickButton(first.Ui.TopBar.Sound);
        Assert.True(AudioManager.Instance.isMute);
        Assert.Equal("", db.Prefs.GetString(AudioManager.SoundKey, "absent"));

        using var second = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false);
        var audio = AudioManager.Instance!;
        Assert.True(audio.isMute);
        Assert.False(audio.soundToggle);
        Assert.True(audio.audioSource!.Mute && audio.bgAudioSource!.Mute);
        Assert.Same(audio.audioOff, audio.audioBtnImage!.Sprite);

        second.ClickButton(second.Ui.TopBar.Sound);
        Assert.False(audio.isMute);
        // Sound on is stored as the absence of the key, matching the first boot above, which had
        // no setting and was not muted.
        Assert.False(db.Prefs.HasKey(AudioManager.SoundKey));
        Assert.Same(audio.audioOn, audio.audioBtnImage.Sprite);
        Assert.False(audio.audioSource.Mute || audio.bgAudioSource.Mute);

        // The button's picture follows the manager into the next scene.
        second.ClickButton(second.Ui.TopBar.Sound);
        // The sound was switched off again just before, so the picture expected in the new scene
        // differs from the one an unmuted start shows.
        second.AwaitNewScene(second.Game.Reload);
        Assert.Same(audio.audioOff, AudioManager.Instance!.audioBtnImage!.Sprite);
    }
}
