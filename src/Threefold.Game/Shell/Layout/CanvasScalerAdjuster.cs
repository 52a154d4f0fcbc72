using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell.Layout;

/// <summary>
/// Makes the canvas on the same object scale with the window's width on screens 9:16 or taller, and with its
/// height on wider ones (tablets, desktop windows), so the portrait layout neither overflows nor shrinks away.
/// The window can be resized, so the choice is made again whenever its size changes.
/// </summary>
public sealed class CanvasScalerAdjuster : Component
{
    /// <summary>Width over height of the tallest screen that still scales with its width.</summary>
    public const float PortraitRatio = 9f / 16f;

    public Canvas? canvasScaler;

    private int _width;
    private int _height;

    protected override void Awake() => canvasScaler ??= GetComponent<Canvas>();

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        // Before drawing, so a resized window's first frame is already laid out with the new rule.
        if (Host.ScreenWidth != _width || Host.ScreenHeight != _height) Apply();
    }

    private void Apply()
    {
        _width = Host.ScreenWidth;
        _height = Host.ScreenHeight;
        if (canvasScaler is null) return;
        canvasScaler.MatchWidthOrHeight = MatchFor(_width, _height);
    }

    /// <summary>1 (follow the height) for screens wider than 9:16, else 0 (follow the width).</summary>
    public static float MatchFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 0f;
        return (float)width / height > PortraitRatio ? 1f : 0f;
    }
}
