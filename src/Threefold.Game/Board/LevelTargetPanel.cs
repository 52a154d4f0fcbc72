using System.Collections;
using System.Globalization;
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Timing;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;
using Threefold.Game.Gallery;

namespace Threefold.Game.Board;

/// <summary>One entry of a row of targets: the kind's picture with the count on a badge.</summary>
public sealed record TargetEntryParts(UiImage Picture, UiImage Badge, UiText Count)
{
    public GameObject GameObject => Picture.GameObject;
}

/// <summary>
/// The targets during play: entry i shows target i, with the kind's picture and the count still to collect.
/// Entries appear one by one, count down as triples merge, and leave when done. A target finished before its
/// entry appeared is never shown, and a count the platform takes below zero shows as 0.
/// </summary>
public sealed class LevelTargetPanel : Component
{
    /// <summary>Distance between the centres of two entries; the entries sit centred as a row.</summary>
    public float entrySpacing = 160f;
    public List<TargetEntryParts> entries = new();

    private enum EntryState { Hidden, Shown, Leaving, Gone }

    private EntryState[] _states = [];

    protected override void OnEnable() => StartCoroutine(SetLevelTargetList());

    private EntryState State(int index)
    {
        if (_states.Length != entries.Count) Array.Resize(ref _states, entries.Count);
        return _states[index];
    }

    private void SetState(int index, EntryState state)
    {
        State(index);
        _states[index] = state;
    }

    public IEnumerator SetLevelTargetList()
    {
        yield return null;
        var platform = PlatformManager.Instance;
        if (platform is null) yield break;
        var kinds = new List<int>(platform.targetNoList);
        for (var i = 0; i < kinds.Count && i < entries.Count; i++)
        {
            var entry = entries[i];
            entry.Picture.AnchoredPosition = new Vector2((i - (kinds.Count - 1) / 2f) * entrySpacing, entry.Picture.AnchoredPosition.Y);
            entry.Picture.Sprite = ImageManager.Instance?.ItemIcon(kinds[i]);
            // What is left now, not what the level started with: triples can land before an entry shows.
            var left = i < platform.targetList.Count ? platform.targetList[i] : 0;
            if (State(i) != EntryState.Hidden || left <= 0) continue;
            SetCount(i, left);
            SetState(i, EntryState.Shown);
            entry.GameObject.SetActive(true);
            entry.GameObject.Transform.LocalScale = new Vector3(0.6f);
            entry.GameObject.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetRealTime();
            yield return new WaitForSecondsRealtime(0.3f);
        }
    }

    public void CountingCollectedTarget(int index)
    {
        var platform = PlatformManager.Instance;
        if (platform is null || index < 0 || index >= platform.targetList.Count || index >= entries.Count) return;
        SetCount(index, platform.targetList[index]);
        if (State(index) != EntryState.Shown) return;
        // A short pulse so the player sees which target the triple counted for.
        var entry = entries[index].GameObject.Transform;
        entry.LocalScale = new Vector3(1.2f);
        entry.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetRealTime();
    }

    public IEnumerator BanishingCollectedTarget(int index)
    {
        if (index < 0 || index >= entries.Count) yield break;
        switch (State(index))
        {
            case EntryState.Leaving or EntryState.Gone:
                yield break;
            case EntryState.Hidden:
                // Never shown: it stays hidden, and the reveal passes it by.
                SetState(index, EntryState.Gone);
                yield break;
        }
        SetState(index, EntryState.Leaving);
        var entry = entries[index].GameObject;
        PlayBanish(entry);
        yield return new WaitForSecondsRealtime(0.3f);
        entry.SetActive(false);
        SetState(index, EntryState.Gone);
    }

    /// <summary>The leaving animation: a quick swell, then shrink away.</summary>
    private static void PlayBanish(GameObject entry)
    {
        entry.Host.Tweens.KillAll(entry);
        entry.Transform.ScaleTo(1.25f, 0.1f).SetRealTime().OnComplete(() =>
            entry.Transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).SetRealTime());
    }

    public string? CountText(int index) => index >= 0 && index < entries.Count ? entries[index].Count.Text : null;

    private void SetCount(int index, int count) =>
        entries[index].Count.Text = Math.Max(0, count).ToString(CultureInfo.InvariantCulture);
}
