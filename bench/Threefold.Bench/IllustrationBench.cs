using System.Diagnostics;
using Threefold.Engine.Logging;
using Threefold.Game.Gallery;
using Threefold.Game.Gallery.Drawing;

namespace Threefold.Bench;

/// <summary>The cost of one stage illustration at full size: painting it, and the whole first-start round of PNG and cache.</summary>
public static class IllustrationBench
{
    private const int Samples = 20;

    public static void Run(Action<string, double> line)
    {
        // One of each kind first, so JIT compilation and Skia's first use do not land in the measured pictures.
        for (int i = 0; i < IllustrationPainter.Kinds; i++) IllustrationPainter.Paint(i, 64).Dispose();

        var paint = new double[Samples];
        var sw = new Stopwatch();
        for (int i = 0; i < Samples; i++)
        {
            sw.Restart();
            using var bitmap = IllustrationPainter.Paint(i * 5 + 3, IllustrationSettings.Default.Width);
            paint[i] = sw.Elapsed.TotalMilliseconds;
        }

        // Painted, encoded, written and read back as a level's two pictures: what a picture costs on a first start.
        var folder = Path.Combine(Path.GetTempPath(), "threefold-bench-illustrations-" + Environment.ProcessId);
        var whole = new double[Samples];
        try
        {
            using var library = new IllustrationLibrary(IllustrationSettings.Default with { Count = Samples, CacheFolder = folder, Background = false }, NullLog.Instance);
            for (int i = 0; i < Samples; i++)
            {
                sw.Restart();
                library[i].Pictures();
                whole[i] = sw.Elapsed.TotalMilliseconds;
            }
            // A warm start: the files are there, only decoding and the two copies remain.
            using var warm = new IllustrationLibrary(IllustrationSettings.Default with { Count = Samples, CacheFolder = folder, Background = false }, NullLog.Instance);
            var read = new double[Samples];
            for (int i = 0; i < Samples; i++)
            {
                sw.Restart();
                warm[i].Pictures();
                read[i] = sw.Elapsed.TotalMilliseconds;
            }
            line("illustration_ms", FrameBench.Median(paint, 0));
            line("illustration_first_start_ms", FrameBench.Median(whole, 0));
            line("illustration_cached_ms", FrameBench.Median(read, 0));
            line("illustration_png_kib", new FileInfo(Path.Combine(folder, "v" + IllustrationPainter.Version + "-" + IllustrationSettings.Default.Width, "illustration-001.png")).Length / 1024.0);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
