/*
 * Checks that opening a window without a display gives a one-line error, and that audio voices
 * accept the same calls whether or not there is an output device. The first test changes
 * environment variables of the whole process and puts them back afterwards, which is why the class
 * shares the display tests' collection.
 */
using Threefold.Desktop.Audio;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Audio;
using Threefold.Tests.Support;

namespace Threefold.Tests.Desktop.Hosting;

/// <summary>Process-wide state (the environment, the audio device), so it runs with the display tests, one at a time.</summary>
[Collection("Display")]
public class DesktopProcessStateTests
{
    [LinuxFact]
    public void Opening_a_window_without_a_display_fails_with_one_printable_line()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Setting null removes the variable. The finally block restores both even when an
            // assertion fails, as later display tests need them.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var e = Assert.Throws<DisplayUnavailableException>(() => DesktopWindow.Open());
            Assert.DoesNotContain('\n', e.Message);
            Assert.Contains("DISPLAY", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void Voices_take_every_call_with_or_without_an_output_device()
    {
        // Collects what the backend reports; the last check allows one line, and only without a
        // device.
        var lines = new List<string>();
        // 2205 samples at 22050 a second make a tone of a tenth of a second.
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.12f);
        var clip = new AudioClip("tone", 22050, samples);
        using var audio = new RaylibAudioBackend(lines.Add);
        IAudioVoice voice = audio.CreateVoice();

        voice.Volume = 0.5f;
        voice.Muted = true;
        voice.Play(clip, loop: false);
        audio.Update();
        voice.Stop();
        Assert.False(voice.IsPlaying);

        voice.Muted = false;
        voice.Play(clip, loop: true);
        for (int i = 0; i < 5; i++) audio.Update();
        Assert.True(voice.IsPlaying);
        // An empty clip takes the place of the looping one and leaves the voice idle.
        voice.Play(new AudioClip("empty", 44100, []), loop: false);
        Assert.False(voice.IsPlaying);
        voice.Stop();

        if (audio.HasDevice) Assert.Empty(lines);
        else Assert.Equal(["audio: no output device, running silently"], lines);
    }
}
