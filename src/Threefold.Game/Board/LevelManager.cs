using Threefold.Engine.Scenes;

namespace Threefold.Game.Board;

/// <summary>The level records; level number L uses record (L − 1) mod R, so the sequence never ends.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<LevelManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public List<Level> levelLists = new();

    protected override void Awake() => Instance = this;

    protected override void OnCloned(Component original) => levelLists = new List<Level>(((LevelManager)original).levelLists);

    /// <summary>A copy of the target counts of record <paramref name="level"/> mod R (callers pass the level number − 1).</summary>
    public List<int> GetList(int level)
    {
        if (levelLists.Count == 0) return new List<int>();
        var r = levelLists.Count;
        var index = ((level % r) + r) % r;
        return new List<int>(levelLists[index].levelTarget);
    }

    /// <summary>The own clock of record <paramref name="level"/> mod R in seconds, or null when it plays the scene's.</summary>
    public float? GetTime(int level)
    {
        if (levelLists.Count == 0) return null;
        var r = levelLists.Count;
        return levelLists[((level % r) + r) % r].levelTime;
    }
}
