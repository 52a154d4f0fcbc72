using Threefold.Engine.Rendering;

namespace Threefold.Engine.UI;

/// <summary>A rounded, optionally shadowed rectangle or a picture.</summary>
public class UiImage : UiElement
{
    public Color Color = Color.White;
    public Sprite? Sprite;
    public float CornerRadius;
    public float Shadow;
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;
    /// <summary>Share of the picture shown, cut from the left (1 = all).</summary>
    public float FillAmount = 1f;
    /// <summary>Takes pointer presses (so nothing behind it is tapped).</summary>
    public bool RaycastTarget = true;
    /// <summary>Above 0, a rectangle draws only this share of its outline, clockwise from the top: a ring that counts down.</summary>
    public float Arc;

    internal override bool IsRaycastTarget => RaycastTarget;

    internal override void Emit(List<UiCommand> into, in RectF rect, float scale, float alpha)
    {
        var c = Color.WithAlpha(Color.A * alpha);
        var outlined = OutlineWidth > 0f && OutlineColor.A * alpha > 0.001f;
        if (c.A <= 0.001f && (Sprite is not null || !outlined)) return;
        if (Sprite is not null)
        {
            into.Add(new UiCommand
            {
                Kind = UiCommandKind.Image, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height,
                Color = c, Sprite = Sprite, Fill = FillAmount, Rotation = RotationDegrees(),
            });
            return;
        }
        var width = rect.Width * Math.Clamp(FillAmount, 0f, 1f);
        if (width <= 0) return;
        into.Add(new UiCommand
        {
            Kind = UiCommandKind.Rect, X = rect.X, Y = rect.Y, Width = width, Height = rect.Height,
            Color = c, Radius = CornerRadius * scale, Shadow = Shadow * scale,
            OutlineWidth = OutlineWidth * scale, OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * alpha), Arc = Arc,
        });
    }

    private float RotationDegrees()
    {
        var q = Transform.LocalRotation;
        // Rotation about the screen axis only: the interface is flat.
        return -2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }
}

/// <summary>A line of text inside the element's rectangle, shrunk to fit when it would overflow.</summary>
public sealed class UiText : UiElement
{
    private string _text = "";

    /// <summary>The words drawn. Set directly they stay as set: the text no longer follows <see cref="Source"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            Source = null;
        }
    }
    public float FontSize = 40f;
    public bool Bold = true;
    public Color Color = new(0.2f, 0.2f, 0.28f);
    public TextAlign Align = TextAlign.Center;
    /// <summary>Break the text into lines at spaces to fit the width, shrinking only when the lines overflow the height.</summary>
    public bool Wrap;
    /// <summary>Where the words come from (a text table, say): <see cref="UiSystem.Relabel"/> asks it again, as when the language changes.</summary>
    public Func<string>? Source;

    /// <summary>Takes its words from <paramref name="source"/>, now and at every <see cref="UiSystem.Relabel"/>.</summary>
    public void Show(Func<string> source)
    {
        Text = source();
        Source = source;
    }

    /// <summary>Lines are this many font sizes apart.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The share of its asked size the text was last drawn at: 1 when it fitted its box, less where it had to shrink.</summary>
    public float DrawnShare { get; private set; } = 1f;

    /// <summary>The text as last drawn, broken into lines where it wraps.</summary>
    public string DrawnText { get; private set; } = "";

    /// <summary>The font size, in window pixels, the text was last drawn at.</summary>
    public float DrawnFontSize { get; private set; }

    internal override void Emit(List<UiCommand> into, in RectF rect, float scale, float alpha)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var c = Color.WithAlpha(Color.A * alpha);
        if (c.A <= 0.001f) return;
        var asked = FontSize * scale;
        var size = asked;
        var measurer = Host.Ui.Measurer;
        var text = Text;
        if (Wrap) (text, size) = Wrapped(size, rect);
        var measured = measurer.Measure(text, size, Bold);
        if (measured.X > rect.Width && measured.X > 0) size *= rect.Width / measured.X;
        if (!Wrap && size > rect.Height * 1.1f) size = rect.Height * 1.1f;
        DrawnShare = asked > 0f ? size / asked : 1f;
        DrawnText = text;
        DrawnFontSize = size;
        into.Add(new UiCommand
        {
            Kind = UiCommandKind.Text, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height,
            Color = c, Text = text, FontSize = size, Bold = Bold, Align = Align,
        });
    }

    private (string Text, bool Bold, float Size, float Width, float Height, string Result, float ResultSize) _wrapped;

    /// <summary>The wrapped text and its size for this box, computed again only when the text or the box changes.</summary>
    private (string Text, float Size) Wrapped(float size, in RectF rect)
    {
        var w = _wrapped;
        if (ReferenceEquals(w.Text, Text) && w.Bold == Bold && w.Size == size && w.Width == rect.Width && w.Height == rect.Height)
            return (w.Result, w.ResultSize);
        var (text, fitted) = WrapToFit(Text, size, rect.Width, rect.Height, Host.Ui.Measurer, Bold);
        _wrapped = (Text, Bold, size, rect.Width, rect.Height, text, fitted);
        return (text, fitted);
    }

    /// <summary>
    /// <paramref name="text"/> wrapped to <paramref name="width"/>, shrunk step by step from <paramref name="size"/>
    /// until its lines fit <paramref name="height"/> as well: the lines and the size a wrapping label draws.
    /// </summary>
    public static (string Text, float Size) WrapToFit(string text, float size, float width, float height, Rendering.ITextMeasurer measurer, bool bold)
    {
        var wrapped = text;
        var fitted = size;
        for (var attempt = 0; attempt < 12; attempt++)
        {
            wrapped = WrapLines(text, fitted, width, measurer, bold);
            var lines = 1 + wrapped.Count(static ch => ch == '\n');
            if (lines * fitted * LineSpacing <= height * 1.05f || fitted < 8f) break;
            fitted *= 0.9f;
        }
        return (wrapped, fitted);
    }

    /// <summary>Greedy word wrap: each line takes words while it still fits <paramref name="width"/>.</summary>
    public static string WrapLines(string text, float size, float width, Rendering.ITextMeasurer measurer, bool bold)
    {
        var result = new System.Text.StringBuilder(text.Length + 8);
        foreach (var paragraph in text.Split('\n'))
        {
            if (result.Length > 0) result.Append('\n');
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.Measure(candidate, size, bold).X > width)
                {
                    result.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            result.Append(line);
        }
        return result.ToString();
    }
}

/// <summary>
/// A clickable element. Handlers wired when the scene is built stay; handlers added at run time can be removed.
/// A click is a press and a release over the same button.
/// </summary>
public sealed class UiButton : UiImage
{
    private List<Action> _persistent = new();
    private List<Action> _runtime = new();
    private bool _pressed;

    public bool Interactable = true;

    /// <summary>False for a small button lying on a larger one (a chip on a picture) or an advert's picture: the directions pass it by, so a grid moves cell by cell, and the focus never lands on it by itself; a click and Tab still reach it.</summary>
    public bool DirectionStop = true;

    protected internal override void OnCloned(Scenes.Component original)
    {
        var o = (UiButton)original;
        // Copies keep their own handler lists.
        _persistent = new List<Action>(o._persistent);
        _runtime = new List<Action>();
    }

    /// <summary>A handler wired by the scene; it survives <see cref="RemoveAllListeners"/>.</summary>
    public void AddPersistentListener(Action action) => _persistent.Add(action);

    public void AddListener(Action action) => _runtime.Add(action);

    /// <summary>Removes the handlers added at run time; the scene's own stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public int ListenerCount => _persistent.Count + _runtime.Count;

    internal override bool IsRaycastTarget => true;

    internal override bool HandlesPointer => true;

    internal override void HandlePointerDown() => _pressed = Interactable;

    internal override void HandlePointerUp(bool over)
    {
        var was = _pressed;
        _pressed = false;
        if (was && over && Interactable && IsActiveAndEnabled) Click();
    }

    internal override void HandlePointerCancel() => _pressed = false;

    /// <summary>Runs the handlers as a click would.</summary>
    public void Click()
    {
        for (var i = 0; i < _persistent.Count; i++) _persistent[i]();
        for (var i = 0; i < _runtime.Count; i++) _runtime[i]();
    }

    internal override void Emit(List<UiCommand> into, in RectF rect, float scale, float alpha)
    {
        var r = rect;
        if (_pressed)
        {
            // A pressed button sinks a little.
            r = new RectF(rect.X + rect.Width * 0.03f, rect.Y + rect.Height * 0.05f, rect.Width * 0.94f, rect.Height * 0.94f);
        }
        base.Emit(into, r, scale, Interactable ? alpha : alpha * 0.55f);
    }
}
