using Threefold.Engine.Rendering;
using Threefold.Engine.Storage;

namespace Threefold.Game.Economy;

/// <summary>
/// One look of the board: the tint laid over the board's picture and the felt under it, the rim walls, the tray's
/// shelf and its tiles (a deeper tile under the pale kinds), the backdrop round the board, and the light over all of it.
/// </summary>
public sealed record Skin(
    int Index,
    string Name,
    int Price,
    Color Felt,
    Color BoardTint,
    Color Wall,
    Color Tray,
    Color Tile,
    Color DarkTile,
    Color Background,
    Color LightTint,
    float LightIntensity);

/// <summary>
/// The skins of the shop, in the shop's order; skin 0 is the house look and every player owns it. Every tile tone
/// is a light sand that leans yellow, and its dark tile a deeper tone of it that the pale kinds (white, yellow, lime,
/// orange) lie on, so each item colour stands out on the tray for every eye under that skin's light
/// (<see cref="ColourContrast"/>); the themes differ in the board, the walls, the shelf and the light. No board tint
/// brings a kind closer to the board than white comes to the house board's cream, and the dark kinds stand out on
/// every board (Night's is moonlit, under a light as strong as the house's).
/// </summary>
public static class Skins
{
    public const string SelectedKey = "Selected";
    public const string AppliedKey = "Skin";
    public const string PurchasedValue = "Purchased";

    public static readonly IReadOnlyList<Skin> All =
    [
        new(0, "Cream", 0,
            Felt: new Color(0.55f, 0.78f, 0.74f), BoardTint: Color.White, Wall: new Color(0.98f, 0.86f, 0.66f),
            Tray: new Color(0.50f, 0.34f, 0.25f), Tile: new Color(0.90f, 0.80f, 0.60f), DarkTile: new Color(0.58f, 0.49f, 0.36f),
            Background: new Color(0.96f, 0.91f, 0.84f), LightTint: Color.White, LightIntensity: 1f),
        new(1, "Wood", 200,
            Felt: new Color(0.70f, 0.50f, 0.32f), BoardTint: new Color(0.93f, 0.80f, 0.63f), Wall: new Color(0.52f, 0.32f, 0.18f),
            Tray: new Color(0.36f, 0.22f, 0.14f), Tile: new Color(0.98f, 0.82f, 0.64f), DarkTile: new Color(0.61f, 0.50f, 0.39f),
            Background: new Color(0.78f, 0.64f, 0.48f), LightTint: new Color(1f, 0.93f, 0.84f), LightIntensity: 1f),
        new(2, "Candy", 300,
            Felt: new Color(0.98f, 0.74f, 0.84f), BoardTint: new Color(0.85f, 0.71f, 0.76f), Wall: new Color(0.98f, 0.56f, 0.72f),
            Tray: new Color(0.56f, 0.30f, 0.52f), Tile: new Color(1f, 0.80f, 0.66f), DarkTile: new Color(0.62f, 0.49f, 0.42f),
            Background: new Color(0.99f, 0.88f, 0.92f), LightTint: new Color(1f, 0.94f, 0.97f), LightIntensity: 1.05f),
        new(3, "Ocean", 400,
            Felt: new Color(0.36f, 0.66f, 0.74f), BoardTint: new Color(0.59f, 0.80f, 0.74f), Wall: new Color(0.20f, 0.52f, 0.66f),
            Tray: new Color(0.12f, 0.30f, 0.42f), Tile: new Color(0.86f, 0.90f, 0.68f), DarkTile: new Color(0.52f, 0.55f, 0.42f),
            Background: new Color(0.78f, 0.90f, 0.95f), LightTint: new Color(0.92f, 0.98f, 1f), LightIntensity: 1f),
        new(4, "Snow", 500,
            Felt: new Color(0.86f, 0.91f, 0.96f), BoardTint: new Color(0.66f, 0.76f, 0.92f), Wall: new Color(0.94f, 0.97f, 1f),
            Tray: new Color(0.44f, 0.54f, 0.66f), Tile: new Color(1f, 0.92f, 0.74f), DarkTile: new Color(0.62f, 0.56f, 0.46f),
            Background: new Color(0.93f, 0.96f, 0.99f), LightTint: new Color(0.95f, 0.98f, 1f), LightIntensity: 1.08f),
        new(5, "Night", 600,
            Felt: new Color(0.20f, 0.22f, 0.36f), BoardTint: new Color(0.70f, 0.75f, 1f), Wall: new Color(0.26f, 0.28f, 0.46f),
            Tray: new Color(0.16f, 0.16f, 0.28f), Tile: new Color(0.86f, 0.82f, 0.62f), DarkTile: new Color(0.53f, 0.50f, 0.38f),
            Background: new Color(0.10f, 0.11f, 0.20f), LightTint: new Color(0.90f, 0.93f, 1f), LightIntensity: 1f),
    ];

    public static int Count => All.Count;

    public static Skin House => All[0];

    /// <summary>The skin <paramref name="index"/>, or the house skin for a number the table does not hold.</summary>
    public static Skin At(int index) => index >= 0 && index < All.Count ? All[index] : House;

    /// <summary>The store key of a skin's ownership: its number in decimal.</summary>
    public static string OwnershipKey(int index) => index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The house skin is everyone's; another is owned only when its key holds "Purchased", whatever else the key holds.</summary>
    public static bool IsOwned(PrefsStore prefs, int index) =>
        index == 0 || (index > 0 && index < All.Count && prefs.GetString(OwnershipKey(index), "") == PurchasedValue);

    /// <summary>The selected skin as stored: a number outside the table, or a skin not owned, reads as the house skin.</summary>
    public static int Selected(PrefsStore prefs)
    {
        var index = prefs.GetInt(SelectedKey, 0, 0, All.Count - 1);
        return IsOwned(prefs, index) ? index : 0;
    }

    /// <summary>
    /// The skin the board shows: "Skin" as stored, the house skin for a value outside the table, unreadable, or naming
    /// a skin not owned.
    /// </summary>
    public static Skin Applied(PrefsStore prefs)
    {
        var index = prefs.GetInt(AppliedKey, 0, 0, All.Count - 1);
        return IsOwned(prefs, index) ? All[index] : House;
    }
}
