using Threefold.Engine.Rendering;
using Threefold.Game.Audio;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Services;
using Threefold.Game.Shell;
using Threefold.Tests.Support;
using Xunit;

namespace Threefold.Tests.Game.Shell;

/// <summary>What the first screen needs is there when it is first shown; the rest comes later without holding it up.</summary>
public sealed class StartUpTests
{
    [Fact]
    public void The_levels_kinds_have_their_icons_and_board_meshes_in_the_first_shown_frame()
    {
        using var game = GameHarness.Boot(wait: false);
        // The first frame the level shows in: the loading overlay has begun to fade out over it.
        Assert.True(game.Host.RunUntil(() => GameManager.Instance is not null && LoadingSceneController.Existing is { Alpha: < 1f }, 600),
            "the level never showed through the overlay");
        var kinds = ItemCatalogue.Shared;
        foreach (var id in game.Platform.targetNoList)
            Assert.True(Covered(ImageManager.Instance!.ItemIcon(id)!) > 0.1f, $"the icon of target {kinds[id].Name} is not drawn when the start card shows");
        foreach (var t in game.Spawner.BoardItems)
        {
            var item = t.GameObject.GetComponent<Item>()!;
            Assert.Same(kinds[item.id].BoardMesh, t.GameObject.GetComponent<MeshRenderer>()!.Mesh);
            Assert.Same(kinds[item.id].Collider, t.GameObject.GetComponent<Threefold.Engine.Physics.PhysicsBody>()!.Shape);
        }
    }

    [Fact]
    public async Task Music_made_on_a_worker_starts_once_it_is_ready()
    {
        using var game = GameHarness.Boot(settle: false, start: false);
        var clip = await game.Engine.Services.Get<SoundLibrary>().MusicReady.WaitAsync(TimeSpan.FromSeconds(20));
        // The test may go on on another thread: the host's managers are found through the current host.
        game.Engine.MakeCurrent();
        var music = AudioManager.Instance!.bgAudioSource!;
        // The clip reaches the main thread through its queue, from a continuation that may run a moment after ours.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!ReferenceEquals(music.Clip, clip) && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            game.Host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Same(clip, music.Clip);
        Assert.True(music.IsPlaying);
    }

    private static float Covered(Sprite sprite)
    {
        int covered = 0;
        for (int i = 3; i < sprite.Rgba.Length; i += 4) if (sprite.Rgba[i] > 128) covered++;
        return covered / (float)(sprite.Width * sprite.Height);
    }
}
