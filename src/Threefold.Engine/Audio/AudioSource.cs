using Threefold.Engine.Scenes;

namespace Threefold.Engine.Audio;

/// <summary>Plays one clip at a time through the host's audio backend; a new Play cuts off the last.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private bool _mute;
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    /// <summary>Starts playing by itself when the object is first shown.</summary>
    public bool PlayOnAwake;

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice is not null) _voice.Muted = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_voice is not null) _voice.Volume = value;
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    protected internal override void OnCloned(Component original) => _voice = null;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip is null) return;
        _voice ??= Host.Audio.CreateVoice();
        _voice.Muted = _mute;
        _voice.Volume = _volume;
        _voice.Play(Clip, Loop);
    }

    public void Stop() => _voice?.Stop();

    protected internal override void OnDestroy() => _voice?.Stop();
}
