using System.Collections;
using System.Globalization;
using Threefold.Engine.Scenes;
using Threefold.Engine.Timing;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;
using Threefold.Game.Gallery;
using Threefold.Game.Play;

namespace Threefold.Game.Board;

/// <summary>
/// The targets during play: child i is the entry of target i, with the kind's picture and the count still
/// to collect. Entries appear one by one, count down as triples merge, and leave when done.
/// </summary>
public sealed class LevelTargetPanel : Component
{
    /// <summary>Distance between the centres of two entries; the shown entries sit centred as a row.</summary>
    public float entrySpacing = 160f;

    protected override void OnEnable() => StartCoroutine(SetLevelTargetList());

    public IEnumerator SetLevelTargetList()
    {
        yield return null;
        var platform = PlatformManager.Instance;
        if (platform is null) yield break;
        var kinds = new List<int>(platform.targetNoList);
        var level = GameManager.Instance?.levelNo ?? 1;
        var start = LevelManager.Instance?.GetList(level - 1) ?? new List<int>();
        for (var i = 0; i < kinds.Count && i < Transform.ChildCount; i++)
        {
            var entry = Transform.GetChild(i).GameObject;
            if (entry.GetComponent<UiElement>() is { } place)
                place.AnchoredPosition = new System.Numerics.Vector2((i - (kinds.Count - 1) / 2f) * entrySpacing, place.AnchoredPosition.Y);
            if (entry.GetComponent<UiImage>() is { } picture)
                picture.Sprite = ImageManager.Instance?.ItemIcon(kinds[i]);
            SetCount(i, i < start.Count ? start[i] : 0);
            entry.SetActive(true);
            entry.Transform.LocalScale = new System.Numerics.Vector3(0.6f);
            entry.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetRealTime();
            yield return new WaitForSecondsRealtime(0.3f);
        }
    }

    public void CountingCollectedTarget(int index)
    {
        var platform = PlatformManager.Instance;
        if (platform is null || index < 0 || index >= platform.targetList.Count) return;
        SetCount(index, platform.targetList[index]);
        if (index < Transform.ChildCount && Transform.GetChild(index).GameObject is { ActiveSelf: true } entry)
        {
            // A short pulse so the player sees which target the triple counted for.
            entry.Transform.LocalScale = new System.Numerics.Vector3(1.2f);
            entry.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetRealTime();
        }
    }

    public IEnumerator BanishingCollectedTarget(int index)
    {
        if (index < 0 || index >= Transform.ChildCount) yield break;
        var entry = Transform.GetChild(index).GameObject;
        PlayBanish(entry);
        yield return new WaitForSecondsRealtime(0.3f);
        entry.SetActive(false);
    }

    /// <summary>The leaving animation: a quick swell, then shrink away.</summary>
    private static void PlayBanish(GameObject entry)
    {
        entry.Transform.ScaleTo(1.25f, 0.1f).SetRealTime().OnComplete(() =>
            entry.Transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).SetRealTime());
    }

    public string? CountText(int index) => CountLabel(index)?.Text;

    private UiText? CountLabel(int index)
    {
        if (index < 0 || index >= Transform.ChildCount) return null;
        var entry = Transform.GetChild(index);
        if (entry.ChildCount == 0 || entry.GetChild(0).ChildCount == 0) return null;
        return entry.GetChild(0).GetChild(0).GameObject.GetComponent<UiText>();
    }

    private void SetCount(int index, int count)
    {
        if (CountLabel(index) is { } label) label.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
