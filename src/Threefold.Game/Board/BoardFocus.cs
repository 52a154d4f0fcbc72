using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;

namespace Threefold.Game.Board;

/// <summary>
/// Offers the board's items to the keys' and the pad's focus: those a tap at their own screen point would take (the
/// nearest thing the ray meets there, no interface in front, the level not won). The focused item is outlined as the
/// hover outlines, stronger, while the ring is shown.
/// </summary>
public sealed class BoardFocus : Component, IFocusProvider
{
    /// <summary>Between the hover's outline and the lift's.</summary>
    public const float Strength = 0.75f;

    private MeshRenderer? _renderer;

    public static BoardFocus? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<BoardFocus>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    protected override void Awake() => Instance = this;

    /// <summary>The item outlined now, or null.</summary>
    public Item? Outlined { get; private set; }

    protected override void OnEnable() => Host.Ui.Focus.AddProvider(this);

    protected override void OnDisable()
    {
        Host.Ui.Focus.RemoveProvider(this);
        Release();
    }

    public void CollectFocus(List<FocusTarget> into)
    {
        if (ItemsSpawner.Instance is not { } spawner || GameManager.Instance is { isWin: true }) return;
        var size = MathF.Min(Host.ScreenWidth, Host.ScreenHeight) / 16f;
        var board = spawner.BoardItems;
        for (var i = 0; i < board.Count; i++)
        {
            var go = board[i].GameObject;
            if (CanFocus(go, out var point)) into.Add(FocusTarget.Of(go, point, size));
        }
    }

    public bool CanFocus(GameObject obj, out Vector2 point)
    {
        point = default;
        if (Host.MainCamera is not { } camera || GameManager.Instance is { isWin: true }) return false;
        if (!obj.ActiveInHierarchy || obj.GetComponent<Item>() is not { IsOnBoard: true, IsMerging: false, IsAlive: true }) return false;
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        point = camera.WorldToScreenPoint(obj.Transform.Position, w, h);
        if (!(point.X >= 0 && point.Y >= 0 && point.X < w && point.Y < h)) return false;
        return Host.Ui.HitTestLaidOut(point) is null && ReferenceEquals(Host.PickObject(point), obj);
    }

    protected override void LateUpdate()
    {
        var focus = Host.Ui.Focus;
        Item? next = null;
        if (focus.RingShown && focus.FocusedObject is { } go)
        {
            // A panel opened during this frame's steps covers the item from now on: laid out as it will be drawn.
            Host.Ui.Layout();
            if (CanFocus(go, out _)) next = go.GetComponent<Item>();
        }
        if (ReferenceEquals(next, Outlined)) return;
        Release();
        if (next?.GameObject.GetComponent<MeshRenderer>() is not { } renderer) return;
        Outlined = next;
        _renderer = renderer;
        if (renderer.Outline < Strength) renderer.Outline = Strength;
    }

    /// <summary>Takes the focus's outline off; a lift's stronger outline on the same item stays.</summary>
    private void Release()
    {
        if (_renderer is { } r && r.Outline == Strength) r.Outline = 0f;
        Outlined = null;
        _renderer = null;
    }
}
