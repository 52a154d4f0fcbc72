/*
 * Judges the rendered sound bank by its samples: clip names and lengths, loudness, offset, silent
 * edges, the music's loop seam and repeatability. RenderedBank is a class fixture, so xUnit builds
 * it once and hands the same clips to each test of SoundBankTests; a test that wrote into a sample
 * array would change what the others measure. SoundBankSampleRateTests does without the fixture,
 * since it renders at rates of its own. Signal does the measuring, and the tests hold the bounds.
 */
using Threefold.Engine.Audio;
using Threefold.Game.Audio.Sounds;
using Xunit;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Audio;

/// <summary>Renders the bank once; every test here only reads it.</summary>
public sealed class RenderedBank
{
    public IReadOnlyList<AudioClip> Effects { get; } = SoundBank.CreateEffects();
    public AudioClip Music { get; } = SoundBank.CreateMusic();

    /// <summary>
    /// Single throws when the name is missing or carried by two effects, so a misspelt row fails
    /// here and not on an odd measurement.
    /// </summary>
    public AudioClip Get(string name) =>
        name == "Music" ? Music : Effects.Single(clip => clip.Name == name);
}

public class SoundBankTests(RenderedBank bank) : IClassFixture<RenderedBank>
{
    private const float EffectCeiling = 0.95f;

    /// <summary>
    /// Seconds, lowest and highest allowed, both inclusive.
    /// </summary>
    public static TheoryData<string, double, double> Durations => new()
    {
        { "Tap", 0.03, 0.08 },
        { "Click", 0.03, 0.08 },
        { "Merge", 0.3, 0.5 },
        { "Coins", 0.6, 1.0 },
        { "Buy", 0.3, 0.7 },
        { "Win", 1.2, 1.8 },
        { "Retry", 1.0, 1.4 },
        { "Warning", 0.3, 0.5 },
        { "Music", 16, 30 },
    };

    public static TheoryData<string> EffectNames => ["Click", "Win", "Retry", "Merge", "Coins", "Buy", "Tap", "Warning"];

    [Fact]
    public void Effects_are_exactly_the_names_the_game_plays()
    {
        // Both sides are in ordinal order, so the bank's own order does not matter, but a missing,
        // extra or doubled name fails.
        Assert.Equal(
            new[] { "Buy", "Click", "Coins", "Merge", "Retry", "Tap", "Warning", "Win" },
            bank.Effects.Select(clip => clip.Name).Order(StringComparer.Ordinal));
        Assert.Equal("Music", bank.Music.Name);
    }

    [Theory]
    [MemberData(nameof(Durations))]
    public void Each_clip_has_its_intended_length(string name, double minSeconds, double maxSeconds)
    {
        AudioClip clip = bank.Get(name);
        Assert.Equal(SoundBank.DefaultSampleRate, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effects_are_loud_enough_never_clip_and_start_and_end_silent(string name)
    {
        float[] s = bank.Get(name).Samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(Signal.Peak(s), 0.3f, EffectCeiling);
        // A mean away from zero is a constant offset, which uses up headroom and makes a step
        // where the clip meets silence.
        Assert.InRange(Signal.Mean(s), -1e-3, 1e-3);
        // Played after and before silence, the first and last samples are the step the speaker sees.
        Assert.InRange(Math.Abs(s[0]), 0, 1e-3);
        Assert.InRange(Math.Abs(s[^1]), 0, 1e-3);
    }

    [Theory]
    [InlineData("Tap")]
    [InlineData("Click")]
    [InlineData("Retry")]
    public void Soft_sounds_carry_almost_no_energy_above_8_kHz(string name)
    {
        AudioClip clip = bank.Get(name);
        Assert.InRange(Signal.EnergyAbove(clip.Samples, clip.SampleRate, 8000), 0, 0.02);
    }

    [Fact]
    public void Music_sits_under_the_effects_without_offset()
    {
        float[] s = bank.Music.Samples;
        Assert.InRange(Signal.Peak(s), 0.35f, 0.5f);
        Assert.InRange(Signal.Mean(s), -1e-4, 1e-4);
        Assert.InRange(Signal.Rms(s), 0.03, 0.25);
    }

    [Fact]
    public void Music_loops_without_a_jump_or_a_kink_at_the_seam()
    {
        float[] s = bank.Music.Samples;
        int n = s.Length;

        // The index wraps, so Step(n - 1) is s[0] - s[n - 1], the jump heard when the loop
        // restarts. Bend is the change between two neighbouring steps: a seam can join at the same
        // value and still turn sharply, which only Bend shows.
        double Step(int i) => s[(i + 1) % n] - s[i];
        double Bend(int i) => Step((i + 1) % n) - Step(i);

        var steps = new double[n];
        var bends = new double[n];
        for (int i = 0; i < n; i++)
        {
            steps[i] = Math.Abs(Step(i));
            bends[i] = Math.Abs(Bend(i));
        }

        // Index n - 1 is the step from the last sample to the first; n - 2 and n - 1 are the bends around it.
        Assert.True(steps[n - 1] <= Signal.Percentile(steps, 0.99), $"seam step {steps[n - 1]:E3}");
        // The limit is the 99th percentile of the clip's own bends, so the seam may be as sharp as
        // the music already gets elsewhere, whatever its level or sample rate.
        Assert.True(bends[n - 2] <= Signal.Percentile(bends, 0.99), $"bend before seam {bends[n - 2]:E3}");
        Assert.True(bends[n - 1] <= Signal.Percentile(bends, 0.99), $"bend after seam {bends[n - 1]:E3}");
    }

    [Fact]
    public void Music_keeps_playing_across_the_seam_instead_of_fading_through_it()
    {
        // A loop that dipped to silence at its ends would pass the seam test but still pulse audibly.
        float[] s = bank.Music.Samples;
        // A tenth of a second at either end, long enough to average over many cycles of a tone
        // instead of catching one zero crossing.
        int window = bank.Music.SampleRate / 10;
        double overall = Signal.Rms(s);
        Assert.True(Signal.Rms(s.AsSpan(0, window)) > 0.3 * overall);
        Assert.True(Signal.Rms(s.AsSpan(s.Length - window)) > 0.3 * overall);
    }

    [Fact]
    public void Rendering_again_gives_identical_samples()
    {
        IReadOnlyList<AudioClip> again = SoundBank.CreateEffects();
        // Clips are paired by index, so the order of the effects has to repeat as well as their
        // samples.
        for (int i = 0; i < again.Count; i++)
        {
            Assert.Equal(bank.Effects[i].Name, again[i].Name);
            Assert.True(bank.Effects[i].Samples.AsSpan().SequenceEqual(again[i].Samples), again[i].Name);
        }
        Assert.True(bank.Music.Samples.AsSpan().SequenceEqual(SoundBank.CreateMusic().Samples));
    }
}

public class SoundBankSampleRateTests
{
    [Theory]
    [InlineData(8000)]
    [InlineData(22050)]
    [InlineData(48000)]
    public void Other_rates_keep_durations_and_stay_clean(int rate)
    {
        IReadOnlyList<AudioClip> reference = SoundBank.CreateEffects();
        IReadOnlyList<AudioClip> effects = SoundBank.CreateEffects(rate);
        for (int i = 0; i < effects.Count; i++)
        {
            AudioClip clip = effects[i];
            Assert.Equal(rate, clip.SampleRate);
            // One millisecond of slack covers rounding to whole samples: at 8000 Hz a sample lasts
            // 0.125 ms, so a clip may be off by about eight.
            Assert.Equal(reference[i].LengthSeconds, clip.LengthSeconds, 0.001);
            Assert.InRange(Signal.Peak(clip.Samples), 0.3f, 0.95f);
            // The two edges are summed, so together they share the 2e-3 that two edges of 1e-3
            // would add up to.
            Assert.InRange(Math.Abs(clip.Samples[0]) + Math.Abs(clip.Samples[^1]), 0, 2e-3);
        }

        AudioClip music = SoundBank.CreateMusic(rate);
        Assert.Equal(20, music.LengthSeconds, 0.001);
        Assert.InRange(Signal.Peak(music.Samples), 0.35f, 0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4000)]
    public void Rates_too_low_to_carry_the_sounds_are_refused(int rate)
    {
        // 4000 is refused here while 8000 renders in the test above, so the lowest accepted rate
        // lies between them. Effects and music must both refuse.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.CreateEffects(rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.CreateMusic(rate));
    }
}
