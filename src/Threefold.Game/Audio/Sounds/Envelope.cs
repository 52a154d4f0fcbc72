namespace Threefold.Game.Audio.Sounds;

/// <summary>
/// Attack-decay-sustain-release. The attack is a raised cosine so a note starts without a kink,
/// the decay falls exponentially (time constant <see cref="Decay"/>) toward <see cref="Sustain"/>,
/// and the release reaches exactly zero after <see cref="Release"/> seconds.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A struck sound: no sustain, so the gate only decides when the release cuts in.</summary>
    public static Envelope Pluck(double attack, double decay, double release) => new(attack, decay, 0, release);

    public static Envelope Pad(double attack, double release) => new(attack, 1, 1, release);

    /// <summary>Level at <paramref name="t"/> seconds after the note started, released at <paramref name="gate"/>.</summary>
    public double Level(double t, double gate)
    {
        if (t <= 0) return 0;
        if (t < gate) return Held(t);
        double r = t - gate;
        if (r >= Release) return 0;
        return Held(gate) * ReleaseCurve(r / Release);
    }

    private double Held(double t)
    {
        if (t < Attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / Attack);
        if (Sustain >= 1) return 1;
        if (Decay <= 0) return Sustain;
        return Sustain + (1 - Sustain) * Math.Exp(-(t - Attack) / Decay);
    }

    // Exponential-looking fall that still lands on zero, so the tail never gets chopped.
    private static double ReleaseCurve(double x)
    {
        const double k = 5;
        double floor = Math.Exp(-k);
        return (Math.Exp(-k * x) - floor) / (1 - floor);
    }
}
