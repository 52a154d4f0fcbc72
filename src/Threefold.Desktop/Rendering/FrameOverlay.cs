using Raylib_cs;
using Threefold.Engine.Hosting;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// The frame-time overlay: frames drawn per second and how many of them drew the 3D pass, frames run that drew nothing
/// new, the work of a frame in milliseconds (game step and drawing, without the wait for the next frame), draw calls
/// and triangles, over half a second so the figures can be read, and what keeps the frames coming.
/// </summary>
public sealed class FrameOverlay
{
    private const double Window = 0.5;
    private const int FontSize = 20;
    private const int Lines = 6;

    // The text is made when the figures change, twice a second, not every frame.
    private string _text = "fps -\n3D -, kept -\nframe - ms\ndraw calls -\ntriangles -\n-";
    private string _motion = "-";
    private MotionCause _cause = (MotionCause)(-1);
    private object? _source;
    private double _windowStart = double.NaN;
    private int _frames, _drawn, _scenes, _kept;
    private double _work;
    private bool _dirty = true;
    private bool _shown;
    private int _lastCalls = -1, _lastTriangles = -1;

    public bool Shown
    {
        get => _shown;
        set
        {
            if (_shown == value) return;
            _shown = value;
            _dirty = true;
            _cause = (MotionCause)(-1);
        }
    }

    /// <summary>Frames drawn per second over the last half second.</summary>
    public double Fps { get; private set; }

    /// <summary>Of those, the frames that drew the 3D pass rather than the picture kept from before.</summary>
    public double ScenesPerSecond { get; private set; }

    /// <summary>Frames per second that were run and found nothing new to draw.</summary>
    public double KeptPerSecond { get; private set; }

    /// <summary>Mean work of a frame over the last half second, in milliseconds.</summary>
    public double FrameMs { get; private set; }

    /// <summary>The overlay is up and its figures changed since it was last drawn: the frame must be drawn to show them.</summary>
    public bool NeedsDrawing => _shown && _dirty;

    /// <summary>What keeps the frames coming (or "still"), as the last frame left it.</summary>
    public void Motion(in FrameMotion motion)
    {
        if (motion.Cause == _cause && ReferenceEquals(motion.Source, _source)) return;
        _cause = motion.Cause;
        _source = motion.Source;
        // Made only when the cause changes, and only while the overlay is up.
        if (!_shown) return;
        _motion = motion.IsStill ? "still" : motion.Source is { } source ? $"{motion.Cause}: {source.GetType().Name}" : motion.Cause.ToString();
        _dirty = true;
    }

    /// <summary>Counts one frame run at <paramref name="now"/> seconds that took <paramref name="workSeconds"/> of work and drew <paramref name="change"/>.</summary>
    public void Count(double now, double workSeconds, FrameChange change)
    {
        if (double.IsNaN(_windowStart)) _windowStart = now;
        _frames++;
        _work += workSeconds;
        if (change == FrameChange.None) _kept++;
        else _drawn++;
        if (change == FrameChange.Scene) _scenes++;
        double span = now - _windowStart;
        if (span < Window) return;
        Fps = _drawn / span;
        ScenesPerSecond = _scenes / span;
        KeptPerSecond = _kept / span;
        FrameMs = _work / _frames * 1000;
        _frames = _drawn = _scenes = _kept = 0;
        _work = 0;
        _windowStart = now;
        _dirty = true;
    }

    public void Draw(MeshPassStats meshes, UiPassStats ui)
    {
        if (!_shown) return;
        int calls = meshes.DrawCalls + ui.RectBatches + ui.Texts + ui.Images;
        if (_dirty || calls != _lastCalls || meshes.Triangles != _lastTriangles)
        {
            _text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"fps {Fps:0}\n3D {ScenesPerSecond:0}, kept {KeptPerSecond:0}\nframe {FrameMs:0.0} ms\ndraw calls {calls}\ntriangles {meshes.Triangles}\n{_motion}");
            _dirty = false;
            _lastCalls = calls;
            _lastTriangles = meshes.Triangles;
        }
        Raylib.DrawRectangle(8, 8, 260, Lines * (FontSize + 4) + 12, new Color(0, 0, 0, 170));
        Raylib.DrawText(_text, 16, 14, FontSize, Color.White);
    }
}
