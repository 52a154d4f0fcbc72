using System.Text;
using Threefold.Engine.Audio;

namespace Threefold.Game.Audio.Sounds;

/// <summary>
/// Every sound the game plays, synthesised at start-up. Output depends only on the sample rate,
/// so the same build always sounds the same.
/// </summary>
public static partial class SoundBank
{
    public const int DefaultSampleRate = 44100;
    private const int MinimumSampleRate = 8000;

    /// <summary>The effects, named as the game plays them: Click, Win, Retry, Merge, Coins, Buy, the board's Tap and the tray's Warning.</summary>
    public static IReadOnlyList<AudioClip> CreateEffects(int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        return
        [
            new AudioClip("Click", sampleRate, Click(sampleRate)),
            new AudioClip("Win", sampleRate, Win(sampleRate)),
            new AudioClip("Retry", sampleRate, Retry(sampleRate)),
            new AudioClip("Merge", sampleRate, Merge(sampleRate)),
            new AudioClip("Coins", sampleRate, Coins(sampleRate)),
            new AudioClip("Buy", sampleRate, Buy(sampleRate)),
            new AudioClip("Tap", sampleRate, Tap(sampleRate)),
            new AudioClip("Warning", sampleRate, Warning(sampleRate)),
        ];
    }

    /// <summary>The background loop; its last sample runs straight on into its first.</summary>
    public static AudioClip CreateMusic(int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        return new AudioClip("Music", sampleRate, Music(sampleRate));
    }

    /// <summary>Writes a clip as a mono 16-bit PCM WAV file; samples outside -1..1 are clamped.</summary>
    public static void WriteWav(AudioClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(stream);
        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        int dataBytes = clip.Samples.Length * blockAlign;

        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write(channels);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * blockAlign);
        writer.Write(blockAlign);
        writer.Write(bitsPerSample);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float sample in clip.Samples)
            writer.Write(ToPcm16(sample));
    }

    internal static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        float clamped = Math.Clamp(sample, -1f, 1f);
        return (short)Math.Round(clamped * short.MaxValue, MidpointRounding.AwayFromZero);
    }

    private static void CheckRate(int sampleRate)
    {
        if (sampleRate < MinimumSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"At least {MinimumSampleRate} Hz is needed.");
    }
}
