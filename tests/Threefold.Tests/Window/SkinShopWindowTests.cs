/*
 * Buys and applies a skin through the game's window and checks the outcome in two places: the
 * pixels on screen and the stored preferences. The store is filled with money before the program
 * starts and read again after it stops, so the test and the game never have it open together. In
 * between, each click waits for a snapshot that shows the button it needs. The backdrop colour is
 * sampled from a screenshot before and after the purchase, both times with the board uncovered.
 */
using System.Globalization;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.Economy;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;
using HookState = Threefold.Desktop.Launch.TestHook.HookState;

namespace Threefold.Tests.Window;

/// <summary>The skin shop in the real program: reached by real clicks, a bought skin put on the board at once.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class SkinShopWindowTests
{
    [DisplayFact]
    public void Buying_and_selecting_a_skin_by_real_clicks_changes_the_window_at_once()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        using var game = new GameProcess(ads: GameProcess.NoAds);
        const int skin = 2;
        // The player gets exactly the skin's price, which is why the balance checked at the end
        // has to be 0. The block closes the store before the program opens it.
        using (var db = GameDatabase.Open(game.File("threefold.db"), new MemoryLog()))
            db.Prefs.SetInt(CoinsManager.MoneyKey, Skins.All[skin].Price);
        game.StartWindow();
        var start = game.WaitFor(s => Has(s, UiNames.StartButton) && s.Frame > 60, TimeSpan.FromSeconds(60));
        var window = WindowDriver.FindWindow(TimeSpan.FromSeconds(20));
        Click(window, start, UiNames.StartButton);
        var playing = game.WaitFor(s => !Has(s, UiNames.StartButton) && Has(s, UiNames.SettingsButton), TimeSpan.FromSeconds(20));
        // Sampled once the start card has gone and before the settings open, to match the view
        // sampled at the end.
        var before = Backdrop(game, window);

        Click(window, playing, UiNames.SettingsButton);
        Click(window, game.WaitFor(s => Has(s, UiNames.SkinsButton), TimeSpan.FromSeconds(20)), UiNames.SkinsButton);
        // The buttons mark the progress: buying replaces Buy with Select for this skin, and
        // selecting makes Select disappear. Waiting for each change keeps a click from landing on
        // a button that is not there yet.
        Click(window, game.WaitFor(s => Has(s, UiNames.SkinBuyButton(skin)), TimeSpan.FromSeconds(20)), UiNames.SkinBuyButton(skin));
        Click(window, game.WaitFor(s => Has(s, UiNames.SkinSelectButton(skin)), TimeSpan.FromSeconds(20)), UiNames.SkinSelectButton(skin));
        var shop = game.WaitFor(s => !Has(s, UiNames.SkinSelectButton(skin)), TimeSpan.FromSeconds(20));
        // Closing the shop goes back to the settings; closing those goes back to the board.
        Click(window, shop, UiNames.CloseButton);
        Click(window, game.WaitFor(s => Has(s, UiNames.SkinsButton), TimeSpan.FromSeconds(20)), UiNames.CloseButton);
        game.WaitFor(s => !Has(s, UiNames.CloseButton) && Has(s, UiNames.SettingsButton), TimeSpan.FromSeconds(20));
        // The snapshot says the cards are closed, but the next check reads pixels, so the picture
        // gets time to catch up.
        Thread.Sleep(800);

        var after = Backdrop(game, window);
        var expected = Skins.All[skin].Background;
        Assert.NotEqual(before, after);
        // The skin's channels are fractions of one and the sampled ones run to 255. A channel of
        // 0.5 becomes 127.5, so anything from 121.5 to 133.5 passes.
        Assert.InRange(after.R, expected.R * 255 - 6, expected.R * 255 + 6);
        Assert.InRange(after.G, expected.G * 255 - 6, expected.G * 255 + 6);
        Assert.InRange(after.B, expected.B * 255 - 6, expected.B * 255 + 6);
        game.Stop();
        using var stored = GameDatabase.Open(game.File("threefold.db"), new MemoryLog());
        Assert.Equal(Skins.PurchasedValue, stored.Prefs.GetString(Skins.OwnershipKey(skin)));
        Assert.Equal(skin, stored.Prefs.GetInt(Skins.AppliedKey));
        Assert.Equal(0, stored.Prefs.GetInt(CoinsManager.MoneyKey));
    }

    private static bool Has(HookState s, string name) => WindowDriver.Has(s, name);

    private static void Click(string window, HookState s, string name) => WindowDriver.Click(window, s, name);

    /// <summary>The colour round the board: a pixel near the window's lower left corner, below the bars.</summary>
    private static (float R, float G, float B) Backdrop(GameProcess game, string window)
    {
        var shot = game.File("shot.png");
        WindowDriver.Run("import", $"-window {window} {shot}");
        var size = WindowDriver.Run("convert", $"{shot} -format %h info:").Trim();
        // The row is counted from the screenshot's own height: a picture 960 pixels high is
        // sampled at row 954, in column 4.
        var y = int.Parse(size, CultureInfo.InvariantCulture) - 6;
        // Doubled braces come out as single ones, so with y at 954 the expression reads p{4,954}.
        // The tool prints three whole numbers with commas between them, which the split turns into
        // red, green and blue.
        var pixel = WindowDriver.Run("convert", $"{shot} -format %[fx:int(255*p{{4,{y}}}.r)],%[fx:int(255*p{{4,{y}}}.g)],%[fx:int(255*p{{4,{y}}}.b)] info:").Trim().Split(',');
        return (float.Parse(pixel[0], CultureInfo.InvariantCulture), float.Parse(pixel[1], CultureInfo.InvariantCulture), float.Parse(pixel[2], CultureInfo.InvariantCulture));
    }
}
