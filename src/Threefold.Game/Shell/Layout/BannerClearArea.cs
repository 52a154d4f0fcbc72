using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.Shell.Layout;

/// <summary>
/// The part of a full-screen panel its card and buttons lie in: the whole window while there is no banner, the window
/// above the banner's strip while one is wanted. The scrim behind it still covers everything, so the strip stays dimmed
/// and nothing behind the panel can be tapped there; only the panel's own parts keep clear of the banner.
/// </summary>
public sealed class BannerClearArea : Component
{
    private UiElement? _area;
    private float _reserve = -1f;

    protected override void Awake() => _area = GetComponent<UiElement>();

    // When shown (the banner may have come or gone meanwhile) and on every frame it stays shown, before drawing.
    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var reserve = BannerStrip.Reserve(Ads.ADMob.Instance is { IsBannerWanted: true });
        if (reserve == _reserve || _area is null) return;
        _reserve = reserve;
        _area.Stretch(bottom: reserve);
    }
}
