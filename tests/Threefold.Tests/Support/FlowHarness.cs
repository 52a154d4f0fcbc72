using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Progress;

namespace Threefold.Tests.Support;

/// <summary>What the level-flow and economy tests add to the harness: stores set up beforehand, the managers, scene changes.</summary>
public static class FlowHarness
{
    /// <summary>One record for every level: two targets, so a single triple never wins.</summary>
    public const string TwoTargets = """{ "levelTime": 150, "levels": [ { "levelTarget": [3, 6] } ] }""";

    /// <summary>Stores as a player at <paramref name="level"/> leaves them, with optional item counts and balance.</summary>
    public static GameDatabase AtLevel(int level, int[]? itemCounts = null, int? coins = null, bool timeless = false)
    {
        var db = GameDatabase.OpenInMemory();
        db.Saves.SetInt("originLv", level);
        if (itemCounts is not null) db.Saves.SetIntList(DataManager.IngameItemListKey, itemCounts);
        if (coins is { } c) db.Prefs.SetInt(CoinsManager.MoneyKey, c);
        if (timeless) db.Saves.SetBool("isTimeless", true);
        return db;
    }

    public static SaveStore Saves(this GameHarness game) => game.Database.Saves;

    public static DataManager Data(this GameHarness game) => DataManager.Instance!;

    public static CoinsManager Coins(this GameHarness game) => CoinsManager.Instance!;

    public static PurchaseItemPanel Popup(this GameHarness game) => game.Game.purchaseItemPanel!.GetComponent<PurchaseItemPanel>()!;

    public static void SetBalance(this GameHarness game, int coins)
    {
        game.Coins().collectedMoney = coins;
        game.Coins().ShowAndSave();
    }

    public static string Clock(this GameHarness game) => game.Game.timeText!.Text;

    public static bool IsShown(this GameObject? go) => go is { ActiveInHierarchy: true };

    /// <summary>Runs <paramref name="leave"/> and then frames until the next "Game" scene has built its board; nothing is pressed.</summary>
    public static void AwaitNewScene(this GameHarness game, Action leave)
    {
        var old = game.Spawner;
        leave();
        Assert.True(game.Host.RunUntil(() => ItemsSpawner.Instance is { } s && !ReferenceEquals(s, old), 120), "no new scene was loaded");
        game.WaitForLevel(settle: false, start: false);
    }

    /// <summary>Closes the review offer that covers it, presses the start panel's button through the pointer, and closes the tutorial.</summary>
    public static void PressStart(this GameHarness game)
    {
        game.CloseStartPopups();
        game.ClickButton(game.Ui.StartPanel.Play);
        game.CloseStartPopups();
    }

    /// <summary>
    /// A board item the pointer would hit at a screen point where <paramref name="cover"/> is the interface
    /// element the press reaches; null when no item lies under it.
    /// </summary>
    public static (Item item, Vector2 point)? ItemUnder(this GameHarness game, Func<UiElement, bool> cover)
    {
        game.Engine.Ui.Layout();
        foreach (var item in game.BoardItems())
        {
            var point = game.Host.ScreenPointOf(item.Transform.Position);
            if (!ReferenceEquals(game.Engine.PickObject(point), item.GameObject)) continue;
            if (UiSystem.PointerTarget(game.Engine.Ui.HitTest(point)) is { } hit && cover(hit)) return (item, point);
        }
        return null;
    }

    /// <summary>
    /// Like <see cref="ItemUnder"/>; when no item lies under such a point by itself, one board item is held
    /// (kinematic) where the pointer ray through such a point meets the board, and the point is returned.
    /// </summary>
    public static (Item item, Vector2 point)? ItemUnderOrPlaced(this GameHarness game, Func<UiElement, bool> cover)
    {
        if (game.ItemUnder(cover) is { } natural) return natural;
        var camera = game.Engine.MainCamera!;
        int w = game.Engine.ScreenWidth, h = game.Engine.ScreenHeight;
        var item = game.BoardItems()[0];
        for (var y = 4; y < h; y += 12)
        {
            for (var x = 4; x < w; x += 12)
            {
                var point = new Vector2(x, y);
                if (UiSystem.PointerTarget(game.Engine.Ui.HitTest(point)) is not { } hit || !cover(hit)) continue;
                var ray = camera.ScreenPointToRay(point, w, h);
                if (ray.Direction.Y >= -1e-4f) continue;
                var body = item.GameObject.GetComponent<Threefold.Engine.Physics.PhysicsBody>()!;
                body.IsKinematic = true;
                item.Transform.Position = ray.Origin + ray.Direction * ((0.3f - ray.Origin.Y) / ray.Direction.Y);
                game.Host.RunFrame();
                game.Engine.Ui.Layout();
                if (ReferenceEquals(game.Engine.PickObject(point), item.GameObject)) return (item, point);
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="element"/> is <paramref name="root"/> or lies under it.</summary>
    public static bool IsWithin(this UiElement element, GameObject? root)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    /// <summary>The power-up button of item <paramref name="index"/>: its unlocked face, count text, marker and locked face.</summary>
    public static PowerUpButtonParts ItemFaces(this GameHarness game, int index) => game.Game.ingameItem!.buttons[index];

    /// <summary>The bar's button of power-up <paramref name="index"/> (its unlocked face).</summary>
    public static UiButton PowerUpButton(this GameHarness game, int index) => game.ItemFaces(index).Unlocked;

    /// <summary>
    /// Runs frames of at most <paramref name="maxStep"/> seconds until game time reaches <paramref name="time"/>,
    /// the last frame cut to land on it. Long stretches of a settled board stay stable at 0.1 s frames.
    /// </summary>
    public static void RunUntilTime(this GameHarness game, double time, double maxStep = 0.1)
    {
        while (game.Now < time - 1e-9) game.Host.RunFrame(Math.Min(maxStep, time - game.Now));
    }
}
