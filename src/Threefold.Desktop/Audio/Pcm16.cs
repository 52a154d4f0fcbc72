namespace Threefold.Desktop.Audio;

/// <summary>Float samples to signed 16-bit PCM, the format the device path is fed.</summary>
public static class Pcm16
{
    /// <summary>Clamps to -1..1 (NaN becomes silence) and scales symmetrically to ±32767.</summary>
    public static short FromFloat(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        float clamped = Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(clamped * short.MaxValue);
    }

    public static void Convert(ReadOnlySpan<float> source, Span<short> destination)
    {
        if (destination.Length < source.Length) throw new ArgumentException("destination is shorter than source", nameof(destination));
        for (int i = 0; i < source.Length; i++) destination[i] = FromFloat(source[i]);
    }

    public static short[] Convert(ReadOnlySpan<float> source)
    {
        var result = new short[source.Length];
        Convert(source, result);
        return result;
    }

    /// <summary>
    /// Copies <paramref name="destination"/>.Length samples of a looping clip starting at <paramref name="position"/>,
    /// wrapping at the end, and returns the position after the copy.
    /// </summary>
    public static int CopyLooped(ReadOnlySpan<short> clip, int position, Span<short> destination)
    {
        if (clip.Length == 0)
        {
            destination.Clear();
            return 0;
        }
        position %= clip.Length;
        int written = 0;
        while (written < destination.Length)
        {
            int n = Math.Min(clip.Length - position, destination.Length - written);
            clip.Slice(position, n).CopyTo(destination[written..]);
            written += n;
            position = (position + n) % clip.Length;
        }
        return position;
    }
}
