using System.Globalization;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Play;
using Threefold.Game.Progress;

namespace Threefold.Game.Economy;

/// <summary>
/// The popup that opens on an empty power-up: that one item, three at a time, for coins or for an ad.
/// Its second child holds the content (a decoration, the icon, the price button with its label first, the
/// explanation, the ad button); its third child is the name.
/// </summary>
public sealed class PurchaseItemPanel : Component
{
    public List<Sprite> itemIcon = new();
    public List<int> itemPrice = new();
    public List<string> itemExplain = new();
    public List<string> itemName = new();

    /// <summary>The item the two buttons buy now.</summary>
    public int ShownItem { get; private set; } = -1;

    private Transform? Content => Transform.ChildCount > 1 && Transform.GetChild(1).ChildCount > 0 ? Transform.GetChild(1).GetChild(0) : null;

    private T? ContentPart<T>(int index) where T : class =>
        Content is { } c && index < c.ChildCount ? c.GetChild(index).GameObject.GetComponent<T>() : null;

    public void SetItemPurchasePopup(int _index)
    {
        if (_index < 0 || _index >= itemPrice.Count) return;
        ShownItem = _index;
        if (ContentPart<UiImage>(1) is { } icon && _index < itemIcon.Count) icon.Sprite = itemIcon[_index];
        if (ContentPart<UiButton>(2) is { } priceButton)
        {
            if (priceButton.Transform.ChildCount > 0 && priceButton.Transform.GetChild(0).GameObject.GetComponent<UiText>() is { } priceLabel)
                priceLabel.Text = itemPrice[_index].ToString(CultureInfo.InvariantCulture);
            priceButton.RemoveAllListeners();
            priceButton.AddListener(() => ClickBuyItem(_index, false));
        }
        if (ContentPart<UiText>(3) is { } explain && _index < itemExplain.Count) explain.Text = itemExplain[_index];
        if (ContentPart<UiButton>(4) is { } adButton)
        {
            adButton.RemoveAllListeners();
            adButton.AddListener(() => ShowADBuyItem(_index));
        }
        if (Transform.ChildCount > 2 && Transform.GetChild(2).GameObject.GetComponent<UiText>() is { } name && _index < itemName.Count)
            name.Text = itemName[_index];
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
        if (ADMob.Instance is not { } ads) return;
        switch (_index)
        {
            case 0: ads.IsItemMagnet = true; break;
            case 1: ads.IsItemUndo = true; break;
            case 2: ads.IsItemShuffle = true; break;
            case 3: ads.IsItemFreeze = true; break;
            default: return;
        }
        ads.ShowRewardedAd(0);
    }
}
