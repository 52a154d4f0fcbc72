using Threefold.Engine.Hosting;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;

namespace Threefold.Game.Progress;

/// <summary>
/// How the player wants the game to look and move: the size of the interface ("TextSize", a percentage) and reduced
/// motion ("ReducedMotion", 1 or 0). Both live in the settings store, so a reset returns them to their defaults: 100 %,
/// and reduced motion as the desktop's own setting asks (off where it says nothing).
/// </summary>
public sealed class ViewSettings(PrefsStore prefs, IMotionPreference desktop)
{
    public const string TextSizeKey = "TextSize";
    public const string ReducedMotionKey = "ReducedMotion";

    /// <summary>The sizes the settings offer, in per cent of the designed size.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150, 200];

    public const int DefaultTextSize = 100;

    /// <summary>The chosen interface size in per cent: one of <see cref="TextSizes"/>.</summary>
    public int TextSize
    {
        get => Step(prefs.GetInt(TextSizeKey, DefaultTextSize, StoredBounds.MinTextSize, StoredBounds.MaxTextSize));
        set => prefs.SetInt(TextSizeKey, Step(value));
    }

    /// <summary>The chosen size as a factor of the designed one.</summary>
    public float Zoom => TextSize / 100f;

    /// <summary>Whether camera shake, confetti and the shuffle's toss are off, and bursts and pulses are fades.</summary>
    public bool ReducedMotion
    {
        get => prefs.HasKey(ReducedMotionKey)
            ? prefs.GetInt(ReducedMotionKey, DesktopDefault, 0, 1) != 0
            : desktop.PrefersReducedMotion;
        set => prefs.SetInt(ReducedMotionKey, value ? 1 : 0);
    }

    private int DesktopDefault => desktop.PrefersReducedMotion ? 1 : 0;

    /// <summary>The offered size at or below <paramref name="percent"/>; the smallest for anything below it.</summary>
    public static int Step(int percent)
    {
        // Read every frame by the layout: an index loop, no enumerator.
        var chosen = TextSizes[0];
        for (var i = 0; i < TextSizes.Count; i++)
            if (TextSizes[i] <= percent) chosen = TextSizes[i];
        return chosen;
    }

    /// <summary>The settings of the host running on this thread; null where the game was not set up (bare engine tests).</summary>
    public static ViewSettings? Current => EngineHost.CurrentOrNull?.Services.TryGet<ViewSettings>();

    /// <summary>Whether the running game keeps its motion down.</summary>
    public static bool MotionReduced => Current is { ReducedMotion: true };
}
