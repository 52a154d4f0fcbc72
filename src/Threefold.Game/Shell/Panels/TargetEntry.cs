using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Game.Board;

namespace Threefold.Game.Shell.Panels;

/// <summary>Builds the hidden target pictures that the target panel and the start card show, each with its count on a badge.</summary>
public static class TargetEntry
{
    /// <summary>The most targets a level may have: the rows have this many entries.</summary>
    public const int Slots = Board.LevelData.MaxTargets;

    public static TargetEntryParts Build(GameObject parent, string name, float size, Vector2 badgeOffset)
    {
        var picture = UiKit.Icon(parent, name, null);
        picture.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var badge = UiKit.Panel(picture.GameObject, "Badge", UiKit.Accent, 26f, 4f);
        badge.RaycastTarget = false;
        badge.Place(new Vector2(1f, 0f), badgeOffset, new Vector2(70, 52), new Vector2(0.5f, 0.5f));
        var count = UiKit.Text(badge.GameObject, "Count", "0", 40f, UiKit.OnAccent);
        count.Stretch(4, 2, 4, 2);
        picture.GameObject.SetActive(false);
        return new TargetEntryParts(picture, badge, count);
    }
}
