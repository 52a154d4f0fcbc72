using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine.Audio;

namespace Threefold.Desktop.Audio;

/// <summary>
/// Plays through raylib's audio device. One-shot clips become a Sound each (shared), with an alias per
/// voice so two voices can play one clip at once; loops are streamed from the clip's samples, wrapping
/// inside the stream so they loop without a gap. Without a device every voice accepts calls silently.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Frames per stream half-buffer: ~186 ms at 44.1 kHz, enough to ride out a slow frame and the host's longest sleep
    /// between the frames of a still window (0.1 s), after which the next half is fed.
    /// </summary>
    internal const int StreamFrames = 8192;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, short[]> _pcm = new(ReferenceEqualityComparer.Instance);
    private readonly List<DeviceVoice> _voices = new();
    private bool _disposed;

    public RaylibAudioBackend(Action<string>? log = null)
    {
        log ??= Console.Error.WriteLine;
        QuietAlsa();
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        Raylib.InitAudioDevice();
        HasDevice = Raylib.IsAudioDeviceReady();
        if (!HasDevice) log("audio: no output device, running silently");
    }

    public bool HasDevice { get; }

    public IAudioVoice CreateVoice()
    {
        if (!HasDevice || _disposed) return new SilentVoice();
        var voice = new DeviceVoice(this);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Keeps every voice's stream fed; the host calls this once a frame.</summary>
    public void Update()
    {
        foreach (var v in _voices) v.Update();
    }

    internal Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = PcmFor(clip);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            // The first field is a frame count in raylib 5.5 (the binding still calls it SampleCount); mono makes them equal.
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device format
        }
        _sounds[clip] = sound;
        return sound;
    }

    internal short[] PcmFor(AudioClip clip)
    {
        if (!_pcm.TryGetValue(clip, out var pcm))
        {
            pcm = Pcm16.Convert(clip.Samples);
            _pcm[clip] = pcm;
        }
        return pcm;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (HasDevice) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// ALSA prints a dozen lines to stderr when there is no sound card; the warning above says it in one.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setter)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setter)(&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    private sealed class DeviceVoice(RaylibAudioBackend owner) : IAudioVoice
    {
        private readonly Dictionary<AudioClip, Sound> _aliases = new(ReferenceEqualityComparer.Instance);
        private readonly short[] _chunk = new short[StreamFrames];
        private Sound _current;
        private bool _hasCurrent;
        private AudioStream _stream;
        private bool _hasStream;
        private short[]? _loop;
        private int _loopPosition;
        private bool _muted;
        private float _volume = 1f;

        public bool Muted
        {
            get => _muted;
            set { _muted = value; ApplyVolume(); }
        }

        public float Volume
        {
            get => _volume;
            set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
        }

        public bool IsPlaying => _loop is not null || (_hasCurrent && Raylib.IsSoundPlaying(_current));

        public void Play(AudioClip clip, bool loop)
        {
            Stop();
            if (clip.Samples.Length == 0) return;
            if (loop)
            {
                StartLoop(clip);
                return;
            }
            if (!_aliases.TryGetValue(clip, out var alias))
            {
                alias = Raylib.LoadSoundAlias(owner.SoundFor(clip));
                _aliases[clip] = alias;
            }
            _current = alias;
            _hasCurrent = true;
            ApplyVolume();
            Raylib.PlaySound(alias);
        }

        public void Stop()
        {
            if (_hasCurrent) Raylib.StopSound(_current);
            _hasCurrent = false;
            if (_loop is not null && _hasStream) Raylib.StopAudioStream(_stream);
            _loop = null;
        }

        public void Update()
        {
            if (_loop is null || !_hasStream) return;
            while (Raylib.IsAudioStreamProcessed(_stream)) Feed();
        }

        private void StartLoop(AudioClip clip)
        {
            if (_hasStream && _stream.SampleRate != (uint)clip.SampleRate)
            {
                Raylib.UnloadAudioStream(_stream);
                _hasStream = false;
            }
            if (!_hasStream)
            {
                _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
                _hasStream = true;
            }
            _loop = owner.PcmFor(clip);
            _loopPosition = 0;
            ApplyVolume();
            // Both halves start empty; fill them before playing so the first buffer is never silence.
            Feed();
            Feed();
            Raylib.PlayAudioStream(_stream);
        }

        private void Feed()
        {
            _loopPosition = Pcm16.CopyLooped(_loop, _loopPosition, _chunk);
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, _chunk.Length);
        }

        private void ApplyVolume()
        {
            float v = _muted ? 0f : _volume;
            if (_hasCurrent) Raylib.SetSoundVolume(_current, v);
            if (_hasStream) Raylib.SetAudioStreamVolume(_stream, v);
        }

        public void Release()
        {
            Stop();
            foreach (var a in _aliases.Values) Raylib.UnloadSoundAlias(a);
            _aliases.Clear();
            if (_hasStream) Raylib.UnloadAudioStream(_stream);
            _hasStream = false;
        }
    }

    /// <summary>Takes every call and plays nothing; a one-shot reports playing for the clip's length.</summary>
    private sealed class SilentVoice : IAudioVoice
    {
        private readonly Stopwatch _clock = new();
        private double _length;
        private bool _looping;

        public bool Muted { get; set; }
        public float Volume { get; set; } = 1f;
        public bool IsPlaying => _looping || (_clock.IsRunning && _clock.Elapsed.TotalSeconds < _length);

        public void Play(AudioClip clip, bool loop)
        {
            _looping = loop && clip.Samples.Length > 0;
            _length = clip.LengthSeconds;
            _clock.Restart();
        }

        public void Stop()
        {
            _looping = false;
            _clock.Reset();
        }

        public void Update() { }
    }
}
