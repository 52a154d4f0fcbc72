using System.Numerics;
using Threefold.Engine.Input;

namespace Threefold.Analysis.Replays;

public enum ReplayEventKind
{
    /// <summary>The window (or virtual screen) took a size.</summary>
    Size,
    Press,
    Release,
    Move,
    /// <summary>A navigation input: a key's or the pad's.</summary>
    Navigation,
    /// <summary>The window gained or lost focus.</summary>
    Focus,
    /// <summary>This frame's real time, where it differs from the replay's usual frame.</summary>
    Delta,
    /// <summary>The network became reachable or not, as the game read it during this frame.</summary>
    Net,
    /// <summary>The program started again on the same stores: a new host, the game set up afresh with this seed.</summary>
    Restart,
    /// <summary>What the game showed before this frame ran, to find where a replay parts from its recording.</summary>
    Check,
    /// <summary>The mouse wheel turned by <see cref="ReplayEvent.Notches"/> at the point.</summary>
    Wheel,
}

/// <summary>One line of a replay: something that happened before (or, for the network, during) frame <see cref="Frame"/>.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind)
{
    public Vector2 Point { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public NavInput Input { get; init; }
    /// <summary>Focus gained, network reachable.</summary>
    public bool On { get; init; }
    public double Seconds { get; init; }
    public int Seed { get; init; }
    public string? Text { get; init; }
    public float Notches { get; init; }
}
