using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;
using Threefold.Engine.UI;
using Threefold.Game.Shell;
using Threefold.Game.Audio;
using Threefold.Game.Progress;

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

    /// <summary>Coins already in the balance and the store that the label has not shown yet: a reward still landing.</summary>
    private int _landing;

    /// <summary>The balance as last saved: a lower one now was spent.</summary>
    private int _saved;

    public int Landing => _landing;

    private PrefsStore Prefs => Host.Services.Get<PrefsStore>();

    protected override void Awake()
    {
        Instance = this;
        collectedMoney = _saved = Prefs.GetInt(MoneyKey, 0, 0, StoredBounds.MaxCoins);
        // The label shows the stored balance from the first drawn frame on.
        SetMoneyText(collectedMoney);
    }

    protected override void Start() => ShowAndSave();

    public void ShowAndSave()
    {
        // Coins spent while a reward lands come out of the coins still in flight first, so the label never shows
        // less than is left, and catches up with the balance at once.
        if (collectedMoney < _saved) _landing = Math.Max(0, _landing - (_saved - collectedMoney));
        var moved = collectedMoney - _saved;
        _saved = collectedMoney;
        SetMoneyText(ShownMoney);
        // The balance and the coins earned or spent are kept together.
        using (Host.Services.TryGet<GameDatabase>()?.Batch())
        {
            Prefs.SetInt(MoneyKey, collectedMoney);
            Host.Services.TryGet<Statistics>()?.CountCoins(moved);
        }
        BalanceChanged?.Invoke();
    }

    /// <summary>The balance as the label shows it: without the coins of a reward that have not landed yet.</summary>
    public int ShownMoney => Math.Max(0, collectedMoney - _landing);

    /// <summary>Pays <paramref name="amount"/> into the balance and the store now; the label counts up as the coins land.</summary>
    public void AddLanding(int amount)
    {
        var before = collectedMoney;
        collectedMoney = StoredBounds.AddCoins(collectedMoney, amount);
        _landing += collectedMoney - before;
        ShowAndSave();
    }

    /// <summary>One coin of a paid reward lands on the label.</summary>
    public void Land()
    {
        if (_landing == 0) return;
        _landing--;
        SetMoneyText(ShownMoney);
    }

    public void SetMoneyText(int amount)
    {
        // Kept as its source: a change of language writes the same amount in the new language's figures.
        collectedMoneyText?.Show(() => NumberText.Figures(amount));
    }

    public int GetMoney() => collectedMoney;

    public void AddMoney(int amount)
    {
        collectedMoney = StoredBounds.AddCoins(collectedMoney, amount);
        ShowAndSave();
    }

    public void LessMoney(int amount)
    {
        collectedMoney = StoredBounds.AddCoins(collectedMoney, -amount);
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
