namespace Threefold.Game.Audio.Sounds;

public static partial class SoundBank
{
    private const double Bpm = 96;
    private const double Beat = 60 / Bpm;
    private const double Bar = 4 * Beat;
    private const double MusicPeak = 0.42;
    // Long enough for the last pad release and the reverb to die away before it is folded back.
    private const double TailSeconds = 4;

    private readonly record struct Chord(int Bass, int[] Pad, int[] Arpeggio);

    // One bar each: Cmaj7 Am7 Fmaj7 G | Cmaj7 Em7 Dm7 G7, which leads straight back into the top.
    private static readonly Chord[] Progression =
    [
        new(48, [55, 60, 64, 71], [72, 76, 79, 83]),
        new(45, [57, 60, 64, 67], [69, 72, 76, 79]),
        new(41, [53, 57, 60, 64], [65, 69, 72, 76]),
        new(43, [55, 59, 62, 67], [67, 71, 74, 79]),
        new(48, [55, 60, 64, 71], [72, 76, 79, 83]),
        new(40, [55, 59, 62, 64], [67, 71, 74, 76]),
        new(50, [57, 60, 62, 65], [65, 69, 72, 74]),
        new(43, [55, 59, 62, 65], [67, 71, 74, 77]),
    ];

    // Index into the chord's arpeggio tones for each eighth note, with a touch of accent on the beats.
    private static readonly int[] ArpeggioPattern = [0, 1, 2, 1, 3, 2, 1, 2];
    private static readonly double[] ArpeggioAccent = [1.0, 0.7, 0.85, 0.7, 0.9, 0.7, 0.85, 0.7];

    // The tune enters in the second half: (bar, beat, MIDI note, beats held).
    private static readonly (int Bar, double Beat, int Note, double Beats)[] Melody =
    [
        (4, 0, 88, 1.5), (4, 1.5, 86, 0.5), (4, 2, 84, 1), (4, 3, 91, 1),
        (5, 0, 91, 2), (5, 2, 88, 1), (5, 3, 86, 1),
        (6, 0, 84, 1.5), (6, 1.5, 81, 0.5), (6, 2, 84, 1), (6, 3, 89, 1),
        (7, 0, 86, 3),
    ];

    private static float[] Music(int rate)
    {
        double loopSeconds = Progression.Length * Bar;
        int loopLength = (int)Math.Round(loopSeconds * rate);
        double total = loopSeconds + TailSeconds;

        float[] pads = Mix.Buffer(total, rate);
        float[] mix = Mix.Buffer(total, rate);
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            Chord chord = Progression[bar];
            double barStart = bar * Bar;
            RenderPad(pads, rate, chord, barStart);
            RenderBass(mix, rate, chord, barStart);
            RenderArpeggio(mix, rate, chord, barStart, bar >= 4 ? 0.6 : 1.0);
        }
        RenderMelody(mix, rate);

        Filter.LowPass(pads, rate, 1400);
        Mix.Add(mix, pads);
        Reverb.Add(mix, rate, decaySeconds: 2.2, dampingHz: 5000, wet: 0.45, preDelaySeconds: 0.02);

        // Folding the tail onto the start makes the loop what it would be after playing forever:
        // the seam is then just two neighbouring samples of that endless signal.
        float[] loop = Mix.WrapLoop(mix, loopLength);
        Mix.RemoveMean(loop);
        Mix.Normalize(loop, MusicPeak);
        return loop;
    }

    private static void RenderPad(float[] buffer, int rate, Chord chord, double barStart)
    {
        foreach (int note in chord.Pad)
        {
            double frequency = Pitch.Hz(note);
            var envelope = Envelope.Pad(0.7, 1.3);
            // Two slightly detuned voices beat slowly against each other, which keeps the pad alive.
            Synth.Render(buffer, rate, new Note
            {
                Start = barStart,
                Frequency = Pitch.Cents(frequency, 5),
                Gate = Bar,
                Envelope = envelope,
                Wave = Waveform.Triangle,
                Gain = 0.07,
            });
            Synth.Render(buffer, rate, new Note
            {
                Start = barStart,
                Frequency = Pitch.Cents(frequency, -5),
                Gate = Bar,
                Envelope = envelope,
                VibratoHz = 0.4,
                VibratoCents = 4,
                Gain = 0.07,
            });
        }
    }

    private static void RenderBass(float[] buffer, int rate, Chord chord, double barStart)
    {
        // Root on the downbeat and again just before beat three, for a gentle sway.
        (double beat, double beats)[] hits = [(0, 2), (2.5, 1.5)];
        foreach (var (beat, beats) in hits)
        {
            Synth.Render(buffer, rate, new Note
            {
                Start = barStart + beat * Beat,
                Frequency = Pitch.Hz(chord.Bass),
                Gate = beats * Beat - 0.1,
                Envelope = new Envelope(0.012, 0.5, 0.35, 0.25),
                // The second harmonic lets the bass come through small speakers.
                Partials = [new(1, 1), new(2, 0.3, 2)],
                Gain = beat == 0 ? 0.34 : 0.26,
            });
        }
    }

    private static void RenderArpeggio(float[] buffer, int rate, Chord chord, double barStart, double level)
    {
        for (int step = 0; step < ArpeggioPattern.Length; step++)
        {
            Synth.Render(buffer, rate, new Note
            {
                Start = barStart + step * Beat / 2,
                Frequency = Pitch.Hz(chord.Arpeggio[ArpeggioPattern[step]]),
                Gate = 0.5,
                Envelope = Envelope.Pluck(0.003, 0.22, 0.3),
                Partials = Partial.Marimba,
                Gain = 0.2 * level * ArpeggioAccent[step],
            });
        }
    }

    private static void RenderMelody(float[] buffer, int rate)
    {
        foreach (var (bar, beat, note, beats) in Melody)
        {
            Synth.Render(buffer, rate, new Note
            {
                Start = bar * Bar + beat * Beat,
                Frequency = Pitch.Hz(note),
                Gate = beats * Beat,
                Envelope = Envelope.Pluck(0.008, 0.55, 0.3),
                Partials = [new(1, 1), new(2, 0.18, 6), new(3, 0.05, 12)],
                VibratoHz = 4.5,
                VibratoCents = 5,
                Gain = 0.17,
            });
        }
    }
}
