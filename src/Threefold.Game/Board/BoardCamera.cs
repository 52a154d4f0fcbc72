using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Board;

/// <summary>
/// Keeps the whole board and platform in view at any window shape: moves the camera along its viewing
/// direction until every corner of the view box lies inside the band the interface leaves free.
/// </summary>
public sealed class BoardCamera : Component
{
    /// <summary>Share of the window height kept free for the interface at the top and at the bottom.</summary>
    public float TopReserve = 0.17f;
    public float BottomReserve = 0.15f;
    /// <summary>Share of the window width kept free at the left and right (the bars stand there on wide windows).</summary>
    public float LeftReserve = 0.01f;
    public float RightReserve = 0.01f;
    public Vector3 ViewDirection = Vector3.Normalize(new Vector3(0f, 1f, -0.16f));
    /// <summary>When set, the reserves follow the laid-out bars instead of the fixed shares.</summary>
    public UiElement? topBar;
    public UiElement? bottomBar;
    /// <summary>Gap kept between a bar and the board, as a share of the window height.</summary>
    public float BarGap = 0.01f;
    /// <summary>Share of the window height at the bottom edge kept free whatever the bars do (the banner strip, when the bars stand beside the board).</summary>
    public float BottomKeepFree;
    /// <summary>A card over the bottom of the window while it shows (how to play's): the board keeps clear of its top edge where it reaches over the board's band.</summary>
    public UiElement? bottomCover;

    private int _fittedWidth;
    private int _fittedHeight;
    private Camera? _camera;

    protected override void Awake()
    {
        _camera = GameObject.GetComponent<Camera>();
        Fit();
    }

    protected override void LateUpdate()
    {
        var resized = Host.ScreenWidth != _fittedWidth || Host.ScreenHeight != _fittedHeight;
        if (resized) _barChecks = 0;
        // The bars are anchored to the window, so they move only with its size (and in the first frames, while
        // the interface settles its scale): reading them then saves a layout pass on every other frame.
        var changed = _barChecks++ < 4 && FollowBars();
        if (changed || resized) Fit();
    }

    private int _barChecks;

    /// <summary>The bars moved without a resize (the banner strip came or went): follow them again.</summary>
    public void Refit() => _barChecks = 0;

    /// <summary>Takes the reserves from where the bars are on screen; true when they moved.</summary>
    private bool FollowBars()
    {
        if (topBar is null && bottomBar is null) return false;
        Host.Ui.Layout();
        var h = (float)Math.Max(1, Host.ScreenHeight);
        var w = (float)Math.Max(1, Host.ScreenWidth);
        float top = TopReserve, bottom = BottomReserve, left = 0.01f, right = 0.01f;
        var shownTop = topBar is { IsActiveAndEnabled: true } t && t.ScreenRect.Height > 0;
        var shownBottom = bottomBar is { IsActiveAndEnabled: true } b && b.ScreenRect.Height > 0;
        var tr = topBar?.ScreenRect ?? default;
        var br = bottomBar?.ScreenRect ?? default;
        // Bars that share a band of rows stand beside the board: keep the sides free instead of the top and bottom.
        if (shownTop && shownBottom && tr.Y + tr.Height > br.Y)
        {
            top = BarGap;
            bottom = BarGap + BottomKeepFree;
            left = Math.Clamp((tr.X + tr.Width) / w + BarGap * h / w, 0f, 0.45f);
            right = Math.Clamp((w - br.X) / w + BarGap * h / w, 0f, 0.45f);
        }
        else
        {
            if (shownTop) top = Math.Clamp((tr.Y + tr.Height) / h + BarGap, 0f, 0.45f);
            if (shownBottom) bottom = Math.Clamp((h - br.Y) / h + BarGap, 0f, 0.45f);
        }
        if (bottomCover is { IsActiveAndEnabled: true } cover && cover.ScreenRect is { Height: > 0f } cr
            && cr.X < w * (1f - right) && cr.X + cr.Width > w * left)
            bottom = MathF.Max(bottom, Math.Clamp((h - cr.Y) / h + BarGap, 0f, 0.5f));
        if (MathF.Abs(top - TopReserve) < 1e-4f && MathF.Abs(bottom - BottomReserve) < 1e-4f
            && MathF.Abs(left - LeftReserve) < 1e-4f && MathF.Abs(right - RightReserve) < 1e-4f) return false;
        TopReserve = top;
        BottomReserve = bottom;
        LeftReserve = left;
        RightReserve = right;
        return true;
    }

    public void Fit()
    {
        if (_camera is null) return;
        _fittedWidth = Host.ScreenWidth;
        _fittedHeight = Host.ScreenHeight;
        var min = BoardLayout.ViewMin;
        var max = BoardLayout.ViewMax;
        var centre = (min + max) / 2f;
        var bandTop = 1f - 2f * TopReserve;
        var bandBottom = -1f + 2f * BottomReserve;
        var bandCentre = (bandTop + bandBottom) / 2f;
        var bandLeft = -1f + 2f * LeftReserve;
        var bandRight = 1f - 2f * RightReserve;
        var bandMiddle = (bandLeft + bandRight) / 2f;
        var aspect = (float)_fittedWidth / _fittedHeight;
        var distance = 10f;
        for (var pass = 0; pass < 3; pass++)
        {
            float lo = 1f, hi = 60f;
            for (var i = 0; i < 30; i++)
            {
                var d = (lo + hi) / 2f;
                var (fits, _, _) = Measure(centre, d, aspect, min, max, bandTop - bandBottom, bandRight - bandLeft);
                if (fits) hi = d;
                else lo = d;
            }
            distance = hi;
            // Slide the view so the board sits in the middle of the band the interface leaves free.
            var (_, boxCentre, boxMiddle) = Measure(centre, distance, aspect, min, max, bandTop - bandBottom, bandRight - bandLeft);
            var halfWorld = distance * MathF.Tan(_camera.FieldOfView * MathF.PI / 360f);
            centre.Z += (boxCentre - bandCentre) * halfWorld;
            centre.X += (boxMiddle - bandMiddle) * halfWorld * aspect;
        }
        Place(centre, distance);
    }

    private void Place(Vector3 centre, float distance)
    {
        _camera!.Target = centre;
        Transform.Position = centre + ViewDirection * distance;
    }

    private (bool Fits, float CentreY, float CentreX) Measure(Vector3 centre, float d, float aspect, Vector3 min, Vector3 max, float bandHeight, float bandWidth)
    {
        Place(centre, d);
        var vp = _camera!.ViewMatrix * _camera.ProjectionMatrix(aspect);
        float top = float.MinValue, bottom = float.MaxValue, left = float.MaxValue, right = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? 0f : 0.6f, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), vp);
            if (clip.W <= 0) return (false, 0f, 0f);
            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            top = MathF.Max(top, y);
            bottom = MathF.Min(bottom, y);
        }
        return (right - left <= bandWidth && top - bottom <= bandHeight, (top + bottom) / 2f, (left + right) / 2f);
    }
}
