using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.Economy;

/// <summary>
/// The popup that opens on an empty power-up: that one item, three at a time, for coins or for an ad. Its parts
/// are the icon, the price button with its price label, the explanation, the ad button and the name.
/// </summary>
public sealed class PurchaseItemPanel : Component
{
    public List<Sprite> itemIcon = new();
    public List<int> itemPrice = new();
    public List<string> itemExplain = new();
    public List<string> itemName = new();

    public UiImage? icon;
    public PriceButtonParts? priceButton;
    public UiText? explain;
    public UiButton? adButton;
    public UiText? nameLabel;

    /// <summary>Each power-up's explanation and name, in whichever language is spoken when they are read.</summary>
    private static readonly Func<string>[] s_explanations = Sources(explanation: true);
    private static readonly Func<string>[] s_titles = Sources(explanation: false);

    private static Func<string>[] Sources(bool explanation)
    {
        var all = new Func<string>[PowerUps.Count];
        for (var i = 0; i < all.Length; i++)
        {
            var powerUp = PowerUps.All[i];
            all[i] = explanation ? () => powerUp.Explanation : () => powerUp.Title;
        }
        return all;
    }

    /// <summary>The item the two buttons buy now.</summary>
    public int ShownItem { get; private set; } = -1;

    /// <summary>Fills the names and explanations from the power-up table, in the language spoken now.</summary>
    public void FillTexts()
    {
        itemExplain.Clear();
        itemName.Clear();
        foreach (var powerUp in PowerUps.All)
        {
            itemExplain.Add(powerUp.Explanation);
            itemName.Add(powerUp.Title);
        }
    }

    public void SetItemPurchasePopup(int _index)
    {
        if (_index < 0 || _index >= itemPrice.Count) return;
        ShownItem = _index;
        // The language may have changed since the popup was built.
        FillTexts();
        if (icon is not null && _index < itemIcon.Count) icon.Sprite = itemIcon[_index];
        if (priceButton is not null)
        {
            priceButton.Price.Text = NumberText.Figures(itemPrice[_index]);
            priceButton.Button.RemoveAllListeners();
            priceButton.Button.AddListener(() => ClickBuyItem(_index, false));
        }
        if (explain is not null && _index < itemExplain.Count) explain.Show(s_explanations[_index]);
        if (adButton is not null)
        {
            adButton.RemoveAllListeners();
            adButton.AddListener(() => ShowADBuyItem(_index));
        }
        if (nameLabel is not null && _index < itemName.Count) nameLabel.Show(s_titles[_index]);
        UpdatePriceLook();
    }

    /// <summary>The price button looks short when the balance does not cover the shown item; pressed then, it opens the shop.</summary>
    public void UpdatePriceLook()
    {
        if (priceButton is null || ShownItem < 0) return;
        var balance = CoinsManager.Instance?.collectedMoney ?? 0;
        priceButton.ShowAffordable(balance >= itemPrice[ShownItem]);
    }

    public void ClickBuyItem(int _index, bool isAD)
    {
        if (DataManager.Instance is not { } data) return;
        if (!isAD)
        {
            if (CoinsManager.Instance is not { } coins) return;
            if (!coins.TryPay(itemPrice[_index]))
            {
                GameManager.Instance?.shopPanel?.SetActive(true);
                return;
            }
        }
        data.BuyIngameItem(_index);
        UIManager.Instance?.UpdateShowItems();
        GameManager.Instance?.ingameItem?.SetItemBtns();
    }

    public void ShowADBuyItem(int _index)
    {
        if (ADMob.Instance is not { } ads || PowerUps.At(_index) is not { } powerUp) return;
        powerUp.RequestAd(ads);
        ads.ShowRewardedAd(0);
    }
}
