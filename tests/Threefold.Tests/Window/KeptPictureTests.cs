using System.Numerics;
using Raylib_cs;
using Threefold.Desktop.Hosting;
using Threefold.Desktop.Rendering;
using Threefold.Engine.Rendering;
using Threefold.Tests.Support;
using EColor = Threefold.Engine.Rendering.Color;
using WindowTheory = Threefold.Tests.Support.DisplayTheoryAttribute;
using WindowFact = Threefold.Tests.Support.DisplayFactAttribute;

namespace Threefold.Tests.Window;

/// <summary>The 3D picture a window keeps while the scene is still, against the frames that drew it.</summary>
[Collection("Display")]
[Trait("Category", "Display")]
public class KeptPictureTests
{
    private const int W = 360, H = 640;

    /// <summary>A square turned on the board (edges across the pixels) under a bar with a shadow and a text.</summary>
    private static RenderList Frame()
    {
        var (view, projection, eye) = ProbeView.Camera(W, H, mirrored: false);
        var list = new RenderList { View = view, Projection = projection, CameraPosition = eye, Background = new EColor(0.9f, 0.85f, 0.75f) };
        list.Meshes.Add(new MeshDraw { Mesh = ProbeView.UpSquare(0.8f), World = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0f, 0f, 0.9f), Tint = new EColor(0.2f, 0.3f, 0.9f) });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 10, Y = 10, Width = W - 20, Height = 90, Radius = 20, Shadow = 8, Color = EColor.White });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 20, Y = 20, Width = 60, Height = 60, Radius = 12, Color = new EColor(0.3f, 0.5f, 0.95f) });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Text, X = 100, Y = 20, Width = 200, Height = 60, Text = "Level 1", FontSize = 30, Bold = true, Color = EColor.Black });
        return list;
    }

    private static ScreenCapture Draw(DesktopHost host, RenderList list, FrameChange change)
    {
        Raylib.BeginDrawing();
        host.DrawFrame(list, W, H, change);
        var shot = host.Window.Capture();
        Raylib.EndDrawing();
        return shot;
    }

    private static int Differing(ScreenCapture a, ScreenCapture b, int fromRow, int toRow)
    {
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
        for (int x = 0; x < W; x++)
            if (a.Pixel(x, y) != b.Pixel(x, y)) n++;
        return n;
    }

    // Not with four samples a pixel: raylib keeps that for every later window of the test run.
    [WindowTheory]
    [InlineData(Antialiasing.None)]
    [InlineData(Antialiasing.EdgeFilter)]
    public void Frames_after_the_3D_part_stops_show_it_smoothed_once_and_then_exactly_as_kept_under_the_same_interface(Antialiasing mode)
    {
        using var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = W, Height = H, Title = "Threefold test", Antialiasing = mode }, Audio = false });
        host.Window.Show();
        Raylib.SetTargetFPS(0);
        var list = Frame();

        var moving = Draw(host, list, FrameChange.Scene);
        var keeping = Draw(host, list, FrameChange.Interface);
        var still = Draw(host, list, FrameChange.Interface);
        var stillAgain = Draw(host, list, FrameChange.None);

        // The bar, its shadow and its text: the same over the 3D part however it was drawn.
        Assert.Equal(0, Differing(moving, keeping, 0, 120));
        Assert.Equal(0, Differing(keeping, still, 0, H));
        Assert.Equal(0, Differing(still, stillAgain, 0, H));
        // Only the edge filter changes the picture it keeps, and only along the square's edges.
        int smoothed = Differing(moving, keeping, 120, H);
        if (host.Window.Antialiasing == Antialiasing.EdgeFilter) Assert.InRange(smoothed, 50, W * H / 20);
        else Assert.Equal(0, smoothed);
        // Where the picture is flat (the board round the square, the corners of the part copied out) nothing changes.
        Assert.Equal([], ChangedOnFlat(moving, keeping, 120, H));
    }

    /// <summary>Pixels that differ between the two where the first is one colour all round them (two pixels each way).</summary>
    private static List<string> ChangedOnFlat(ScreenCapture a, ScreenCapture b, int fromRow, int toRow)
    {
        var found = new List<string>();
        for (int y = Math.Max(fromRow, 2); y < Math.Min(toRow, H - 2); y++)
        for (int x = 2; x < W - 2; x++)
        {
            if (a.Pixel(x, y) == b.Pixel(x, y)) continue;
            var flat = true;
            for (int dy = -2; dy <= 2 && flat; dy++)
            for (int dx = -2; dx <= 2 && flat; dx++)
                flat = a.Pixel(x + dx, y + dy) == a.Pixel(x, y);
            if (flat && found.Count < 10) found.Add($"({x}, {y})");
        }
        return found;
    }
}

/// <summary>Frames over the kept 3D picture that draw again only the part of the interface that changed.</summary>
[Collection("Display")]
[Trait("Category", "Display")]
public class InterfacePartTests
{
    private const int W = 360, H = 640;

    private static readonly Threefold.Engine.Rendering.Mesh Square = ProbeView.UpSquare(0.8f);

    /// <summary>A panel holding a draining bar, the time and a turning icon, over a square on the board.</summary>
    private static RenderList Frame(float share, string time, float turn, Sprite icon)
    {
        var (view, projection, eye) = ProbeView.Camera(W, H, mirrored: false);
        var list = new RenderList { View = view, Projection = projection, CameraPosition = eye, Background = new EColor(0.9f, 0.85f, 0.75f) };
        list.Meshes.Add(new MeshDraw { Mesh = Square, World = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0f, 0f, 0.9f), Tint = new EColor(0.2f, 0.3f, 0.9f) });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 10, Y = 10, Width = W - 20, Height = 120, Radius = 20, Shadow = 8, Color = EColor.White });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 30, Y = 30, Width = 200, Height = 20, Radius = 10, Color = new EColor(0.8f, 0.8f, 0.8f) });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 30, Y = 30, Width = 200 * share, Height = 20, Radius = 10, Color = new EColor(0.3f, 0.75f, 0.4f) });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Text, X = 240, Y = 25, Width = 80, Height = 30, Text = time, FontSize = 22, Bold = true, Color = EColor.Black });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Image, X = 40, Y = 70, Width = 40, Height = 40, Sprite = icon, Fill = 1f, Rotation = turn });
        // A card over the board, its scrim over everything: the part drawn again lies under both.
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 0, Y = 0, Width = W, Height = H, Color = new EColor(0f, 0f, 0f, 0.25f) });
        return list;
    }

    [WindowTheory]
    [InlineData(Antialiasing.None)]
    [InlineData(Antialiasing.EdgeFilter)]
    public void A_frame_that_draws_again_only_where_the_interface_changed_looks_like_the_same_frame_drawn_whole(Antialiasing mode)
    {
        using var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = W, Height = H, Title = "Threefold test", Antialiasing = mode }, Audio = false });
        host.Window.Show();
        Raylib.SetTargetFPS(0);
        var icon = new Sprite("icon", 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        var drawn = new DrawnFrame();

        ScreenCapture Next(RenderList list, bool whole)
        {
            var change = drawn.Compare(list, W, H);
            drawn.Remember(list, W, H);
            if (whole) host.ForgetKeptScene();
            Raylib.BeginDrawing();
            host.DrawFrame(list, W, H, change == FrameChange.None ? FrameChange.Interface : change, whole ? new PixelBox(0, 0, W, H) : drawn.Damage);
            var shot = host.Window.Capture();
            Raylib.EndDrawing();
            return shot;
        }

        Next(Frame(1f, "2:00", 0f, icon), whole: false);
        Next(Frame(1f, "2:00", 0f, icon), whole: false);
        Next(Frame(0.9f, "2:00", 0f, icon), whole: false);
        var parts = new List<ScreenCapture>
        {
            Next(Frame(0.8f, "1:59", 0f, icon), whole: false),
            Next(Frame(0.7f, "1:59", 30f, icon), whole: false),
        };
        icon.MarkChanged();
        parts.Add(Next(Frame(0.6f, "1:58", 30f, icon), whole: false));
        var part = drawn.Damage;
        var whole = Next(Frame(0.6f, "1:58", 30f, icon), whole: true);

        Assert.True(part.Width < W && part.Height < H / 2, $"the part drawn again: {part}");
        Assert.Equal(whole.Rgba, parts[^1].Rgba);
        // Each step drew something new where the bar, the time or the icon changed.
        Assert.NotEqual(parts[0].Rgba, parts[1].Rgba);
    }
}

/// <summary>Windows opened one after another in one process (tests, benchmarks): each draws as the first did.</summary>
[Collection("Display")]
[Trait("Category", "Display")]
public class SecondWindowTests
{
    private const int W = 360, H = 640;

    [WindowFact]
    public void A_window_opened_after_another_one_closed_draws_the_same_frame_the_same_way()
    {
        var (view, projection, eye) = ProbeView.Camera(W, H, mirrored: false);
        var icon = new Sprite("icon", 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        var list = new RenderList { View = view, Projection = projection, CameraPosition = eye, Background = new EColor(0.9f, 0.85f, 0.75f) };
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 10, Y = 10, Width = W - 20, Height = 90, Radius = 20, Shadow = 8, Color = EColor.White });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 20, Y = 20, Width = 60, Height = 60, Radius = 12, Color = new EColor(0.3f, 0.5f, 0.95f) });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Image, X = 30, Y = 30, Width = 40, Height = 40, Sprite = icon, Fill = 1f });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 90, Y = 20, Width = 60, Height = 60, Radius = 12, Color = new EColor(0.3f, 0.5f, 0.95f) });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Text, X = 160, Y = 20, Width = 150, Height = 60, Text = "Level 1", FontSize = 30, Bold = true, Color = EColor.Black });

        var shots = new List<ScreenCapture>();
        for (int window = 0; window < 2; window++)
        {
            using var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = W, Height = H, Title = "Threefold test" }, Audio = false });
            host.Window.Show();
            list.Meshes.Clear();
            for (int frame = 0; frame < 3; frame++)
            {
                // A mesh first seen after the interface has drawn: its buffers are made then, as the board's are.
                if (frame == 1) list.Meshes.Add(new MeshDraw { Mesh = new MeshBuilder().Sphere(0.5f, EColor.White, Vector3.Zero, 12, 8).Build("ball"), World = Matrix4x4.CreateTranslation(0f, 0.5f, 0.9f), Tint = new EColor(0.2f, 0.3f, 0.9f) });
                Raylib.BeginDrawing();
                host.DrawFrame(list, W, H);
                if (frame == 2) shots.Add(host.Window.Capture());
                Raylib.EndDrawing();
            }
        }
        Assert.Equal(shots[0].Rgba, shots[1].Rgba);
    }
}
