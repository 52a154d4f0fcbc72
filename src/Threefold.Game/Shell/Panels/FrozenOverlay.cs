using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Play;

namespace Threefold.Game.Shell.Panels;

public sealed record FrozenOverlayParts(GameObject Root, Frozen Frozen, FreezeLook Look);

/// <summary>
/// The frost of a freeze: an icy wash with soft edges over the board, frost creeping in from its four corners, letting
/// taps through. It lies under the bars, in the band they leave free.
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
        var wash = UiKit.Panel(frame.GameObject, "Wash", new Color(0.80f, 0.92f, 1f, 0.22f), 60f, 0f);
        wash.Stretch(10, 10, 10, 10);
        wash.RaycastTarget = false;
        wash.OutlineWidth = 26f;
        wash.OutlineColor = new Color(0.90f, 0.97f, 1f, 0.55f);
        var corners = UiIcons.FrostCorners;
        Vector2[] anchors = [new(0f, 1f), new(1f, 1f), new(0f, 0f), new(1f, 0f)];
        for (var i = 0; i < anchors.Length; i++)
        {
            var piece = UiKit.Icon(frame.GameObject, "Frost" + i, corners[i]);
            piece.Place(anchors[i], Vector2.Zero, new Vector2(480, 480), anchors[i]);
            frozen.frost.Add(piece);
        }
        var look = overlay.GameObject.AddComponent<FreezeLook>();
        look.frame = frame;
        look.wash = wash;
        look.frozen = frozen;
        overlay.GameObject.SetActive(false);
        return new FrozenOverlayParts(overlay.GameObject, frozen, look);
    }
}
