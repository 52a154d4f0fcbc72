using System.Diagnostics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Panels;

namespace Threefold.Bench;

/// <summary>
/// Opening the gallery at 100 entries with the full-size illustrations: from the tap to the first frame drawn with the
/// grid, with the small copies already made (warm) and with none made yet (cold); and how long the copies take to
/// arrive when each is made from its whole picture, and when a later run reads their files.
/// </summary>
public static class GalleryBench
{
    private const int Opens = 12;

    public static void Run(Action<string, double> line)
    {
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        if (!levels.Ok) throw new InvalidOperationException(string.Join("; ", levels.Errors));
        var folder = Path.Combine(Path.GetTempPath(), "threefold-bench-gallery-" + Environment.ProcessId);
        try
        {
            using var db = GameDatabase.OpenInMemory();
            db.Saves.SetInt("originLv", 101);
            var host = HeadlessGame.Boot(new HeadlessGameOptions
            {
                Database = db, Levels = levels.Data!, Seed = 3, Width = 1080, Height = 1920, FrameSeconds = 1f / 60f,
                Illustrations = IllustrationSettings.Default with { CacheFolder = folder },
            }).Host;
            var engine = host.Engine;
            var library = engine.Services.Get<IllustrationLibrary>();
            if (!library.Ready.Wait(TimeSpan.FromMinutes(5))) throw new InvalidOperationException("the illustrations were never drawn");
            if (!host.RunUntil(() => ItemsSpawner.Instance is { dividedPartsNoIndex: > 0 } && GameUi.Instance is not null, 900))
                throw new InvalidOperationException("the level never came up");
            host.RunFrames(120);
            var ui = GameUi.Instance!;
            ui.StartPanel.Root.SetActive(false);
            var thumbnails = engine.Services.Get<GalleryThumbnails>();
            string? failure = null;
            thumbnails.Failed += (i, why) => failure ??= $"picture {i + 1}: {why}";
            var list = new RenderList();

            var cold = new double[Opens];
            var arrived = new double[Opens];
            var fromFiles = new double[Opens];
            var warm = new double[Opens];
            var sw = new Stopwatch();
            void AwaitCopies()
            {
                while (thumbnails.Made < 100 && failure is null)
                {
                    if (sw.Elapsed > TimeSpan.FromMinutes(1)) throw new InvalidOperationException($"the small copies never came ({thumbnails.Made} made)");
                    host.RunFrame();
                    Thread.Sleep(1);
                }
                if (failure is not null) throw new InvalidOperationException("a small copy could not be made: " + failure);
                host.RunFrame();
            }
            for (var i = 0; i < Opens; i++)
            {
                // Cold: no copy in memory or on disk, each made from its whole picture.
                thumbnails.Clear(files: true);
                cold[i] = OpenMs(host, ui, list, sw);
                if (ui.Gallery.Gallery.entries.Count != 100) throw new InvalidOperationException($"the gallery lists {ui.Gallery.Gallery.entries.Count} entries");
                AwaitCopies();
                arrived[i] = sw.Elapsed.TotalMilliseconds;
                ui.Gallery.Gallery.Close();
                host.RunFrame();
                // A later run's first opening: the copies' files are there.
                thumbnails.Clear();
                OpenMs(host, ui, list, sw);
                AwaitCopies();
                if (thumbnails.Read != 100) throw new InvalidOperationException($"only {thumbnails.Read} copies came from their files");
                fromFiles[i] = sw.Elapsed.TotalMilliseconds;
                ui.Gallery.Gallery.Close();
                host.RunFrame();
                warm[i] = OpenMs(host, ui, list, sw);
                ui.Gallery.Gallery.Close();
                host.RunFrame();
            }
            // A picture full screen: its whole 1024 × 1536 decoded on the tap.
            var viewer = new double[Opens];
            ui.GalleryButton.Click();
            host.RunFrame();
            for (var i = 0; i < Opens; i++)
            {
                sw.Restart();
                ui.Gallery.Gallery.entries[i * 7 % 100].Button.Click();
                host.RunFrame();
                list.Clear();
                engine.FillRenderList(list);
                viewer[i] = sw.Elapsed.TotalMilliseconds;
                ui.Gallery.Gallery.CloseAlbum();
                host.RunFrame();
            }
            // The first rounds still compile code.
            line("gallery_viewer_open_ms", FrameBench.Median(viewer, 2));
            line("gallery_open_ms", FrameBench.Median(warm, 2));
            line("gallery_open_cold_ms", FrameBench.Median(cold, 2));
            line("gallery_open_cold_over_warm", FrameBench.Median(cold, 2) / Math.Max(1e-6, FrameBench.Median(warm, 2)));
            line("gallery_thumbnails_cold_ms", FrameBench.Median(arrived, 2));
            line("gallery_thumbnails_from_files_ms", FrameBench.Median(fromFiles, 2));
            line("gallery_thumbnails_cold_over_files", FrameBench.Median(arrived, 2) / Math.Max(1e-6, FrameBench.Median(fromFiles, 2)));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>From the tap on the top bar's button to a drawn frame with the grid.</summary>
    private static double OpenMs(HeadlessHost host, GameUi ui, RenderList list, Stopwatch sw)
    {
        sw.Restart();
        ui.GalleryButton.Click();
        host.RunFrame();
        list.Clear();
        host.Engine.FillRenderList(list);
        return sw.Elapsed.TotalMilliseconds;
    }
}
