using Threefold.Engine.Audio;
using Threefold.Game.Audio.Sounds;

namespace Threefold.Game.Audio;

/// <summary>The game's synthesised clips, made once per process (they are immutable).</summary>
public sealed class SoundLibrary
{
    private static readonly Lazy<IReadOnlyList<AudioClip>> s_effects = new(() => SoundBank.CreateEffects());
    private static readonly Lazy<AudioClip> s_music = new(() => SoundBank.CreateMusic());

    public IReadOnlyList<AudioClip> Effects => s_effects.Value;

    public AudioClip Music => s_music.Value;

    public AudioClip? Effect(string name)
    {
        foreach (var c in Effects)
            if (c.Name == name) return c;
        return null;
    }
}
