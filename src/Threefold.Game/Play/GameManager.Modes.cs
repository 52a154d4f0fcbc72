using Threefold.Engine.Storage;
using Threefold.Game.Audio;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Progress;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Panels;
using Threefold.Game.Text;

namespace Threefold.Game.Play;

/// <summary>
/// The ways to play beside the level reached: a passed level replayed without a clock (its progress untouched, back to
/// the gallery after), and the level of the day (timed, its coins once per date). And what every level adds to the
/// statistics and the personal bests, each in the batch of the stored keys it goes with.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The clock bar's faces: the clock, or the time taken in a relaxed replay, and the way out of a mode.</summary>
    public ClockFace? clockFace;
    /// <summary>The loss card's part that shows or hides the revive offers.</summary>
    public LossCard? lossCard;
    /// <summary>The win card's part that shows the coins paid, a new best and the way on.</summary>
    public WinCard? winCard;

    /// <summary>What this scene plays, fixed at its creation from the run's modes.</summary>
    public PlayMode Mode { get; private set; } = PlayMode.Normal;

    /// <summary>The level a normal load plays now: the player's place, which no relaxed replay or day changes.</summary>
    public int ReachedLevel { get; private set; } = 1;

    /// <summary>The level of the day this scene plays; null outside it.</summary>
    public DailyLevel? Daily { get; private set; }

    public bool IsRelaxed => Mode.Kind == PlayKind.Relaxed;

    public bool IsDaily => Mode.Kind == PlayKind.Daily;

    /// <summary>What the top bar calls the level.</summary>
    public string LevelLabel => IsDaily ? DailyLabel : SpecialStages.Label(levelNo, IsSpecialStage);

    /// <summary>What the top bar calls the level of the day.</summary>
    public static string DailyLabel => Texts.Get("Daily.Label");

    private Func<string>? _levelLabel;

    /// <summary>The level the power-ups unlock by: the one played, or the one reached in a replay or on the day.</summary>
    public int PowerUpLevel => Mode.IsNormal ? levelNo : ReachedLevel;

    /// <summary>The level whose illustration lies under the board: the day has a picture of its own.</summary>
    public int PictureLevel => Daily is { } day ? day.Picture + 1 : levelNo;

    /// <summary>Board taps that sent an item to the tray in this scene.</summary>
    public int Taps { get; private set; }

    /// <summary>Power-ups used in this scene (free ones too).</summary>
    public int PowerUpsUsed { get; private set; }

    /// <summary>What the win card shows: the bests this win beat.</summary>
    public NewBest LastNewBest { get; private set; }

    private bool _playing;
    private Statistics? _statistics;

    private Statistics? Statistics => _statistics ??= Host.Services.TryGet<Statistics>();
    private PersonalBests? Bests => Host.Services.TryGet<PersonalBests>();
    private PlayModes? Modes => Host.Services.TryGet<PlayModes>();

    /// <summary>Opens a batch of the stores: what one event writes is committed together.</summary>
    private StoreBatch? Batch() => Host.Services.TryGet<GameDatabase>()?.Batch();

    private void FixLevel((int Level, bool Special) reached)
    {
        switch (Mode.Kind)
        {
            case PlayKind.Relaxed:
                levelNo = Math.Clamp(Mode.Level, 1, StoredBounds.MaxLevel);
                IsSpecialStage = SpecialStages.IsStage(levelNo, IllustrationCount);
                break;
            case PlayKind.Daily:
                Daily = DailyLevel.For(Mode.Date, LevelManager.Instance?.levelLists.Count ?? 1, IllustrationCount);
                levelNo = Daily.Level;
                IsSpecialStage = false;
                break;
            default:
                (levelNo, IsSpecialStage) = reached;
                break;
        }
    }

    /// <summary>The generator a mode's board is drawn from: the day's, or the replayed level's own.</summary>
    public Services.StableRandom BoardRandom() => Daily is { } day ? day.BoardRandom() : DailyLevel.ReplayRandom(levelNo);

    /// <summary>The gallery's "Play relaxed": level <paramref name="level"/> again without a clock, on the board it was played on.</summary>
    public void StartRelaxed(int level, int galleryEntry)
    {
        if (Modes is not { } modes || level < 1 || level > StoredBounds.MaxLevel) return;
        AudioManager.Instance?.Play("Click");
        Host.Log.Info("Play relaxed " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        modes.Next = PlayMode.Relaxed(level, galleryEntry, Bests?.BoardOf(level));
        modes.ReturnToGallery = -1;
        Host.Scenes.LoadScene(GameScenes.Game);
    }

    /// <summary>The start card's "Level of the day": today's level, timed.</summary>
    public void StartDaily()
    {
        if (Modes is not { } modes) return;
        AudioManager.Instance?.Play("Click");
        modes.Next = PlayMode.Daily(modes.Today);
        modes.ReturnToGallery = -1;
        Host.Log.Info("Level of the day " + DailyLevel.DateText(modes.Next.Date));
        Host.Scenes.LoadScene(GameScenes.Game);
    }

    /// <summary>Leaves a relaxed replay (back to the gallery, on its entry) or the level of the day, with no ad between.</summary>
    public void LeaveMode()
    {
        AudioManager.Instance?.Play("Click");
        if (Modes is { } modes)
        {
            modes.ReturnToGallery = IsRelaxed ? Mode.GalleryEntry : -1;
            modes.Next = PlayMode.Normal;
        }
        Host.Scenes.LoadScene(GameScenes.Game);
    }

    private void BackToNormalPlay()
    {
        if (Modes is not { } modes) return;
        modes.Next = PlayMode.Normal;
        modes.ReturnToGallery = -1;
    }

    /// <summary>
    /// A win's stores, in one batch: the way on and the coins of a normal win, the day's coins the first time it is won
    /// that date, nothing of the design's keys for a relaxed replay; the bests beaten and the statistics in each case.
    /// </summary>
    private void StoreWin()
    {
        var bests = Bests;
        var statistics = Statistics;
        var timeLeft = isTimeless ? null : Clock.TimeLeft;
        var finish = new LevelFinish(IsRelaxed, IsRelaxed ? Clock.Elapsed : timeLeft, Taps, PowerUpsUsed == 0);
        NewBest news = default;
        var paid = 0;
        using (Batch())
        {
            switch (Mode.Kind)
            {
                case PlayKind.Relaxed:
                    news = bests?.RecordLevel(levelNo, finish) ?? default;
                    statistics?.CountRelaxedClear();
                    break;
                case PlayKind.Daily:
                    news = bests?.RecordDay(Mode.Date, finish) ?? default;
                    // The date's first win pays, and counts a day won; a later win that date is one more level won.
                    var firstOfTheDay = bests is not null && !bests.IsPaid(Mode.Date);
                    if (firstOfTheDay)
                    {
                        bests!.MarkPaid(Mode.Date);
                        paid = GameRules.DailyCoins;
                    }
                    statistics?.CountWin(levelNo, timeLeft, levelTime, daily: firstOfTheDay);
                    break;
                default:
                    StoreGoingOn();
                    paid = GameRules.WinCoins;
                    news = bests?.RecordLevel(levelNo, finish) ?? default;
                    if (ItemsSpawner.Instance?.PlayedBoard() is { } board) bests?.KeepBoard(levelNo, board);
                    statistics?.CountWin(levelNo, timeLeft, levelTime);
                    break;
            }
            if (paid > 0) CoinsManager.Instance?.AddLanding(paid);
        }
        LastNewBest = news;
        winCard?.Show(news, paid, Mode.Kind);
    }

    /// <summary>A timed level came to a loss; a relaxed replay's loss counts for nothing.</summary>
    private void CountLoss()
    {
        if (!IsRelaxed) Statistics?.CountLoss(levelNo, levelTime);
    }

    /// <summary>A revive took effect (for coins or an ad): the loss it answers is taken back.</summary>
    public void CountRevive() => Statistics?.CountRevive();

    /// <summary>The platform merged a triple, <paramref name="collected"/> of it for a target.</summary>
    public void CountMerge(int collected) => Statistics?.CountMerge(collected);

    /// <summary>A board tap sent an item to the tray.</summary>
    public void CountTap() => Taps++;

    // Play time: the level's game time from its start to its end (it stands still under an ad, as the clock does).
    protected override void Update()
    {
        if (_playing && !isWin && !isRetry) Statistics?.AddPlayTime(Time.DeltaTime);
    }

    protected override void OnDestroy() => _statistics?.FlushPlayTime();
}
