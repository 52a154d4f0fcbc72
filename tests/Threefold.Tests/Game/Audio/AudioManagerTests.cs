/*
 * Boots a game on the harness and plays effects by name, then reads the audio source, the record
 * of played sounds and the log to see what each call did.
 */
using Threefold.Game.Audio;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Audio;

/// <summary>The sound manager's effects by name.</summary>
public class AudioManagerTests
{
    [Fact]
    public void An_unknown_name_stops_the_effect_playing_and_is_logged_once()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, settle: false, start: false);
        var audio = AudioManager.Instance!;
        audio.Play("Win");
        Assert.True(audio.audioSource!.IsPlaying);
        // Taken after "Win" has started, so the two unknown names must leave this count unchanged.
        var played = game.Audio.Played.Count;

        audio.Play("Fanfare");
        audio.Play("Fanfare");

        Assert.False(audio.audioSource.IsPlaying, "the last effect went on playing");
        Assert.Equal(played, game.Audio.Played.Count);
        Assert.Single(game.Log.Lines, l => l.Contains("\"Fanfare\"", StringComparison.Ordinal));

        audio.Play("Click");
        Assert.True(audio.audioSource.IsPlaying);
        Assert.Equal("Click", game.Audio.Played[^1]);
    }
}
