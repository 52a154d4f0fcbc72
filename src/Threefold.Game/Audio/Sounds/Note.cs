namespace Threefold.Game.Audio.Sounds;

/// <summary>
/// One overtone of a note: frequency ratio to the fundamental, relative gain, and an extra decay
/// rate in 1/s on top of the envelope (struck bars and bells lose their high partials first).
/// </summary>
internal readonly record struct Partial(double Ratio, double Gain, double Damping = 0)
{
    public static readonly Partial[] Pure = [new(1, 1)];

    /// <summary>A wooden bar: the strong partials sit near 4 and 9.2 times the fundamental.</summary>
    public static readonly Partial[] Marimba = [new(1, 1), new(3.93, 0.22, 14), new(9.2, 0.06, 40)];

    /// <summary>A small glassy bell.</summary>
    public static readonly Partial[] Bell = [new(1, 1), new(2.0, 0.3, 10), new(3.0, 0.1, 22), new(4.16, 0.05, 40)];

    /// <summary>Thin metal: inharmonic ratios give the clink.</summary>
    public static readonly Partial[] Metal = [new(1, 1), new(2.41, 0.32, 14), new(4.63, 0.16, 30), new(6.94, 0.07, 55)];
}

internal sealed class Note
{
    public double Start { get; init; }
    public required double Frequency { get; init; }
    /// <summary>Seconds until the release starts.</summary>
    public required double Gate { get; init; }
    public Envelope Envelope { get; init; } = Envelope.Pluck(0.003, 0.2, 0.05);
    public double Gain { get; init; } = 1;
    public Waveform Wave { get; init; } = Waveform.Sine;
    public Partial[] Partials { get; init; } = Partial.Pure;
    /// <summary>Target frequency of an exponential pitch sweep; zero for a steady pitch.</summary>
    public double GlideTo { get; init; }
    public double GlideTime { get; init; }
    public double VibratoHz { get; init; }
    public double VibratoCents { get; init; }

    public double Length => Gate + Envelope.Release;
}

internal sealed class NoiseBurst
{
    public double Start { get; init; }
    public required double Gate { get; init; }
    public required Envelope Envelope { get; init; }
    public double Gain { get; init; } = 1;
    public double LowPassHz { get; init; } = 20000;
    public double HighPassHz { get; init; }
    public uint Seed { get; init; } = 1;

    public double Length => Gate + Envelope.Release;
}
