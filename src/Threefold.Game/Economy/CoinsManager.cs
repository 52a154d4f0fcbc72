using System.Globalization;
using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;
using Threefold.Engine.UI;
using Threefold.Game.Shell;
using Threefold.Game.Audio;

namespace Threefold.Game.Economy;

/// <summary>The coin balance of the scene: shown in a label and stored after every change.</summary>
public sealed class CoinsManager : Component
{
    public static CoinsManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<CoinsManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public const string MoneyKey = "MoneyAmount";

    public int collectedMoney;
    public UiText? collectedMoneyText;

    /// <summary>Raised by <see cref="ShowAndSave"/>, after every change of the balance: what shows a price follows it.</summary>
    public event Action? BalanceChanged;

    private PrefsStore Prefs => Host.Services.Get<PrefsStore>();

    protected override void Awake()
    {
        Instance = this;
        collectedMoney = Prefs.GetInt(MoneyKey, 0);
        // The label shows the stored balance from the first drawn frame on.
        SetMoneyText(collectedMoney);
    }

    protected override void Start() => ShowAndSave();

    public void ShowAndSave()
    {
        SetMoneyText(collectedMoney);
        Prefs.SetInt(MoneyKey, collectedMoney);
        BalanceChanged?.Invoke();
    }

    public void SetMoneyText(int amount)
    {
        if (collectedMoneyText is not null) collectedMoneyText.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public int GetMoney() => collectedMoney;

    public void AddMoney(int amount)
    {
        collectedMoney += amount;
        ShowAndSave();
    }

    public void LessMoney(int amount)
    {
        collectedMoney -= amount;
        ShowAndSave();
    }

    /// <summary>Pays <paramref name="price"/> when the balance covers it; a shorter balance pays nothing.</summary>
    public bool TryPay(int price)
    {
        if (collectedMoney < price) return false;
        collectedMoney -= price;
        ShowAndSave();
        return true;
    }

    public void OpenScene(int index)
    {
        AudioManager.Instance?.Play("Click");
        Host.Scenes.LoadScene(index);
    }
}
