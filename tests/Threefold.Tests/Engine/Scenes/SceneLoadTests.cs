/*
 * Runs a two-scene engine frame by frame and checks when a scene change takes effect and what
 * outlives it. Probes in the scenes write their lifecycle calls to the rig's call log, which the
 * tests read back by frame, by object or by count. Immediate loads are asked for and then carried
 * out by running a frame; background loads are followed through their operation object. The order
 * of requests and frames matters, because a request alone does not yet change the active scene.
 */
using System.Collections;
using Threefold.Engine.Hosting;
using Threefold.Engine.Scenes;
using Threefold.Engine.Tweens;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Registration order gives the build index: First is 0, Second is 1. Unless a test supplies
    /// its own second scene, that scene holds one probe named N, whose calls show that the new
    /// scene is alive.
    /// </summary>
    private static EngineRig TwoScenes(Action<EngineHost> first, Action<EngineHost>? second = null)
    {
        var rig = new EngineRig()
            .Scene("First", first)
            .Scene("Second", second ?? (static e => e.Probe("N")));
        rig.Engine.LoadFirstScene();
        return rig;
    }

    [Fact]
    public void A_load_asked_during_a_frame_happens_at_its_end_and_the_next_frame_runs_the_new_scene()
    {
        var loaded = new List<string>();
        var rig = TwoScenes(static e => e.Probe("Old").On("Update", static p =>
        {
            // Asked from inside Update, so the old scene still has its LateUpdate to run in frame
            // 2 before it is torn down. N wakes in that same frame but starts only in frame 3.
            if (p.Host.Time.FrameCount == 2) p.Host.Scenes.LoadScene("Second");
        }));
        // Subscribed after the rig has loaded the first scene, so the list should hold only the
        // second. Writing to the shared call log as well fixes the event's place among the
        // lifecycle calls: after N.OnEnable.
        rig.Engine.Scenes.SceneLoaded += s =>
        {
            loaded.Add($"{s.Name}#{s.BuildIndex}");
            rig.Calls.Add(new Call(rig.Frame, "Scenes", "Loaded"));
        };

        rig.RunFrames(3);

        Assert.Equal(["Old.Update", "Old.LateUpdate", "Old.OnDisable", "Old.OnDestroy", "N.Awake", "N.OnEnable", "Scenes.Loaded"],
            rig.Calls.Steps(frame: 2));
        Assert.Equal(["N.Start", "N.Update", "N.LateUpdate"], rig.Calls.Steps(frame: 3));
        Assert.Equal(["Second#1"], loaded);
        Assert.Equal("Second", rig.Engine.Scenes.Active.Name);
        rig.AssertNoErrors();
    }

    private sealed class Keeper : Probe
    {
        /// <summary>
        /// Never finishes by itself, so a drop in the coroutine count can come only from its owner
        /// going away.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                Mark("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void Only_objects_kept_across_the_load_survive_it_with_their_sequences_and_delayed_calls()
    {
        Keeper? kept = null;
        Keeper? local = null;
        // The scene builder assigns both captured variables, so they may be used only once the
        // first scene has been built.
        var rig = TwoScenes(e =>
        {
            var k = e.CreateObject("Kept");
            kept = k.AddComponent<Keeper>();
            e.Probe("KeptChild", k.Transform);
            e.DontDestroyOnLoad(k);
            local = e.CreateObject("Local").AddComponent<Keeper>();
        });
        rig.RunFrame();
        // Both objects get the same coroutine, delayed call and tween. After the load exactly one
        // of each may be left, which shows that the local object's work went with it.
        foreach (var k in new[] { kept!, local! })
        {
            k.StartCoroutine(k.Tick());
            k.Invoke("Later", () => k.Mark("later"), 0.5f);
            k.Transform.MoveXTo(5f, 1f);
        }

        rig.Engine.Scenes.LoadScene("Second");
        rig.RunFrame();
        Assert.Equal("Second", rig.Engine.Scenes.Active.Name);
        Assert.True(local!.GameObject.IsDestroyed);
        Assert.False(kept!.GameObject.IsDestroyed);
        Assert.Equal(1, rig.Engine.Scheduler.CoroutineCount);
        Assert.Equal(1, rig.Engine.Tweens.ActiveCount);

        // Forgets everything up to and including the load frame, so the counts below cover only
        // life in the new scene. N woke before this point, but its Start is still to come.
        rig.Calls.Clear();
        // Long enough for the 0.5 second call and the 1 second move to finish, both begun before
        // the load.
        rig.Host.RunSeconds(1.1f);
        Assert.Equal(1, rig.Calls.Count("Kept", "later"));
        Assert.True(rig.Calls.Count("Kept", "tick") >= 60);
        Assert.Equal(5f, kept.Transform.Position.X);
        Assert.DoesNotContain(rig.Calls.All, c => c.Who == "Local");
        // Kept objects are not woken or started a second time by the load.
        Assert.Equal(1, rig.Calls.Count("N", "Start"));
        Assert.Empty(rig.Calls.FramesOf("KeptChild", "Awake"));
        Assert.Empty(rig.Calls.FramesOf("KeptChild", "Start"));
        Assert.True(rig.Calls.Count("KeptChild", "Update") >= 60);
        rig.AssertNoErrors();
    }

    [Fact]
    public void A_background_load_climbs_to_0_9_and_waits_until_activation_is_allowed()
    {
        var rig = TwoScenes(static e => e.Probe("Old"));
        var op = rig.Engine.Scenes.LoadSceneAsync("Second");
        // Set before any frame runs, so the load has no chance to activate first.
        op.AllowSceneActivation = false;

        var progress = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            rig.RunFrame();
            progress.Add(op.Progress);
        }

        // Progress may stand still but never fall, and it must end at exactly 0.9 while the old
        // scene stays active.
        for (var i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        Assert.True(progress[0] < 0.9f);
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(op.IsDone);
        Assert.Equal("First", rig.Engine.Scenes.Active.Name);
        Assert.Empty(rig.Calls.FramesOf("N", "Awake"));

        op.AllowSceneActivation = true;
        // The number of the frame about to run: the new scene's Awake and the old one's OnDestroy
        // must both fall in it.
        var frame = rig.Frame + 1;
        rig.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", rig.Engine.Scenes.Active.Name);
        Assert.Equal([frame], rig.Calls.FramesOf("N", "Awake"));
        Assert.Equal([frame], rig.Calls.FramesOf("Old", "OnDestroy"));
    }

    [Fact]
    public void A_background_load_that_is_allowed_from_the_start_activates_by_itself()
    {
        var rig = TwoScenes(static e => e.Probe("Old"));
        var op = rig.Engine.Scenes.LoadSceneAsync("Second");

        // The limit makes a load that never activates fail the test instead of hanging it.
        Assert.True(rig.Host.RunUntil(() => op.IsDone, 60));
        Assert.Equal("Second", rig.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void A_scene_can_be_loaded_again_and_builds_fresh_objects()
    {
        var rig = TwoScenes(static e => e.Probe("Old"));
        // Kept to prove that the reload destroys this instance and builds another; the two Awake
        // calls at the end are one per build.
        var first = rig.Engine.Objects[0];

        rig.Engine.Scenes.LoadScene(0);
        rig.RunFrame();

        Assert.True(first.IsDestroyed);
        Assert.Single(rig.Engine.Objects);
        Assert.NotSame(first, rig.Engine.Objects[0]);
        Assert.Equal(2, rig.Calls.Count("Old", "Awake"));
    }
}
