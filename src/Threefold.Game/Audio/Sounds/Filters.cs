/*
 * Smooths audio one sample at a time from a single stored value: the low-pass moves it a fixed
 * fraction toward the input, the high-pass returns what that low-pass leaves behind, and samples
 * must pass in order through one instance.
 */
namespace Threefold.Game.Audio.Sounds;

/// <summary>6 dB/octave low-pass: enough to take the edge off a bright layer.</summary>
internal struct OnePoleLowPass
{
    private readonly float _coefficient;
    private float _state;

    public OnePoleLowPass(double cutoffHz, int sampleRate)
    {
        // Caps the cutoff just below half the sample rate: at 44100 Hz, 20000 passes unchanged and
        // 30000 becomes 21609.
        double nyquistSafe = Math.Min(cutoffHz, 0.49 * sampleRate);
        _coefficient = (float)(1 - Math.Exp(-2 * Math.PI * nyquistSafe / sampleRate));
        _state = 0;
    }

    public float Process(float input)
    {
        _state += _coefficient * (input - _state);
        return _state;
    }
}

internal struct OnePoleHighPass
{
    private OnePoleLowPass _lowPass;

    public OnePoleHighPass(double cutoffHz, int sampleRate) => _lowPass = new OnePoleLowPass(cutoffHz, sampleRate);

    public float Process(float input) => input - _lowPass.Process(input);
}

internal static class Filter
{
    public static void LowPass(float[] buffer, int sampleRate, double cutoffHz)
    {
        var filter = new OnePoleLowPass(cutoffHz, sampleRate);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = filter.Process(buffer[i]);
    }
}
