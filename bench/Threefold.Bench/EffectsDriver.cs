using Threefold.Engine.Hosting;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Shell;

namespace Threefold.Bench;

/// <summary>
/// Keeps the board busy with what a player sees at the best moments, frame after frame: a merge every 0.4 s (the
/// flash, the squash and pop, the star burst), confetti falling all the time, and the freeze's frost and ring.
/// Without effects it only starts the level, so both runs draw the same board behind the same bars.
/// </summary>
public sealed class EffectsDriver(bool effects)
{
    private int _frame;

    public void Step(IGameRuntime runtime)
    {
        if (runtime is not EngineHost engine) return;
        engine.MakeCurrent();
        var gm = GameManager.Instance;
        var platform = PlatformManager.Instance;
        var spawner = ItemsSpawner.Instance;
        if (gm is null || platform is null || spawner is null) return;
        if (gm.startPanel is { ActiveSelf: true }) gm.StartGame();
        _frame++;
        if (!effects) return;
        if (!gm.isFreeze)
        {
            gm.isFreeze = true;
            gm.freezeTimer = 0f;
            gm.frozenPanel?.SetActive(true);
        }
        if (_frame % 130 == 1 && engine.Resources.Load(GameScenes.ConfettiName) is { } confetti)
            engine.Instantiate(confetti, GameScenes.ConfettiOrigin, System.Numerics.Quaternion.Identity);
        if (_frame % 24 != 0) return;
        if (platform.items.Count > 3) platform.CleanPlatformForRevive();
        // Three new items of one kind, straight from the board's middle into a merge: the board keeps its count.
        var template = spawner.itemPrefabs[_frame / 24 % spawner.itemPrefabs.Count];
        for (var n = 0; n < 3; n++)
        {
            var copy = engine.Instantiate(template, new System.Numerics.Vector3(0f, 1.5f, 1f), System.Numerics.Quaternion.Identity);
            if (spawner.itemContainer is not null) copy.Transform.SetParent(spawner.itemContainer.Transform, worldPositionStays: true);
            copy.GetComponent<Item>()?.AutoMatch();
        }
    }
}
