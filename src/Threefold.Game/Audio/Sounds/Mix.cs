namespace Threefold.Game.Audio.Sounds;

/// <summary>Buffer-level steps: layering, limiting, fades, offset removal, levelling and loop folding.</summary>
internal static class Mix
{
    public static float[] Buffer(double seconds, int sampleRate) => new float[(int)Math.Ceiling(seconds * sampleRate)];

    public static void Add(float[] target, float[] source, double gain = 1)
    {
        int count = Math.Min(target.Length, source.Length);
        for (int i = 0; i < count; i++)
            target[i] += (float)(source[i] * gain);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static void Normalize(float[] buffer, double peak)
    {
        float current = Peak(buffer);
        if (current == 0) return;
        float scale = (float)(peak / current);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= scale;
    }

    /// <summary>Linear below <paramref name="threshold"/>, then bends smoothly toward <paramref name="ceiling"/>.</summary>
    public static void SoftLimit(float[] buffer, double threshold, double ceiling)
    {
        double knee = ceiling - threshold;
        for (int i = 0; i < buffer.Length; i++)
        {
            double magnitude = Math.Abs(buffer[i]);
            if (magnitude <= threshold) continue;
            double bent = threshold + knee * Math.Tanh((magnitude - threshold) / knee);
            buffer[i] = (float)Math.CopySign(bent, buffer[i]);
        }
    }

    public static void FadeIn(float[] buffer, int sampleRate, double seconds)
    {
        int count = Math.Min(buffer.Length, Math.Max(1, (int)(seconds * sampleRate)));
        for (int i = 0; i < count; i++)
            buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / count));
    }

    /// <summary>Raised-cosine fade that lands exactly on zero at the last sample.</summary>
    public static void FadeOut(float[] buffer, int sampleRate, double seconds)
    {
        int count = Math.Min(buffer.Length, Math.Max(1, (int)(seconds * sampleRate)));
        int start = buffer.Length - count;
        for (int i = 0; i < count; i++)
            buffer[start + i] *= (float)(0.5 + 0.5 * Math.Cos(Math.PI * (i + 1) / count));
    }

    /// <summary>
    /// Removes the mean by subtracting a Hann-shaped offset instead of a constant,
    /// so the silent first and last samples stay silent.
    /// </summary>
    public static void RemoveDc(float[] buffer)
    {
        int n = buffer.Length;
        if (n < 3) return;
        double sum = 0;
        foreach (float s in buffer) sum += s;
        // A Hann window over n samples sums to (n - 1) / 2.
        double scale = sum / ((n - 1) / 2.0);
        for (int i = 0; i < n; i++)
            buffer[i] -= (float)(scale * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1))));
    }

    /// <summary>Folds everything past <paramref name="loopLength"/> back onto the start, as if the piece had been playing forever.</summary>
    public static float[] WrapLoop(float[] rendered, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < rendered.Length; i++)
            loop[i % loopLength] += rendered[i];
        return loop;
    }

    /// <summary>A loop may carry a constant offset away: it has no edges to keep at zero.</summary>
    public static void RemoveMean(float[] loop)
    {
        double sum = 0;
        foreach (float s in loop) sum += s;
        float mean = (float)(sum / loop.Length);
        for (int i = 0; i < loop.Length; i++)
            loop[i] -= mean;
    }
}
