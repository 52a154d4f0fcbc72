using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Game.Content;
using Threefold.Game.Services;

namespace Threefold.Game.Board;

/// <summary>
/// Draws an item with as much detail as its size on screen asks for: the board mesh while it is small, a finer one and
/// then the full model as a large window draws it larger, so a round outline never shows its facets.
/// </summary>
public sealed class ItemDetail : Component
{
    /// <summary>
    /// Pixels across up to which each level is drawn until its kind's own bound has been measured (the board mesh is
    /// made for about 64, the finer one for 144); a kind whose outline holds larger keeps its coarser mesh longer.
    /// </summary>
    public static readonly float[] MostPixels = [72f, 144f];

    /// <summary>How far past a bound an item must go before its level changes, so one on the bound does not flicker.</summary>
    private const float Slack = 0.08f;

    private MeshRenderer? _renderer;
    private ItemKind? _kind;
    private float _reach;

    /// <summary>The level drawn now (see <see cref="ItemKind.DetailMesh"/>).</summary>
    public int Level { get; private set; }

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        _kind = GetComponent<KindModel>()?.Kind;
        if (_kind is not null)
        {
            var size = _kind.BoardMesh.BoundsMax - _kind.BoardMesh.BoundsMin;
            _reach = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
    }

    protected override void LateUpdate()
    {
        if (_renderer is null || _kind is null || Host.MainCamera is not { } camera) return;
        var pixels = PixelsAcross(camera, Transform.Position, _reach * Transform.LocalScale.X, Host.ScreenHeight);
        var level = Level;
        while (level < MostPixels.Length && pixels > UpTo(level, pixels) * (1f + Slack)) level++;
        while (level > 0 && pixels < UpTo(level - 1, pixels) * (1f - Slack)) level--;
        // A finer level still being made leaves the item as it is drawn now.
        if (_kind.DetailMesh(level) is not { } mesh) return;
        Level = level;
        if (!ReferenceEquals(_renderer.Mesh, mesh)) _renderer.Mesh = mesh;
    }

    /// <summary>Pixels across up to which level <paramref name="level"/> is drawn: its kind's measured bound, never below the assumed one.</summary>
    private float UpTo(int level, float pixels)
    {
        var assumed = MostPixels[level];
        // Within the assumed bound nothing need be measured: a phone-sized window never sets the measuring off.
        var bound = pixels <= assumed * (1f + Slack) ? assumed : MathF.Max(assumed, _kind!.DetailUpTo(level, assumed));
        // A finer level is drawn at least as far as the one below it.
        return level > 0 ? MathF.Max(bound, UpTo(level - 1, pixels)) : bound;
    }

    /// <summary>About how many pixels across a thing of <paramref name="reach"/> world units at <paramref name="at"/> is drawn.</summary>
    public static float PixelsAcross(Camera camera, Vector3 at, float reach, int screenHeight)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Target - eye;
        var length = forward.Length();
        if (length < 1e-6f) return 0f;
        var depth = Vector3.Dot(at - eye, forward) / length;
        if (depth <= camera.Near) return float.MaxValue;
        return reach * screenHeight / (2f * depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
    }
}
