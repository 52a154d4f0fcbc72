/*
 * Checks that a manager reached through a static property belongs to the current host and not to
 * the whole process. BoardKeeper has no static field: Instance reads and writes the registry of
 * EngineHost.Current, and the component publishes itself there in Awake. The tests build one or
 * more hosts, change which is current through MakeCurrent or by running frames, and look at what
 * Instance returns.
 */
using Threefold.Engine.Hosting;
using Threefold.Engine.Scenes;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Hosting;

/// <summary>A manager published the way the game's managers are: a static Instance backed by the running host.</summary>
public sealed class BoardKeeper : Component
{
    public static BoardKeeper? Instance
    {
        get => EngineHost.Current.Instances.Get<BoardKeeper>();
        private set => EngineHost.Current.Instances.Set(value);
    }

    /// <summary>
    /// Goes up only in an Update where Instance is this very object, so it equals the number of
    /// frames run only if no other host's manager ever showed through.
    /// </summary>
    public int Seen;

    protected internal override void Awake() => Instance = this;

    protected internal override void Update()
    {
        // Read through the static on every frame, as game code does.
        if (ReferenceEquals(Instance, this)) Seen++;
    }
}

public class RegistryTests
{
    /// <summary>
    /// Loading the scene runs Awake, so the keeper is already published when this returns, with no
    /// frame run and Seen still 0.
    /// </summary>
    private static (EngineRig rig, BoardKeeper keeper) HostWithKeeper()
    {
        BoardKeeper? keeper = null;
        var rig = EngineRig.WithScene(e => keeper = e.CreateObject("Keeper").AddComponent<BoardKeeper>());
        return (rig, keeper!);
    }

    [Fact]
    public void Two_hosts_on_one_thread_each_see_their_own_manager()
    {
        var (a, keeperA) = HostWithKeeper();
        var (b, keeperB) = HostWithKeeper();

        a.Engine.MakeCurrent();
        Assert.Same(keeperA, BoardKeeper.Instance);
        b.Engine.MakeCurrent();
        Assert.Same(keeperB, BoardKeeper.Instance);

        // Running a frame makes its host current for that frame and after it.
        a.RunFrames(3);
        Assert.Same(keeperA, BoardKeeper.Instance);
        b.RunFrames(3);
        Assert.Same(keeperB, BoardKeeper.Instance);
        Assert.Equal(3, keeperA.Seen);
        Assert.Equal(3, keeperB.Seen);
    }

    [Fact]
    public async Task Hosts_on_parallel_tasks_never_see_each_others_managers()
    {
        var tasks = new Task<(int seen, bool sameAtEnd)>[8];
        for (var i = 0; i < tasks.Length; i++)
        {
            tasks[i] = Task.Run(() =>
            {
                // The host is built, run and queried inside one task with no await, so its work
                // stays on one thread while the other hosts may run beside it.
                var (rig, keeper) = HostWithKeeper();
                rig.RunFrames(200);
                return (keeper.Seen, ReferenceEquals(BoardKeeper.Instance, keeper));
            });
        }
        var results = await Task.WhenAll(tasks);

        foreach (var (seen, sameAtEnd) in results)
        {
            Assert.Equal(200, seen);
            Assert.True(sameAtEnd);
        }
    }

    [Fact]
    public void A_host_with_no_manager_sees_none_even_when_another_host_has_one()
    {
        var (withKeeper, _) = HostWithKeeper();
        var empty = EngineRig.Empty();
        empty.Engine.MakeCurrent();
        Assert.Null(BoardKeeper.Instance);
        withKeeper.Engine.MakeCurrent();
        Assert.NotNull(BoardKeeper.Instance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_load_clears_the_old_scenes_manager_unless_it_is_kept(bool kept)
    {
        BoardKeeper? keeper = null;
        var rig = new EngineRig()
            .Scene("One", e =>
            {
                keeper = e.CreateObject("Keeper").AddComponent<BoardKeeper>();
                if (kept) e.DontDestroyOnLoad(keeper.GameObject);
            })
            .Scene("Two", static _ => { });
        rig.Engine.LoadFirstScene();

        rig.Engine.Scenes.LoadScene("Two");
        // The scene change is complete after this frame. Keeper goes with scene One unless
        // DontDestroyOnLoad kept it, and its registry entry goes with it.
        rig.RunFrame();

        Assert.Equal(kept ? keeper : null, BoardKeeper.Instance);
    }

    [Fact]
    public void Destroying_the_manager_unpublishes_it()
    {
        var (rig, keeper) = HostWithKeeper();
        rig.Engine.Destroy(keeper.GameObject);
        // Destroy is carried out in a frame. BoardKeeper has no OnDestroy that clears Instance, so
        // the null below comes from the host dropping the entry.
        rig.RunFrame();
        Assert.Null(BoardKeeper.Instance);
    }
}
