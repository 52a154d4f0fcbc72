using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell.Panels;

/// <summary>A card or popup that puts the keys' focus on its main button when it opens: the first of <see cref="Main"/> that can be pressed.</summary>
public interface IFocusPanel
{
    GameObject Root { get; }

    IReadOnlyList<UiButton> Main { get; }
}

public static class FocusPanels
{
    /// <summary>Makes <paramref name="panel"/>'s root take the focus to its main button whenever it is shown.</summary>
    public static FocusOnShow Declare(IFocusPanel panel)
    {
        var onShow = panel.Root.GetComponent<FocusOnShow>() ?? panel.Root.AddComponent<FocusOnShow>();
        onShow.Main.Clear();
        onShow.Main.AddRange(panel.Main);
        return onShow;
    }
}
