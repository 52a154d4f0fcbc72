using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Game.Progress;

namespace Threefold.Game.Economy;

/// <summary>The shop buttons' state (affordable or not) and the review offer.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<UIManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public static readonly Color Affordable = new(1f, 1f, 1f, 1f);
    public static readonly Color TooDear = new(1f, 0f, 0f, 1f);

    /// <summary>The shop's item buttons; button i has its price label as its second child.</summary>
    public List<UiButton> shopitemBtns = new();
    public GameObject? reviewPanel;

    protected override void Awake() => Instance = this;

    /// <summary>Marks each shop button affordable or not against the balance the player actually pays from.</summary>
    public void UpdateShowItems()
    {
        if (DataManager.Instance is not { } data) return;
        var balance = CoinsManager.Instance?.collectedMoney ?? 0;
        for (var i = 0; i < shopitemBtns.Count && i < data.ingameItemPrice.Count; i++)
        {
            var affordable = balance >= data.ingameItemPrice[i];
            var button = shopitemBtns[i];
            button.Interactable = affordable;
            if (button.Transform.ChildCount > 1 && button.Transform.GetChild(1).GameObject.GetComponent<UiText>() is { } label)
                label.Color = affordable ? Affordable : TooDear;
        }
    }

    public void CloseReview() => reviewPanel?.SetActive(false);
}
