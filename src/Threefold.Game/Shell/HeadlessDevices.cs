using Threefold.Engine.Audio;
using Threefold.Engine.Services;

namespace Threefold.Game.Shell;

/// <summary>No sound device and no memory of what played: a headless run of any length keeps nothing per sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool HasDevice => false;

    public IAudioVoice CreateVoice() => new Voice();

    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying => false;
        public bool Muted { get; set; }
        public float Volume { get; set; } = 1f;
        public void Play(AudioClip clip, bool loop) { }
        public void Stop() { }
        public void Update() { }
    }
}

/// <summary>A headless run has no screen to shake.</summary>
public sealed class NoVibration : IVibration
{
    public void Vibrate(int milliseconds) { }
}
