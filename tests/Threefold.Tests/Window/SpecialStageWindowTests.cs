/*
 * Takes a game to the special stage's offer and then into the stage, and checks one telling pixel
 * in a picture of each. The game runs in a headless harness, which advances time and presses
 * buttons; a window is opened only for as long as a picture takes. Harness and window share one
 * size, so a position worked out in the harness can be read straight from the picture. The ad
 * client is scripted, so the test itself decides when the rewarded ad is filled, pays out and
 * closes.
 */
using System.Numerics;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Services;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Shell;
using Threefold.Tests.Support;
using Xunit;

namespace Threefold.Tests.Window;

/// <summary>
/// The offer and a special stage as a real window draws them: the offer card over the won level, and the stage's gold
/// frame on the board's rim where the scene puts it. THREEFOLD_SHOTS names a folder to keep the two pictures in.
/// </summary>
[Collection("Display")]
[Trait("Category", "Display")]
public class SpecialStageWindowTests
{
    private const int W = 540, H = 960;

    [DisplayFact]
    public void The_offer_and_the_gold_framed_stage_are_drawn()
    {
        var client = new ScriptedAdsClient();
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(4), settle: false, start: false,
            illustrations: IllustrationSettings.Thumbnails with { Width = 384 },
            services: (o, _) => o with { Ads = client, AdService = AdServiceOptions.NoAds });
        game.Engine.SetScreenSize(W, H);
        game.PressStart();
        // Time is advanced by hand here and after the later steps, so that what is moving can
        // settle before the next press or picture.
        game.Host.RunSeconds(2.5f);
        game.Game.Win();
        Assert.True(game.Host.RunUntil(() => game.IsShown(game.Ui.Win.Next), 300));
        game.Host.RunSeconds(0.8f);
        game.ClickButton(game.Ui.Win.Next);
        game.Host.RunSeconds(0.8f);
        var offer = Capture(game, "special-offer.png");
        var play = game.Ui.Special.Play.ScreenRect;
        // Three quarters across and a fifth of the way down: a button 200 by 50 at (100, 400) is
        // sampled at (250, 410), away from the label's middle.
        var p = offer.Pixel((int)(play.X + play.Width * 0.75f), (int)(play.Y + play.Height * 0.2f));
        Assert.True(p.R > 200 && p.G > 100 && p.B < 120, $"the play button is not drawn in the accent colour: {p}");

        // The ad is filled and a frame run before Play is pressed, so the press finds an ad ready
        // to show.
        var ad = client.Fill(AdFormat.Rewarded);
        game.Host.RunFrame();
        // The press has to come first, then the reward, then the closing. All three happen inside
        // the callback, because together they bring on the new scene that the call waits for.
        game.AwaitNewScene(() =>
        {
            game.ClickButton(game.Ui.Special.Play);
            ad.Reward("Reward", 1);
            ad.Closed();
        });
        game.PressStart();
        game.Host.RunSeconds(2.5f);
        var stage = Capture(game, "special-stage.png");
        // The middle of the gold bar along the board's left rim.
        var rim = new Vector3(BoardLayout.BoardMinX - (BoardLayout.WallThickness + 0.06f) / 2f, 0.29f, (BoardLayout.BoardMinZ + BoardLayout.BoardMaxZ) / 2f);
        var at = game.Host.ScreenPointOf(rim);
        var gold = stage.Pixel((int)at.X, (int)at.Y);
        // Gold means strong red with blue well below both red and green: (200, 150, 60) passes,
        // while a grey such as (180, 180, 180) fails.
        Assert.True(gold.R > 170 && gold.R > gold.B + 100 && gold.G > gold.B + 50, $"no gold frame at {at}: {gold}");
    }

    /// <summary>
    /// Draws the game's present state in a short-lived window and returns the picture. The game's
    /// engine supplies the render list, but the window's loop does not step the game.
    /// </summary>
    private static ScreenCapture Capture(GameHarness game, string name)
    {
        ScreenCapture? shot = null;
        var folder = Environment.GetEnvironmentVariable("THREEFOLD_SHOTS");
        var runtime = new ProbeRuntime(list =>
        {
            // The engine has to be the current one before it fills the list, and is made current
            // again after the window closes, because the caller goes on driving the game.
            game.Engine.MakeCurrent();
            game.Engine.FillRenderList(list);
        });
        using (var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = W, Height = H, Title = "Threefold test" }, Audio = false }))
        {
            host.Run(runtime, new RunOptions
            {
                MaxFrames = 3, FixedDelta = 1 / 60.0, AfterDraw = f =>
                {
                    // Each drawn frame overwrites the last picture, so the caller gets the final
                    // one of the three. A file is written only when the folder variable is set.
                    shot = host.Window.Capture();
                    if (f.Index == 2 && !string.IsNullOrEmpty(folder)) host.Window.SaveScreenshot(Path.Combine(folder, name));
                },
            });
        }
        game.Engine.MakeCurrent();
        return shot!;
    }
}
