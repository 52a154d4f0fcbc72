namespace Threefold.Engine.Audio;

/// <summary>The device side of sound. The desktop host plays through its audio device; headless runs record.</summary>
public interface IAudioBackend
{
    /// <summary>False when no device could be opened: everything still works, silently.</summary>
    bool HasDevice { get; }

    /// <summary>A voice plays one clip at a time; a new Play cuts off the clip that was playing.</summary>
    IAudioVoice CreateVoice();
}

public interface IAudioVoice
{
    void Play(AudioClip clip, bool loop);
    void Stop();
    bool IsPlaying { get; }
    bool Muted { get; set; }
    float Volume { get; set; }
    /// <summary>Called once per frame by the host to keep streams fed; may do nothing.</summary>
    void Update();
}

/// <summary>Silent backend that remembers what was played, for headless runs and tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<string> _played = new();

    public bool HasDevice => false;
    public IReadOnlyList<string> Played => _played;

    public IAudioVoice CreateVoice() => new Voice(this);

    private sealed class Voice(RecordingAudioBackend owner) : IAudioVoice
    {
        private AudioClip? _clip;

        public bool IsPlaying => _clip is not null;
        public bool Muted { get; set; }
        public float Volume { get; set; } = 1f;

        public void Play(AudioClip clip, bool loop)
        {
            _clip = clip;
            if (!Muted) owner._played.Add(clip.Name);
        }

        public void Stop() => _clip = null;
        public void Update() { }
    }
}
