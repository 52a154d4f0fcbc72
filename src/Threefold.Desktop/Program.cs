/*
 * Parses the command-line options, then opens a window through DesktopHost and runs DemoRuntime in
 * it. The callback given to Run handles per-frame reporting and the optional capture. The exit
 * code is 0 after a normal run and 2 when no display is available.
 */
using System.CommandLine;
using Threefold.Desktop.Dev;
using Threefold.Desktop.Hosting;

// Development entry: shows the demo board. The game's own entry point replaces this.
var size = new Option<string>("--size") { Description = "window size, e.g. 540x960", DefaultValueFactory = _ => "540x960" };
var frames = new Option<int>("--frames") { Description = "stop after this many frames (0 = run until closed)" };
var screenshot = new Option<string?>("--screenshot") { Description = "write the last frame to this PNG file" };
var root = new RootCommand("Threefold desktop host (demo board)") { size, frames, screenshot };
root.SetAction(parse =>
{
    // The size splits at a lowercase 'x', so "540x960" gives w = 540 and h = 960; a part that is
    // not an integer makes int.Parse throw, outside the try below.
    var parts = (parse.GetValue(size) ?? "540x960").Split('x');
    int w = int.Parse(parts[0]), h = int.Parse(parts[1]);
    int maxFrames = parse.GetValue(frames);
    string? shot = parse.GetValue(screenshot);
    try
    {
        using var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = w, Height = h } });
        var demo = new DemoRuntime();
        host.Run(demo, new RunOptions
        {
            MaxFrames = maxFrames,
            // Captures step a steady 60 Hz clock so the same frame number shows the same moment.
            FixedDelta = shot is null ? null : 1.0 / 60,
            AfterDraw = f =>
            {
                // Frames are matched by zero-based index: with --frames 60 the capture happens at
                // index 59, so it needs a frame limit above 0.
                if (shot is not null && f.Index == maxFrames - 1) host.Window.SaveScreenshot(shot);
                // Reports after every 120th frame and after the last one of a limited run:
                // --frames 150 prints at 120 and 150.
                if (f.Index % 120 == 119 || f.Index == maxFrames - 1)
                    Console.WriteLine($"frame {f.Index + 1}: meshes {f.Meshes.MeshInstances} in {f.Meshes.DrawCalls} 3D draws ({f.Meshes.DistinctMeshes} distinct), ui {f.Ui.Commands} commands in {f.Ui.RectBatches} rect batches, draw {f.DrawSeconds * 1000:0.00} ms");
            },
        });
        return 0;
    }
    catch (DisplayUnavailableException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
});
return root.Parse(args).Invoke();
