/*
 * Checks the synthesis building blocks one by one on small buffers: envelope shapes, note
 * rendering, the mixing steps and the reverb. Synth.Render and Reverb.Add write into the buffer
 * they are given, so each test makes its own and measures it afterwards. The wrapped-loop test is
 * where the blocks meet: notes are rendered, reverberated and folded into a loop, in that order,
 * and compared with the same piece played repeatedly.
 */
using Threefold.Game.Audio.Sounds;
using Xunit;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Audio;

public class EnvelopeTests
{
    public static TheoryData<double, double, double, double, double> Shapes => new()
    {
        // attack, decay, sustain, release, gate
        { 0.003, 0.2, 0, 0.05, 0.3 },      // pluck
        { 0.7, 1, 1, 1.3, 2.5 },           // pad
        { 0.02, 0.25, 0.55, 0.12, 0.17 },  // held note
        { 0.5, 0.1, 0.5, 0.2, 0.1 },       // released before the attack finished
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Starts_and_ends_at_zero_and_never_jumps(double attack, double decay, double sustain, double release, double gate)
    {
        var envelope = new Envelope(attack, decay, sustain, release);
        const double dt = 1e-5;
        double end = gate + release;

        // The start and anything past the end must be exactly zero; at gate + release itself a
        // rounding error of 1e-12 is let through.
        Assert.Equal(0, envelope.Level(0, gate));
        Assert.Equal(0, envelope.Level(end, gate), 1e-12);
        Assert.Equal(0, envelope.Level(end + 1, gate));

        double previous = 0, largestJump = 0;
        for (double t = dt; t <= end; t += dt)
        {
            double level = envelope.Level(t, gate);
            Assert.InRange(level, 0, 1);
            // A straight 3 ms attack climbs 1e-5 / 0.003, about 0.0033, per step, so the 0.01
            // limit leaves room for curved slopes about three times as steep.
            largestJump = Math.Max(largestJump, Math.Abs(level - previous));
            previous = level;
        }
        // 10 µs steps: any discontinuity would show as a jump far above the slope of a 3 ms attack.
        Assert.True(largestJump < 0.01, $"largest jump {largestJump}");
    }

    [Fact]
    public void Attack_peaks_at_full_level_then_settles_on_sustain()
    {
        // The gate of 10 s keeps the release out of both readings: 0.01 is the end of the attack,
        // and 2 is long after the decay ends at 0.06.
        var envelope = new Envelope(0.01, 0.05, 0.4, 0.1);
        Assert.Equal(1, envelope.Level(0.01, 10), 6);
        Assert.Equal(0.4, envelope.Level(2, 10), 6);
    }
}

public class SynthTests
{
    private const int Rate = 44100;

    /// <summary>
    /// A glide target of 0 means no glide: those rows expect the starting frequency to hold.
    /// </summary>
    [Theory]
    [InlineData("Sine", 440, 0, 440)]
    [InlineData("Triangle", 261.63, 0, 261.63)]
    [InlineData("SoftSquare", 1000, 0, 1000)]
    [InlineData("Sine", 300, 900, 900)]   // the sweep ends on its target
    [InlineData("Sine", 1200, 600, 600)]
    public void Plays_the_asked_pitch(string wave, double frequency, double glideTo, double expectedAtEnd)
    {
        var buffer = new float[Rate];
        Synth.Render(buffer, Rate, new Note
        {
            Frequency = frequency,
            GlideTo = glideTo,
            GlideTime = 0.2,
            Gate = 0.95,
            Envelope = Envelope.Pad(0.01, 0.04),
            Wave = Enum.Parse<Waveform>(wave),
        });
        // The window runs from 0.5 to 0.75 s, after the 0.2 s glide has finished and before the
        // gate closes at 0.95 s, so only the settled pitch is counted.
        double measured = Signal.ZeroCrossingHz(buffer.AsSpan(Rate / 2, Rate / 4), Rate);
        Assert.Equal(expectedAtEnd, measured, expectedAtEnd * 0.01);
    }

    [Fact]
    public void Drops_partials_that_would_alias_above_the_band()
    {
        // Nyquist here is 11025 Hz. The first partial has no weight, so the fourth, at 4 x 3000
        // Hz, is the only one that could sound; if rendered it would fold down to 10050 Hz and the
        // peak would not be zero.
        const int rate = 22050;
        var buffer = new float[rate / 10];
        Synth.Render(buffer, rate, new Note
        {
            Frequency = 3000,
            Gate = 0.05,
            Partials = [new(1, 0), new(4, 1)],  // 12 kHz: past Nyquist at this rate
        });
        Assert.Equal(0, Signal.Peak(buffer));
    }

    [Fact]
    public void Notes_running_past_the_buffer_are_cut_not_wrapped()
    {
        var buffer = new float[100];
        // This note starts on sample 99, the last one, and the next starts a full second in, far
        // outside the buffer. Sound in samples 0 to 98 could only have wrapped round.
        Synth.Render(buffer, Rate, new Note { Start = 99.0 / Rate, Frequency = 440, Gate = 1 });
        Synth.Render(buffer, Rate, new Note { Start = 1, Frequency = 440, Gate = 1 });
        Assert.Equal(0, Signal.Peak(buffer.AsSpan(0, 99)));
    }
}

public class MixTests
{
    [Theory]
    [InlineData(0.3, 0.3)]
    [InlineData(-0.6, -0.6)]
    [InlineData(0.9, 0.9)]
    public void Soft_limit_leaves_quiet_samples_alone(float input, float expected)
    {
        float[] buffer = [input];
        // The 0.9 row sits at the threshold, which still counts as quiet: the sample must come
        // back exactly as it went in.
        Mix.SoftLimit(buffer, threshold: 0.9, ceiling: 1);
        Assert.Equal(expected, buffer[0]);
    }

    [Fact]
    public void Soft_limit_stays_under_the_ceiling_and_keeps_order()
    {
        float[] buffer = [0.91f, 1f, 1.5f, 4f, 100f, -100f];
        Mix.SoftLimit(buffer, threshold: 0.9, ceiling: 1);
        Assert.All(buffer, x => Assert.InRange(Math.Abs(x), 0.9f, 1f));
        // The loop stops before the negative sample and compares only the rising inputs. Equal
        // neighbours are allowed, because very loud inputs can round to the same value near the
        // ceiling.
        for (int i = 1; i < 5; i++)
            Assert.True(buffer[i] >= buffer[i - 1]);
        // 100 and -100 must land on mirrored values, so the limiter bends both halves of a wave
        // alike.
        Assert.Equal(-buffer[4], buffer[5]);
    }

    [Fact]
    public void Removing_the_offset_keeps_silent_edges_silent()
    {
        // A one-sided bump, like a pop with nothing to balance it.
        var buffer = new float[1000];
        // Half a sine wave from zero to zero, with a mean near 0.32. Subtracting that mean from
        // each sample would leave both ends at -0.32, a click, so RemoveDc must balance the bump
        // without moving its edges.
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (float)(0.5 * Math.Sin(Math.PI * i / (buffer.Length - 1)));

        Mix.RemoveDc(buffer);

        Assert.InRange(Signal.Mean(buffer), -1e-6, 1e-6);
        Assert.InRange(Math.Abs(buffer[0]), 0, 1e-6);
        Assert.InRange(Math.Abs(buffer[^1]), 0, 1e-6);
    }

    [Fact]
    public void Fades_land_exactly_on_silence()
    {
        float[] buffer = Enumerable.Repeat(0.8f, 500).ToArray();
        // At 1000 Hz, 0.1 s is 100 samples, so the fades cover the first and last hundred of 500
        // and sample 250 must stay untouched.
        Mix.FadeIn(buffer, 1000, 0.1);
        Mix.FadeOut(buffer, 1000, 0.1);
        Assert.Equal(0, buffer[0]);
        Assert.Equal(0, buffer[^1]);
        Assert.Equal(0.8f, buffer[250]);
    }

    [Fact]
    public void A_wrapped_loop_equals_one_period_of_the_piece_played_over_and_over()
    {
        const int rate = 8000;
        const double loopSeconds = 0.5;
        int loopLength = (int)(loopSeconds * rate);

        // Notes that ring past the loop's end, through a reverb whose tail rings further still.
        void Piece(float[] buffer, double offset)
        {
            Synth.Render(buffer, rate, new Note { Start = offset + 0.05, Frequency = 330, Gate = 0.2, Envelope = Envelope.Pluck(0.003, 0.2, 0.1) });
            // Starts at 0.4 s with its gate open until 0.65 s, so it is still sounding when the
            // 0.5 s loop ends.
            Synth.Render(buffer, rate, new Note { Start = offset + 0.4, Frequency = 495, Gate = 0.25, Envelope = Envelope.Pluck(0.003, 0.2, 0.1) });
        }

        // Twice the loop's length leaves half a second after the loop point for the ringing that
        // WrapLoop folds back onto the start.
        var once = new float[loopLength * 2];
        Piece(once, 0);
        Reverb.Add(once, rate, decaySeconds: 0.1, dampingHz: 3000, wet: 0.5);
        float[] loop = Mix.WrapLoop(once, loopLength);

        var repeated = new float[loopLength * 4];
        // The second period is the one compared: the first has no earlier pass ringing into it,
        // while the second carries the tail of the first, as the wrapped loop should.
        for (int k = 0; k < 3; k++)
            Piece(repeated, k * loopSeconds);
        Reverb.Add(repeated, rate, decaySeconds: 0.1, dampingHz: 3000, wet: 0.5);

        for (int i = 0; i < loopLength; i++)
            Assert.Equal(repeated[loopLength + i], loop[i], 1e-4);
    }
}

public class ReverbTests
{
    [Fact]
    public void Impulse_tail_rings_then_dies_away()
    {
        const int rate = 22050;
        const double decay = 0.8;
        var buffer = new float[(int)(2 * decay * rate)];
        // A lone impulse at sample 0 lies before both measuring windows, so what they hold comes
        // from the reverb alone.
        buffer[0] = 1;
        Reverb.Add(buffer, rate, decay, dampingHz: 6000, wet: 1);

        // The early window opens at 50 ms and the late one at 1.2 s, each 0.1 s long. The late
        // level must be under a hundredth of the early one, a fall of 40 dB.
        double early = Signal.Rms(buffer.AsSpan(rate / 20, rate / 10));
        double late = Signal.Rms(buffer.AsSpan((int)(1.5 * decay * rate), rate / 10));
        Assert.True(early > 1e-3, $"early tail {early:E2}");
        Assert.True(late < early * 0.01, $"tail fell only from {early:E2} to {late:E2}");
    }
}
