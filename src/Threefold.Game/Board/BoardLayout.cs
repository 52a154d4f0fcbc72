using System.Numerics;

namespace Threefold.Game.Board;

/// <summary>
/// World numbers of the board scene. The camera looks down the −y axis with +z up the screen; gravity is −y.
/// The platform row lies along x near the bottom edge, the board fills the space above it.
/// </summary>
public static class BoardLayout
{
    public const int SlotCount = Play.GameRules.TraySlots;

    /// <summary>
    /// The most items one level may put on the board: three layers of the 48 creation points, the layers 0.9 apart
    /// (the spawner's part lift). A fourth layer would start above the walls.
    /// </summary>
    public const int MaxItems = 3 * SpawnPointCount;
    public const int SpawnPointCount = 48;
    /// <summary>
    /// How far across an item lies on the tray, whatever its kind: a little over the largest kind's reach on the board
    /// (0.56), so an item on the tray is never smaller than it was on the board.
    /// </summary>
    public const float TrayItemSize = 0.57f;
    public const float SlotWidth = TileWidth + 0.025f;

    /// <summary>Resting depth of a slot tile, and how far a landing presses it.</summary>
    public const float TileRestZ = -1.701f;
    public const float TilePressedZ = TileRestZ - 0.139f;

    /// <summary>Where items sit on the platform: the slot points, over the middle of their tiles.</summary>
    public const float SlotPointZ = TileRestZ;
    public const float SlotPointY = 0.32f;

    /// <summary>Landing hop depths along z: a short dip that stays on the tile, then back to the slot point.</summary>
    public const float LandingDipZ = SlotPointZ - 0.07f;
    public const float LandingRestZ = SlotPointZ;

    /// <summary>A slot tile's face, across and along the board; items fill <see cref="TileFill"/> of its width.</summary>
    public const float TileFill = 0.95f;
    public const float TileWidth = TrayItemSize / TileFill;
    public const float TileDepth = TileWidth - 0.01f;

    /// <summary>Scale of a kind in a platform slot: its footprint in the slot pose spans <see cref="TrayItemSize"/>.</summary>
    public static float PlatformScale(Content.ItemKind kind) =>
        kind.SlotFootprint is var footprint and > 0f ? TrayItemSize / footprint : Content.ItemCatalogue.PlatformScale;

    /// <summary>The tray's shelf under the tiles: seven slots and a lip round them.</summary>
    public const float TrayWidth = SlotWidth * SlotCount + 0.12f;
    public const float TrayDepth = TileDepth + 0.16f;

    /// <summary>The loose items' area, inside the walls.</summary>
    public const float BoardMinX = -1.36f;
    public const float BoardMaxX = 1.36f;
    public const float BoardMinZ = -0.95f;
    public const float BoardMaxZ = 2.75f;
    public const float WallHeight = 3.2f;
    public const float WallThickness = 0.4f;

    /// <summary>What the camera keeps in view at any window shape: the board with its walls, and the tray below it.</summary>
    public static readonly Vector3 ViewMin = new(-TrayWidth / 2f - 0.05f, 0f, TileRestZ - TrayDepth / 2f - 0.1f);
    public static readonly Vector3 ViewMax = new(TrayWidth / 2f + 0.05f, 0f, 3.05f);

    public static float SlotX(int slot) => (slot - (SlotCount - 1) / 2f) * SlotWidth;

    public static Vector3 SlotPoint(int slot) => new(SlotX(slot), SlotPointY, SlotPointZ);

    /// <summary>
    /// Creation points spread over the board in a low-discrepancy order, so that the first few points of every
    /// part already cover the whole board; later points sit a little higher so they never start inside each other.
    /// </summary>
    public static List<Vector3> SpawnPoints()
    {
        const int count = SpawnPointCount;
        var points = new List<Vector3>(count);
        const float g = 1.32471795724f;
        const float a1 = 1f / g;
        const float a2 = 1f / (g * g);
        for (var i = 0; i < count; i++)
        {
            var u = (0.5f + a1 * i) % 1f;
            var v = (0.5f + a2 * i) % 1f;
            var x = BoardMinX + 0.3f + (BoardMaxX - BoardMinX - 0.6f) * u;
            var z = BoardMinZ + 0.35f + (BoardMaxZ - BoardMinZ - 0.7f) * v;
            points.Add(new Vector3(x, 0.6f + 0.015f * i, z));
        }
        return points;
    }
}
