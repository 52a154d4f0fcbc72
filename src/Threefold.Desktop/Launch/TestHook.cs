using System.Text.Json;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Hosting;
using Threefold.Engine.UI;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Engine.Logging;

namespace Threefold.Desktop.Launch;

/// <summary>
/// For tests that drive the real window: writes what the player sees (platform contents, where the board's
/// tappable items are on screen, what the keys' focus rests on) to a JSON file a few times a second, replacing it atomically. The path was checked
/// at launch (<see cref="OutputFile.Problem"/>); if it stops being a regular file the hook says so once and stops.
/// </summary>
public sealed class TestHook(string path, Action<string>? report = null)
{
    private int _frame;
    private bool _stopped;

    public void AfterFrame(EngineHost engine)
    {
        if (_stopped || _frame++ % 5 != 0) return;
        engine.MakeCurrent();
        var platform = PlatformManager.Instance;
        var spawner = ItemsSpawner.Instance;
        var state = new HookState
        {
            Frame = _frame,
            Width = engine.ScreenWidth,
            Height = engine.ScreenHeight,
            Won = GameManager.Instance?.isWin ?? false,
            Lost = GameManager.Instance?.isRetry ?? false,
        };
        if (platform is not null)
            foreach (var item in platform.items) state.Platform.Add(item.id);
        engine.Ui.Layout();
        if (spawner is not null && engine.MainCamera is { } cam)
        {
            var board = spawner.BoardItems;
            for (var i = 0; i < board.Count; i++)
            {
                var go = board[i].GameObject;
                if (go.GetComponent<Item>() is not { } item) continue;
                var p = cam.WorldToScreenPoint(go.Transform.Position, engine.ScreenWidth, engine.ScreenHeight);
                // Only items the pointer would actually hit there: the one seen on top, under no part of the interface.
                if (engine.Ui.HitTestLaidOut(p) is not null || !ReferenceEquals(engine.PickObject(p), go)) continue;
                state.Items.Add(new HookItem { Id = item.id, X = p.X, Y = p.Y });
            }
        }
        foreach (var el in engine.Ui.LaidOut)
        {
            if (el is not UiButton button || !button.Interactable) continue;
            var c = button.ScreenRect.Center;
            if (!ReferenceEquals(UiSystem.PointerTarget(engine.Ui.HitTestLaidOut(c)), button)) continue;
            state.Buttons.Add(new HookButton { Name = button.GameObject.Name, X = c.X, Y = c.Y });
        }
        var focus = engine.Ui.Focus;
        if (focus.FocusedButton is { } focusedButton)
            state.Focus = new HookFocus { Ring = focus.RingShown, Button = focusedButton.GameObject.Name, X = focus.Current.Point.X, Y = focus.Current.Point.Y };
        else if (focus.FocusedObject?.GetComponent<Item>() is { } focusedItem)
            state.Focus = new HookFocus { Ring = focus.RingShown, Item = focusedItem.id, X = focus.Current.Point.X, Y = focus.Current.Point.Y };
        foreach (var el in engine.Ui.LaidOut)
            if (el is UiText { Text.Length: > 0 } text) state.Texts.Add(text.Text);
        var json = JsonSerializer.Serialize(state);
        if (OutputFile.Replace(path, temp => File.WriteAllText(temp, json)) is { } problem)
        {
            _stopped = true;
            report?.Invoke($"test hook: stopped writing: {OutsideText.ForLog(problem)}");
        }
    }

    public sealed class HookState
    {
        public int Frame { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
        public bool Won { get; set; }
        public bool Lost { get; set; }
        public List<int> Platform { get; set; } = new();
        public List<HookItem> Items { get; set; } = new();
        /// <summary>Buttons a click would press now, at their centres.</summary>
        public List<HookButton> Buttons { get; set; } = new();
        /// <summary>What the keys' focus rests on, or null.</summary>
        public HookFocus? Focus { get; set; }
        /// <summary>The texts laid out now, in drawing order.</summary>
        public List<string> Texts { get; set; } = new();
    }

    /// <summary>The focus: a button (by name) or a board item (by kind), where it is, and whether its ring shows.</summary>
    public sealed class HookFocus
    {
        public bool Ring { get; set; }
        public string? Button { get; set; }
        public int? Item { get; set; }
        public float X { get; set; }
        public float Y { get; set; }
    }

    public sealed class HookButton
    {
        public string Name { get; set; } = "";
        public float X { get; set; }
        public float Y { get; set; }
    }

    public sealed class HookItem
    {
        public int Id { get; set; }
        public float X { get; set; }
        public float Y { get; set; }
    }
}
