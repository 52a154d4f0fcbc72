using System.Globalization;
using Threefold.Engine.Audio;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;
using Threefold.Game.Shell;

namespace Threefold.Game.Play;

/// <summary>
/// The controller of one level: which level is played, the end of the level (win or loss) and the way on.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<GameManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public GameObject? winPanel;
    public GameObject? retryPanel;
    public GameObject? platformBtn;
    public GameObject? timeBtn;
    public GameObject? levelTargetPanel;
    public GameObject? blockMouseInput;
    public UiText? levelText;
    public bool isWin;
    public bool isRetry;
    public bool isNetConnected;
    public int levelNo = 1;

    private PrefsStore Prefs => Host.Services.Get<PrefsStore>();
    private SaveStore Saves => Host.Services.Get<SaveStore>();

    protected override void Awake()
    {
        Instance = this;
        Host.Time.TargetFrameRate = 60;
        levelNo = Prefs.GetInt("Level", 1);
        levelNo = Saves.GetInt("originLv", 1);
        if (levelText is not null) levelText.Text = "Level " + levelNo.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        // The level plays at once: the start panel of the full level flow is not here yet.
        blockMouseInput?.SetActive(false);
        levelTargetPanel?.SetActive(true);
    }

    protected override void Update() => isNetConnected = Host.Services.Get<IReachability>().IsReachable;

    public int GetLevelNo() => levelNo;

    public bool GetIsWin() => isWin;

    public void SetRetry(bool _value) => isRetry = _value;

    public void Win()
    {
        if (isRetry) return;
        isWin = true;
        Invoke(InvokeWinGame, 2f);
    }

    public void InvokeWinGame()
    {
        Host.Log.Info("Win");
        AudioManager.Instance?.Play("Win");
        ShowPanel(winPanel);
    }

    public void Retry()
    {
        if (isWin) return;
        isRetry = true;
        Invoke(InvokeRetryGame, 1.5f);
    }

    public void InvokeRetryGame()
    {
        Host.Log.Info("Failed");
        AudioManager.Instance?.Play("Retry");
        ShowPanel(retryPanel);
    }

    private static void ShowPanel(GameObject? panel)
    {
        if (panel is null) return;
        panel.SetActive(true);
        panel.Transform.LocalScale = System.Numerics.Vector3.Zero;
        panel.Transform.ScaleTo(1f, 0.5f);
    }

    public void Next()
    {
        AudioManager.Instance?.Play("Click");
        Prefs.SetInt("Level", levelNo + 1);
        Saves.SetInt("originLv", levelNo + 1);
        Prefs.SetString("CanIncrListIndex", "True");
        Prefs.SetString("CanShuffle", "True");
        Saves.SetBool("isTimeless", false);
        Host.Scenes.LoadScene(GameScenes.Game);
    }

    public void Reload()
    {
        AudioManager.Instance?.Play("Click");
        Host.Scenes.LoadScene(GameScenes.Game);
    }

    /// <summary>Spending lands with the in-game items; until then the board effects cost nothing.</summary>
    public void SpendItem(int _itemIndex)
    {
    }
}
