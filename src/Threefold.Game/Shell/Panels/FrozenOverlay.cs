using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Game.Content;
using Threefold.Game.Play;

namespace Threefold.Game.Shell.Panels;

public sealed record FrozenOverlayParts(GameObject Root, Frozen Frozen);

/// <summary>The frost of a freeze: a picture in each screen corner, over the board but letting taps through.</summary>
public static class FrozenOverlay
{
    public static FrozenOverlayParts Build(GameObject hud)
    {
        var overlay = UiKit.Element(hud, UiNames.FrozenPanel);
        overlay.Stretch();
        var frozen = overlay.GameObject.AddComponent<Frozen>();
        var corners = UiIcons.FrostCorners;
        Vector2[] anchors = [new(0f, 1f), new(1f, 1f), new(0f, 0f), new(1f, 0f)];
        for (var i = 0; i < anchors.Length; i++)
        {
            var piece = UiKit.Icon(overlay.GameObject, "Frost" + i, corners[i]);
            piece.Place(anchors[i], Vector2.Zero, new Vector2(620, 620), anchors[i]);
            frozen.frost.Add(piece);
        }
        overlay.GameObject.SetActive(false);
        return new FrozenOverlayParts(overlay.GameObject, frozen);
    }
}
