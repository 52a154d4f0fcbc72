using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell.Layout;

/// <summary>Scales the interface by the window's width on portrait shapes up to 9:16 and by its height on wider ones.</summary>
public sealed class CanvasScalerAdjuster : Component
{
    public Canvas? canvasScaler;
    private int _width;
    private int _height;

    protected override void Awake() => canvasScaler = GameObject.GetComponent<Canvas>();

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        if (Host.ScreenWidth != _width || Host.ScreenHeight != _height) Apply();
    }

    private void Apply()
    {
        _width = Host.ScreenWidth;
        _height = Host.ScreenHeight;
        if (canvasScaler is null) return;
        canvasScaler.MatchWidthOrHeight = (float)_width / _height > 0.5625f ? 1f : 0f;
    }
}
