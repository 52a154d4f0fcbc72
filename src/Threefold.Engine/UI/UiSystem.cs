using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.UI;

/// <summary>
/// Root of an interface tree: scales canvas units to pixels from a reference resolution, following the
/// window's width (match 0), its height (match 1) or a blend.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight;
    /// <summary>Canvases draw in ascending order; the highest takes the pointer first.</summary>
    public int SortOrder;
    /// <summary>Everything on the canvas drawn this many times larger (the player's interface size); the canvas holds fewer units.</summary>
    public float Zoom = 1f;

    public float ScaleFactor(int width, int height)
    {
        var lw = MathF.Log2(width / ReferenceResolution.X);
        var lh = MathF.Log2(height / ReferenceResolution.Y);
        var zoom = float.IsFinite(Zoom) && Zoom > 0f ? Zoom : 1f;
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f)) * zoom;
    }

    protected internal override void Awake() => Host.Ui.Register(this);
}

/// <summary>Lays out, draws and hit-tests the interface trees of a host.</summary>
public sealed class UiSystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _drawOrder = new(256);

    internal UiSystem(EngineHost host)
    {
        _host = host;
        Focus = new UiFocus(host);
    }

    /// <summary>The keys' and the pad's focus over the buttons and the objects offered to it.</summary>
    public UiFocus Focus { get; }

    public ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    internal void Register(Canvas c)
    {
        _canvases.Add(c);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    /// <summary>Computes every element's pixel rectangle for the current window size.</summary>
    public void Layout()
    {
        // A size listener that hit-tests or draws must not restart the pass it is called from.
        if (_layingOut) return;
        _layingOut = true;
        try
        {
            LayoutCanvases();
        }
        finally
        {
            _layingOut = false;
        }
    }

    private bool _layingOut;

    private void LayoutCanvases()
    {
        _canvases.RemoveAll(static c => !c.IsAlive);
        _drawOrder.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var scale = canvas.ScaleFactor(_host.ScreenWidth, _host.ScreenHeight);
            var size = new Vector2(_host.ScreenWidth / scale, _host.ScreenHeight / scale);
            var frame = new Frame(Vector2.Zero, Vector2.One * scale, _host.ScreenHeight);
            // Index loops: a foreach over the children's read-only list boxes an enumerator per element, every frame.
            var children = canvas.Transform.Children;
            for (var i = 0; i < children.Count; i++)
                LayoutTree(children[i].GameObject, Vector2.Zero, size, frame, 1f, true, null);
        }
    }

    /// <summary>Maps canvas units (y up) of one subtree to window pixels (y down).</summary>
    private readonly record struct Frame(Vector2 Offset, Vector2 Scale, float ScreenHeight)
    {
        public Vector2 ToScreen(Vector2 p) => new(Offset.X + p.X * Scale.X, ScreenHeight - (Offset.Y + p.Y * Scale.Y));
    }

    private void LayoutTree(GameObject go, Vector2 parentMin, Vector2 parentSize, Frame frame, float alpha, bool blocks, RectF? clip)
    {
        if (!go.ActiveSelf) return;
        var el = go.GetComponent<UiElement>();
        if (el is null || !el.Enabled) return;
        if (go.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var aMin = parentMin + parentSize * el.AnchorMin;
        var aMax = parentMin + parentSize * el.AnchorMax;
        var size = aMax - aMin + el.SizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, el.Pivot) + el.AnchoredPosition;
        var s = go.Transform.LocalScale;
        var scale2 = new Vector2(s.X, s.Y);
        // Children are laid out in this element's own frame, scaled about its pivot.
        var childFrame = new Frame(frame.Offset + pivotPos * frame.Scale - pivotPos * frame.Scale * scale2, frame.Scale * scale2, frame.ScreenHeight);
        var min = pivotPos - size * el.Pivot;
        var max = min + size;
        var p0 = childFrame.ToScreen(min);
        var p1 = childFrame.ToScreen(max);
        el.ScreenRect = new RectF(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y));
        var resized = !el.HasLayout || el.RectSize != size;
        el.RectSize = size;
        el.HasLayout = true;
        el.EffectiveAlpha = alpha;
        el.EffectiveBlocks = blocks;
        el.Clip = clip;
        _drawOrder.Add(el);
        if (resized) NotifyResized(go);
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } layoutGroup) layoutGroup.Arrange(size);
        var childClip = clip;
        if (el.ClipChildren) childClip = clip is { } outer ? outer.Intersect(el.ScreenRect) : el.ScreenRect;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            LayoutTree(children[i].GameObject, min, size, childFrame, alpha, blocks, childClip);
    }

    private void NotifyResized(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IRectSizeListener listener) continue;
            var c = components[i];
            if (!c.Awoken || !c.IsActiveAndEnabled) continue;
            try
            {
                listener.OnRectSizeChanged();
            }
            catch (Exception ex)
            {
                _host.Log.Error($"{c.GetType().Name} on {go.Name}: {ex}");
            }
        }
    }

    internal void Fill(List<UiCommand> into)
    {
        Layout();
        RectF? current = null;
        foreach (var el in _drawOrder)
        {
            if (el.EffectiveAlpha <= 0.001f) continue;
            if (el.Clip is { } clip)
            {
                // Wholly outside its clip (a cell scrolled away): nothing to draw.
                if (!clip.Overlaps(el.ScreenRect)) continue;
                if (current != clip)
                {
                    into.Add(new UiCommand { Kind = UiCommandKind.Clip, X = clip.X, Y = clip.Y, Width = clip.Width, Height = clip.Height });
                    current = clip;
                }
            }
            else if (current is not null)
            {
                into.Add(new UiCommand { Kind = UiCommandKind.Clip, Width = -1f, Height = -1f });
                current = null;
            }
            var scale = MathF.Abs(el.ScreenRect.Width / Math.Max(1e-3f, el.RectSize.X));
            var s = float.IsFinite(scale) ? scale : 1f;
            el.Emit(into, el.ScreenRect, s, el.EffectiveAlpha);
            if (el is UiButton) Focus.EmitRing(into, el, el.ScreenRect, s, el.EffectiveAlpha);
        }
        if (current is not null) into.Add(new UiCommand { Kind = UiCommandKind.Clip, Width = -1f, Height = -1f });
    }

    /// <summary>The topmost element under a window point that takes pointer input, or null.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        Layout();
        return HitTestLaidOut(point);
    }

    /// <summary>
    /// <see cref="HitTest"/> against the last layout, for a caller that tests many points after one
    /// <see cref="Layout"/> (nothing may have changed the interface in between).
    /// </summary>
    public UiElement? HitTestLaidOut(Vector2 point)
    {
        for (var i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var el = _drawOrder[i];
            if (!el.EffectiveBlocks || !el.IsRaycastTarget) continue;
            if (el.Clip is { } clip && !clip.Contains(point)) continue;
            if (el.ScreenRect.Contains(point)) return el;
        }
        return null;
    }

    /// <summary>
    /// The element that handles a press on <paramref name="hit"/>: the hit element or its nearest ancestor with a
    /// handler (a picture or label inside a button clicks the button), else the hit element, which just blocks.
    /// </summary>
    public static UiElement? PointerTarget(UiElement? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var el = t.GameObject.GetComponent<UiElement>();
            if (el is null) break;
            if (el.HandlesPointer) return el;
        }
        return hit;
    }

    /// <summary>Whether a press at <paramref name="point"/> would go to <paramref name="element"/> (nothing covers it there).</summary>
    public bool TakesPress(UiElement element, Vector2 point) => ReferenceEquals(PointerTarget(HitTest(point)), element);

    public IReadOnlyList<UiElement> LaidOut => _drawOrder;

    /// <summary>
    /// Every text with a <see cref="UiText.Source"/>, shown or hidden, on every canvas, takes its words from it again:
    /// the whole interface says what its sources say now (in another language, say) without being built again.
    /// </summary>
    public void Relabel()
    {
        _canvases.RemoveAll(static c => !c.IsAlive);
        foreach (var canvas in _canvases) Relabel(canvas.Transform);
    }

    private void Relabel(Transform t)
    {
        if (t.GameObject.GetComponent<UiText>() is { Source: { } source } text)
        {
            try
            {
                text.Show(source);
            }
            catch (Exception ex)
            {
                _host.Log.Error($"relabel {t.GameObject.Name}: {ex}");
            }
        }
        foreach (var child in t.Children) Relabel(child);
    }
}
