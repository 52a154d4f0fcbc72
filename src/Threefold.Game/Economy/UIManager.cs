using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Progress;
using Threefold.Game.Shell.Panels;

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

    /// <summary>The shop's item buttons, by item index.</summary>
    public List<UiButton> shopitemBtns = new();
    /// <summary>Button i of <see cref="shopitemBtns"/> with its price label and its own face.</summary>
    public List<PriceButtonParts> shopitemPrices = new();
    public GameObject? reviewPanel;

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Marks each shop button affordable or not against the balance the player actually pays from. It follows
    /// every change of the balance, not only purchases: coins won later make a greyed button usable again.
    /// </summary>
    public void UpdateShowItems()
    {
        if (DataManager.Instance is not { } data) return;
        var balance = CoinsManager.Instance?.collectedMoney ?? 0;
        for (var i = 0; i < shopitemBtns.Count && i < data.ingameItemPrice.Count; i++)
        {
            var affordable = balance >= data.ingameItemPrice[i];
            shopitemBtns[i].Interactable = affordable;
            if (i < shopitemPrices.Count) shopitemPrices[i].ShowAffordable(affordable);
        }
    }

    public void CloseReview() => reviewPanel?.SetActive(false);
}
