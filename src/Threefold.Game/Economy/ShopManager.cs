using System.Collections;
using System.Globalization;
using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;
using Threefold.Engine.Timing;
using Threefold.Engine.UI;
using Threefold.Game.Audio;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.Economy;

/// <summary>
/// The skin shop: a skin is bought once for coins, then it can be selected; one skin is selected at a time. Row i
/// is skin i of <see cref="Skins.All"/>; each row's buttons are bound to its skin number.
/// </summary>
public sealed class ShopManager : Component
{
    public static ShopManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<ShopManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>Price of each skin, in the order of <see cref="buttons"/>.</summary>
    public readonly List<int> prices = new();
    /// <summary>One root object per skin, named with the skin number.</summary>
    public readonly List<GameObject> buttons = new();
    public readonly List<GameObject> selectedImg = new();
    public readonly List<GameObject> selectButtons = new();
    /// <summary>The buy buttons; a bought skin's is destroyed and its place left null.</summary>
    public readonly List<GameObject?> buyButtons = new();
    /// <summary>Each buy button's price label: what a purchase charges is read from it.</summary>
    public readonly List<UiText> priceLabels = new();
    /// <summary>Each row's picture of its skin, painted when the shop first opens.</summary>
    public readonly List<UiImage> pictures = new();
    /// <summary>The buy buttons' faces, muted while the balance is short of the price.</summary>
    public readonly List<PriceButtonParts> buyFaces = new();
    public ToastAnimation? toast;
    public CoinsManager? coinsManager;

    private Coroutine? _activating;

    private PrefsStore Prefs => Host.Services.Get<PrefsStore>();

    public int Count => buttons.Count;

    protected override void Awake()
    {
        Instance = this;
        for (var i = 0; i < priceLabels.Count && i < prices.Count; i++)
            priceLabels[i].Text = NumberText.Figures(prices[i]);
        for (var i = 0; i < pictures.Count; i++) pictures[i].Sprite = SkinPictures.For(i);
        // The shop wakes when it is first opened: restored now, its first frame already shows what is owned.
        RestoreOwnership();
        UpdatePriceLook();
    }

    /// <summary>A buy button the balance does not cover looks muted; it stays pressable and answers with the toast.</summary>
    public void UpdatePriceLook()
    {
        var coins = coinsManager ?? CoinsManager.Instance;
        if (coins is null) return;
        for (var i = 0; i < buyFaces.Count && i < prices.Count; i++)
            if (buyButtons[i] is not null) buyFaces[i].ShowAffordable(coins.collectedMoney >= prices[i]);
    }

    private void RestoreOwnership()
    {
        var selected = Skins.Selected(Prefs);
        for (var i = 0; i < Count; i++)
        {
            var owned = Skins.IsOwned(Prefs, i);
            if (owned) DestroyBuyButton(i);
            // A skin not owned is never shown selected, whatever "Selected" holds.
            var isSelected = owned && i == selected;
            selectButtons[i].SetActive(!isSelected);
            selectedImg[i].SetActive(isSelected);
            if (isSelected) SetPlayerMaterials(i);
        }
    }

    public bool IsOwned(int number) => Skins.IsOwned(Prefs, number);

    /// <summary>The buy button of skin <paramref name="number"/>.</summary>
    public void Purchase(int number)
    {
        AudioManager.Instance?.Play("Click");
        if (number < 0 || number >= Count || buyButtons[number] is null) return;
        var price = int.TryParse(priceLabels[number].Text, NumberStyles.None, CultureInfo.InvariantCulture, out var shown) ? shown : prices[number];
        var coins = coinsManager ?? CoinsManager.Instance;
        if (coins is null || !coins.TryPay(price))
        {
            toast?.SetTrigger(ToastAnimation.Trigger);
            return;
        }
        DestroyBuyButton(number);
        Prefs.SetString(Skins.OwnershipKey(number), Skins.PurchasedValue);
    }

    /// <summary>The select button of skin <paramref name="btnId"/>.</summary>
    public void Select(int btnId)
    {
        AudioManager.Instance?.Play("Click");
        if (btnId < 0 || btnId >= Count || !IsOwned(btnId)) return;
        Prefs.SetInt(Skins.SelectedKey, btnId);
        // The last tap wins: a sequence still showing the buttons for an earlier tap is dropped. It runs on the level's
        // skin look, so closing the shop does not stop it before the skin is put on.
        var runner = (Component?)SkinLook.Instance ?? this;
        runner.StopCoroutine(_activating);
        _activating = runner.StartCoroutine(ActivateSelectButtons(selectButtons[btnId], btnId));
        AudioManager.Instance?.Play("Buy");
    }

    /// <summary>Shows every select button again, one skin per frame, then hides the tapped one and puts its skin on.</summary>
    public IEnumerator ActivateSelectButtons(GameObject clickedBtn, int btnId)
    {
        for (var i = 0; i < Count; i++)
        {
            selectButtons[i].SetActive(true);
            selectedImg[i].SetActive(false);
            yield return null;
        }
        clickedBtn.SetActive(false);
        if (btnId >= 0 && btnId < Count) selectedImg[btnId].SetActive(true);
        SetPlayerMaterials(btnId);
    }

    public void SetPlayerMaterials(int btnId)
    {
        Prefs.SetInt(Skins.AppliedKey, btnId);
        SkinLook.Instance?.Apply(Skins.At(btnId));
    }

    private void DestroyBuyButton(int i)
    {
        if (buyButtons[i] is not { } buy) return;
        // Gone from this frame's picture already; the object itself goes at the end of the frame.
        buy.SetActive(false);
        Host.Destroy(buy);
        buyButtons[i] = null;
    }
}
