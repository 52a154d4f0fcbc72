using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Game.Play;

namespace Threefold.Game.Board;

/// <summary>
/// Outlines, faintly, the board item a click at the hovering mouse would take: the first item the pick ray hits,
/// never one under the interface. A touch has no hover, so nothing lights up under a finger, and while the keys'
/// focus ring shows, the hover steps aside for it.
/// </summary>
public sealed class HoverHighlight : Component
{
    /// <summary>The lift's outline is 1; the hover's is the same outline, fainter.</summary>
    public const float Strength = 0.35f;

    private Item? _item;
    private MeshRenderer? _renderer;

    /// <summary>The item outlined now, or null.</summary>
    public Item? Hovered => _item;

    protected override void LateUpdate()
    {
        var next = Pick();
        if (ReferenceEquals(next, _item)) return;
        Release();
        if (next?.GameObject.GetComponent<MeshRenderer>() is not { } renderer) return;
        _item = next;
        _renderer = renderer;
        if (renderer.Outline < Strength) renderer.Outline = Strength;
    }

    protected override void OnDisable() => Release();

    private Item? Pick()
    {
        if (Host.Pointer.HoverPoint is not { } point || Host.Ui.Focus.RingShown) return null;
        if (Host.Ui.HitTest(point) is not null) return null;
        if (GameManager.Instance is { isWin: true }) return null;
        return Host.PickObject(point)?.GetComponent<Item>() is { IsOnBoard: true, IsMerging: false, IsAlive: true } item ? item : null;
    }

    /// <summary>Takes the hover's outline off; a lift's stronger outline on the same item stays.</summary>
    private void Release()
    {
        if (_renderer is { } r && r.Outline == Strength) r.Outline = 0f;
        _item = null;
        _renderer = null;
    }
}
