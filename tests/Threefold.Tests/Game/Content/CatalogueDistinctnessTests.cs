using System.Text;
using Threefold.Game.Content;
using Xunit;
using Xunit.Abstractions;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Content;

/// <summary>
/// Any two kinds that can share a board must be told apart at a glance on the platform, by shape or by colour,
/// also for a red-green colour blind player. Random boards can hold any four kinds, so every pair is checked;
/// window boards hold runs of consecutive ids, which must differ in shape and in colour both.
/// </summary>
public sealed class CatalogueDistinctnessTests(ITestOutputHelper output)
{
    /// <summary>
    /// Above this overlap two 40-pixel silhouettes differ only in a band a pixel or two wide along the outline;
    /// below it they differ by a visible feature (a point, a notch, a clearly different width or height).
    /// </summary>
    private const float MaxSharedIoU = 0.85f;

    /// <summary>CIE76 distance at which two flat colours read as different colours rather than shades of one.</summary>
    private const float MinDeltaE = 20f;

    /// <summary>Window boards draw up to this many consecutive ids.</summary>
    private const int Window = 8;

    private sealed record PairFigures(KindAppearance A, KindAppearance B, float IoU, float DeltaE, float DeltaEDeutan)
    {
        public bool ShapeDiffers => IoU <= MaxSharedIoU;
        public bool ColourDiffers => DeltaE >= MinDeltaE && DeltaEDeutan >= MinDeltaE;

        public override string ToString() =>
            $"{A.Kind.Id,3} {A.Kind.Name,-16} vs {B.Kind.Id,3} {B.Kind.Name,-16} IoU {IoU:0.000}  dE {DeltaE,5:0.0}  dE(deutan) {DeltaEDeutan,5:0.0}";
    }

    private static readonly Lazy<PairFigures[,]> FullFigures = new(() => Measure(KindAppearance.All.Value));
    private static readonly Lazy<PairFigures[,]> BoardFigures = new(() => Measure(KindAppearance.AllOnBoard.Value));

    /// <summary>The figures of the full meshes (icons, large drawings) or of the board meshes (the board and the tray).</summary>
    private static PairFigures[,] Figures(string meshes) => meshes == "board" ? BoardFigures.Value : FullFigures.Value;

    private static PairFigures[,] Measure(IReadOnlyList<KindAppearance> all)
    {
        int n = all.Count;
        var figures = new PairFigures[n, n];
        Parallel.For(0, n, i =>
        {
            for (int j = i + 1; j < n; j++)
            {
                var f = new PairFigures(all[i], all[j],
                    KindAppearance.SilhouetteIoU(all[i], all[j]),
                    KindAppearance.DeltaE(all[i].Lab, all[j].Lab),
                    KindAppearance.DeltaE(all[i].LabDeutan, all[j].LabDeutan));
                figures[i, j] = f;
                figures[j, i] = f;
            }
        });
        return figures;
    }

    private static IEnumerable<PairFigures> AllPairs(string meshes)
    {
        var f = Figures(meshes);
        int n = f.GetLength(0);
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                yield return f[i, j];
    }

    private static IEnumerable<PairFigures> WindowPairs(string meshes)
    {
        var f = Figures(meshes);
        int n = f.GetLength(0);
        for (int i = 0; i < n; i++)
            for (int k = 1; k < Window; k++)
                yield return f[i, (i + k) % n];
    }

    [Theory]
    [InlineData("full")]
    [InlineData("board")]
    public void Every_pair_differs_in_shape_or_in_colour_for_both_visions(string meshes)
    {
        var pairs = AllPairs(meshes).ToList();
        var failing = pairs.Where(p => !p.ShapeDiffers && !p.ColourDiffers).ToList();
        Report(pairs);
        Assert.True(failing.Count == 0, Describe("kinds alike in shape and colour", failing, p => -Math.Min(p.DeltaE, p.DeltaEDeutan)));
    }

    [Theory]
    [InlineData("full")]
    [InlineData("board")]
    public void Consecutive_kinds_differ_in_shape_and_in_colour(string meshes)
    {
        var pairs = WindowPairs(meshes).ToList();
        var failing = pairs.Where(p => !p.ShapeDiffers || !p.ColourDiffers).ToList();
        output.WriteLine($"window pairs: {pairs.Count}, highest IoU {pairs.Max(p => p.IoU):0.000}, lowest dE {pairs.Min(p => p.DeltaE):0.0}, lowest dE(deutan) {pairs.Min(p => p.DeltaEDeutan):0.0}");
        output.WriteLine("closest window pairs in colour:");
        foreach (var p in pairs.OrderBy(p => Math.Min(p.DeltaE, p.DeltaEDeutan)).Take(6)) output.WriteLine("  " + p);
        output.WriteLine("closest window pairs in shape:");
        foreach (var p in pairs.OrderByDescending(p => p.IoU).Take(3)) output.WriteLine("  " + p);
        Assert.True(failing.Count == 0, Describe($"kinds within {Window} consecutive ids alike in shape or colour", failing,
            p => Math.Max(p.IoU - MaxSharedIoU, (MinDeltaE - Math.Min(p.DeltaE, p.DeltaEDeutan)) / 100f)));
    }

    private void Report(List<PairFigures> pairs)
    {
        var closeColour = pairs.Where(p => !p.ColourDiffers).ToList();
        var closeShape = pairs.Where(p => !p.ShapeDiffers).ToList();
        output.WriteLine($"pairs: {pairs.Count}; close in colour: {closeColour.Count}; close in shape: {closeShape.Count}");
        output.WriteLine("highest IoU among pairs close in colour:");
        foreach (var p in closeColour.OrderByDescending(p => p.IoU).Take(8)) output.WriteLine("  " + p);
        output.WriteLine("lowest colour distance among pairs close in shape:");
        foreach (var p in closeShape.OrderBy(p => Math.Min(p.DeltaE, p.DeltaEDeutan)).Take(8)) output.WriteLine("  " + p);
        output.WriteLine("highest IoU overall:");
        foreach (var p in pairs.OrderByDescending(p => p.IoU).Take(5)) output.WriteLine("  " + p);
    }

    private static string Describe(string what, List<PairFigures> failing, Func<PairFigures, float> badness)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{failing.Count} pairs of {what} (IoU > {MaxSharedIoU} and/or dE < {MinDeltaE}); worst first:");
        foreach (var p in failing.OrderByDescending(badness).Take(25)) sb.AppendLine("  " + p);
        return sb.ToString();
    }
}
