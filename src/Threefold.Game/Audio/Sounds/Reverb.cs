using System.Runtime.CompilerServices;

namespace Threefold.Game.Audio.Sounds;

/// <summary>
/// A small mono plate-like reverb: parallel damped combs into series all-passes.
/// The wet signal is added to the buffer, so leave room after the last note for the tail.
/// </summary>
internal static class Reverb
{
    // Mutually prime-ish delays (ms) so the combs' echoes never line up into a flutter.
    private static readonly double[] CombMs = [25.31, 26.94, 28.96, 30.75, 32.24, 33.81];
    private static readonly double[] AllPassMs = [12.61, 10.0, 7.73, 5.10];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] buffer, int sampleRate, double decaySeconds, double dampingHz, double wet, double preDelaySeconds = 0.012)
    {
        int length = buffer.Length;
        var tail = new float[length];
        int preDelay = (int)Math.Round(preDelaySeconds * sampleRate);

        foreach (double ms in CombMs)
        {
            int delay = Math.Max(1, (int)Math.Round(ms * 0.001 * sampleRate));
            // Feedback that loses 60 dB over decaySeconds.
            float feedback = (float)Math.Pow(10, -3.0 * delay / (decaySeconds * sampleRate));
            var line = new float[delay];
            var damping = new OnePoleLowPass(dampingHz, sampleRate);
            int index = 0;
            for (int i = 0; i < length; i++)
            {
                float input = i >= preDelay ? buffer[i - preDelay] : 0f;
                float delayed = line[index];
                line[index] = input + feedback * damping.Process(delayed);
                tail[i] += delayed;
                if (++index == delay) index = 0;
            }
        }

        foreach (double ms in AllPassMs)
        {
            int delay = Math.Max(1, (int)Math.Round(ms * 0.001 * sampleRate));
            var line = new float[delay];
            int index = 0;
            for (int i = 0; i < length; i++)
            {
                float delayed = line[index];
                float input = tail[i];
                line[index] = input + 0.5f * delayed;
                tail[i] = delayed - 0.5f * line[index];
                if (++index == delay) index = 0;
            }
        }

        float scale = (float)(wet / CombMs.Length);
        for (int i = 0; i < length; i++)
            buffer[i] += tail[i] * scale;
    }
}
