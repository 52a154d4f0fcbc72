/*
 * Measures the level, energy and pitch of sample buffers, each figure from its arguments alone and
 * without changing them. EnergyAbove filters a copy twice through HighPass and compares energies;
 * the other measurements read the samples directly. Peak of an empty buffer is 0, while Mean and
 * Rms give NaN.
 */
namespace Threefold.Tests.Support;

/// <summary>Measurements on sample buffers, written independently of the synthesis code they check.</summary>
internal static class Signal
{
    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0;
        foreach (float x in s) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    public static double Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x;
        return sum / s.Length;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += (double)x * x;
        return Math.Sqrt(sum / s.Length);
    }

    public static double Percentile(double[] values, double fraction)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // Takes an actual value without interpolating, as the cast rounds down: 10 values at 0.95
        // give index 8 (from 8.55). The fraction must lie in 0 to 1 and the array must not be
        // empty.
        return sorted[(int)(fraction * (sorted.Length - 1))];
    }

    /// <summary>Share of the energy that passes a steep (two-stage biquad, 24 dB/octave) high-pass.</summary>
    public static double EnergyAbove(float[] s, int sampleRate, double cutoffHz)
    {
        double[] high = HighPass(HighPass(s.Select(x => (double)x).ToArray(), sampleRate, cutoffHz), sampleRate, cutoffHz);
        double total = 0, passed = 0;
        for (int i = 0; i < s.Length; i++)
        {
            total += (double)s[i] * s[i];
            passed += high[i] * high[i];
        }
        // Pure silence gives 0 / 0, which is NaN.
        return passed / total;
    }

    /// <summary>Zero crossings per second over a stretch, halved: the frequency of a clean tone.</summary>
    public static double ZeroCrossingHz(ReadOnlySpan<float> s, int sampleRate)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // Each cycle crosses twice: one second at 48000 Hz with 880 crossings gives 440. A sample
        // of exactly zero counts as positive.
        return crossings * sampleRate / (2.0 * s.Length);
    }

    // Butterworth-Q biquad high-pass from the usual audio-EQ formulas.
    private static double[] HighPass(double[] x, int sampleRate, double cutoffHz)
    {
        double w = 2 * Math.PI * cutoffHz / sampleRate;
        double alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5));
        double cos = Math.Cos(w);
        double a0 = 1 + alpha;
        // Dividing by a0 here spares the loop a division. The three b values sum to zero, so a
        // constant offset dies away.
        double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = b0;
        double a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        var y = new double[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y[i] = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i];
            y2 = y1; y1 = y[i];
        }
        return y;
    }
}
