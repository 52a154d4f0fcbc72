namespace Threefold.Engine.UI;

/// <summary>
/// A vertical scrolling area: its <see cref="Content"/> (anchored at its top) slides under it and is clipped to its
/// rectangle. The wheel over it and a drag that starts on it or on anything inside it move the content; a drag takes
/// the press from the button it began on, so a scroll never clicks.
/// </summary>
public sealed class UiScrollView : UiImage
{
    public UiElement? Content;
    /// <summary>Canvas units one notch of the wheel moves the content.</summary>
    public float WheelStep = 180f;

    public UiScrollView() => ClipChildren = true;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float Offset { get; private set; }

    /// <summary>Height of the visible area in canvas units.</summary>
    public float ViewportHeight
    {
        get
        {
            if (!HasLayout) Host.Ui.Layout();
            return RectSize.Y;
        }
    }

    public float ContentHeight => Content is null ? 0f
        : Content.AnchorMin.Y == Content.AnchorMax.Y ? Content.SizeDelta.Y
        : Content.RectSize.Y;

    /// <summary>The largest offset: the content's bottom edge at the area's bottom edge.</summary>
    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewportHeight);

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(float.IsFinite(offset) ? offset : 0f, 0f, MaxOffset);
        if (Content is not null) Content.AnchoredPosition = new System.Numerics.Vector2(Content.AnchoredPosition.X, Offset);
    }

    public void ScrollBy(float delta) => ScrollTo(Offset + delta);

    /// <summary>Scrolls as little as needed to show the band from <paramref name="top"/> to <paramref name="bottom"/> (content units from its top).</summary>
    public void Reveal(float top, float bottom)
    {
        if (top < Offset) ScrollTo(top);
        else if (bottom > Offset + ViewportHeight) ScrollTo(bottom - ViewportHeight);
    }

    /// <summary>
    /// Scrolls as little as needed to show <paramref name="rect"/> (window pixels, as last laid out) with
    /// <paramref name="margin"/> canvas units around it, when it lies in the content.
    /// </summary>
    public void RevealRect(in RectF rect, float margin = 0f)
    {
        var view = ScreenRect;
        var pixelsPerUnit = RectSize.Y > 0f ? view.Height / RectSize.Y : 0f;
        if (pixelsPerUnit <= 0f || !float.IsFinite(pixelsPerUnit)) return;
        var pad = margin * pixelsPerUnit;
        if (rect.Y - pad < view.Y) ScrollBy((rect.Y - pad - view.Y) / pixelsPerUnit);
        else if (rect.Y + rect.Height + pad > view.Y + view.Height) ScrollBy((rect.Y + rect.Height + pad - view.Y - view.Height) / pixelsPerUnit);
    }

    /// <summary>Scrolls as little as needed to show <paramref name="element"/>, a part of the content, whole (as laid out last).</summary>
    public void Reveal(UiElement element)
    {
        Host.Ui.Layout();
        RevealRect(element.ScreenRect);
        Host.Ui.Layout();
    }

    /// <summary>The wheel turned by <paramref name="notches"/>, up positive: up shows what is above.</summary>
    internal void Wheel(float notches) => ScrollBy(-notches * WheelStep);

    /// <summary>The pointer moved <paramref name="pixelsDown"/> window pixels down while dragging: the content follows it.</summary>
    internal void Drag(float pixelsDown)
    {
        var pixelsPerUnit = RectSize.Y > 0f ? ScreenRect.Height / RectSize.Y : 1f;
        if (pixelsPerUnit <= 0f || !float.IsFinite(pixelsPerUnit)) return;
        ScrollBy(-pixelsDown / pixelsPerUnit);
    }

    /// <summary>The scroll view <paramref name="element"/> lies in (itself included), or null.</summary>
    public static UiScrollView? Around(UiElement? element)
    {
        for (var t = element?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UiScrollView>() is { } view) return view;
        return null;
    }
}
