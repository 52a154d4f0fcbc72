/*
 * Builds the short sound effects from code, each as one array of samples at the given rate. A
 * recipe sizes a buffer, renders notes and noise bursts into it, may filter it and add reverb,
 * then hands it to Finish, which levels it and silences its edges in place. The length is fixed up
 * front, so Start, Gate and Release together must fit inside it, with room for any reverb tail.
 * Gains only balance the layers of a recipe, because Finish rescales the result to its peak
 * argument.
 */
namespace Threefold.Game.Audio.Sounds;

public static partial class SoundBank
{
    // A rising, bubbly tick: the board item leaving for the tray.
    private static float[] Tap(int rate)
    {
        float[] buffer = Mix.Buffer(0.055, rate);
        // The note lasts Gate plus Release, 0.032 + 0.016 = 0.048 s, within the 0.055 s buffer.
        // Damping of 140 shrinks the upper partial by a factor of e about every 7 ms, so it
        // colours only the onset.
        Synth.Render(buffer, rate, new Note
        {
            Frequency = 950,
            GlideTo = 1550,
            GlideTime = 0.03,
            Gate = 0.032,
            Envelope = Envelope.Pluck(0.0015, 0.011, 0.016),
            Partials = [new(1, 1), new(2.71, 0.18, 140)],
        });
        Synth.Render(buffer, rate, new Note
        {
            Frequency = 430,
            Gate = 0.02,
            Envelope = Envelope.Pluck(0.001, 0.007, 0.012),
            Gain = 0.45,
        });
        Synth.Render(buffer, rate, new NoiseBurst
        {
            Gate = 0.006,
            Envelope = Envelope.Pluck(0.0005, 0.002, 0.004),
            Gain = 0.25,
            HighPassHz = 600,
            LowPassHz = 3200,
            Seed = 11,
        });
        return Finish(buffer, rate, peak: 0.6, fadeIn: 0.0005, fadeOut: 0.008);
    }

    // A falling, woody tock for buttons, so it reads as a different gesture from the tap.
    private static float[] Click(int rate)
    {
        float[] buffer = Mix.Buffer(0.07, rate);
        Synth.Render(buffer, rate, new Note
        {
            Frequency = 820,
            GlideTo = 640,
            GlideTime = 0.02,
            Gate = 0.045,
            Envelope = Envelope.Pluck(0.0015, 0.014, 0.02),
            Partials = Partial.Marimba,
        });
        Synth.Render(buffer, rate, new NoiseBurst
        {
            Gate = 0.008,
            Envelope = Envelope.Pluck(0.0005, 0.003, 0.005),
            Gain = 0.2,
            HighPassHz = 400,
            LowPassHz = 2500,
            Seed = 23,
        });
        return Finish(buffer, rate, peak: 0.6, fadeIn: 0.0005, fadeOut: 0.01);
    }

    // Two soft low knocks, the second lower: the tray has one slot left. A nudge, not an alarm.
    private static float[] Warning(int rate)
    {
        float[] buffer = Mix.Buffer(0.42, rate);
        (double start, double note)[] knocks = [(0.0, 62), (0.16, 57)];
        foreach (var (start, note) in knocks)
        {
            // The second knock ends at 0.16 + 0.12 + 0.08 = 0.36 s, which leaves 0.06 s of the
            // buffer for the reverb; a later or longer knock eats into that.
            Synth.Render(buffer, rate, new Note
            {
                Start = start,
                Frequency = Pitch.Hz(note),
                Gate = 0.12,
                Envelope = Envelope.Pluck(0.003, 0.06, 0.08),
                Partials = Partial.Marimba,
                Gain = 0.8,
            });
        }
        Reverb.Add(buffer, rate, decaySeconds: 0.3, dampingHz: 4000, wet: 0.2);
        return Finish(buffer, rate, peak: 0.65, fadeIn: 0.001, fadeOut: 0.04);
    }

    // A bubble pop followed by a quick rising bell run.
    private static float[] Merge(int rate)
    {
        float[] buffer = Mix.Buffer(0.45, rate);
        Synth.Render(buffer, rate, new Note
        {
            Frequency = 260,
            GlideTo = 820,
            GlideTime = 0.045,
            Gate = 0.06,
            Envelope = Envelope.Pluck(0.002, 0.03, 0.03),
            Partials = [new(1, 1), new(2, 0.2, 40)],
            Gain = 0.9,
        });
        double[] run = [84, 88, 91, 96];
        for (int i = 0; i < run.Length; i++)
        {
            // The bells start 50 ms apart but share one release time: gates of 0.32, 0.27, 0.22
            // and 0.17 s all close at 0.36 s. An eighth entry in the run would start at 0.39 s and
            // get a negative gate.
            double start = 0.04 + 0.05 * i;
            Synth.Render(buffer, rate, new Note
            {
                Start = start,
                Frequency = Pitch.Hz(run[i]),
                Gate = 0.36 - start,
                Envelope = Envelope.Pluck(0.002, 0.07 + 0.03 * i, 0.05),
                Partials = Partial.Bell,
                Gain = 0.32 + 0.03 * i,
            });
        }
        Reverb.Add(buffer, rate, decaySeconds: 0.5, dampingHz: 6000, wet: 0.35);
        return Finish(buffer, rate, peak: 0.8, fadeIn: 0.001, fadeOut: 0.04);
    }

    // Coins dropping into a pile: quick metallic hits alternating a fourth apart.
    private static float[] Coins(int rate)
    {
        float[] buffer = Mix.Buffer(0.8, rate);
        double[] times = [0.0, 0.07, 0.14, 0.22, 0.31, 0.42];
        double[] notes = [95, 100, 95, 100, 98, 100];
        // The fixed seed repeats the same detuning on each render. One value is drawn per hit, so
        // an extra draw would retune the hits after it.
        var jitter = new NoiseSource(7);
        for (int i = 0; i < times.Length; i++)
        {
            bool last = i == times.Length - 1;
            double start = times[i] + 0.002;
            // The gate below subtracts this, so a hit spans 0.3 s in all, or stops at 0.74 s,
            // where the final fade begins. The last hit starts at 0.422 s: min(0.722, 0.74) - 0.1
            // - 0.422 gives a 0.2 s gate. The cap acts only on starts after 0.44 s.
            double release = last ? 0.1 : 0.06;
            Synth.Render(buffer, rate, new Note
            {
                Start = start,
                // A few cents apart so the hits sound like different coins.
                Frequency = Pitch.Cents(Pitch.Hz(notes[i]), jitter.Range(-12, 12)),
                Gate = Math.Min(start + 0.3, 0.74) - release - start,
                Envelope = Envelope.Pluck(0.0015, last ? 0.2 : 0.07, release),
                Partials = Partial.Metal,
                Gain = last ? 0.5 : 0.36 + 0.02 * i,
            });
            Synth.Render(buffer, rate, new NoiseBurst
            {
                Start = start,
                Gate = 0.006,
                Envelope = Envelope.Pluck(0.0005, 0.003, 0.006),
                Gain = 0.12,
                HighPassHz = 4000,
                LowPassHz = 11000,
                Seed = 100u + (uint)i,
            });
        }
        // Bright, but not a whistle: the top partials of the high hits reach past 15 kHz.
        Filter.LowPass(buffer, rate, 9000);
        Reverb.Add(buffer, rate, decaySeconds: 0.6, dampingHz: 7000, wet: 0.3);
        return Finish(buffer, rate, peak: 0.75, fadeIn: 0.001, fadeOut: 0.06);
    }

    // Two notes up a fourth: "yes, done".
    private static float[] Buy(int rate)
    {
        float[] body = Mix.Buffer(0.5, rate);
        float[] bell = Mix.Buffer(0.5, rate);
        (double start, double note, double gate, double decay)[] steps = [(0.0, 79, 0.09, 0.08), (0.1, 84, 0.28, 0.16)];
        foreach (var (start, note, gate, decay) in steps)
        {
            // The first step rings until 0.16 s and overlaps the second, which ends at 0.1 + 0.28
            // + 0.07 = 0.45 s, just as the fade-out begins.
            var envelope = Envelope.Pluck(0.004, decay, 0.07);
            Synth.Render(body, rate, new Note { Start = start, Frequency = Pitch.Hz(note), Gate = gate, Envelope = envelope, Wave = Waveform.SoftSquare });
            Synth.Render(bell, rate, new Note { Start = start, Frequency = Pitch.Hz(note + 12), Gate = gate, Envelope = envelope, Partials = Partial.Bell });
        }
        // Only the body is darkened; the bell has its own buffer so that it keeps its top end.
        // They are mixed before the reverb so that both share one tail.
        Filter.LowPass(body, rate, 3000);
        Mix.Add(body, bell, 0.35);
        Reverb.Add(body, rate, decaySeconds: 0.4, dampingHz: 6000, wet: 0.25);
        return Finish(body, rate, peak: 0.75, fadeIn: 0.001, fadeOut: 0.05);
    }

    // A bright major arpeggio landing on a shimmering chord.
    private static float[] Win(int rate)
    {
        float[] buffer = Mix.Buffer(1.6, rate);
        double[] arpeggio = [72, 76, 79, 84];
        for (int i = 0; i < arpeggio.Length; i++)
        {
            double start = 0.08 * i;
            Synth.Render(buffer, rate, new Note
            {
                Start = start,
                Frequency = Pitch.Hz(arpeggio[i]),
                Gate = 0.3,
                Envelope = Envelope.Pluck(0.003, 0.16, 0.12),
                Partials = Partial.Marimba,
                Gain = 0.45,
            });
        }

        // The last arpeggio note rings from 0.24 to 0.66 s, so the chord enters over it. Both
        // chord layers and the sparkle are timed from this constant; the longest ends at 0.34 +
        // 0.75 + 0.4 = 1.49 s, close to the end of the buffer.
        const double chordStart = 0.34;
        double[] chord = [72, 84, 88, 91];
        foreach (double note in chord)
        {
            // This layer holds on a 0.3 sustain to carry the chord, while the bell layer below has
            // no sustain and supplies the strike.
            Synth.Render(buffer, rate, new Note
            {
                Start = chordStart,
                Frequency = Pitch.Hz(note),
                Gate = 0.75,
                Envelope = new Envelope(0.012, 0.35, 0.3, 0.4),
                Wave = Waveform.Triangle,
                VibratoHz = 5.5,
                VibratoCents = 6,
                Gain = 0.22,
            });
            Synth.Render(buffer, rate, new Note
            {
                Start = chordStart,
                Frequency = Pitch.Hz(note),
                Gate = 0.5,
                Envelope = Envelope.Pluck(0.003, 0.3, 0.3),
                Partials = Partial.Bell,
                Gain = 0.18,
            });
        }

        double[] sparkle = [91, 96, 100];
        for (int i = 0; i < sparkle.Length; i++)
        {
            double start = chordStart + 0.12 + 0.1 * i;
            Synth.Render(buffer, rate, new Note
            {
                Start = start,
                Frequency = Pitch.Hz(sparkle[i]),
                Gate = 0.25,
                Envelope = Envelope.Pluck(0.002, 0.12, 0.15),
                Partials = Partial.Bell,
                Gain = 0.12,
            });
        }
        Reverb.Add(buffer, rate, decaySeconds: 1.0, dampingHz: 6000, wet: 0.35);
        return Finish(buffer, rate, peak: 0.85, fadeIn: 0.001, fadeOut: 0.12);
    }

    // Three soft falling notes; the last sags a little, like a sigh rather than a buzzer.
    private static float[] Retry(int rate)
    {
        float[] body = Mix.Buffer(1.2, rate);
        (double start, double note, double gate)[] steps = [(0.0, 67, 0.17), (0.22, 63, 0.17), (0.44, 60, 0.42)];
        for (int i = 0; i < steps.Length; i++)
        {
            var (start, note, gate) = steps[i];
            // Only the last note gets the glide, vibrato and long release; a GlideTo of zero keeps
            // the others steady. It ends at 0.44 + 0.42 + 0.3 = 1.16 s, inside the 1.2 s buffer.
            bool last = i == steps.Length - 1;
            double frequency = Pitch.Hz(note);
            var envelope = new Envelope(0.02, 0.25, 0.55, last ? 0.3 : 0.12);
            Synth.Render(body, rate, new Note
            {
                Start = start,
                Frequency = frequency,
                GlideTo = last ? Pitch.Hz(note - 2) : 0,
                GlideTime = 0.5,
                Gate = gate,
                Envelope = envelope,
                Wave = Waveform.Triangle,
                VibratoHz = last ? 5 : 0,
                VibratoCents = last ? 12 : 0,
                Gain = 0.5,
            });
            // Half the frequency is an octave down, and note - 14 is an octave below note - 2, so
            // both voices sag together: 60 to 58 above, 48 to 46 here.
            Synth.Render(body, rate, new Note
            {
                Start = start,
                Frequency = frequency / 2,
                GlideTo = last ? Pitch.Hz(note - 14) : 0,
                GlideTime = 0.5,
                Gate = gate,
                Envelope = envelope,
                Gain = 0.3,
            });
        }
        Filter.LowPass(body, rate, 1800);
        Reverb.Add(body, rate, decaySeconds: 0.8, dampingHz: 4000, wet: 0.3);
        return Finish(body, rate, peak: 0.7, fadeIn: 0.002, fadeOut: 0.08);
    }

    /// <summary>Levels a raw mix, rounds off stray transients and makes sure the clip starts and ends in silence.</summary>
    private static float[] Finish(float[] buffer, int rate, double peak, double fadeIn, double fadeOut)
    {
        // Bringing the loudest sample to 1 first makes the limiter threshold mean the same for
        // each mix, however many layers it has. An all-zero buffer is left as it is.
        Mix.Normalize(buffer, 1);
        // Samples up to 0.75 pass unchanged; a full-scale 1.0 becomes 0.75 + 0.25 * tanh(1), about
        // 0.94.
        Mix.SoftLimit(buffer, threshold: 0.75, ceiling: 1);
        Mix.FadeIn(buffer, rate, fadeIn);
        Mix.FadeOut(buffer, rate, fadeOut);
        // Runs after the fades because they can shift the mean; its offset is zero at both ends,
        // so the edges they silenced stay silent.
        Mix.RemoveDc(buffer);
        // Has to come last, since limiting, fading and offset removal can all change the peak;
        // plain scaling keeps the zero edges at zero.
        Mix.Normalize(buffer, peak);
        return buffer;
    }
}
