/*
 * Mixes notes and filtered noise into a sample buffer the caller owns. Both Render overloads turn
 * start and length in seconds into a sample range and add to what the buffer already holds, so
 * sounds may overlap. A note sums its partials from a wavetable, with pitch from FrequencyAt and
 * loudness from its envelope refreshed per control block; a burst shapes seeded noise through two
 * filters. The class itself keeps no state between calls.
 */
using System.Runtime.CompilerServices;

namespace Threefold.Game.Audio.Sounds;

/// <summary>Renders notes and noise bursts additively into a buffer; anything past its end is dropped.</summary>
internal static class Synth
{
    // Runs once at start-up over millions of samples: skip the slow first JIT tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(float[] buffer, int sampleRate, Note note)
    {
        int first = (int)Math.Round(note.Start * sampleRate);
        // At 44100 Hz, a start of 0.5 s and length of 0.25 s cover samples 22050 up to, not
        // including, 33075. A buffer of 30000 samples cuts that to 30000, and a start past the end
        // leaves the loop nothing to do.
        int end = Math.Min(buffer.Length, first + (int)Math.Ceiling(note.Length * sampleRate));
        if (first < 0) throw new ArgumentOutOfRangeException(nameof(note), "A note cannot start before its buffer.");

        double glideRatio = note.GlideTo > 0 ? note.GlideTo / note.Frequency : 1;
        double vibratoDepth = note.VibratoCents / 1200;
        // The peak pitch of the whole note, whether it glides up or down, with vibrato at its
        // widest; 1200 cents double it.
        double highest = Math.Max(note.Frequency, note.Frequency * glideRatio) * Math.Pow(2, Math.Abs(vibratoDepth));

        // Partials above the audible band would only fold back as aliases.
        Span<double> ratio = stackalloc double[note.Partials.Length];
        Span<double> level = stackalloc double[note.Partials.Length];
        Span<double> fall = stackalloc double[note.Partials.Length];
        Span<double> phase = stackalloc double[note.Partials.Length];
        int count = 0;
        foreach (Partial partial in note.Partials)
        {
            // At 44100 Hz the limit is 19845 Hz: with a peak of 880 Hz, ratio 22 (19360 Hz) stays
            // and ratio 23 (20240 Hz) goes.
            if (highest * partial.Ratio >= 0.45 * sampleRate) continue;
            ratio[count] = partial.Ratio;
            level[count] = partial.Gain;
            // Decay as a per-sample factor, which multiplies up to exp(-Damping) over one second
            // and spares the inner loop an Exp call.
            fall[count] = Math.Exp(-partial.Damping / sampleRate);
            count++;
        }
        ratio = ratio[..count];
        level = level[..count];
        fall = fall[..count];
        phase = phase[..count];

        float[] table = Oscillator.Table(note.Wave);
        double dt = 1.0 / sampleRate;
        // Starting from zero makes the first block ramp up from silence, whatever level the
        // envelope opens at.
        double levelAtBlockStart = 0;
        for (int blockStart = first; blockStart < end; blockStart += ControlBlock)
        {
            int blockEnd = Math.Min(end, blockStart + ControlBlock);
            double t0 = (blockStart - first) * dt;
            double t1 = (blockEnd - first) * dt;
            double levelAtBlockEnd = note.Envelope.Level(t1, note.Gate);
            double envelope = levelAtBlockStart * note.Gain;
            // Divides by the block's real length, since the last may be short: 20 samples run as
            // 8, 8 and 4.
            double envelopeStep = (levelAtBlockEnd - levelAtBlockStart) * note.Gain / (blockEnd - blockStart);
            double increment = FrequencyAt(note, glideRatio, vibratoDepth, 0.5 * (t0 + t1)) * dt;

            for (int i = blockStart; i < blockEnd; i++)
            {
                double sum = 0;
                for (int k = 0; k < ratio.Length; k++)
                {
                    sum += level[k] * Oscillator.Read(table, phase[k]);
                    level[k] *= fall[k];
                    // Audible partials advance by under half a cycle per sample, so one wrap suffices.
                    phase[k] += increment * ratio[k];
                    if (phase[k] >= 1) phase[k] -= 1;
                }
                buffer[i] += (float)(sum * envelope);
                envelope += envelopeStep;
            }
            levelAtBlockStart = levelAtBlockEnd;
        }
    }

    // Envelope, sweep and vibrato change slowly, so they are evaluated once per few samples;
    // the phase still advances every sample, so the waveform stays continuous.
    private const int ControlBlock = 8;

    /// <summary>
    /// Glides by equal ratios in equal times, then holds: 440 to 880 Hz over 0.2 s passes about 622
    /// Hz at 0.1 s. Without a glide time, the target pitch applies from the start.
    /// </summary>
    private static double FrequencyAt(Note note, double glideRatio, double vibratoDepth, double t)
    {
        double frequency = note.Frequency;
        if (glideRatio != 1)
            frequency *= note.GlideTime > 0 ? Math.Pow(glideRatio, Math.Min(1, t / note.GlideTime)) : glideRatio;
        if (vibratoDepth != 0)
            frequency *= Math.Pow(2, vibratoDepth * Math.Sin(2 * Math.PI * note.VibratoHz * t));
        return frequency;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(float[] buffer, int sampleRate, NoiseBurst burst)
    {
        int first = (int)Math.Round(burst.Start * sampleRate);
        int end = Math.Min(buffer.Length, first + (int)Math.Ceiling(burst.Length * sampleRate));
        if (first < 0) throw new ArgumentOutOfRangeException(nameof(burst), "A burst cannot start before its buffer.");

        var noise = new NoiseSource(burst.Seed);
        var lowPass = new OnePoleLowPass(burst.LowPassHz, sampleRate);
        // A cutoff of zero or below becomes 1 Hz.
        var highPass = new OnePoleHighPass(Math.Max(burst.HighPassHz, 1), sampleRate);
        for (int i = first; i < end; i++)
        {
            double t = (i - first) / (double)sampleRate;
            float shaped = highPass.Process(lowPass.Process(noise.Next()));
            buffer[i] += (float)(shaped * burst.Gain * burst.Envelope.Level(t, burst.Gate));
        }
    }
}
