using System.Diagnostics;
using SkiaSharp;
using Threefold.Game.Gallery;
using Threefold.Tests.Support;
using DisplayFactAttribute = Threefold.Tests.Support.DisplayFactAttribute;

namespace Threefold.Tests.Window;

/// <summary>
/// A first start in a real window paints the pictures the level does not show while it is played; killed while it does,
/// it leaves only whole pictures in the cache (a half-written one is never under its real name).
/// </summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class FirstStartKillTests
{
    [DisplayFact]
    public void A_first_start_killed_while_it_paints_ahead_leaves_only_whole_pictures()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        using var folder = new TempFolder();
        var cache = Path.Combine(folder.Path, IllustrationSettings.DataFolderName);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Threefold.dll"), "--data-dir", folder.Path }) psi.ArgumentList.Add(a);
        // Stopped by a kill, the runtime would leave its debugger pipes and diagnostics socket in the temporary folder.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The level's own two come before it can be played; more than those means the worker is painting.
            var wait = Stopwatch.StartNew();
            while (Pictures(cache).Length < 4 && !game.HasExited && wait.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(50);
            Assert.False(game.HasExited, "the game ended on its own");
            Assert.True(Pictures(cache).Length >= 4, "the pictures past the level's own were never painted");
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var pictures = Pictures(cache);
        Assert.True(pictures.Length < 100, "every picture was painted before the kill: nothing was cut short");
        foreach (var file in pictures)
        {
            using var bitmap = SKBitmap.Decode(file);
            Assert.True(bitmap is { Width: 1024, Height: 1536 }, $"{Path.GetFileName(file)} is not a whole picture");
        }
    }

    private static string[] Pictures(string cache) =>
        Directory.Exists(cache) ? Directory.GetFiles(cache, "illustration-*.png", SearchOption.AllDirectories) : [];
}
