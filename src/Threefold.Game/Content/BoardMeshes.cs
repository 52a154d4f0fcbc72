using System.Globalization;
using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

/// <summary>How coarsely one shape's board mesh is built (see <see cref="MeshBuilder.Tolerance"/> and its neighbours).</summary>
/// <param name="RoundingShare">Rims and rounded edges may stray this many times the tolerance (8 leaves flat outlines without a rounded rim).</param>
/// <param name="OutlineShare">Outlines and lathe profiles may stray this many times the tolerance.</param>
public readonly record struct BoardDetail(float Tolerance, float RoundingShare, float OutlineShare, float Plumpness);

/// <summary>
/// A kind's board mesh: its shape built again, coarse enough for about <see cref="ItemCatalogue.BoardTriangles"/>.
/// Each shape's settings were chosen by <see cref="Choose"/> and are written down in <see cref="Chosen"/>, so a
/// board mesh costs one coarse build; a shape not written down gets the finest plain build within the budget.
/// </summary>
public static class BoardMeshes
{
    /// <summary>Outline match <see cref="Choose"/> aims for: a little over the 0.95 the board meshes promise, for margin.</summary>
    public const float AimIoU = 0.955f;

    /// <summary>The settings of each shape, by its name. Written by <c>bench board-details</c> from <see cref="Choose"/>.</summary>
    private static readonly Dictionary<string, BoardDetail> Chosen = new(StringComparer.Ordinal)
    {
        ["Ball"] = new(0.10768f, 0.5f, 0.5f, 1f), // 200 triangles, IoU 0.958
        ["Star"] = new(0.05402f, 2f, 0.5f, 0f), // 196 triangles, IoU 0.964
        ["Pear"] = new(0.0585f, 0.5f, 0.5f, 1f), // 188 triangles, IoU 0.979
        ["Bone"] = new(0.07498f, 1f, 0.5f, 1f), // 164 triangles, IoU 0.972
        ["Dice"] = new(0.07412f, 0.5f, 0.5f, 1f), // 188 triangles, IoU 0.995
        ["Heart"] = new(0.04618f, 0.5f, 0.5f, 1f), // 200 triangles, IoU 0.982
        ["Fish"] = new(0.04287f, 2f, 0.5f, 1f), // 196 triangles, IoU 0.977
        ["Bell"] = new(0.04921f, 0.5f, 0.5f, 0.5f), // 192 triangles, IoU 0.973
        ["Moon"] = new(0.03893f, 2f, 0.5f, 1f), // 196 triangles, IoU 0.972
        ["Bottle"] = new(0.02812f, 0.5f, 1f, 1f), // 188 triangles, IoU 0.967
        ["Flower"] = new(0.0253f, 2f, 2f, 1f), // 198 triangles, IoU 0.968
        ["Candy"] = new(0.03184f, 0.5f, 0.5f, 1f), // 196 triangles, IoU 0.975
        ["Drop"] = new(0.02739f, 0.5f, 0.5f, 1f), // 192 triangles, IoU 0.986
        ["Cross"] = new(0.07739f, 1f, 0.5f, 0f), // 188 triangles, IoU 0.969
        ["Apple"] = new(0.06949f, 0.5f, 0.5f, 1f), // 188 triangles, IoU 0.968
        ["Bolt"] = new(0.04916f, 0.5f, 0.5f, 0.5f), // 200 triangles, IoU 0.976
        ["Mushroom"] = new(0.05088f, 0.5f, 1f, 1f), // 185 triangles, IoU 0.980
        ["Cloud"] = new(0.06357f, 0.5f, 0.5f, 1f), // 200 triangles, IoU 0.987
        ["Pill"] = new(0.01126f, 0.5f, 2f, 1f), // 196 triangles, IoU 0.977
        ["Gear"] = new(0.10119f, 0.5f, 0.5f, 0.5f), // 292 triangles, IoU 0.957
        ["Crown"] = new(0.02904f, 2f, 0.5f, 1f), // 196 triangles, IoU 0.966
        ["Lemon"] = new(0.01567f, 0.5f, 1f, 1f), // 196 triangles, IoU 0.983
        ["Hat"] = new(0.04966f, 0.5f, 0.5f, 1f), // 198 triangles, IoU 0.971
        ["Leaf"] = new(0.01512f, 0.5f, 2f, 1f), // 196 triangles, IoU 0.974
        ["Bear"] = new(0.04439f, 0.5f, 0.5f, 1f), // 239 triangles, IoU 0.967
        ["Arrow"] = new(0.06154f, 0.5f, 0.5f, 0f), // 200 triangles, IoU 0.985
        ["Cone"] = new(0.03443f, 1f, 0.5f, 0.5f), // 200 triangles, IoU 0.980
        ["Donut"] = new(0.04501f, 0.5f, 1f, 0.5f), // 156 triangles, IoU 0.964
        ["House"] = new(0.09295f, 1f, 0.5f, 0.5f), // 200 triangles, IoU 0.958
        ["Cherry"] = new(0.0249f, 0.5f, 0.5f, 1f), // 262 triangles, IoU 0.964
        ["Top"] = new(0.07699f, 0.5f, 0.5f, 0.5f), // 200 triangles, IoU 0.971
        ["Brick"] = new(0.03444f, 0.5f, 2f, 1f), // 156 triangles, IoU 0.992
        ["Ghost"] = new(0.05753f, 0.5f, 0.5f, 1f), // 200 triangles, IoU 0.974
        ["Clover"] = new(0.06151f, 1f, 0.5f, 1f), // 196 triangles, IoU 0.966
        ["Mug"] = new(0.03243f, 1f, 2f, 0.5f), // 200 triangles, IoU 0.981
        ["Gem"] = new(0.001f, 0.5f, 0.5f, 0f), // 48 triangles, IoU 1.000
        ["Pumpkin"] = new(0.06055f, 0.5f, 0.5f, 1f), // 463 triangles, IoU 0.970
        ["Pine"] = new(0.05041f, 0.5f, 1f, 1f), // 200 triangles, IoU 0.956
        ["Snowman"] = new(0.05159f, 0.5f, 0.5f, 0.5f), // 199 triangles, IoU 0.958
        ["IceCream"] = new(0.04575f, 0.5f, 2f, 0.5f), // 191 triangles, IoU 0.958
    };

    private static readonly float[] RoundingShares = [0.5f, 1f, 2f, 8f];
    private static readonly float[] OutlineShares = [0.5f, 1f, 2f];
    private static readonly float[] Plumpness = [0f, 0.5f, 1f];

    /// <summary>The budget grows by this step, at most <see cref="ItemCatalogue.MostBoardTriangles"/>, until the outline matches.</summary>
    private const int BudgetStep = 40;

    /// <summary>Resting upright, resting on its back (its face to the camera), and in the tray.</summary>
    private static readonly Matrix4x4[] Poses =
    [
        Matrix4x4.Identity,
        Matrix4x4.CreateRotationX(-MathF.PI / 2),
        Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation),
    ];

    /// <summary>An item's reach across 64 pixels: about its size on a full-screen phone-shaped window.</summary>
    private const int Pixels = 64;

    /// <summary>The board camera's own slant: from above, a little from the player's side.</summary>
    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(Vector3.Normalize(new Vector3(0f, 1f, -0.16f)) * 4f, Vector3.Zero, -Vector3.UnitZ);

    internal static Mesh Build(string shapeName, Action<MeshBuilder> shape, Matrix4x4 fit, string name)
    {
        var builder = Chosen.TryGetValue(shapeName, out var detail)
            ? Make(shape, detail)
            : FinestWithin(shape, ItemCatalogue.BoardTriangles, 1f, 1f, 0.5f).Builder;
        return builder.Transform(fit).Build(name);
    }

    /// <summary>
    /// Tolerance of the finer board mesh, for an item drawn up to 144 pixels across: shapes are built about two units
    /// across, so a stray of this much is under a pixel at that size.
    /// </summary>
    public const float FinerTolerance = 0.014f;

    /// <summary>
    /// The shape's board mesh made finer, for an item drawn larger than the board mesh is made for (a wide window):
    /// its settings with a tolerance of at most <see cref="FinerTolerance"/>, so round outlines show no facets.
    /// </summary>
    internal static Mesh BuildFiner(string shapeName, Action<MeshBuilder> shape, Matrix4x4 fit, string name)
    {
        var detail = Chosen.TryGetValue(shapeName, out var chosen) ? chosen : new BoardDetail(FinerTolerance, 1f, 1f, 0.5f);
        var finer = detail with { Tolerance = MathF.Min(detail.Tolerance, FinerTolerance) };
        return Make(shape, finer).Transform(fit).Build(name);
    }

    /// <summary>Average stray of a mesh's outline from the full model's, in pixels, up to which its facets do not show.</summary>
    public const float UnseenStray = 0.5f;

    /// <summary>The size the outline is measured at: where the finer board mesh is drawn up to.</summary>
    private const float MeasuredAt = 144f;

    /// <summary>
    /// Pixels across up to which <paramref name="coarse"/> keeps its outline, on average, within <see cref="UnseenStray"/>
    /// of <paramref name="full"/>'s, lying face up and in the tray pose: beyond it a larger mesh is drawn. The stray grows
    /// with the size drawn, so one measure at <see cref="MeasuredAt"/> pixels gives the size.
    /// </summary>
    public static float GoodUpTo(Mesh full, Mesh coarse)
    {
        var worst = 0f;
        for (var p = 1; p < Poses.Length; p++) worst = MathF.Max(worst, Stray(full, coarse, Poses[p], MeasuredAt));
        return worst <= 0f ? float.MaxValue : MeasuredAt * UnseenStray / worst;
    }

    /// <summary>Pixels where two outlines differ, per pixel of the first's outline: about how far apart they lie, on average.</summary>
    internal static float Stray(Mesh full, Mesh other, Matrix4x4 pose, float pixelsAcross)
    {
        var size = full.BoundsMax - full.BoundsMin;
        var reach = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var pixels = (int)MathF.Ceiling(pixelsAcross * 1.5f);
        var frame = reach * pixels / pixelsAcross;
        var projection = Matrix4x4.CreateOrthographic(frame, frame, 0.5f, 8f);
        var a = Mask(full, pose, projection, pixels);
        var b = Mask(other, pose, projection, pixels);
        int differ = 0, outline = 0;
        for (var y = 1; y < pixels - 1; y++)
        {
            for (var x = 1; x < pixels - 1; x++)
            {
                var i = y * pixels + x;
                if (a[i] != b[i]) differ++;
                if (a[i] && !(a[i - 1] && a[i + 1] && a[i - pixels] && a[i + pixels])) outline++;
            }
        }
        return outline == 0 ? 0f : (float)differ / outline;
    }

    /// <summary>The chosen settings of every shape as lines of C# for <see cref="Chosen"/>, with what each achieves.</summary>
    public static IEnumerable<string> ChooseAll()
    {
        var lines = new string[ItemShapes.All.Count];
        Parallel.For(0, lines.Length, i =>
        {
            var shape = ItemShapes.All[i];
            var (detail, triangles, iou) = Choose(shape);
            lines[i] = string.Create(CultureInfo.InvariantCulture,
                $"        [\"{shape.Name}\"] = new({detail.Tolerance:0.#####}f, {detail.RoundingShare}f, {detail.OutlineShare}f, {detail.Plumpness}f), // {triangles} triangles, IoU {iou:0.000}");
        });
        return lines;
    }

    /// <summary>
    /// Tries a few ways of spending the budget (rims and outlines finer or coarser than the rest, round parts widened
    /// more or less), each as finely as the budget allows, and keeps the one whose outline, seen by the board camera
    /// in the poses items are seen in, best matches the full mesh's. A shape that cannot reach <see cref="AimIoU"/>
    /// within the budget is given a little more, up to <see cref="ItemCatalogue.MostBoardTriangles"/>.
    /// </summary>
    internal static (BoardDetail Detail, int Triangles, float IoU) Choose(ItemShape shape)
    {
        var paint = new ItemPaint(Color.White);
        void Draw(MeshBuilder b) => shape.Build(b, paint);
        var fine = new MeshBuilder();
        Draw(fine);
        var fit = fine.FitTransform(shape.Extent);
        var full = fine.Transform(fit).Build(shape.Name);
        var masks = new bool[Poses.Length][];
        var projections = new Matrix4x4[Poses.Length];
        for (int p = 0; p < Poses.Length; p++)
        {
            projections[p] = Frame(full, Poses[p]);
            masks[p] = Mask(full, Poses[p], projections[p]);
        }
        var best = (Detail: default(BoardDetail), Triangles: 0, IoU: -1f);
        for (int budget = ItemCatalogue.BoardTriangles; best.IoU < AimIoU && budget <= ItemCatalogue.MostBoardTriangles; budget += BudgetStep)
        {
            foreach (float rounding in RoundingShares)
            foreach (float outline in OutlineShares)
            foreach (float plump in Plumpness)
            {
                var (builder, detail) = FinestWithin(Draw, budget, rounding, outline, plump);
                var mesh = builder.Transform(fit).Build(shape.Name);
                float score = 1f;
                for (int p = 0; p < Poses.Length && score > best.IoU; p++) score = MathF.Min(score, IoU(masks[p], Mask(mesh, Poses[p], projections[p])));
                if (score > best.IoU) best = (detail, mesh.TriangleCount, score);
            }
        }
        return best;
    }

    private static MeshBuilder Make(Action<MeshBuilder> shape, BoardDetail d)
    {
        var b = new MeshBuilder
        {
            Tolerance = d.Tolerance,
            RoundingTolerance = d.Tolerance * d.RoundingShare,
            OutlineTolerance = d.Tolerance * d.OutlineShare,
            Plumpness = d.Plumpness,
        };
        shape(b);
        return b;
    }

    /// <summary>The finest build within the budget, found by halving the range of tolerances on a log scale.</summary>
    private static (MeshBuilder Builder, BoardDetail Detail) FinestWithin(Action<MeshBuilder> shape, int budget, float roundingShare, float outlineShare, float plumpness)
    {
        // Shapes are drawn about 2 units across: from a twentieth of a percent of that to all of it.
        float fine = 0.001f, coarse = 2f;
        var fits = Make(shape, new BoardDetail(coarse, roundingShare, outlineShare, plumpness));
        for (int i = 0; i < 14; i++)
        {
            float mid = MathF.Sqrt(fine * coarse);
            var b = Make(shape, new BoardDetail(mid, roundingShare, outlineShare, plumpness));
            if (b.TriangleCount <= budget) { coarse = mid; fits = b; }
            else fine = mid;
        }
        return (fits, new BoardDetail(coarse, roundingShare, outlineShare, plumpness));
    }

    private static Matrix4x4 Frame(Mesh mesh, Matrix4x4 pose)
    {
        float reach = 0;
        foreach (var p in mesh.Positions) reach = MathF.Max(reach, Vector3.Transform(p, pose).Length());
        return Matrix4x4.CreateOrthographic(2.1f * reach, 2.1f * reach, 0.5f, 8f);
    }

    private static bool[] Mask(Mesh mesh, Matrix4x4 pose, Matrix4x4 projection, int pixels = Pixels)
    {
        var raster = new SoftwareRasterizer(pixels, pixels) { CullBackFaces = false };
        raster.Draw(mesh, pose, View, projection, Color.White);
        var mask = new bool[pixels * pixels];
        for (int i = 0; i < mask.Length; i++) mask[i] = raster.Pixels[i * 4 + 3] >= 128;
        return mask;
    }

    private static float IoU(bool[] a, bool[] b)
    {
        int inter = 0, union = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) inter++;
            if (a[i] || b[i]) union++;
        }
        return union == 0 ? 1f : (float)inter / union;
    }
}
