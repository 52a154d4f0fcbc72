/*
 * Plays sound effects by name through one audio source and keeps a stored on/off state covering
 * that source and the music source. Awake makes the first live component the Instance, keeps it
 * across scene loads, and replays a stored "off" by calling SoundToggle. SoundToggle flips the
 * flags, the button sprite, both mutes and the stored key together, so they stay in step. Play
 * shares the single effect source, so a new clip replaces the one before it.
 */
using Threefold.Engine.Audio;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;
using Threefold.Engine.UI;

namespace Threefold.Game.Audio;

/// <summary>Plays the effects by name, carries the music, and switches all sound on or off (remembered).</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<AudioManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>
    /// The key's presence alone means sound is off; Awake never reads its value.
    /// </summary>
    public const string SoundKey = "Sound";

    public List<AudioClip> audioClips = new();
    public AudioSource? audioSource;
    public AudioSource? bgAudioSource;
    public bool soundToggle = true;
    public Sprite? audioOn;
    public Sprite? audioOff;
    public UiImage? audioBtnImage;
    public bool isMute;
    /// <summary>Whether the listener hears anything; off while muted.</summary>
    public bool listenerEnabled = true;

    /// <summary>Names asked for that match no clip, each reported once.</summary>
    private readonly HashSet<string> _unknownNames = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            // This toggles the duplicate's own fields, button image and sources just before it is
            // destroyed; the surviving Instance's fields are not touched.
            if (Host.Services.Get<PrefsStore>().HasKey(SoundKey)) SoundToggle();
            Host.Destroy(GameObject, immediate: true);
            return;
        }
        Instance = this;
        Host.DontDestroyOnLoad(GameObject);
        // This flips rather than sets, so it relies on soundToggle still being true: with the key
        // stored, true becomes false and the key is written again. Starting from false, it would
        // switch sound on and delete the key.
        if (Host.Services.Get<PrefsStore>().HasKey(SoundKey)) SoundToggle();
    }

    public void SoundToggle()
    {
        var wasOn = soundToggle;
        soundToggle = !wasOn;
        var prefs = Host.Services.Get<PrefsStore>();
        if (wasOn)
        {
            listenerEnabled = false;
            isMute = true;
            if (audioBtnImage is not null) audioBtnImage.Sprite = audioOff;
            if (bgAudioSource is not null) bgAudioSource.Mute = true;
            if (audioSource is not null) audioSource.Mute = true;
            prefs.SetString(SoundKey, "");
        }
        else
        {
            listenerEnabled = true;
            isMute = false;
            if (audioBtnImage is not null) audioBtnImage.Sprite = audioOn;
            if (bgAudioSource is not null) bgAudioSource.Mute = false;
            if (audioSource is not null) audioSource.Mute = false;
            prefs.DeleteKey(SoundKey);
        }
    }

    public void Play(string name)
    {
        if (audioSource is null) return;
        AudioClip? clip = null;
        // The match is exact and case-sensitive, and the first clip with the name wins.
        foreach (var c in audioClips)
            if (c.Name == name) { clip = c; break; }
        if (!ReferenceEquals(audioSource.Clip, clip)) audioSource.Clip = clip;
        if (clip is null)
        {
            // Nothing to play: the effect before it must not go on as if it were this one.
            audioSource.Stop();
            // Add returns false for a name already in the set, so repeated calls do not flood the
            // log.
            if (_unknownNames.Add(name)) Host.Log.Warning($"No sound named \"{name}\"; nothing plays.");
            return;
        }
        audioSource.Play();
    }
}
