/*
 * Opens real windows through DesktopHost and checks what ends up on the screen, what input reaches
 * the runtime, and what a steady frame costs. Most tests hand a ProbeRuntime a callback that fills
 * the render list, let host.Run drive it for a few frames or until Quit answers true, and capture
 * the window in AfterDraw. The host is then closed, and the assertions read the captured pixels or
 * the frames, sizes, pointers and focus the runtime recorded. The allocation test skips the run
 * loop and calls the renderers itself.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Tests.Support;
using Xunit;
using EColor = Threefold.Engine.Rendering.Color;

namespace Threefold.Tests.Window;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share the display, its
/// pointer and its keyboard focus do not overlap.
/// </summary>
[Collection("Display")]
[Trait("Category", "Display")]
public class DesktopHostDisplayTests
{
    /// <summary>
    /// Sample points in the tests below are written for this size, so changing it means checking
    /// their coordinates too.
    /// </summary>
    private const int W = 360, H = 640;
    private static readonly EColor Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// The caller disposes the host. Sound is off, so these tests need a display but no audio
    /// device.
    /// </summary>
    private static DesktopHost OpenHost() =>
        new(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = W, Height = H, Title = "Threefold test" }, Audio = false });

    /// <summary>
    /// Half grey is 0.5 * 255 = 127.5, so 128 give or take 3 leaves room for rounding. Alpha is not
    /// looked at.
    /// </summary>
    private static bool IsGrey((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 128) <= 3 && Math.Abs(p.G - 128) <= 3 && Math.Abs(p.B - 128) <= 3;

    [DisplayTheory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 25f)]
    public void Meshes_appear_where_the_render_list_matrices_project_them(bool mirrored, float shake)
    {
        // The same matrices go to the renderer and to the expected position below, so a picture
        // flipped or shifted by the renderer cannot agree with them by accident.
        var (view, projection, eye) = ProbeView.Camera(W, H, mirrored);
        var square = ProbeView.UpSquare(0.2f);
        var at = new Vector3(0.6f, 0f, 1.8f);
        var runtime = new ProbeRuntime(list =>
        {
            list.View = view;
            list.Projection = projection;
            list.CameraPosition = eye;
            list.Background = Grey;
            list.ShakeOffset = new Vector2(shake, 0f);
            list.Meshes.Add(new MeshDraw { Mesh = square, World = Matrix4x4.CreateTranslation(at), Tint = new EColor(0.1f, 0.9f, 0.2f) });
        });
        // Overwritten after each drawn frame, so the last of the three is what gets checked. The
        // capture must happen inside the run, while the window still exists.
        ScreenCapture? shot = null;
        using (var host = OpenHost())
            host.Run(runtime, new RunOptions { MaxFrames = 3, FixedDelta = 1 / 60.0, AfterDraw = f => shot = host.Window.Capture() });

        // System.Numerics multiplies row vectors, so the view comes first and the projection
        // second.
        var vp = view * projection;
        // The shake is added after projection, in pixels: with 25 the square is expected 25 pixels
        // further right, whatever its depth.
        var centre = ProbeView.ToPixel(at, vp, W, H) + new Vector2(shake, 0f);
        var p = shot!.Pixel((int)centre.X, (int)centre.Y);
        // Compares channels instead of an exact colour, so shading may darken or lighten the tint
        // as long as green leads by more than 60.
        Assert.True(p.G > p.R + 60 && p.G > p.B + 60, $"expected the green square at {centre}, found {p}");
        // The mirror image of the square's place is empty: the picture is not flipped.
        var mirror = ProbeView.ToPixel(at with { X = -at.X }, vp, W, H) + new Vector2(shake, 0f);
        // For the square at x = 0.6 this looks at x = -0.6, where a renderer that ignored or
        // doubled the mirroring would have put it.
        Assert.True(IsGrey(shot.Pixel((int)mirror.X, (int)mirror.Y)), $"nothing should be drawn at {mirror}");
    }

    [DisplayFact]
    public void Interface_commands_draw_in_order_inside_their_boxes()
    {
        var red = new EColor(0.9f, 0.1f, 0.1f);
        // Four identical RGBA pixels, so scaling the sprite up to 100 by 100 cannot blend in
        // another colour.
        var blue = new Sprite("blue", 2, 2, [20, 40, 230, 255, 20, 40, 230, 255, 20, 40, 230, 255, 20, 40, 230, 255]);
        float measured = 0;
        ScreenCapture? shot = null;
        DesktopHost? hostRef = null;
        var runtime = new ProbeRuntime(list =>
        {
            list.Background = Grey;
            list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 20, Y = 20, Width = 200, Height = 100, Radius = 30, Color = red, Shadow = 8 });
            // Half of a width of 100 from x = 240 ends at x = 290: the samples below at x = 260
            // and x = 320 fall on either side of that cut.
            list.Ui.Add(new UiCommand { Kind = UiCommandKind.Image, X = 240, Y = 20, Width = 100, Height = 100, Sprite = blue, Fill = 0.5f });
            // A later rectangle covers the lower half of the image.
            list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 240, Y = 80, Width = 100, Height = 40, Color = EColor.White });
            list.Ui.Add(new UiCommand { Kind = UiCommandKind.Text, X = 20, Y = 200, Width = 320, Height = 60, Text = "Level 18", FontSize = 40, Bold = true, Align = TextAlign.Left, Color = EColor.Black });
            // Measured while a frame is being built, when the window and its fonts exist. The host
            // is reached through hostRef because it is opened only after this callback is written.
            measured = hostRef!.TextMeasurer.Measure("Level 18", 40, true).X;
        });
        // hostRef is set before Run starts, so the callback never finds it null.
        using (var host = hostRef = OpenHost())
            host.Run(runtime, new RunOptions { MaxFrames = 3, FixedDelta = 1 / 60.0, AfterDraw = f => shot = host.Window.Capture() });

        // The middle of the rectangle, which spans x 20 to 220 and y 20 to 120; red is 0.9 * 255,
        // about 230.
        var fill = shot!.Pixel(120, 70);
        Assert.True(Math.Abs(fill.R - 230) <= 4 && fill.G < 40 && fill.B < 40, $"rect fill {fill}");
        // The corner's arc is centred on (50, 50) with radius 30, and (22, 22) lies about 39.6
        // away, so it is outside the shape though inside its box.
        Assert.False(IsRed(shot.Pixel(22, 22)), "the rounded corner is cut away");
        // Four pixels under the bottom edge at y = 120, within reach of the shadow of 8. The bare
        // background would read about 128.
        Assert.True(shot.Pixel(120, 124).R < 126, "the drop shadow darkens just below the rect");

        var image = shot.Pixel(260, 50);
        Assert.True(image.B > 200 && image.R < 60, $"left half of the image {image}");
        Assert.True(IsGrey(shot.Pixel(320, 50)), "the image is cut at half its width");
        var covered = shot.Pixel(260, 100);
        Assert.True(covered.R > 240 && covered.G > 240 && covered.B > 240, $"the later rect is on top {covered}");

        // Finds the leftmost and rightmost dark columns of the text. With no dark pixel, last
        // stays -1 below first and the next assertion fails.
        int first = int.MaxValue, last = -1;
        for (int y = 195; y < 265; y++)
        for (int x = 0; x < W; x++)
            if (shot.Pixel(x, y).R < 90) { first = Math.Min(first, x); last = Math.Max(last, x); }
        Assert.True(last > first, "the text was drawn");
        Assert.InRange(first, 20, 30);
        // The ink may stop up to 12 pixels short of the measured width but at most 1 beyond it,
        // which ties the measurer to what is really drawn.
        Assert.InRange(last, 20 + measured - 12, 20 + measured + 1);

        static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 60;
    }

    [DisplayFact(Tool = "xdotool")]
    public void A_click_from_the_window_system_arrives_as_press_then_release_where_it_happened()
    {
        var runtime = new ProbeRuntime(list => list.Background = Grey);
        Process? xdotool = null;
        var target = new Vector2(100, 150);
        // Ends on the release, or after 600 frames so that a lost click fails the assertions
        // instead of hanging the run.
        runtime.Quit = () => runtime.Pointers.Exists(p => p.Action == PointerAction.Release) || runtime.Frames > 600;
        bool hooked;
        using (var host = OpenHost())
        {
            // Read here because the host is gone by the time of the assertion.
            hooked = host.Window.ButtonHookActive;
            host.Run(runtime, new RunOptions
            {
                BeforeFrame = i =>
                {
                    // One click only, a few frames in. The target is relative to the window, while
                    // xdotool needs screen coordinates, hence the window position added below.
                    if (i != 10) return;
                    var at = host.Window.Position + target;
                    // xdotool presses and releases back to back: both land between two frames.
                    xdotool = Process.Start(new ProcessStartInfo("xdotool", $"mousemove --sync {(int)at.X} {(int)at.Y} click 1") { UseShellExecute = false });
                },
            });
        }
        xdotool?.WaitForExit(5000);

        int press = runtime.Pointers.FindIndex(p => p.Action == PointerAction.Press);
        int release = runtime.Pointers.FindIndex(p => p.Action == PointerAction.Release);
        // FindIndex gives -1 for a missing action, so this covers a lost press, a lost release and
        // a swapped order.
        Assert.True(press >= 0 && release > press, "press, then release: " + string.Join(", ", runtime.Pointers));
        Assert.True(Vector2.Distance(runtime.Pointers[press].Position, target) < 1.5f, $"pressed at {runtime.Pointers[press].Position}");
        Assert.True(Vector2.Distance(runtime.Pointers[release].Position, target) < 1.5f, $"released at {runtime.Pointers[release].Position}");
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
            Assert.True(hooked, "the button hook is expected on Linux x64");
    }

    [DisplayFact]
    public void The_window_stays_out_of_sight_until_the_runtime_is_ready_and_frames_not_ready_are_never_presented()
    {
        var green = new EColor(0.1f, 0.8f, 0.2f);
        var runtime = new ProbeRuntime(list => list.Background = green);
        // Not ready for its first 20 frames, ready for three, not for three more, then ready again.
        runtime.Ready = () => runtime.Frames is (> 20 and <= 23) or > 26;
        // Whether the window was on screen as each frame began, by the number of frames run before it.
        var visible = new List<bool>();
        // How many frames the runtime had run when each one was drawn for showing; frames that
        // were not ready leave gaps in it.
        var shownAfter = new List<int>();
        var indices = new List<int>();
        ScreenCapture? first = null;
        int shown;
        using (var host = OpenHost())
        {
            shown = host.Run(runtime, new RunOptions
            {
                MaxFrames = 5,
                FixedDelta = 1 / 60.0,
                PresentEveryFrame = true,
                BeforeFrame = i => visible.Add(host.Window.Visible),
                AfterDraw = f =>
                {
                    shownAfter.Add(runtime.Frames);
                    indices.Add(f.Index);
                    // Keeps only the first capture, to prove that the window did not appear with
                    // an unready picture.
                    first ??= host.Window.Capture();
                },
            });
        }

        // 20 frames not ready, 3 shown, 3 not ready and 2 shown make 28, with one entry each. The
        // window appears during the 21st, so the first 21 entries are false and the last 7 true.
        Assert.Equal(28, visible.Count);
        Assert.All(visible.GetRange(0, 21), Assert.False);
        // Once shown it stays, keeping its last frame while the runtime is not ready again.
        Assert.All(visible.GetRange(21, 7), Assert.True);
        Assert.Equal([21, 22, 23, 27, 28], shownAfter);
        // --frames counts shown frames.
        Assert.Equal(5, shown);
        Assert.Equal([0, 1, 2, 3, 4], indices);
        // The runtime was told it had focus while the window was out of sight, or it could never become ready.
        Assert.True(runtime.Focus[0]);
        var p = first!.Pixel(W / 2, H / 2);
        Assert.True(p.G > 150 && p.R < 80, $"the first frame shown is the ready one: {p}");
    }

    [DisplayFact]
    public void Drawing_a_steady_frame_allocates_nothing()
    {
        var (view, projection, eye) = ProbeView.Camera(W, H, mirrored: true);
        var list = new RenderList { View = view, Projection = projection, CameraPosition = eye };
        var ball = new MeshBuilder().Sphere(0.15f, EColor.White, Vector3.Zero, 12, 8).Build("ball");
        var sprite = new Sprite("dot", 1, 1, [255, 255, 255, 255]);
        // Eight balls to a row and five rows, from x = -1 to 1.1 and z = 0 to 1.2. All share one
        // mesh so they can be drawn together, and every fifth has an outline.
        for (int i = 0; i < 40; i++)
            list.Meshes.Add(new MeshDraw { Mesh = ball, World = Matrix4x4.CreateTranslation(i % 8 * 0.3f - 1f, 0.15f, i / 8 * 0.3f), Tint = EColor.White, Outline = i % 5 == 0 ? 1 : 0, ContactShadow = true });
        list.Particles.Add(new ParticleDraw { Position = new Vector3(0f, 0.5f, 0f), Size = 0.1f, Color = EColor.White });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 10, Y = 10, Width = 100, Height = 40, Radius = 12, Shadow = 6, Color = EColor.White });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Text, X = 10, Y = 10, Width = 100, Height = 40, Text = "Level 12", FontSize = 22, Bold = true, Color = EColor.Black });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Image, X = 120, Y = 10, Width = 40, Height = 40, Sprite = sprite, Fill = 0.5f, Rotation = 30 });

        using var host = OpenHost();
        long before = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            // The first ten frames may allocate while buffers, textures and glyphs are made; the
            // twenty after them may not. The counter covers this thread only, so drawing must stay
            // on it.
            if (frame == 10) before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Gray);
            host.Meshes.Draw(list, W, H);
            host.Ui.Draw(list, W, H);
            Raylib.EndDrawing();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40 + 1, host.Meshes.LastStats.MeshInstances + host.Meshes.LastStats.Particles);
        // One mesh: its body, its outline shells, then the contact patches and the particle.
        Assert.Equal(4, host.Meshes.LastStats.DrawCalls);
    }

    [DisplayFact(Tool = "xdotool")]
    public void F11_fills_the_screen_and_brings_the_window_back()
    {
        var runtime = new ProbeRuntime(list => list.Background = Grey);
        // The three sizes are the window, the full screen and the window again; the frame limit
        // ends a run in which a key press had no effect.
        runtime.Quit = () => runtime.Sizes.Count >= 3 || runtime.Frames > 600;
        using (var host = OpenHost())
        {
            host.Run(runtime, new RunOptions
            {
                BeforeFrame = i =>
                {
                    // Once into full screen, press again to come back (every 20 frames until the size changes).
                    if (i == 5 || (runtime.Sizes.Count == 2 && i % 20 == 0))
                        Process.Start(new ProcessStartInfo("xdotool", "key F11") { UseShellExecute = false })?.WaitForExit(5000);
                },
            });
        }
        Assert.True(runtime.Sizes.Count >= 3, "sizes seen: " + string.Join(", ", runtime.Sizes));
        Assert.Equal((W, H), runtime.Sizes[0]);
        Assert.True(runtime.Sizes[1].Width > W && runtime.Sizes[1].Height > H, $"full screen is larger: {runtime.Sizes[1]}");
        Assert.Equal((W, H), runtime.Sizes[2]);
    }

    [DisplayFact]
    public void Without_a_font_file_text_still_draws_with_the_built_in_font_after_one_warning()
    {
        var lines = new List<string>();
        ScreenCapture? shot = null;
        var runtime = new ProbeRuntime(list =>
        {
            list.Background = Grey;
            list.Ui.Add(new UiCommand { Kind = UiCommandKind.Text, X = 20, Y = 20, Width = 300, Height = 60, Text = "Level 3", FontSize = 36, Bold = true, Color = EColor.Black });
            list.Ui.Add(new UiCommand { Kind = UiCommandKind.Text, X = 20, Y = 100, Width = 300, Height = 60, Text = "Play", FontSize = 20, Color = EColor.Black });
        });
        // Built by hand instead of by OpenHost, to force the built-in font and collect the log
        // lines.
        using (var host = new DesktopHost(new DesktopHostOptions
        {
            Window = new DesktopWindowOptions { Width = W, Height = H, Log = lines.Add },
            Audio = false,
            Fonts = Threefold.Desktop.Rendering.FontChoice.BuiltIn,
        }))
        {
            host.Run(runtime, new RunOptions { MaxFrames = 3, AfterDraw = f => shot = host.Window.Capture() });
            Assert.True(host.TextMeasurer.Measure("Level 3", 36, true).X > 36);
        }
        // Counts dark pixels in the box of the first text only; over 50 means glyphs were drawn
        // and not just a stray mark.
        int dark = 0;
        for (int y = 20; y < 80; y++)
        for (int x = 20; x < 320; x++)
            if (shot!.Pixel(x, y).R < 60) dark++;
        Assert.True(dark > 50, $"only {dark} text pixels");
        // Two texts of different size and weight were drawn over three frames, yet only one line
        // may mention the font.
        Assert.Single(lines, l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
    }

    [DisplayFact]
    public void Resizing_the_window_tells_the_runtime_the_new_size()
    {
        var runtime = new ProbeRuntime(list => list.Background = Grey);
        // Waits for the exact size, since the window system may take some frames to apply it; 300
        // frames is the limit.
        runtime.Quit = () => runtime.Sizes.Contains((300, 500)) || runtime.Frames > 300;
        using (var host = OpenHost())
            host.Run(runtime, new RunOptions { BeforeFrame = i => { if (i == 3) Raylib.SetWindowSize(300, 500); } });
        Assert.Equal((W, H), runtime.Sizes[0]);
        Assert.Contains((300, 500), runtime.Sizes);
        // Resizing must not look like losing focus: the runtime was told of focus at least once,
        // and never that it was lost.
        Assert.Equal([true], runtime.Focus.Distinct());
    }
}
