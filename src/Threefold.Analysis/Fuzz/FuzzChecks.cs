using System.Globalization;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Engine.UI;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Shell.Panels;
using Threefold.Game.Text;

namespace Threefold.Analysis.Fuzz;

/// <summary>What kind of rule a fault broke: shrinking keeps a shorter run only if it breaks the same kind.</summary>
public enum FaultKind { Tray, Items, Stuck, Clock, Stores, Shown, Error, Crash }

public sealed record FuzzFault(FaultKind Kind, string What)
{
    public override string ToString() => What;
}

/// <summary>
/// The rules the game keeps whatever a player does, checked between two actions: the tray's, that no item is lost
/// or doubled, that something can always be pressed, that no clock runs on after a loss, that the stores hold values
/// within their bounds and what the game shows, and that nothing was logged as an error.
/// </summary>
public sealed class FuzzChecks
{
    /// <summary>Longest a person may look at a screen with nothing on it to press.</summary>
    public const double StuckSeconds = 10;

    private readonly MemoryLog _log;
    private readonly GameDatabase _database;
    private readonly Dictionary<int, int> _kinds = new();
    private readonly List<UiButton> _buttons = new();
    private readonly List<SeenItem> _seen = new();
    private int _errorsSeen;
    private double _pressableAt;
    private GameManager? _lostLevel;
    private GameManager? _level;
    private bool _levelWon;
    private bool _levelLost;

    /// <summary>Levels left won, lost (and then left), or left otherwise (skipped, restarted, reset, the program restarted).</summary>
    public int Won { get; private set; }
    public int Lost { get; private set; }
    public int Left { get; private set; }
    private float _lostSlider;
    private string _lostText = "";

    public FuzzChecks(MemoryLog log, GameDatabase database)
    {
        _log = log;
        _database = database;
    }

    /// <summary>A new host: its clocks start at 0 again.</summary>
    public void Restarted()
    {
        _pressableAt = 0;
        _lostLevel = null;
    }

    public FuzzFault? Check(EngineHost engine)
    {
        engine.MakeCurrent();
        Tally();
        return Errors() ?? Tray() ?? Items() ?? ClockAfterLoss() ?? Stuck(engine) ?? Stores() ?? Shown() ?? Focus(engine);
    }

    private void Tally()
    {
        var gm = GameManager.Instance;
        if (!ReferenceEquals(gm, _level))
        {
            if (_level is not null)
            {
                if (_levelWon) Won++;
                else if (_levelLost) Lost++;
                else Left++;
            }
            _level = gm;
            _levelWon = _levelLost = false;
        }
        if (gm is null) return;
        _levelWon |= gm.isWin;
        _levelLost |= gm.isRetry;
    }

    private FuzzFault? Errors()
    {
        var entries = _log.Entries;
        for (var i = _errorsSeen; i < entries.Count; i++)
        {
            if (entries[i].Level != LogLevel.Error) continue;
            // An ad that fails outside the game (house ads on the fuzz clock) is reported at error level by design.
            if (Threefold.Game.Ads.ADMob.IsFailureReport(entries[i].Message)) continue;
            _errorsSeen = entries.Count;
            return new FuzzFault(FaultKind.Error, "an error was logged: " + entries[i].Message);
        }
        _errorsSeen = entries.Count;
        return null;
    }

    private static FuzzFault? Tray()
    {
        if (PlatformManager.Instance is not { } platform) return null;
        var items = platform.items;
        if (items.Count > BoardLayout.SlotCount) return new(FaultKind.Tray, $"{items.Count} items on the tray's {BoardLayout.SlotCount} slots: {Kinds(items)}");
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsAlive || item.GameObject.IsDestroyed || item.IsMerging)
                return new(FaultKind.Tray, $"a ghost in slot {i}: an item that is {(item.IsMerging ? "merging" : "gone")} still holds it: {Kinds(items)}");
            if (item.previousIndex != i) return new(FaultKind.Tray, $"the item at position {i} stands in slot {item.previousIndex}: {Kinds(items)}");
            for (var j = 0; j < i - 1; j++)
                if (items[j].id == item.id && items[i - 1].id != item.id) return new(FaultKind.Tray, $"kind {item.id} stands in two places: {Kinds(items)}");
            if (i >= 2 && items[i - 1].id == item.id && items[i - 2].id == item.id) return new(FaultKind.Tray, $"three of kind {item.id} left standing: {Kinds(items)}");
        }
        return null;
    }

    /// <summary>Every item is on the board, on the tray or gone (merging); each kind in whole triples; each target counts what is left of its kind.</summary>
    private FuzzFault? Items()
    {
        if (PlatformManager.Instance is not { } platform || ItemsSpawner.Instance is not { itemContainer: { } container } spawner) return null;
        if (spawner.dividedPartsNoIndex == 0) return null;
        _kinds.Clear();
        var objects = platform.Host.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.GetComponent<Item>() is not { } item || item.IsMerging) continue;
            var onBoard = ReferenceEquals(go.Transform.Parent, container.Transform);
            var onTray = platform.items.Contains(item);
            if (onBoard == onTray)
                return new(FaultKind.Items, onBoard ? $"an item of kind {item.id} is on the board and on the tray at once" : $"an item of kind {item.id} is neither on the board nor on the tray");
            if (onBoard && !item.IsOnBoard) return new(FaultKind.Items, $"an item of kind {item.id} lies on the board but still counts a slot ({item.previousIndex})");
            _kinds[item.id] = _kinds.GetValueOrDefault(item.id) + 1;
        }
        foreach (var (kind, count) in _kinds)
            if (count % 3 != 0) return new(FaultKind.Items, $"{count} items of kind {kind} are left: not whole triples");
        for (var j = 0; j < platform.targetList.Count && j < platform.targetNoList.Count; j++)
        {
            var left = _kinds.GetValueOrDefault(platform.targetNoList[j]);
            if (platform.targetList[j] != left) return new(FaultKind.Items, $"target {j} (kind {platform.targetNoList[j]}) counts {platform.targetList[j]}, but {left} of its kind are left");
        }
        return null;
    }

    private FuzzFault? ClockAfterLoss()
    {
        if (GameManager.Instance is not { } gm || gm.slider is not { } slider) return null;
        if (!gm.isRetry)
        {
            _lostLevel = null;
            return null;
        }
        var text = gm.timeText?.Text ?? "";
        if (!ReferenceEquals(_lostLevel, gm))
        {
            _lostLevel = gm;
            _lostSlider = slider.Value;
            _lostText = text;
            return null;
        }
        return slider.Value != _lostSlider || text != _lostText
            ? new(FaultKind.Clock, $"the clock ran on after the loss: {_lostText} then {text}")
            : null;
    }

    /// <summary>Something on screen takes a press: a button on top where it is drawn, or a board item.</summary>
    private FuzzFault? Stuck(EngineHost engine)
    {
        var now = engine.Time.UnscaledTime;
        if (Pressable(engine, _buttons) > 0 || SeesItem(engine))
        {
            _pressableAt = now;
            return null;
        }
        return now - _pressableAt > StuckSeconds
            ? new(FaultKind.Stuck, $"nothing on screen could be pressed for {now - _pressableAt:0.0} s ({Panels()})")
            : null;
    }

    private bool SeesItem(EngineHost engine)
    {
        new AutoPlayEyes(engine).SeeBoard(_seen);
        return _seen.Count > 0;
    }

    /// <summary>The buttons a press would reach now, in drawing order.</summary>
    public static int Pressable(EngineHost engine, List<UiButton> into)
    {
        into.Clear();
        engine.Ui.Layout();
        var laidOut = engine.Ui.LaidOut;
        for (var i = 0; i < laidOut.Count; i++)
        {
            if (laidOut[i] is not UiButton { Interactable: true, IsActiveAndEnabled: true } button) continue;
            var rect = button.ScreenRect;
            if (rect.Width < 1 || rect.Height < 1) continue;
            var c = rect.Center;
            if (c.X < 0 || c.Y < 0 || c.X >= engine.ScreenWidth || c.Y >= engine.ScreenHeight) continue;
            if (ReferenceEquals(UiSystem.PointerTarget(engine.Ui.HitTestLaidOut(c)), button)) into.Add(button);
        }
        return into.Count;
    }

    private static string Panels()
    {
        if (GameUi.Instance is not { } ui) return "no level";
        var open = new List<string>();
        foreach (var (name, root) in new[] { ("start", ui.StartPanel.Root), ("win", ui.Win.Root), ("loss", ui.Retry.Root), ("tutorial", ui.Tutorial.Root), ("how to play", ui.HowToPlay.Root),
                     ("review", ui.Review.Root), ("shop", ui.Shop.Root), ("purchase", ui.Purchase.Root), ("settings", ui.Settings.Root),
                     ("skins", ui.Skins.Root), ("special offer", ui.Special.Root), ("gallery", ui.Gallery.Root), ("viewer", ui.Gallery.Viewer.Root),
                     ("statistics", ui.Statistics.Root) })
            if (root.ActiveInHierarchy) open.Add(name);
        return open.Count == 0 ? "no panel open" : "open: " + string.Join(", ", open);
    }

    /// <summary>Every stored number within its bounds; the flags and lists of the right kind.</summary>
    private FuzzFault? Stores()
    {
        foreach (var row in _database.Rows())
        {
            var problem = (row.Table, row.Key) switch
            {
                ("prefs", "Level") or ("saves", "originLv") or ("saves", DataManager.CurrentLevelKey) => Int(row, 1, StoredBounds.MaxLevel),
                ("prefs", CoinsManager.MoneyKey) or ("saves", DataManager.CoinKey) or ("saves", DataManager.FreeCoinNumKey) => Int(row, 0, StoredBounds.MaxCoins),
                ("prefs", "itemsListIndex") => Int(row, StoredBounds.MinItemsListIndex, StoredBounds.MaxItemsListIndex),
                ("prefs", Skins.SelectedKey) or ("prefs", Skins.AppliedKey) => Int(row, 0, Skins.Count - 1),
                ("prefs", ViewSettings.TextSizeKey) => TextSize(row),
                ("prefs", ViewSettings.ReducedMotionKey) => Int(row, 0, 1),
                ("prefs", "CanShuffle") or ("prefs", "CanIncrListIndex") => row.Type == "string" && row.Value is "True" or "False" ? null : "neither True nor False",
                ("saves", DataManager.IngameItemListKey) => Counts(row),
                ("saves", "isTimeless") or ("saves", "isReviewShowed") or ("saves", HowToPlay.DoneKey) => row.Type == "bool" ? null : "not true or false",
                ("prefs", IdleHint.Key) => Int(row, 0, 1),
                ("prefs", PlayerLanguage.ChoiceKey) => row.Type == "string" && Languages.ByCode(row.Value) is not null ? null : "no language the game speaks",
                _ => null,
            };
            if (problem is not null) return new(FaultKind.Stores, $"stored {row.Table} \"{row.Key}\" is {row.Type} \"{row.Value}\": {problem}");
        }
        return null;
    }

    private static string? Int(StoreRow row, int min, int max) =>
        row.Type != "int" || !int.TryParse(row.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? "not a whole number"
        : v < min || v > max ? $"outside {min} to {max}" : null;

    private static string? TextSize(StoreRow row) =>
        Int(row, StoredBounds.MinTextSize, StoredBounds.MaxTextSize) ?? (ViewSettings.TextSizes.Contains(int.Parse(row.Value, CultureInfo.InvariantCulture)) ? null : "not one of the offered sizes");

    private static string? Counts(StoreRow row)
    {
        if (row.Type != "int-list") return "not a list of counts";
        var parts = row.Value.Split(',');
        if (parts.Length != PowerUps.Count) return $"{parts.Length} counts for {PowerUps.Count} power-ups";
        foreach (var p in parts)
            if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > StoredBounds.MaxItemCount) return $"a count of {p}";
        return null;
    }

    /// <summary>What the level shows agrees with what is stored: coins, power-up counts, the level.</summary>
    private FuzzFault? Shown()
    {
        if (GameManager.Instance is not { } gm) return null;
        var prefs = _database.Prefs;
        var saves = _database.Saves;
        if (CoinsManager.Instance is { } coins)
        {
            var stored = prefs.GetInt(CoinsManager.MoneyKey, 0);
            if (stored != coins.collectedMoney) return new(FaultKind.Shown, $"the balance is {coins.collectedMoney} but {stored} is stored");
            var shown = coins.collectedMoneyText?.Text;
            var expected = (coins.collectedMoney - coins.Landing).ToString(CultureInfo.InvariantCulture);
            if (shown is not null && shown != expected) return new(FaultKind.Shown, $"the coin label shows {shown} for a balance of {expected} (landed)");
        }
        if (DataManager.Instance is { } data && GameUi.Instance is { } ui)
        {
            var stored = saves.HasKey(DataManager.IngameItemListKey) ? saves.GetIntList(DataManager.IngameItemListKey) : null;
            var buttons = ui.PowerUps.Buttons.buttons;
            for (var i = 0; i < data.ingameItemList.Count; i++)
            {
                if (stored is not null && i < stored.Count && stored[i] != data.ingameItemList[i])
                    return new(FaultKind.Shown, $"power-up {i}: {data.ingameItemList[i]} owned, {stored[i]} stored");
                // None left shows the buy mark instead of a count; in a relaxed replay every use is free and says so.
                var owned = data.ingameItemList[i];
                var expectedCount = gm.IsRelaxed ? IngameItem.FreeMark : owned > 0 ? owned.ToString(CultureInfo.InvariantCulture) : IngameItem.BuyMark;
                if (i < buttons.Count && buttons[i].Count.Text != expectedCount)
                    return new(FaultKind.Shown, $"power-up {i}'s button shows {buttons[i].Count.Text} of {data.ingameItemList[i]} owned");
            }
        }
        var label = gm.levelText?.Text;
        if (label is not null && label != gm.LevelLabel)
            return new(FaultKind.Shown, $"the level label reads \"{label}\", not \"{gm.LevelLabel}\", on level {gm.levelNo}");
        // A relaxed replay and the level of the day leave the level reached as it was, won or not.
        if (!gm.Mode.IsNormal)
        {
            var kept = Game.Ads.ADMob.Instance is { isSpecialLv: true } ? _database.Prefs.GetInt("Level", 1) : saves.GetInt("originLv", 1);
            return kept == gm.ReachedLevel ? null : new(FaultKind.Shown, $"{gm.Mode} left level {kept} stored, not {gm.ReachedLevel}");
        }
        // A special stage is played under "Level"; the way on is stored under "originLv" only when it is left.
        if (gm.IsSpecialStage || Game.Ads.ADMob.Instance is { isSpecialLv: true }) return null;
        var origin = saves.GetInt("originLv", 1);
        // Won, on the special stage's offer (after a win or a coin skip), or going on under the interstitial the way on
        // asked for (the level left stays on screen until it closes), the level after is stored: past the stage when one is offered.
        var goneOn = gm.isWin || gm.specialPanel is { ActiveInHierarchy: true } || Game.Ads.ADMob.Instance is { IsContinue: true };
        var expectedOrigin = !goneOn ? gm.levelNo : gm.OffersSpecial ? gm.WayOnPastSpecial : StoredBounds.NextLevel(gm.levelNo);
        if (origin != expectedOrigin) return new(FaultKind.Shown, $"level {gm.levelNo}{(gm.isWin ? " won" : "")} is shown, but level {origin} is stored");
        return null;
    }

    /// <summary>The focus's outline lies only on an item a tap would take: on the board, not merging, the nearest thing under its point, nothing in front.</summary>
    private static FuzzFault? Focus(EngineHost engine)
    {
        if (BoardFocus.Instance is not { Outlined: { } item } focus) return null;
        engine.Ui.Layout();
        if (!item.IsAlive || !item.IsOnBoard || item.IsMerging || !focus.CanFocus(item.GameObject, out _))
            return new(FaultKind.Shown, $"the focus outlines an item of kind {item.id} that a tap would not take ({(item.IsOnBoard ? item.IsMerging ? "merging" : "covered" : "off the board")})");
        return null;
    }

    private static string Kinds(List<Item> items)
    {
        var parts = new string[items.Count];
        for (var i = 0; i < parts.Length; i++) parts[i] = items[i].id.ToString(CultureInfo.InvariantCulture);
        return "[" + string.Join(",", parts) + "]";
    }
}
