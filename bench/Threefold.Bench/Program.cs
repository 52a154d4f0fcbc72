using System.Globalization;
using Threefold.Bench;
using Threefold.Engine.Physics;

// Prints one line per figure: "bench NAME VALUE". Release builds only give meaningful numbers.
// "frame" runs only the frame figures; a number of frames may follow it. "ads" runs only the ad service's figures. "physics [GAME_SECONDS]" compares
// stepping physics on one thread and on Jitter2's workers. "antialiasing [FOLDER]" compares the ways of smoothing
// edges (with a screenshot of each); "window" runs only the figures that need a display; "startup [RUNS] [GAME]" times launch to first frame against "bare", a plain
// raylib window that draws one frame, and launch to the first playable frame on an empty and on a warm data folder (GAME: the
// published program; without, these sources are published first; a folder after it gets a screenshot of each timed frame);
// "memory [LEVELS] [GAME]" the game process's resident memory in the window (3 levels and the gallery; more: per level,
// and headless too); "board-details" prints the board-mesh settings of every shape; "tools" measures the level analyser and the fuzzer; "effects"
// runs only the render figures, the board still and with every effect going; "gallery" opens the gallery at 100 entries.
// "still" measures the process's CPU while the window shows the still start card and the settled board in play;
// "contact-sheets [FOLDER]" writes pictures of the catalogue and the illustrations for a look by eye (no figures).
if (args is ["render", ..]) return RenderBench.RunFromCommandLine(args[1..]);
if (args is ["bare", ..]) return StartupBench.Bare();
if (args is ["antialiasing", ..])
{
    RenderBench.CompareAntialiasing(Line, args.Length > 1 ? args[1] : null);
    return 0;
}
if (args is ["startup", ..])
{
    // The published build, the one players get: the one named, or one published now from these sources.
    using var published = PublishedBuild.Get(args.Length > 2 ? args[2] : null);
    var runs = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 5;
    var (game, bare, ratio) = StartupBench.Run(runs, published.Executable);
    Line("startup_s", game);
    Line("startup_bare_s", bare);
    Line("startup_over_bare", ratio);
    var (first, warm) = StartupBench.Playable(Math.Max(1, runs / 2), published.Executable, args.Length > 3 ? Path.GetFullPath(args[3]) : null);
    Line("first_start_s", first);
    Line("warm_start_s", warm);
    Line("first_over_warm", first / warm);
    return 0;
}
if (args is ["memory", ..])
{
    using var published = PublishedBuild.Get(args.Length > 2 ? args[2] : null);
    var levels = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 3;
    if (levels <= 3)
    {
        Line("window_rss_peak_mb", MemoryBench.Window(published.Executable, 3).PeakMb);
        return 0;
    }
    // The long run: is what a level holds given back by the next? The window's, then the headless one's.
    var window = MemoryBench.Window(published.Executable, levels, gallery: false);
    var headless = MemoryBench.Headless(published.Executable, levels);
    foreach (var at in new[] { 3, 10, levels })
    {
        if (window.LevelMb.TryGetValue(at, out var w)) Line($"window_rss_mb_at_level_{at}", w);
        if (headless.LevelMb.TryGetValue(at, out var h)) Line($"headless_rss_mb_at_level_{at}", h);
    }
    Line($"window_rss_peak_mb_{levels}_levels", window.PeakMb);
    Line($"headless_rss_peak_mb_{levels}_levels", headless.PeakMb);
    return 0;
}
if (args is ["contact-sheets", ..]) return ContactSheets.Run(args.Length > 1 ? args[1] : "content-sheets");
if (args is ["board-details", ..])
{
    // Not a figure: the board-mesh settings of every shape, as lines for BoardMeshes' table.
    foreach (var line in Threefold.Game.Content.BoardMeshes.ChooseAll()) Console.WriteLine(line);
    return 0;
}
if (args is ["effects", ..])
{
    RenderFigures();
    return 0;
}
if (args is ["flow", ..])
{
    FlowBench.Run(Line);
    return 0;
}
if (args is ["illustrations", ..])
{
    IllustrationBench.Run(Line);
    return 0;
}
if (args is ["gallery", ..])
{
    GalleryBench.Run(Line);
    return 0;
}
if (args is ["tools", ..])
{
    ToolsBench.Run(Line);
    return 0;
}
if (args is ["ads", ..])
{
    Ads();
    return 0;
}
if (args is ["physics", ..])
{
    PhysicsThreadsBench.Run(Line, args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 30);
    return 0;
}
if (args is ["still", ..])
{
    Line("idle_cpu_share", WindowBench.StillCpuShare(inPlay: false, screenshot: ShotPath("idle-card.png")));
    Line("still_board_cpu_share", WindowBench.StillCpuShare(inPlay: true, screenshot: ShotPath("still-board.png")));
    return 0;
}
if (args is ["window", ..])
{
    // "window WxH" draws the display figures at that window size (540x960 unless given).
    if (args.Length > 1 && TryParseSize(args[1], out var w, out var h)) (WindowSize.Width, WindowSize.Height) = (w, h);
    WindowFigures();
    return 0;
}
var frameOnly = args is ["frame", ..];
if (frameOnly) args = args[1..];
var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
const int warmup = 60;

static void Line(string name, double value) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench {name} {value:0.####}"));

// Throwaway runs first, until the JIT has nothing left to compile: its first, quick code for the frame's methods is
// replaced by optimised code only after they have run a while, and the figures are the game's steady frames.
Console.Error.WriteLine($"warm-up runs: {FrameBench.WarmUp()}");

var r150 = FrameBench.Run(150, frames);
var r300 = FrameBench.Run(300, frames);
var r1000 = FrameBench.Run(1000, frames);
Line("items_150", r150.Items);
Line("frame_median_ms_150", FrameBench.Median(r150.FrameMs, warmup));
Line("frame_p99_ms_150", FrameBench.Percentile(r150.FrameMs, 0.99, warmup));
Line("physics_median_ms_150", FrameBench.Median(r150.PhysicsMs, warmup));
Line("frame_over_physics_150", FrameBench.Median(r150.FrameMs, warmup) / Math.Max(1e-9, FrameBench.Median(r150.PhysicsMs, warmup)));
Line("items_300", r300.Items);
Line("frame_median_ms_300", FrameBench.Median(r300.FrameMs, warmup));
Line("physics_median_ms_300", FrameBench.Median(r300.PhysicsMs, warmup));
Line("items_1000", r1000.Items);
Line("frame_median_ms_1000", FrameBench.Median(r1000.FrameMs, warmup));
Line("physics_median_ms_1000", FrameBench.Median(r1000.PhysicsMs, warmup));
Line("frame_alloc_bytes_150", r150.AllocatedBytesPerFrame);
Line("physics_threads", PhysicsThreadsBench.DefaultThreads);
Line("cpu_s_per_game_s_150", FrameBench.RunCost(150, 10, PhysicsWorld.DefaultMultiThreaded).CpuPerGameSecond);
// The banner strip along the bottom edge, against the same board without it, in this one run.
var plain150 = FrameBench.Run(150, frames);
var banner150 = FrameBench.Run(150, frames, banner: true);
Line("frame_median_ms_150_banner", FrameBench.Median(banner150.FrameMs, warmup));
Line("frame_p99_ms_150_banner", FrameBench.Percentile(banner150.FrameMs, 0.99, warmup));
Line("frame_banner_over_plain_150", FrameBench.Median(banner150.FrameMs, warmup) / Math.Max(1e-9, FrameBench.Median(plain150.FrameMs, warmup)));
Line("frame_alloc_bytes_150_banner", banner150.AllocatedBytesPerFrame);
if (frameOnly) return 0;

Ads();

FlowBench.Run(Line);
IllustrationBench.Run(Line);
GalleryBench.Run(Line);

if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) WindowFigures();
return 0;

static bool TryParseSize(string text, out int width, out int height)
{
    width = height = 0;
    var parts = text.Split('x');
    return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out height)
        && width > 0 && height > 0;
}

// The figures that need a display, each a ratio or count taken in this one run.
static void WindowFigures()
{
    Line("window_width", WindowSize.Width);
    Line("window_height", WindowSize.Height);
    RenderFigures();
    var (fps, items) = WindowBench.AutoplayFps();
    Line("window_items_150", items);
    Line("window_fps_150", fps);
    Line("tap_to_motion_frames", WindowBench.TapToMotionFrames());
    Line("idle_cpu_share", WindowBench.StillCpuShare(inPlay: false, screenshot: ShotPath("idle-card.png")));
    Line("still_board_cpu_share", WindowBench.StillCpuShare(inPlay: true, screenshot: ShotPath("still-board.png")));
    using var published = PublishedBuild.Get();
    var (_, _, startup) = StartupBench.Run(3, published.Executable);
    Line("startup_over_bare", startup);
    var (first, warm) = StartupBench.Playable(1, published.Executable);
    Line("first_start_s", first);
    Line("warm_start_s", warm);
    Line("window_rss_peak_mb", MemoryBench.Window(published.Executable, 3).PeakMb);
}

// The game's board drawn by the host against a bare loop, still and then with every effect going.
static void RenderFigures()
{
    var render = RenderBench.Run(() => FrameBench.MakeRuntime(150), 240, WindowSize.Width, WindowSize.Height, everyFrame: new EffectsDriver(effects: false).Step);
    Line("render_batched_median_ms_150", render.BatchedMedianMs);
    Line("render_bare_median_ms_150", render.UnbatchedMedianMs);
    Line("render_floor_median_ms", render.FloorMedianMs);
    Line("render_draw_calls_batched", render.BatchedDrawCalls);
    Line("render_draw_calls_bare", render.UnbatchedDrawCalls);
    Line("render_ratio", render.Ratio);
    Line("render_pictures", render.Pictures);
    Line("render_without_picture_median_ms_150", render.NoPictureMedianMs);
    Line("render_picture_ratio", render.PictureRatio);
    Line("render_over_floor_150", render.OverFloor);
    Line("render_still_median_ms_150", render.StillMedianMs);
    Line("render_still_over_floor_150", render.StillOverFloor);
    Line("render_keep_median_ms_150", render.KeepMedianMs);
    Line("render_keep_over_floor_150", render.KeepOverFloor);
    Line("triangles_per_frame_150", render.Triangles);
    // The same board with merges bursting, confetti falling and the freeze's frost all the time.
    var busy = RenderBench.Run(() => FrameBench.MakeRuntime(150), 240, everyFrame: new EffectsDriver(effects: true).Step, busy: true);
    Line("render_batched_median_ms_150_effects", busy.BatchedMedianMs);
    Line("render_ratio_effects", busy.Ratio);
    Line("render_effects_cost", busy.Ratio / render.Ratio - 1);
    // With the banner shown, against a plain run right after it: both come after the first run's warm-up.
    var withBanner = RenderBench.Run(() => FrameBench.MakeRuntime(150, banner: true), 240, banner: true);
    var plainAgain = RenderBench.Run(() => FrameBench.MakeRuntime(150), 240);
    Line("render_batched_median_ms_150_banner", withBanner.BatchedMedianMs);
    Line("render_banner_over_plain_150", withBanner.BatchedMedianMs / Math.Max(1e-9, plainAgain.BatchedMedianMs));
}

// Where a figure's screenshot goes: the folder THREEFOLD_BENCH_SHOTS names, or none.
static string? ShotPath(string name) =>
    Environment.GetEnvironmentVariable("THREEFOLD_BENCH_SHOTS") is { Length: > 0 } folder ? Path.GetFullPath(Path.Combine(folder, name)) : null;

static void Ads()
{
    // A short run first, so JIT compilation does not count.
    AdBench.Run(20);
    var ads = AdBench.Run();
    Line("ad_event_to_main_ms", ads.MedianMs);
    Line("ad_event_to_main_p99_ms", ads.P99Ms);
    Line("ad_event_to_main_frames", ads.MedianFrames);
    Line("ad_event_to_main_max_frames", ads.MaxFrames);
}
