using Threefold.Engine.Audio;
using Threefold.Game.Audio.Sounds;

namespace Threefold.Game.Audio;

/// <summary>The game's synthesised clips, made once per process (they are immutable).</summary>
public sealed class SoundLibrary
{
    private static readonly Lazy<Task<IReadOnlyList<AudioClip>>> s_effects =
        new(() => Task.Run(() => SoundBank.CreateEffects()), LazyThreadSafetyMode.ExecutionAndPublication);
    // The loop takes a few hundred milliseconds to make: it is made on a worker while the game comes up.
    private static readonly Lazy<Task<AudioClip>> s_music = new(() => Task.Run(() => SoundBank.CreateMusic()), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The effects, waiting for them if they are still being made.</summary>
    public IReadOnlyList<AudioClip> Effects => s_effects.Value.Result;

    /// <summary>The effects as they are being made; the first ask starts them.</summary>
    public Task<IReadOnlyList<AudioClip>> EffectsReady => s_effects.Value;

    /// <summary>The background loop, waiting for it if it is still being made.</summary>
    public AudioClip Music => s_music.Value.Result;

    /// <summary>The background loop as it is being made; the first ask starts it.</summary>
    public Task<AudioClip> MusicReady => s_music.Value;

    public AudioClip? Effect(string name)
    {
        foreach (var c in Effects)
            if (c.Name == name) return c;
        return null;
    }
}
