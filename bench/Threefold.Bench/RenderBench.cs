using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Threefold.Bench.Demo;
using Threefold.Desktop.Hosting;
using Threefold.Desktop.Rendering;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Shell.Panels;
using EMesh = Threefold.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Threefold.Bench;

/// <summary>Median frame times of the host's renderers against a plain one-draw-per-item raylib loop.</summary>
public readonly record struct RenderBenchResult(
    int Width, int Height, int Frames, int MeshDraws,
    double BatchedMedianMs, double MeshPassMedianMs, double UnbatchedMedianMs,
    int BatchedDrawCalls, int UnbatchedDrawCalls, double NoPictureMedianMs = double.NaN, int Pictures = 0,
    double FloorMedianMs = double.NaN, int Triangles = 0, double StillMedianMs = double.NaN, double StillFloorMedianMs = double.NaN,
    double KeepMedianMs = double.NaN)
{
    /// <summary>The frame that draws the unchanged 3D part once more, smooths it and keeps it, over a clear-and-swap frame.</summary>
    public double KeepOverFloor => KeepMedianMs / StillFloorMedianMs;

    /// <summary>A frame whose 3D part is unchanged (the kept 3D picture and the interface over it) over a clear-and-swap frame, measured side by side.</summary>
    public double StillOverFloor => StillMedianMs / StillFloorMedianMs;

    /// <summary>The full frame over the same frame without the pictures lying in the scene.</summary>
    public double PictureRatio => BatchedMedianMs / NoPictureMedianMs;

    /// <summary>Batched full frame (3D pass and interface) over the unbatched mesh-only frame; below 1 is faster.</summary>
    public double Ratio => BatchedMedianMs / UnbatchedMedianMs;

    /// <summary>The full frame over a frame that only clears and swaps, in the same window.</summary>
    public double OverFloor => BatchedMedianMs / FloorMedianMs;
}

public static class RenderBench
{
    private const int WarmupFrames = 30;

    /// <summary>
    /// In one window, renders the same render lists four ways, interleaved frame by frame so drift hits all
    /// alike: (a) the host's frame whose 3D part moves (MeshRenderer and UiRenderer), (a'') the same without the
    /// pictures lying in the scene, (a') the MeshRenderer alone, (b) one raylib DrawMesh per item with the same
    /// lighting shader. A frame's time runs from BeginDrawing to the end of EndDrawing (the swap waits for the software
    /// rasteriser), unpaced. Then the frames whose 3D part is unchanged: the one that draws it once more, smooths and
    /// keeps it, and the ones after that copy it in, each beside a clear-and-swap frame. On the game, nothing is measured
    /// before the state the figure names: the level in play (its start card closed and gone) and, unless
    /// <paramref name="busy"/>, its board settled with nothing moving but the clock. The screenshot is the last still
    /// frame measured (what the window shows while the board rests); <paramref name="movingScreenshot"/> the last frame
    /// whose 3D part was drawn as moving.
    /// </summary>
    public static RenderBenchResult Run(Func<IGameRuntime> makeRuntime, int frames = 200, int width = 540, int height = 960,
        Antialiasing antialiasing = Antialiasing.EdgeFilter, string? screenshot = null, Action<IGameRuntime>? everyFrame = null,
        bool busy = false, bool banner = false, EdgeFilterWay? edgeFilter = null, string? movingScreenshot = null)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Window = new DesktopWindowOptions { Width = width, Height = height, Antialiasing = antialiasing, EdgeFilter = edgeFilter ?? EdgeFilterWay.Default },
            Audio = false,
        });
        // Drawn here frame by frame, not through Run, so the window is brought up by hand.
        host.Window.Show();
        var runtime = makeRuntime();
        runtime.SetScreenSize(width, height);
        runtime.SetFocused(true);
        Raylib.SetTargetFPS(0);
        using var bare = new UnbatchedPass();
        var list = new RenderList();
        var plain = new RenderList();
        var batched = new double[frames];
        var meshOnly = new double[frames];
        var unbatched = new double[frames];
        var noPicture = new double[frames];
        var floor = new double[frames];
        int batchedCalls = 0, unbatchedCalls = 0, meshDraws = 0, pictures = 0, triangles = 0;

        ReachState(host, runtime, list, width, height, everyFrame, busy, banner);
        for (int i = -WarmupFrames; i < frames; i++)
        {
            everyFrame?.Invoke(runtime);
            runtime.RunFrame(1.0 / 60);
            list.Clear();
            runtime.FillRenderList(list);
            var background = UiRenderer.ToRaylib(list.Background with { A = 1f });

            long t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            host.DrawFrame(list, width, height);
            if (i == frames - 1 && movingScreenshot is not null) host.Window.SaveScreenshot(movingScreenshot);
            Raylib.EndDrawing();
            double a = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            int fullCalls = host.Meshes.LastStats.DrawCalls;
            int fullTriangles = host.Meshes.LastStats.Triangles;

            int pictureCount = list.Pictures.Count;

            list.Pictures.Clear();
            t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            host.DrawFrame(list, width, height);
            Raylib.EndDrawing();
            double n = Stopwatch.GetElapsedTime(t).TotalMilliseconds;

            t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.EndDrawing();
            double c = Stopwatch.GetElapsedTime(t).TotalMilliseconds;

            PlainCopy(list, plain);
            t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            host.Meshes.Draw(plain, width, height);
            Raylib.EndDrawing();
            double m = Stopwatch.GetElapsedTime(t).TotalMilliseconds;

            t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            int calls = bare.Draw(list, width, height);
            Raylib.EndDrawing();
            double b = Stopwatch.GetElapsedTime(t).TotalMilliseconds;

            if (i < 0) continue;
            batched[i] = a;
            meshOnly[i] = m;
            unbatched[i] = b;
            noPicture[i] = n;
            pictures = pictureCount;
            floor[i] = c;
            triangles = fullTriangles;
            batchedCalls = fullCalls;
            unbatchedCalls = calls;
            meshDraws = list.Meshes.Count;
        }

        // The 3D part unchanged: the frame that draws, smooths and keeps it, then one that copies it in and draws the
        // interface over it, each beside a clear-and-swap frame.
        var keep = new double[frames];
        var still = new double[frames];
        var stillFloor = new double[frames];
        // What the window's loop compares, for the part of the interface that changed between two frames.
        var drawn = new DrawnFrame();
        for (int i = -WarmupFrames; i < frames; i++)
        {
            everyFrame?.Invoke(runtime);
            runtime.RunFrame(1.0 / 60);
            list.Clear();
            runtime.FillRenderList(list);
            var background = UiRenderer.ToRaylib(list.Background with { A = 1f });

            host.ForgetKeptScene();
            long t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            host.DrawFrame(list, width, height, FrameChange.Interface);
            Raylib.EndDrawing();
            double k = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            drawn.Remember(list, width, height);

            // The frame after: the clock a frame on, the 3D part unchanged.
            everyFrame?.Invoke(runtime);
            runtime.RunFrame(1.0 / 60);
            list.Clear();
            runtime.FillRenderList(list);
            var change = drawn.Compare(list, width, height);
            drawn.Remember(list, width, height);
            t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            host.DrawFrame(list, width, height, change == FrameChange.None ? FrameChange.Interface : change, drawn.Damage);
            if (i == frames - 1 && screenshot is not null) host.Window.SaveScreenshot(screenshot);
            Raylib.EndDrawing();
            double s = Stopwatch.GetElapsedTime(t).TotalMilliseconds;

            t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.EndDrawing();
            double c = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (i < 0) continue;
            keep[i] = k;
            still[i] = s;
            stillFloor[i] = c;
        }

        return new RenderBenchResult(width, height, frames, meshDraws, Median(batched), Median(meshOnly), Median(unbatched), batchedCalls, unbatchedCalls,
            Median(noPicture), pictures, Median(floor), triangles, Median(still), Median(stillFloor), Median(keep));
    }

    /// <summary>
    /// Runs and draws the game's frames until it is in the state the figures name: the start card closed and its scrim
    /// gone, the board built, the banner up when asked for, and (unless busy) nothing moving but the clock. A runtime that
    /// is not the game is measured as it comes.
    /// </summary>
    private static void ReachState(DesktopHost host, IGameRuntime runtime, RenderList list, int width, int height, Action<IGameRuntime>? everyFrame, bool busy, bool banner)
    {
        if (runtime is not EngineHost engine) return;
        for (int frame = 0; frame < 3000; frame++)
        {
            engine.MakeCurrent();
            if (frame > 10 && GameUi.Instance?.StartPanel.Play is { IsActiveAndEnabled: true } play) play.Click();
            everyFrame?.Invoke(runtime);
            runtime.RunFrame(1.0 / 60);
            list.Clear();
            runtime.FillRenderList(list);
            Raylib.BeginDrawing();
            host.DrawFrame(list, width, height);
            Raylib.EndDrawing();
            if (InPlay(engine, busy, banner)) return;
            // The banner's house ad answers on a thread of its own.
            if (banner) Thread.Sleep(1);
        }
        throw new InvalidOperationException($"the level never came to the state measured: {engine.Motion.Check()}");
    }

    private static bool InPlay(EngineHost engine, bool busy, bool banner)
    {
        engine.MakeCurrent();
        var ui = GameUi.Instance;
        if (ui is null || !engine.ReadyToShow || ui.StartPanel.Root.ActiveInHierarchy || ItemsSpawner.Instance is not { BoardItems.Count: > 0 }) return false;
        if (banner && !ui.Ads.Screen.BannerShown) return false;
        if (busy) return true;
        // The clock runs in play; anything else moving (bodies settling, the card's scrim fading) is not the still board.
        var motion = engine.Motion.Check();
        return motion.Cause is MotionCause.None || (motion.Cause == MotionCause.Sequence && ReferenceEquals(motion.Source, GameManager.Instance));
    }

    /// <summary>Entry for the bench program: <c>render [frames] [WxH] [game]</c> on the demo board, or on the game's 150-item board.</summary>
    public static int RunFromCommandLine(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 200;
        int w = 540, h = 960;
        if (args.Length > 1 && args[1].Split('x') is [var ws, var hs] && int.TryParse(ws, out int pw) && int.TryParse(hs, out int ph)) (w, h) = (pw, ph);
        try
        {
            bool game = args.Length > 2 && args[2] == "game";
            var r = Run(game ? () => FrameBench.MakeRuntime(150) : () => new DemoRuntime(), frames, w, h);
            Console.WriteLine($"bench render_triangles {r.Triangles}");
            Console.WriteLine($"bench render_floor_ms {r.FloorMedianMs:0.00}");
            Console.WriteLine($"bench render_frames {r.Frames} at {r.Width}x{r.Height}, {r.MeshDraws} mesh draws");
            Console.WriteLine($"bench render_batched_ms {r.BatchedMedianMs:0.00} ({r.BatchedDrawCalls} 3D draw calls, with interface)");
            Console.WriteLine($"bench render_instanced_meshes_ms {r.MeshPassMedianMs:0.00} (same meshes as below, instanced)");
            Console.WriteLine($"bench render_unbatched_ms {r.UnbatchedMedianMs:0.00} ({r.UnbatchedDrawCalls} draw calls, meshes only)");
            Console.WriteLine($"bench render_ratio {r.Ratio:0.000}");
            Console.WriteLine($"bench render_over_floor {r.OverFloor:0.000}");
            Console.WriteLine($"bench render_still_ms {r.StillMedianMs:0.00}");
            Console.WriteLine($"bench render_still_over_floor {r.StillOverFloor:0.000}");
            return 0;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"bench render skipped: {e.Message}");
            return 0;
        }
    }

    /// <summary>The same meshes with no outline, contact patch or particles: exactly what the unbatched loop draws.</summary>
    private static void PlainCopy(RenderList from, RenderList to)
    {
        to.Clear();
        to.View = from.View;
        to.Projection = from.Projection;
        to.CameraPosition = from.CameraPosition;
        to.KeyLightDirection = from.KeyLightDirection;
        to.FillLightDirection = from.FillLightDirection;
        foreach (var d in from.Meshes) to.Meshes.Add(d with { Outline = 0f, ContactShadow = false });
    }

    /// <summary>
    /// The 150-item board in play, settled, through each way of smoothing edges, each in its own window against that
    /// window's clear-and-swap frame: the frame that smooths and keeps the still 3D picture (with four samples a pixel,
    /// every frame is smoothed as it is drawn), and the frame whose 3D part moves. With <paramref name="folder"/>, the
    /// still frame of no smoothing, the edge filter and four samples a pixel as screenshots (and the edge filter's
    /// moving frame, unsmoothed), and a side-by-side of the same corner of the board in the three, magnified.
    /// </summary>
    public static void CompareAntialiasing(Action<string, double> line, string? folder, int frames = 240)
    {
        // From the way it was (offscreen, every pixel, through the bilinear filter) one change at a time to the way it is.
        (Antialiasing Mode, EdgeFilterWay? Way, string Name)[] modes =
        [
            (Antialiasing.None, null, "none"),
            (Antialiasing.EdgeFilter, new EdgeFilterWay(Offscreen: true, PointSampled: false, Bounded: false), "edge_filter_offscreen_bilinear_whole"),
            (Antialiasing.EdgeFilter, new EdgeFilterWay(Offscreen: true, PointSampled: true, Bounded: false), "edge_filter_offscreen_whole"),
            (Antialiasing.EdgeFilter, new EdgeFilterWay(Offscreen: true, PointSampled: true, Bounded: true), "edge_filter_offscreen"),
            (Antialiasing.EdgeFilter, EdgeFilterWay.Default, "edge_filter"),
            (Antialiasing.Msaa4, null, "msaa4"),
        ];
        foreach (var (mode, way, name) in modes)
        {
            // The pictures of the ways the side-by-side compares; the steps between them only have figures.
            var picture = Array.IndexOf(SideBySideNames, name) >= 0;
            var shot = folder is null || !picture ? null : Path.GetFullPath(Path.Combine(folder, $"antialiasing-{name.Replace('_', '-')}.png"));
            var moving = shot?.Replace(".png", "-moving.png", StringComparison.Ordinal);
            var r = Run(() => FrameBench.MakeRuntime(150), frames, antialiasing: mode, screenshot: shot, edgeFilter: way,
                movingScreenshot: name == "edge_filter" ? moving : null);
            line($"aa_{name}_smoothing_frame_ms_150", r.KeepMedianMs);
            line($"aa_{name}_smoothing_over_floor_150", r.KeepOverFloor);
            line($"aa_{name}_moving_frame_ms_150", r.BatchedMedianMs);
            line($"aa_{name}_moving_over_floor_150", r.OverFloor);
            line($"aa_{name}_moving_over_bare_150", r.Ratio);
        }
        if (folder is not null) SideBySide(folder, ["none", "edge-filter", "msaa4"]);
    }

    private static readonly string[] SideBySideNames = ["none", "edge_filter", "msaa4"];

    /// <summary>The same corner of each screenshot, magnified twice without smoothing, side by side.</summary>
    private static void SideBySide(string folder, string[] names)
    {
        const int w = 250, h = 200, scale = 2;
        var sheet = Raylib.GenImageColor(w * scale * names.Length, h * scale, Raylib_cs.Color.White);
        for (int i = 0; i < names.Length; i++)
        {
            var image = Raylib.LoadImage(Path.Combine(folder, $"antialiasing-{names[i]}.png"));
            // Across the middle of the board, where items lie over each other.
            Raylib.ImageCrop(ref image, new Rectangle(image.Width / 2 - w / 2, image.Height / 2 - h / 2, w, h));
            Raylib.ImageResizeNN(ref image, w * scale, h * scale);
            Raylib.ImageDraw(ref sheet, image, new Rectangle(0, 0, w * scale, h * scale), new Rectangle(i * w * scale, 0, w * scale, h * scale), Raylib_cs.Color.White);
            Raylib.UnloadImage(image);
        }
        Raylib.ExportImage(sheet, Path.GetFullPath(Path.Combine(folder, "antialiasing-side-by-side.png")));
        Raylib.UnloadImage(sheet);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        if (n == 0) return double.NaN;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>The plain way: every mesh uploaded as a raylib mesh, every item its own DrawMesh, same lighting.</summary>
    private sealed unsafe class UnbatchedPass : IDisposable
    {
        private readonly Dictionary<EMesh, RMesh> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly Shader _shader;
        private Material _material;

        public UnbatchedPass()
        {
            _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertexSingle, Shaders.LitFragment);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public int Draw(RenderList list, int width, int height)
        {
            Rlgl.DrawRenderBatchActive();
            var projection = Rlgl.GetMatrixProjection();
            var modelview = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(GlMatrix.ForRaylib(list.Projection));
            Rlgl.SetMatrixModelView(GlMatrix.ForRaylib(list.View));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(GlMatrix.FlipsWinding(list.View * list.Projection) ? 0 : 1);
            SetVector("cameraPos", list.CameraPosition);
            SetVector("keyDir", list.KeyLightDirection);
            SetVector("fillDir", list.FillLightDirection);

            int calls = 0;
            foreach (var d in list.Meshes)
            {
                if (d.Mesh is null || d.Mesh.Indices.Length == 0) continue;
                var mesh = Get(d.Mesh);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = UiRenderer.ToRaylib(d.Tint);
                Raylib.DrawMesh(mesh, _material, GlMatrix.ForRaylib(d.World));
                calls++;
            }

            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelview);
            return calls;
        }

        private void SetVector(string name, Vector3 v)
        {
            int loc = Raylib.GetShaderLocation(_shader, name);
            Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
        }

        private RMesh Get(EMesh source)
        {
            if (_meshes.TryGetValue(source, out var m)) return m;
            int n = source.Positions.Length;
            if (n > ushort.MaxValue) throw new NotSupportedException($"mesh '{source.Name}' has more vertices than raylib's 16-bit meshes hold");
            m = new RMesh { VertexCount = n, TriangleCount = source.Indices.Length / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                var p = source.Positions[i];
                var q = Vector3.Normalize(source.Normals[i]);
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            }
            if (source.Colors is { } colors)
            {
                m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
                for (int i = 0; i < n; i++) *(uint*)(m.Colors + i * 4) = colors[i].ToRgba32();
            }
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < source.Indices.Length; i++) m.Indices[i] = (ushort)source.Indices[i];
            Raylib.UploadMesh(ref m, false);
            _meshes[source] = m;
            return m;
        }

        public void Dispose()
        {
            foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
            _meshes.Clear();
            _material.Shader = default;
            Raylib.UnloadShader(_shader);
        }
    }
}
