using System.Collections;
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Timing;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;
using Threefold.Game.Gallery;
using Threefold.Game.Shell;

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
    /// <summary>Entries per row; 0 keeps them all in one row. Further rows go down by <see cref="rowSpacing"/>.</summary>
    public int columns;
    public float rowSpacing = 160f;
    /// <summary>Height of the first row's entries above the row's centre.</summary>
    public float firstRowY = 6f;
    public List<TargetEntryParts> entries = new();

    private enum EntryState { Hidden, Shown, Leaving, Gone }

    private EntryState[] _states = [];

    /// <summary>
    /// Per entry, the counts decided by triples whose merge has not yet been seen: the platform counts a triple the
    /// moment it forms, the badge drops when the three items burst.
    /// </summary>
    private Queue<int>?[] _pending = [];

    /// <summary>How long a leaving entry waits for the merges it counts to burst before it goes anyway.</summary>
    public const float LongestMergeWait = 1.5f;

    private Queue<int> Pending(int index)
    {
        if (_pending.Length != entries.Count) Array.Resize(ref _pending, entries.Count);
        return _pending[index] ??= new Queue<int>(4);
    }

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
            entry.Picture.AnchoredPosition = EntryPosition(i, kinds.Count);
            entry.Picture.Sprite = ImageManager.Instance?.ItemIcon(kinds[i]);
            // What is left now, not what the level started with: triples can land before an entry shows. A triple
            // still on its way to its burst counts as not yet collected.
            var left = i < platform.targetList.Count ? platform.targetList[i] : 0;
            var pending = Pending(i).Count;
            if (State(i) != EntryState.Hidden || (left <= 0 && pending == 0)) continue;
            left = Math.Max(0, left) + 3 * pending;
            SetCount(i, left);
            SetState(i, EntryState.Shown);
            entry.GameObject.SetActive(true);
            if (Shell.Motion.Reduced)
            {
                entry.GameObject.Transform.LocalScale = Vector3.One;
                Shell.Motion.FadeIn(entry.GameObject, 0.25f);
            }
            else
            {
                entry.GameObject.Transform.LocalScale = new Vector3(0.6f);
                entry.GameObject.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetRealTime();
            }
            yield return new WaitForSecondsRealtime(0.3f);
        }
    }

    /// <summary>
    /// A triple of target <paramref name="index"/> formed: its new count shows, with a bump, when the triple bursts
    /// (<see cref="MergeBurst"/>). An entry that is leaving or gone only takes the number.
    /// </summary>
    /// <summary>Where entry <paramref name="index"/> of <paramref name="count"/> sits: centred rows of <see cref="columns"/>.</summary>
    public Vector2 EntryPosition(int index, int count)
    {
        var perRow = columns > 0 ? columns : Math.Max(1, count);
        var row = index / perRow;
        var inRow = Math.Min(perRow, count - row * perRow);
        var column = index % perRow;
        return new Vector2((column - (inRow - 1) / 2f) * entrySpacing, firstRowY - row * rowSpacing);
    }

    /// <summary>Puts every entry where the current rows want it (after the window changed shape).</summary>
    public void Arrange()
    {
        var count = PlatformManager.Instance?.targetNoList.Count ?? 0;
        for (var i = 0; i < entries.Count && i < count; i++) entries[i].Picture.AnchoredPosition = EntryPosition(i, count);
    }

    public void CountingCollectedTarget(int index)
    {
        var platform = PlatformManager.Instance;
        if (platform is null || index < 0 || index >= platform.targetList.Count || index >= entries.Count) return;
        var count = Math.Max(0, platform.targetList[index]);
        if (State(index) is EntryState.Leaving or EntryState.Gone)
        {
            SetCount(index, count);
            return;
        }
        Pending(index).Enqueue(count);
    }

    /// <summary>The three items of a triple of <paramref name="kind"/> burst: the targets of that kind count it down now.</summary>
    public void MergeBurst(int kind)
    {
        var platform = PlatformManager.Instance;
        if (platform is null) return;
        for (var i = 0; i < platform.targetNoList.Count && i < entries.Count; i++)
        {
            if (platform.targetNoList[i] != kind) continue;
            var pending = Pending(i);
            if (pending.Count == 0) continue;
            SetCount(i, pending.Dequeue());
            if (State(i) != EntryState.Shown) continue;
            // A bump so the player sees which target the triple counted for; with less motion its count fades in anew.
            var entry = entries[i].GameObject.Transform;
            Host.Tweens.KillAll(entry.GameObject);
            if (Shell.Motion.Reduced)
            {
                entry.LocalScale = Vector3.One;
                Shell.Motion.Show(entry.GameObject);
                Host.Tweens.KillAll(entries[i].Badge.GameObject);
                Shell.Motion.FadeIn(entries[i].Badge.GameObject, 0.3f, from: 0.2f);
                continue;
            }
            entry.LocalScale = new Vector3(1.3f);
            entry.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetRealTime();
        }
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
                Pending(index).Clear();
                yield break;
        }
        // The entry leaves once its last triple has burst and its badge reads 0.
        var waited = 0f;
        while (Pending(index).Count > 0 && waited < LongestMergeWait)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        if (Pending(index).Count > 0)
        {
            while (Pending(index).Count > 1) Pending(index).Dequeue();
            SetCount(index, Pending(index).Dequeue());
        }
        SetState(index, EntryState.Leaving);
        var entry = entries[index].GameObject;
        var platform = PlatformManager.Instance;
        PlayBanish(entry, last: platform is not null && platform.AllTargetsDone);
        yield return new WaitForSecondsRealtime(0.3f);
        entry.SetActive(false);
        SetState(index, EntryState.Gone);
    }

    /// <summary>The leaving animation: a quick swell, then shrink away; the level's last target swells bigger with a spin.</summary>
    private static void PlayBanish(GameObject entry, bool last)
    {
        entry.Host.Tweens.KillAll(entry);
        var t = entry.Transform;
        if (Shell.Motion.Reduced)
        {
            // Less motion: the entry fades away where it is.
            t.LocalScale = Vector3.One;
            Shell.Motion.FadeOut(entry, 0.28f);
            return;
        }
        if (last)
        {
            var turn = 0f;
            entry.FloatTo(() => turn, z => { turn = z; t.LocalEulerAngles = new Vector3(0f, 0f, z); }, 360f, 0.3f).SetRealTime();
            t.ScaleTo(1.6f, 0.12f).SetEase(Ease.OutBack).SetRealTime().OnComplete(() =>
                t.ScaleTo(0f, 0.18f).SetEase(Ease.InBack).SetRealTime());
            return;
        }
        t.ScaleTo(1.25f, 0.1f).SetRealTime().OnComplete(() =>
            t.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).SetRealTime());
    }

    public string? CountText(int index) => index >= 0 && index < entries.Count ? entries[index].Count.Text : null;

    private void SetCount(int index, int count) =>
        entries[index].Count.Text = NumberText.Figures(Math.Max(0, count));
}
