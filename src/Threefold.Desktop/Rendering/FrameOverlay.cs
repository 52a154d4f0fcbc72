using Raylib_cs;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// The frame-time overlay: frames per second, the work of a frame in milliseconds (game step and drawing, without
/// the wait for the next frame), draw calls and triangles, averaged over half a second so the figures can be read.
/// </summary>
public sealed class FrameOverlay
{
    private const double Window = 0.5;
    private const int FontSize = 20;

    // The text is made when the figures change, twice a second, not every frame.
    private string _text = "fps -\nframe - ms\ndraw calls -\ntriangles -";
    private double _windowStart = double.NaN;
    private int _frames;
    private double _work;

    public bool Shown { get; set; }

    /// <summary>Frames per second over the last half second.</summary>
    public double Fps { get; private set; }

    /// <summary>Mean work of a frame over the last half second, in milliseconds.</summary>
    public double FrameMs { get; private set; }

    /// <summary>Counts one shown frame at <paramref name="now"/> seconds that took <paramref name="workSeconds"/> of work.</summary>
    public void Count(double now, double workSeconds)
    {
        if (double.IsNaN(_windowStart)) _windowStart = now;
        _frames++;
        _work += workSeconds;
        double span = now - _windowStart;
        if (span < Window) return;
        Fps = _frames / span;
        FrameMs = _work / _frames * 1000;
        _frames = 0;
        _work = 0;
        _windowStart = now;
        _dirty = true;
    }

    private bool _dirty = true;
    private int _lastCalls = -1, _lastTriangles = -1;

    public void Draw(MeshPassStats meshes, UiPassStats ui)
    {
        if (!Shown) return;
        int calls = meshes.DrawCalls + ui.RectBatches + ui.Texts + ui.Images;
        if (_dirty || calls != _lastCalls || meshes.Triangles != _lastTriangles)
        {
            _text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"fps {Fps:0}\nframe {FrameMs:0.0} ms\ndraw calls {calls}\ntriangles {meshes.Triangles}");
            _dirty = false;
            _lastCalls = calls;
            _lastTriangles = meshes.Triangles;
        }
        Raylib.DrawRectangle(8, 8, 190, 4 * (FontSize + 4) + 12, new Color(0, 0, 0, 170));
        Raylib.DrawText(_text, 16, 14, FontSize, Color.White);
    }
}
