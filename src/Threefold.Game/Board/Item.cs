using System.Collections;
using System.Numerics;
using Threefold.Engine.Audio;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Tweens;
using Threefold.Game.Play;
using Threefold.Game.Services;
using Threefold.Game.Shell;
using Threefold.Game.Audio;

namespace Threefold.Game.Board;

/// <summary>
/// One collectable object: lies loose on the board until tapped, then flies into its platform slot,
/// hops between slots as the platform reorders, plays its part in a merge, or goes back to the board.
/// </summary>
public sealed class Item : Component
{
    private static readonly Vector3 PlatformRotation = new(-90f, 90f, 90f);

    public PlatformManager? platformManager;
    public bool isMouseDown;
    /// <summary>How far from an item leaving the board its neighbours are woken to settle again.</summary>
    public const float WakeRadius = 1.2f;
    public bool isFirstMove = true;
    public int id;
    public float jumpHeight = -1f;
    public float jumpDuration = 0.1f;
    public float destroyTime = 0.4f;
    public float moveDuration = 0.2f;
    public int previousIndex = -1;
    public float invokeTime = 0.3f;
    public Ease ease = Ease.Default;
    public AudioSource? click;
    /// <summary>The item's scale in a slot: the kind's own, so every kind fills the same share of its tile.</summary>
    public float platformScale = Content.ItemCatalogue.PlatformScale;

    /// <summary>Progress of the running arc flight, 0 to 1.</summary>
    public float elapsedTime;

    private Engine.Timing.Coroutine? _flight;
    /// <summary>The body rides a flight back to the board; physics takes it over where the flight lands.</summary>
    private bool _flyingBack;
    /// <summary>Pushes given while flying back, applied the moment physics takes the body over.</summary>
    private Vector3 _throwOnLanding;
    private MeshRenderer? _renderer;
    private PhysicsBody? _body;

    /// <summary>Which kind template this item was copied from.</summary>
    public string KindName => GameObject.Name;

    public bool IsOnBoard => previousIndex < 0 && isFirstMove;

    public bool IsMerging { get; private set; }

    protected override void Start()
    {
        platformManager = PlatformManager.Instance;
        click = GameObject.GetComponent<AudioSource>();
        _renderer = GameObject.GetComponent<MeshRenderer>();
        _body = GameObject.GetComponent<PhysicsBody>();
    }

    private MeshRenderer? Renderer => _renderer ??= GameObject.GetComponent<MeshRenderer>();
    private PhysicsBody? Body => _body ??= GameObject.GetComponent<PhysicsBody>();
    private ItemRest? Rest => _rest ??= GameObject.GetComponent<ItemRest>();
    private ItemRest? _rest;
    private Tween? _scaleTween;

    protected override void OnPointerDown() => isMouseDown = true;

    protected override void OnPointerUp()
    {
        if (!isMouseDown) return;
        // The press began on the board, but the item has left it since (the magnet took it): the press is spent.
        if (!IsOnBoard || IsMerging)
        {
            isMouseDown = false;
            return;
        }
        var gm = GameManager.Instance;
        if (gm is null || gm.isWin) return;
        if (!gm.isNetConnected) return;
        Host.Services.Get<Engine.Services.IVibration>().Vibrate(10);
        if (AudioManager.Instance is not { isMute: true }) click?.Play();
        isMouseDown = false;
        // Counted before it goes: the tap that finishes the targets wins within the insertion, and counts in that win.
        if ((platformManager ?? PlatformManager.Instance) is { } platform && platform.CanInsertItem(this)) gm.CountTap();
        SendToPlatform();
    }

    /// <summary>Sends the item to the platform without a tap: no vibration, no click, no checks.</summary>
    public void AutoMatch() => SendToPlatform();

    private void SendToPlatform()
    {
        var platform = platformManager ?? PlatformManager.Instance;
        if (platform is null || !platform.CanInsertItem(this)) return;
        StartCoroutine(platform.AddItemCoroutine(this));
        SetOutline(true);
    }

    public void SetOutline(bool on)
    {
        if (Renderer is { } r) r.Outline = on ? 1f : 0f;
    }

    public bool OutlineOn => Renderer is { Outline: > 0f };

    /// <summary>Sends the item to a platform slot; nothing happens if it is already there.</summary>
    public void MoveToTarget(int platformIndex)
    {
        if (platformIndex == previousIndex) return;
        previousIndex = platformIndex;
        Move();
    }

    public void Move()
    {
        Transform.SetParent(null);
        var speed = 3f;
        if (isFirstMove)
        {
            isFirstMove = false;
            isMouseDown = false;
            _flyingBack = false;
            _throwOnLanding = Vector3.Zero;
            if (Body is { } b)
            {
                b.IsKinematic = true;
                b.UseGravity = false;
                b.ColliderEnabled = false;
            }
            ItemsSpawner.Instance?.WakeAround(Transform.Position, WakeRadius);
            Invoke(InvokePlatformJumpAnim, 0.1f);
            speed = 7f;
        }
        Transform.LocalRotateTo(PlatformRotation, 0.3f);
        var platform = platformManager ?? PlatformManager.Instance;
        if (platform is not null && platform.SlotPointExists(previousIndex))
            StartFlight(Transform.Position, platform.SlotRestPosition(previousIndex), speed, 0.5f);
        _scaleTween = Transform.ScaleTo(platformScale, 0.3f);
    }

    /// <summary>Sends the item back onto the board, landing at <paramref name="target"/>.</summary>
    public void MoveToTarget(Vector3 target)
    {
        // The shrink, turn and landing dip of a move that has only just begun must not carry on over the board.
        Host.Tweens.KillAll(GameObject);
        Transform.LocalScale = Vector3.One;
        if (Body is { } b)
        {
            b.ColliderEnabled = true;
            b.IsKinematic = false;
            b.UseGravity = true;
        }
        StartFlight(Transform.Position, target, 7f, 0.5f);
        isFirstMove = true;
        previousIndex = -1;
    }

    private void StartFlight(Vector3 from, Vector3 to, float speed, float height)
    {
        // A newer move replaces the flight in progress, so the item comes to rest where it was last sent.
        if (_flight is { IsDone: false }) StopCoroutine(_flight);
        _flight = StartCoroutine(Jump(from, to, speed, height));
    }

    public IEnumerator Jump(Vector3 initialPosition, Vector3 target, float movementSpeed, float _jumpHeight)
    {
        elapsedTime = 0f;
        var body = Body;
        var returning = body is { IsKinematic: false };
        if (returning)
        {
            body!.IsKinematic = true;
            _flyingBack = true;
        }
        // The frame that starts the flight is its first frame of travel: the item moves in the frame of the tap.
        elapsedTime += Time.DeltaTime * movementSpeed;
        while (elapsedTime < 1f)
        {
            var p = Vector3.Lerp(initialPosition, target, Math.Clamp(elapsedTime, 0f, 1f));
            Transform.Position = p + Vector3.UnitY * (MathF.Sin(elapsedTime * MathF.PI) * _jumpHeight);
            yield return null;
            elapsedTime += Time.DeltaTime * movementSpeed;
        }
        Transform.Position = target;
        // On the way back the body rides the flight and physics takes over where it lands.
        if (returning && previousIndex < 0 && body is not null)
        {
            body.IsKinematic = false;
            _flyingBack = false;
            var thrown = _throwOnLanding != Vector3.Zero;
            if (thrown) body.AddImpulse(_throwOnLanding);
            _throwOnLanding = Vector3.Zero;
            Rest?.Settle(thrown ? ItemRest.ThrowFlight : 0f);
        }
    }

    /// <summary>Whether the item rests on the board under physics (not in a flight to the tray or back).</summary>
    public bool RestsOnBoard => IsOnBoard && !_flyingBack && Body is { IsKinematic: false };

    /// <summary>Moves the item, lying on the board, to <paramref name="position"/> at once, to settle there.</summary>
    public void Reseat(Vector3 position)
    {
        Body?.PlaceAt(position);
        Rest?.Settle(0f);
    }

    /// <summary>Gives the item's body an impulse; an item still flying back to the board gets it where it lands.</summary>
    public void Throw(Vector3 impulse)
    {
        if (_flyingBack)
        {
            _throwOnLanding += impulse;
            return;
        }
        Body?.AddImpulse(impulse);
        Rest?.Settle(ItemRest.ThrowFlight);
    }

    public void InvokePlatformJumpAnim()
    {
        if (previousIndex < 0) return;
        var platform = platformManager ?? PlatformManager.Instance;
        var slot = previousIndex;
        Transform.MoveZTo(BoardLayout.LandingDipZ, 0.1f).OnComplete(() =>
        {
            if (platform is not null && platform.SlotPointExists(previousIndex))
                Transform.Position = platform.SlotRestPosition(previousIndex);
            Transform.MoveZTo(BoardLayout.LandingRestZ, 0.1f);
        });
        if (platform is not null && platform.SlotPointExists(slot)) platform.PlayWobbleAnimation(slot);
    }

    public void JumpAndMoveRight()
    {
        IsMerging = true;
        Invoke(JumpAndMoveRightInvoke, invokeTime);
    }

    public void Jump()
    {
        IsMerging = true;
        Invoke(JumpInvoke, invokeTime);
    }

    public void JumpAndMoveLeft()
    {
        IsMerging = true;
        Invoke(JumpAndMoveLeftInvoke, invokeTime - 0.05f);
    }

    public void JumpAndMoveRightInvoke() => Rise(+BoardLayout.SlotWidth, middle: false);

    public void JumpInvoke() => Rise(0f, middle: true);

    public void JumpAndMoveLeftInvoke() => Rise(-BoardLayout.SlotWidth, middle: false);

    /// <summary>How long a merging item shines white, and how long it takes to pop away before it is destroyed.</summary>
    public const float FlashSeconds = 0.08f;
    public const float PopSeconds = 0.15f;

    private void Rise(float slide, bool middle)
    {
        // Squash as it takes off, springing back to shape on the way up (with less motion it only rises).
        _scaleTween?.Kill();
        var size = platformScale;
        var calm = Shell.Motion.Reduced;
        if (calm) Transform.LocalScale = new Vector3(size);
        else
        {
            Transform.LocalScale = new Vector3(size * 1.2f, size * 0.75f, size);
            Transform.ScaleTo(size, jumpDuration + 0.05f).SetEase(Ease.OutBack);
        }
        Transform.MoveZTo(jumpHeight, jumpDuration).SetEase(ease).OnComplete(() =>
        {
            FlashWhite();
            if (middle)
            {
                AudioManager.Instance?.Play("Merge");
                if (Host.Resources.Load("MergeParticle") is { } fx)
                {
                    var burst = Host.Instantiate(fx, Transform.Position, Quaternion.Identity);
                    if (burst.GetComponent<ParticleEmitter>() is { } emitter)
                    {
                        emitter.Color = Host.Services.Get<ItemCatalogueService>().ColorOf(id);
                        if (calm) Shell.Motion.Soften(emitter);
                        // A star that would melt into a tile (white on sand) gets a dark edge.
                        if (Economy.ColourContrast.StarWantsEdge(emitter.Color, TrayTiles.Instance?.Skin ?? Economy.Skins.House))
                            emitter.Edge = Economy.ColourContrast.StarEdge;
                    }
                }
                Host.Services.Get<Engine.Services.IVibration>().Vibrate(30);
                (platformManager ?? PlatformManager.Instance)?.MergeBurst(id);
            }
            else
            {
                Transform.MoveXTo(Transform.Position.X + slide, moveDuration).SetEase(ease);
            }
            Invoke(PopAway, Math.Max(0f, destroyTime - PopSeconds));
            Invoke(DestroySelf, destroyTime);
        });
    }

    /// <summary>A short white flash of the whole item; with less motion a softer one, fading over longer.</summary>
    private void FlashWhite()
    {
        if (Renderer is not { } r) return;
        var calm = Shell.Motion.Reduced;
        r.Flash = calm ? 0.45f : 1f;
        GameObject.FloatTo(() => r.Flash, v => r.Flash = v, 0f, calm ? 3f * FlashSeconds : FlashSeconds).SetEase(Ease.Linear);
    }

    /// <summary>The pop: a swell, then gone; with less motion it only shrinks away.</summary>
    private void PopAway()
    {
        var size = Transform.LocalScale.X;
        if (Shell.Motion.Reduced)
        {
            Transform.ScaleTo(0f, PopSeconds).SetEase(Ease.Linear);
            return;
        }
        Transform.ScaleTo(size * 1.25f, PopSeconds * 0.35f).OnComplete(() => Transform.ScaleTo(0f, PopSeconds * 0.65f).SetEase(Ease.InBack));
    }

    private void DestroySelf() => Host.Destroy(GameObject);
}
