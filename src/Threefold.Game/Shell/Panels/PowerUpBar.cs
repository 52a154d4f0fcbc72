/*
 * Builds the bottom bar from the power-up table and fills the IngameItem component that runs it.
 * Each power-up gets a slot with two faces, a usable button and a locked panel, and the slot's
 * parts are added to IngameItem's lists. A press on a button goes to the GameManager with that
 * power-up's index. The freeze slot also gets a ring, which is returned with the bar.
 */
using System.Globalization;
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record PowerUpBarParts(UiImage Root, IngameItem Buttons, UiImage FreezeRing);

/// <summary>The bottom bar: one button per power-up of the table, in item order.</summary>
public static class PowerUpBar
{
    private const float SlotSize = 196f;
    private const float SlotPitch = 250f;

    /// <summary>What a locked button says.</summary>
    public static string UnlockText(int level) => Texts.Format("PowerUp.Unlocks", NumberText.Name(level));

    public static PowerUpBarParts Build(GameObject hud, GameManager gm)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var bar = UiKit.Panel(hud, UiNames.BottomBar, UiKit.Card.WithAlpha(0.94f), 44f, 16f);
        bar.Place(bottomCentre, new Vector2(0, 20), new Vector2(1040, 236), bottomCentre);
        var row = UiKit.Element(bar.GameObject, UiNames.PowerUpRow);
        row.Stretch();
        var ingame = bar.GameObject.AddComponent<IngameItem>();
        ingame.items = row.GameObject;

        var count = PowerUps.Count;
        UiImage? freezeRing = null;
        foreach (var powerUp in PowerUps.All)
        {
            // This list and the buttons list at the end of the loop grow by one entry per pass, so
            // the same position in both means the same power-up. Skipping a slot in one but not
            // the other would shift the unlock levels.
            ingame.itemUnlockLv.Add(powerUp.UnlockLevel);
            var index = powerUp.Index;
            var slot = UiKit.Element(row.GameObject, "ItemSlot" + index.ToString(CultureInfo.InvariantCulture));
            // Centres the row whatever the count. With four power-ups the offsets are -375, -125,
            // 125 and 375, and the slots span 946 of the bar's 1040; a fifth would make it 1196,
            // wider than the bar.
            slot.Place(centre, new Vector2((index - (count - 1) / 2f) * SlotPitch, 0), new Vector2(SlotSize, SlotSize));

            if (index == PowerUps.Freeze)
            {
                // Round the freeze button, counting its ten seconds down while the freeze lasts.
                freezeRing = UiKit.Panel(slot.GameObject, "FreezeRing", Engine.Rendering.Color.Clear, 64f, 0f);
                freezeRing.Place(centre, Vector2.Zero, new Vector2(SlotSize + 40f, SlotSize + 40f));
                freezeRing.RaycastTarget = false;
                freezeRing.OutlineWidth = 15f;
                freezeRing.OutlineColor = FreezeLook.Ice;
                freezeRing.GameObject.SetActive(false);
            }

            // The unlocked face carries the action; the locked face only blocks the click.
            var button = UiKit.IconButton(slot.GameObject, UiNames.PowerUpButton(index), null, () => gm.UseIngameItem(index), Engine.Rendering.Color.White);
            button.Stretch();
            button.CornerRadius = 44f;
            var badge = UiKit.Panel(button.GameObject, "CountBadge", UiKit.Accent, 30f, 4f);
            badge.RaycastTarget = false;
            badge.Place(new Vector2(1f, 1f), new Vector2(10, 10), IngameItem.CountBadge, new Vector2(1f, 1f));
            var label = UiKit.Text(badge.GameObject, "Count", "0", IngameItem.CountFont, UiKit.OnAccent);
            label.Stretch(4, 2, 4, 2);
            var marker = UiKit.Icon(button.GameObject, "NewMarker", UiIcons.NewMarker);
            // Sits on the same corner as the count badge and is added later, so it covers the
            // badge while shown.
            marker.Place(new Vector2(1f, 1f), new Vector2(14, 14), new Vector2(80, 80), new Vector2(1f, 1f));
            marker.GameObject.SetActive(false);
            UiKit.Icon(button.GameObject, "Icon", powerUp.Picture).Place(centre, Vector2.Zero, new Vector2(136, 136));
            UiKit.Text(button.GameObject, "Name", () => powerUp.Title, 28f, UiKit.InkSoft)
                .Place(bottomCentre, new Vector2(0, 4), new Vector2(190, 34), bottomCentre);

            // A later sibling of the button with the same stretch, so when active it covers the
            // whole face, badge included.
            var locked = UiKit.Panel(slot.GameObject, "Locked", new Engine.Rendering.Color(0.86f, 0.84f, 0.86f), 44f, 4f);
            locked.Stretch();
            UiKit.Icon(locked.GameObject, "Lock", UiIcons.Lock).Place(centre, new Vector2(0, 34), new Vector2(84, 84));
            UiKit.Text(locked.GameObject, "UnlockLevel", () => UnlockText(powerUp.UnlockLevel), 30f, UiKit.InkSoft, wrap: true)
                .Place(bottomCentre, new Vector2(0, 8), new Vector2(184, 76), bottomCentre);
            locked.GameObject.SetActive(false);

            ingame.buttons.Add(new PowerUpButtonParts(slot.GameObject, button, locked.GameObject, badge.GameObject, label, marker.GameObject));
        }
        // The ring is set only when the table holds an entry whose index is PowerUps.Freeze; the
        // build relies on that, since the record declares it as never null.
        return new PowerUpBarParts(bar, ingame, freezeRing!);
    }
}
