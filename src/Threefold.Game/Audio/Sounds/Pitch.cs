namespace Threefold.Game.Audio.Sounds;

internal static class Pitch
{
    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12);

    public static double Cents(double frequency, double cents) => frequency * Math.Pow(2, cents / 1200);
}
