using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Play;

namespace Threefold.Game.Shell.Panels;

public sealed record FrozenOverlayParts(GameObject Root, Frozen Frozen, FreezeLook Look);

/// <summary>
/// The frost of a freeze: frost with soft, ragged edges creeping in from the four corners of the board, letting taps
/// through. It lies under the bars, in the band they leave free.
/// </summary>
public static class FrozenOverlay
{
    public static FrozenOverlayParts Build(GameObject hud)
    {
        var overlay = UiKit.Element(hud, UiNames.FrozenPanel);
        overlay.Stretch();
        var frozen = overlay.GameObject.AddComponent<Frozen>();
        var frame = UiKit.Element(overlay.GameObject, "FrostFrame");
        frame.Stretch();
        // One picture of the top-left frost, turned into the other corners (a negative turn is clockwise on screen).
        Vector2[] anchors = [new(0f, 1f), new(1f, 1f), new(0f, 0f), new(1f, 0f)];
        float[] turns = [0f, -90f, 90f, 180f];
        for (var i = 0; i < anchors.Length; i++)
        {
            var piece = UiKit.Icon(frame.GameObject, "Frost" + i, UiIcons.FrostCorner);
            piece.Place(anchors[i], Vector2.Zero, new Vector2(560, 560), anchors[i]);
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turns[i] * MathF.PI / 180f);
            frozen.frost.Add(piece);
        }
        var look = overlay.GameObject.AddComponent<FreezeLook>();
        look.frame = frame;
        overlay.GameObject.SetActive(false);
        return new FrozenOverlayParts(overlay.GameObject, frozen, look);
    }
}
