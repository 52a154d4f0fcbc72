using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.Play;

/// <summary>
/// A nudge for a player who has stopped: after <see cref="GameRules.IdleHintSeconds"/> of play without a tap, the
/// item the autoplayer would take next pulses faintly once, with the hover's outline. Only play counts (the level
/// started, not ended, no panel over the board, the teaching not shown); a tap, a press or a power-up starts the wait
/// again. It never takes an action. The settings switch it off ("IdleHint" in the settings store, on by default).
/// </summary>
public sealed class IdleHint : Component
{
    public const string Key = "IdleHint";
    /// <summary>Game seconds the pulse takes, up and back down.</summary>
    public const float PulseSeconds = 1.2f;
    /// <summary>The pulse's brightest outline: a little under the hover's faint one (the lift's is 1).</summary>
    public const float PulseStrength = 0.3f;

    public GameManager? gameManager;
    public GameUi? ui;

    private NextTake? _next;
    private PlatformManager? _platform;
    private float _idle;
    private bool _spent;
    private MeshRenderer? _pulsing;
    private float _pulseTime;
    private float _written;

    /// <summary>The item pulsing now, or null.</summary>
    public Item? Pulsing { get; private set; }

    /// <summary>Whether the player wants the hint (the settings' switch).</summary>
    public static bool IsOn(PrefsStore prefs) => prefs.GetInt(Key, 1, 0, 1) != 0;

    public static void SetOn(PrefsStore prefs, bool on) => prefs.SetInt(Key, on ? 1 : 0);

    protected override void Start()
    {
        _next = new NextTake(Host);
        _platform = PlatformManager.Instance;
        if (_platform is not null) _platform.Inserted += Taken;
    }

    protected override void OnDestroy()
    {
        if (_platform is not null) _platform.Inserted -= Taken;
        StopPulse();
    }

    private void Taken(PlatformManager _) => Nudge();

    /// <summary>The player did something: the wait starts again, and a pulse going on stops.</summary>
    public void Nudge()
    {
        _idle = 0f;
        _spent = false;
        StopPulse();
    }

    private bool Playing =>
        gameManager is { HasStarted: true, isWin: false, isRetry: false, isNetConnected: true }
        && ui is not { IsBoardCovered: true };

    protected override void Update()
    {
        if (!Playing || Host.Pointer.HoldsPress)
        {
            Nudge();
            return;
        }
        if (_pulsing is not null) Pulse();
        if (_spent) return;
        _idle += Time.DeltaTime;
        if (_idle < GameRules.IdleHintSeconds) return;
        _spent = true;
        if (IsOn(Host.Services.Get<PrefsStore>()) && _next?.Look(HowToPlay.ItemRadius) is { } seen) StartPulse(seen.Item);
    }

    private void StartPulse(Item item)
    {
        if (item.GameObject.GetComponent<MeshRenderer>() is not { } renderer || renderer.Outline > 0f) return;
        Pulsing = item;
        _pulsing = renderer;
        _pulseTime = 0f;
        _written = 0f;
    }

    private void Pulse()
    {
        // Someone else outlines it now (the hover, a lift): the pulse gives way.
        if (_pulsing is not { } r || r.Outline != _written || Pulsing is not { IsAlive: true, IsOnBoard: true })
        {
            Forget();
            return;
        }
        _pulseTime += Time.DeltaTime;
        if (_pulseTime >= PulseSeconds)
        {
            StopPulse();
            return;
        }
        _written = PulseStrength * MathF.Sin(MathF.PI * _pulseTime / PulseSeconds);
        r.Outline = _written;
    }

    private void StopPulse()
    {
        if (_pulsing is { } r && r.Outline == _written) r.Outline = 0f;
        Forget();
    }

    private void Forget()
    {
        _pulsing = null;
        Pulsing = null;
    }
}
