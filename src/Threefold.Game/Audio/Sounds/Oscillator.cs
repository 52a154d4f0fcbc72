using System.Runtime.CompilerServices;

namespace Threefold.Game.Audio.Sounds;

internal enum Waveform
{
    Sine,
    /// <summary>Band-limited triangle: hollow and mellow.</summary>
    Triangle,
    /// <summary>A few odd harmonics with a gentle roll-off: a toy organ rather than a buzzer.</summary>
    SoftSquare,
}

/// <summary>Single-cycle wavetables, so a voice costs a lookup per sample instead of a sine.</summary>
internal static class Oscillator
{
    public const int TableSize = 4096;

    // One extra entry at the end so interpolation never wraps the index.
    private static readonly float[][] Tables =
    [
        BuildTable([1.0]),
        BuildTable([1.0, 0, -1.0 / 9, 0, 1.0 / 25, 0, -1.0 / 49]),
        BuildTable([1.0, 0, 0.7 / 3, 0, 0.45 / 5, 0, 0.25 / 7]),
    ];

    /// <summary>The raw cycle, <see cref="TableSize"/> + 1 entries, the last repeating the first.</summary>
    public static float[] Table(Waveform wave) => Tables[(int)wave];

    /// <summary>Linear interpolation into a table at a phase in [0, 1) cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Read(float[] table, double phase)
    {
        double position = phase * TableSize;
        int index = (int)position;
        return table[index] + (table[index + 1] - table[index]) * (position - index);
    }

    private static float[] BuildTable(double[] harmonicGains)
    {
        var table = new float[TableSize + 1];
        double peak = 0;
        var raw = new double[TableSize];
        for (int i = 0; i < TableSize; i++)
        {
            double x = 2 * Math.PI * i / TableSize;
            double value = 0;
            for (int h = 0; h < harmonicGains.Length; h++)
                value += harmonicGains[h] * Math.Sin((h + 1) * x);
            raw[i] = value;
            peak = Math.Max(peak, Math.Abs(value));
        }
        for (int i = 0; i < TableSize; i++)
            table[i] = (float)(raw[i] / peak);
        table[TableSize] = table[0];
        return table;
    }
}
