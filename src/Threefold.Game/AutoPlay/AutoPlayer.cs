using System.Globalization;
using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Engine.UI;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.AutoPlay;

public sealed record AutoPlaySettings
{
    public AutoPlayMode Mode { get; init; } = AutoPlayMode.Win;
    /// <summary>Real seconds between one tap's release and the next press; 0 taps as fast as the game settles.</summary>
    public double TapInterval { get; init; } = 0.3;
    /// <summary>
    /// Game seconds from one tap on the board (or the power-up bar) to the next at the quickest: a person's pace
    /// against the level clock, which counts game time. 0 leaves the pace to <see cref="TapInterval"/>.
    /// </summary>
    public double BoardTapInterval { get; init; }
    /// <summary>Levels to finish before <see cref="AutoPlayer.Done"/>; 0 plays on for ever.</summary>
    public int LevelLimit { get; init; }
    /// <summary>Frames the button is held: 0 releases in the frame of the press (a quick click), 1 in the next.</summary>
    public int HoldFrames { get; init; } = 1;
    /// <summary>Press the power-up buttons as a person would: undo and shuffle when no tap is safe, freeze and magnet when the clock runs short.</summary>
    public bool UsePowerUps { get; init; } = true;
    /// <summary>The board counts as settled once nothing on it moves faster than this (m/s)...</summary>
    public float SettledSpeed { get; init; } = 0.4f;
    /// <summary>...or once this many real seconds have passed since the level (or a shuffle) began.</summary>
    public double MaxSettleWait { get; init; } = 4.0;
    /// <summary>On a level's first loss, revive for a rewarded ad (watched to its end) instead of leaving the level.</summary>
    public bool ReviveByAd { get; init; }
    /// <summary>Offered a special stage, play it for a rewarded ad (skipping it when none can be watched) instead of skipping it.</summary>
    public bool PlaySpecialByAd { get; init; }
    /// <summary>
    /// After the last level, go on to the next and open the gallery from its top bar, and finish once every entry shows
    /// its own picture (or <see cref="AutoPlayer.GalleryWait"/> real seconds on): what a player does who looks back at the pictures.
    /// </summary>
    public bool OpenGalleryAtEnd { get; init; }
    /// <summary>The pointer, or the keys or a pad moving the focus.</summary>
    public AutoPlayHands Hands { get; init; } = AutoPlayHands.Pointer;

    /// <summary>A person's pace, for watching in a window.</summary>
    public static AutoPlaySettings Watching => new() { TapInterval = 0.3 };

    /// <summary>As fast as the game takes taps, for headless runs.</summary>
    public static AutoPlaySettings Fastest => new() { TapInterval = 0, HoldFrames = 0 };
}

/// <summary>A revive the player watched an ad for: the tray before it and after.</summary>
public readonly record struct AutoPlayRevive(int Level, int TrayBefore, int TrayAfter)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"level {Level} revived by ad: tray {TrayBefore} -> {TrayAfter}");
}

/// <summary>How one level went.</summary>
public readonly record struct AutoPlayLevelResult(int Level, bool Won, double GameSeconds, int Taps, int PowerUps)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level} {(Won ? "win" : "loss")} {GameSeconds:0.0}s taps {Taps} powerups {PowerUps}");
}

/// <summary>
/// Plays the game the way a person does: looks at the screen (buttons on top, tappable board items, the platform
/// and the targets) and acts only as a person can: by pressing and releasing the pointer at window points, or (with
/// <see cref="AutoPlaySettings.Hands"/>) by moving the focus with the keys or a pad and activating what it rests on.
/// Call <see cref="Tick"/> once before every frame; it survives scene loads and goes on from level to level.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Undos per level before a stuck platform is left to lose.</summary>
    private const int UndosPerLevel = 2;
    private const int ShufflesPerLevel = 2;
    /// <summary>After the last level, how long to wait for its result panel before giving up on seeing it.</summary>
    private const double ResultPanelWait = 8.0;
    /// <summary>Real seconds a revive asked for may take (the ad's load, its length, the grant) before the loss stands.</summary>
    private const double ReviveWait = 60.0;
    /// <summary>Real seconds the gallery's pictures may take to come in before the run ends with what is there.</summary>
    public const double GalleryWait = 60.0;

    private readonly EngineHost _engine;
    private readonly AutoPlayEyes _eyes;
    private readonly List<AutoPlayLevelResult> _results = new();
    private readonly List<SeenItem> _seen = new(256);
    private readonly Dictionary<int, int> _visible = new();
    private readonly Dictionary<int, int> _targets = new();
    private readonly List<int> _platform = new(GameRules.TraySlots);
    private readonly bool[] _powerUpRefused = new bool[PowerUps.Count];
    /// <summary>The close buttons of the popups that can come up over the level, topmost first, and whether each offers a purchase.</summary>
    private readonly List<(UiButton Close, bool Purchase)> _closers = new();
    private readonly List<UiButton> _goOn = new();

    private GameManager? _level;
    private GameUi? _ui;
    private int _levelNo;
    private double _levelStart;
    private bool _recorded;
    private int _taps;
    private int _powerUps;
    private int _undos;
    private int _shuffles;
    private int _lastPowerUp = -1;
    private double _settleFrom;
    private bool _settling;
    private Vector2? _release;
    private double _nextAt;
    private double _nextBoardTapAt;
    private double _lastResultAt;
    private bool _reviveDone;
    private double _reviveAskedAt = -1;
    private int _trayAtLoss;
    /// <summary>When the special stage's ad was asked for on this level, or −1; and whether that ask came to nothing.</summary>
    private double _specialAskedAt = -1;
    private bool _specialRefused;
    /// <summary>The levels are played and the gallery is still to be seen; when it was opened, or −1.</summary>
    private bool _galleryPending;
    private double _galleryOpenedAt = -1;

    public AutoPlayer(EngineHost engine, AutoPlaySettings? settings = null)
    {
        _engine = engine;
        Settings = settings ?? AutoPlaySettings.Fastest;
        Mode = Settings.Mode;
        _eyes = new AutoPlayEyes(engine);
        if (Settings.Hands != AutoPlayHands.Pointer) _keys = new AutoPlayKeys(engine, Settings.Hands);
    }

    private readonly AutoPlayKeys? _keys;

    /// <summary>The hands on the keys or the pad, or null for the pointer.</summary>
    public AutoPlayKeys? Keys => _keys;

    public AutoPlaySettings Settings { get; }

    /// <summary>How the player plays from its next tap on; can change between levels.</summary>
    public AutoPlayMode Mode { get; set; }

    public IReadOnlyList<AutoPlayLevelResult> Results => _results;

    /// <summary>A level has come up; its platform is there (tests subscribe to its insertions here).</summary>
    public event Action<PlatformManager?>? LevelStarted;

    public event Action<AutoPlayLevelResult>? LevelFinished;

    /// <summary>A revive bought with an ad has taken effect (with <see cref="AutoPlaySettings.ReviveByAd"/>).</summary>
    public event Action<AutoPlayRevive>? Revived;

    /// <summary>The level limit is reached and the last level's result panel is in view.</summary>
    public bool Done { get; private set; }

    /// <summary>Game seconds into the level being played.</summary>
    public double LevelSeconds => _engine.Time.Time - _levelStart;

    public void Tick()
    {
        _engine.MakeCurrent();
        var now = _engine.Time.UnscaledTime;
        if (_release is { } up)
        {
            _engine.QueuePointer(new PointerEvent(PointerAction.Release, up));
            _release = null;
            _nextAt = now + Settings.TapInterval;
            return;
        }
        ObserveLevel(now);
        if (Done) return;
        if (_keys is { Busy: true })
        {
            if (_keys.Step() == AutoPlayStep.Activated) _nextAt = now + Settings.TapInterval;
            return;
        }
        if (now < _nextAt) return;
        if (WatchAd() || AnswerConsent() || ClosePopup() || Revive(now) || LeaveResult(now) || PressStart() || FollowHowToPlay()) return;
        if (_galleryPending)
        {
            LookAtGallery(now);
            return;
        }
        if (_level is null || _recorded) return;
        if (!Settled(now) || !PlatformAtRest()) return;
        TapBoard();
    }

    private void ObserveLevel(double now)
    {
        var gm = GameManager.Instance;
        if (!ReferenceEquals(gm, _level))
        {
            _level = gm;
            _eyes.Reset();
            SeeInterface(GameUi.Instance);
            if (gm is null) return;
            _levelNo = gm.levelNo;
            _levelStart = _engine.Time.Time;
            _recorded = false;
            _taps = _powerUps = _undos = _shuffles = 0;
            _lastPowerUp = -1;
            _reviveDone = !Settings.ReviveByAd;
            _reviveAskedAt = -1;
            _specialAskedAt = -1;
            _specialRefused = false;
            Array.Clear(_powerUpRefused);
            _settling = true;
            _settleFrom = now;
            LevelStarted?.Invoke(PlatformManager.Instance);
        }
        if (gm is null || _recorded) return;
        if (_reviveAskedAt >= 0 && !gm.isRetry && !_reviveDone)
        {
            _reviveDone = true;
            Revived?.Invoke(new AutoPlayRevive(_levelNo, _trayAtLoss, PlatformManager.Instance?.items.Count ?? 0));
        }
        if (!(gm.isWin || gm.isRetry)) return;
        // The first loss waits for the revive, or for its giving up: no ad to watch (the notice), or no grant in time.
        if (gm.isRetry && !_reviveDone)
        {
            var refused = _reviveAskedAt >= 0 && (gm.adLoadFail is { ActiveInHierarchy: true } || now - _reviveAskedAt >= ReviveWait);
            if (!refused) return;
            _reviveDone = true;
        }
        _recorded = true;
        _lastResultAt = now;
        var result = new AutoPlayLevelResult(_levelNo, gm.isWin, _engine.Time.Time - _levelStart, _taps, _powerUps);
        _results.Add(result);
        LevelFinished?.Invoke(result);
    }

    /// <summary>The buttons of a new scene's interface that the player looks for.</summary>
    private void SeeInterface(GameUi? ui)
    {
        _ui = ui;
        _closers.Clear();
        _goOn.Clear();
        if (ui is null) return;
        _closers.Add((ui.Crash.Ok, false));
        _closers.Add((ui.Settings.Confirm.Cancel, false));
        _closers.Add((ui.Settings.Close, false));
        _closers.Add((ui.Shop.Close, true));
        _closers.Add((ui.Purchase.Close, true));
        _closers.Add((ui.Review.Close, false));
        foreach (var card in ui.Tutorial.Cards) _closers.Add((card.Close, false));
        // The cards that can follow a win, each going on with its one button.
        _goOn.Add(ui.Win.Next);
        _goOn.Add(ui.ComingSoon.Next);
    }

    /// <summary>
    /// A house ad on screen: a rewarded ad the player asked for is watched to its end; any ad is closed once its close
    /// button shows. Nothing else is looked at meanwhile.
    /// </summary>
    private bool WatchAd()
    {
        if (_ui?.Ads.Screen is not { Showing: { } showing } screen) return false;
        if (showing.IsRewarded && !showing.Watched && (_reviveAskedAt >= 0 || _specialAskedAt >= 0)) return true;
        if (screen.CanClose && _eyes.TrySeeButton(_ui.Ads.Card.Close, out var p)) Close(p);
        return true;
    }

    private bool AnswerConsent()
    {
        if (!_eyes.TrySeeButton(_ui?.Consent.Accept, out var p)) return false;
        Use(_ui!.Consent.Accept, p);
        return true;
    }

    /// <summary>On the first loss of a level, with <see cref="AutoPlaySettings.ReviveByAd"/>: the ad revive of its cause.</summary>
    private bool Revive(double now)
    {
        if (_reviveDone || _reviveAskedAt >= 0 || _ui is null || GameManager.Instance is not { isRetry: true }) return false;
        var ad = _ui.Retry.PlatformAd;
        if (!_eyes.TrySeeButton(ad, out var p) && !_eyes.TrySeeButton(ad = _ui.Retry.TimeAd, out p)) return false;
        _reviveAskedAt = now;
        _trayAtLoss = PlatformManager.Instance?.items.Count ?? 0;
        Use(ad, p);
        return true;
    }

    private bool ClosePopup()
    {
        foreach (var (close, purchase) in _closers)
        {
            if (!_eyes.TrySeeButton(close, out var p)) continue;
            // A purchase offer right after a power-up press means there was none to use.
            if (_lastPowerUp >= 0 && purchase)
            {
                _powerUpRefused[_lastPowerUp] = true;
                _powerUps--;
                _lastPowerUp = -1;
            }
            Close(p);
            return true;
        }
        return false;
    }

    private bool LeaveResult(double now)
    {
        // A revive is under way: the loss card stays until it takes effect.
        if (!_reviveDone && _reviveAskedAt >= 0) return true;
        if (_galleryPending) return false;
        var stopping = Settings.LevelLimit > 0 && _results.Count >= Settings.LevelLimit;
        if (SpecialOffer(now, stopping)) return true;
        if (SeeWinButton(out var button, out var p) || _eyes.TrySeeButton(button = _ui?.Retry.Reload, out p))
        {
            if (stopping && Settings.OpenGalleryAtEnd) _galleryPending = true;
            if (stopping && !_galleryPending) Done = true;
            else Use(button!, p);
            return true;
        }
        if (stopping && now - _lastResultAt > ResultPanelWait) Done = true;
        return stopping;
    }

    /// <summary>
    /// The special stage's offer: played for an ad with <see cref="AutoPlaySettings.PlaySpecialByAd"/>, skipped otherwise
    /// and once the ad is refused (the notice) or its grant does not come in time.
    /// </summary>
    private bool SpecialOffer(double now, bool stopping)
    {
        if (_ui?.Special.Root is not { ActiveInHierarchy: true }) return false;
        if (stopping)
        {
            Done = true;
            return true;
        }
        if (_specialAskedAt >= 0 && !_specialRefused)
        {
            _specialRefused = GameManager.Instance?.adLoadFail is { ActiveInHierarchy: true } || now - _specialAskedAt >= ReviveWait;
            if (!_specialRefused) return true;
        }
        if (Settings.PlaySpecialByAd && _specialAskedAt < 0 && _eyes.TrySeeButton(_ui.Special.Play, out var p))
        {
            _specialAskedAt = now;
            Use(_ui.Special.Play, p);
            return true;
        }
        if (_eyes.TrySeeButton(_ui.Special.Skip, out p)) Use(_ui.Special.Skip, p);
        return true;
    }

    /// <summary>Opens the gallery from the top bar and waits, looking, until every entry shows its own picture.</summary>
    private void LookAtGallery(double now)
    {
        if (_ui is null) return;
        if (_galleryOpenedAt < 0)
        {
            if (!_eyes.TrySeeButton(_ui.GalleryButton, out var p)) return;
            Use(_ui.GalleryButton, p);
            _galleryOpenedAt = now;
            return;
        }
        var gallery = _ui.Gallery.Gallery;
        var placeholder = Content.UiIcons.IllustrationPlaceholder;
        var shown = gallery.IsAlive && gallery.GameObject.ActiveInHierarchy;
        foreach (var entry in gallery.entries)
            if (ReferenceEquals(entry.Picture.Sprite, placeholder)) shown = false;
        if (shown || now - _galleryOpenedAt > GalleryWait) Done = true;
    }

    private bool SeeWinButton(out UiButton? button, out Vector2 p)
    {
        foreach (var next in _goOn)
        {
            button = next;
            if (_eyes.TrySeeButton(next, out p)) return true;
        }
        button = null;
        p = default;
        return false;
    }

    private bool PressStart()
    {
        if (!_eyes.TrySeeButton(_ui?.StartPanel.Play, out var p)) return false;
        Use(_ui!.StartPanel.Play, p);
        return true;
    }

    /// <summary>
    /// How to play's last step waits for "Got it"; the steps before it end with the takes and the merge the player
    /// makes anyway, so it is followed, not skipped.
    /// </summary>
    private bool FollowHowToPlay()
    {
        if (!_eyes.TrySeeButton(_ui?.HowToPlay.Done, out var p)) return false;
        Press(p);
        return true;
    }

    /// <summary>A person waits for the board to come to rest before the first tap and after a shuffle.</summary>
    private bool Settled(double now)
    {
        if (!_settling) return true;
        if (now - _settleFrom < 0.2 || (_eyes.FastestOnBoard() > Settings.SettledSpeed && now - _settleFrom < Settings.MaxSettleWait)) return false;
        _settling = false;
        return true;
    }

    /// <summary>No platform item is still on its way to its slot.</summary>
    private static bool PlatformAtRest()
    {
        if (PlatformManager.Instance is not { } platform) return false;
        foreach (var item in platform.items)
            if (item.elapsedTime < 1f) return false;
        return true;
    }

    private void TapBoard()
    {
        if (_engine.Time.Time < _nextBoardTapAt) return;
        var platform = PlatformManager.Instance!;
        _platform.Clear();
        foreach (var item in platform.items) _platform.Add(item.id);
        _targets.Clear();
        for (var j = 0; j < platform.targetNoList.Count && j < platform.targetList.Count; j++)
            if (platform.targetList[j] > 0) _targets[platform.targetNoList[j]] = platform.targetList[j];
        _eyes.SeeBoard(_seen);
        _visible.Clear();
        foreach (var s in _seen) _visible[s.Item.id] = _visible.GetValueOrDefault(s.Item.id) + 1;

        var choice = AutoPlayStrategy.Choose(_platform, _targets, _visible, Mode);
        if (Mode == AutoPlayMode.Win && Settings.UsePowerUps && (((choice.IsNone || !choice.Safe) && TryPowerUp(choice)) || TryBeatClock()))
        {
            _nextBoardTapAt = _engine.Time.Time + Settings.BoardTapInterval;
            return;
        }
        if (choice.IsNone) return;
        foreach (var s in _seen)
        {
            if (s.Item.id != choice.Kind) continue;
            _taps++;
            _lastPowerUp = -1;
            _nextBoardTapAt = _engine.Time.Time + Settings.BoardTapInterval;
            if (_keys is not null) Steer(_keys.Aim(s.Item.id));
            else Press(s.Point);
            return;
        }
    }

    /// <summary>
    /// When the clock shows less time than the targets left need at this pace, a person stops the clock, or pulls a
    /// set of a target in at once if the tray has room for it.
    /// </summary>
    private bool TryBeatClock()
    {
        if (_level is not { isTimeless: false, isFreeze: false } gm || gm.slider is not { } slider || gm.gamePanel is not { ActiveInHierarchy: true }) return false;
        var left = 0;
        foreach (var count in _targets.Values) left += count;
        var pace = Math.Max(Settings.BoardTapInterval, 0.25);
        var timeLeft = slider.Value / LevelClock.StartValue * gm.levelTime;
        if (left == 0 || timeLeft > left * pace * 1.3) return false;
        if (PressPowerUp(PowerUps.Freeze)) return true;
        return _platform.Count <= GameRules.TraySlots - 3 && PressPowerUp(PowerUps.Magnet);
    }

    /// <summary>Undo when the platform is about to fill, shuffle when nothing useful is in sight.</summary>
    private bool TryPowerUp(AutoPlayChoice choice)
    {
        var count = _platform.Count;
        if (count >= GameRules.TraySlots - 1 && _undos < UndosPerLevel && PressPowerUp(PowerUps.Undo))
        {
            _undos++;
            return true;
        }
        if ((choice.IsNone || count <= GameRules.TraySlots - 3) && _shuffles < ShufflesPerLevel && PressPowerUp(PowerUps.Shuffle))
        {
            _shuffles++;
            _settling = true;
            _settleFrom = _engine.Time.UnscaledTime;
            return true;
        }
        return false;
    }

    private bool PressPowerUp(int index)
    {
        var buttons = _ui?.PowerUps.Buttons.buttons;
        if (_powerUpRefused[index] || buttons is null || index >= buttons.Count || !_eyes.TrySeeButton(buttons[index].Unlocked, out var p, steady: false)) return false;
        _powerUps++;
        _lastPowerUp = index;
        if (_keys is not null && NavigationInputs.PowerUp(index) is { } input)
        {
            // The number keys and the pad's shoulders use the power-ups without moving the focus.
            _keys.Give(input);
            _nextAt = _engine.Time.UnscaledTime + Settings.TapInterval;
        }
        else Press(p);
        return true;
    }

    /// <summary>Presses a button: at its point, or by moving the focus onto it and activating it.</summary>
    private void Use(UiButton button, Vector2 point)
    {
        if (_keys is not null) Steer(_keys.Aim(button));
        else Press(point);
    }

    /// <summary>Closes what is on top: its close button, or Esc (the pad's B).</summary>
    private void Close(Vector2 point)
    {
        if (_keys is null)
        {
            Press(point);
            return;
        }
        _keys.Give(NavInput.Back);
        _nextAt = _engine.Time.UnscaledTime + Settings.TapInterval;
    }

    private void Steer(AutoPlayStep step)
    {
        if (step == AutoPlayStep.Activated) _nextAt = _engine.Time.UnscaledTime + Settings.TapInterval;
    }

    private void Press(Vector2 point)
    {
        _engine.QueuePointer(new PointerEvent(PointerAction.Press, point));
        if (Settings.HoldFrames > 0)
        {
            _release = point;
            return;
        }
        _engine.QueuePointer(new PointerEvent(PointerAction.Release, point));
        _nextAt = _engine.Time.UnscaledTime + Settings.TapInterval;
    }
}
