using System.Globalization;
using Threefold.Tests.Support;
using HookState = Threefold.Desktop.Launch.TestHook.HookState;

namespace Threefold.Tests.Window;

/// <summary>The real program in a real window playing itself: it wins level 1, or fills the platform on purpose.</summary>
/// <remarks>In the display collection: a window under a loaded Xvfb crawls, and these runs have a minute each.</remarks>
[Trait("Category", "Display")]
[Collection("Display")]
public class AutoPlayWindowTests
{
    [DisplayFact]
    public void Autoplay_wins_level_one_and_quits_on_the_win_panel()
    {
        using var game = new GameProcess(consent: null);
        var (state, shot) = PlayInWindow(game);
        Assert.True(state.Won, "the hook never saw the win");
        Assert.False(state.Lost);
        AssertShowsCard(shot);
    }

    [DisplayFact]
    public void Autoplay_in_lose_mode_fills_the_platform_and_quits_on_the_loss_panel()
    {
        using var game = new GameProcess(consent: null);
        var (state, shot) = PlayInWindow(game, "--autoplay-lose");
        Assert.True(state.Lost, "the hook never saw the loss");
        Assert.Equal(7, state.Platform.Count);
        Assert.All(state.Platform.GroupBy(k => k), g => Assert.True(g.Count() < 3, $"three of kind {g.Key} on a full platform"));
        AssertShowsCard(shot);
    }

    [DisplayFact]
    public void A_window_run_recorded_with_its_real_frames_plays_back_headless_and_in_the_window_as_recorded()
    {
        using var game = new GameProcess(consent: null);
        var replay = game.File("window.jsonl");
        var (state, _) = PlayInWindow(game, "--record", replay);
        Assert.True(state.Won);
        var recorded = Threefold.Analysis.Replays.Replay.Load(replay, out var error);
        Assert.Null(error);
        Assert.Contains(recorded!.Events, e => e.Kind == Threefold.Analysis.Replays.ReplayEventKind.Delta);
        Assert.Contains(recorded.Events, e => e.Kind == Threefold.Analysis.Replays.ReplayEventKind.Net);

        using var headless = new GameProcess(consent: null);
        var (code, output, _) = headless.Run("--replay", replay);
        Assert.True(code == 0, output);
        Assert.Contains("ended as recorded", output);

        using var watch = new GameProcess(consent: null);
        (code, output, _) = watch.Run("--replay", replay, "--watch", "--frames", (recorded.Frames + 30).ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);
        Assert.Contains("ended as recorded", output);
    }

    /// <summary>Plays one level in a window on <paramref name="game"/>'s data folder, where the hook and the screenshot go too.</summary>
    private static (HookState State, string Shot) PlayInWindow(GameProcess game, params string[] extra)
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        var shot = game.File("shot.png");
        game.StartWindow(["--autoplay", "1", "--screenshot", shot, .. extra]);
        var (code, stdout, stderr) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.Matches(@"level 1 (win|loss) ", stdout);
        Assert.True(File.Exists(shot), "no screenshot");
        return (game.ReadHook(), shot);
    }

    /// <summary>Not blank, and a light card in the middle of a dimmed screen.</summary>
    private static void AssertShowsCard(string shot)
    {
        var deviation = WindowDriver.Run("convert", $"{shot} -format %[fx:standard_deviation] info:");
        Assert.True(double.Parse(deviation.Trim(), CultureInfo.InvariantCulture) > 0.02, $"screenshot looks blank (deviation {deviation})");
        // Left of the middle: the card is plain there on both panels (the win panel has a picture in its middle).
        var centre = Brightness(shot, 0.15, 0.5);
        var corner = Brightness(shot, 0.03, 0.5);
        Assert.True(centre > 0.85, $"no light card across the middle (brightness {centre:0.00})");
        Assert.True(corner < centre - 0.2, $"the screen around the card is not dimmed ({corner:0.00} against {centre:0.00})");
    }

    private static double Brightness(string shot, double fx, double fy)
    {
        var text = WindowDriver.Run("convert", $"{shot} -colorspace Gray -format %[fx:p{{w*{fx.ToString(CultureInfo.InvariantCulture)},h*{fy.ToString(CultureInfo.InvariantCulture)}}}] info:");
        return double.Parse(text.Trim(), CultureInfo.InvariantCulture);
    }
}
