using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Engine.Scenes;
using Threefold.Game.Content;

namespace Threefold.Game.Board;

/// <summary>
/// A gentle righting spin while an item settles on the board, so that it comes to rest showing its face to the
/// camera: flat kinds lie flat, turned kinds lie on their side, and a long kind standing on end is first laid down the
/// way it leans. It acts for a few seconds after the item lands or is thrown, then leaves the body to sleep wherever
/// the heap holds it; once the heap has come to rest after a change, the items the camera sees with no outline (on
/// an edge, upright, on end) are all turned once more together.
/// </summary>
public sealed class ItemRest : Component
{
    /// <summary>Seconds of game time the righting lasts after a landing or a throw.</summary>
    public const float SettleSeconds = 8f;
    /// <summary>Spin gained per second per unit of misalignment, and how fast spin is damped meanwhile.</summary>
    public const float Strength = 400f;
    public const float Damping = 5f;
    /// <summary>Misalignment below which a sleeping body is not woken (about 17° off its pose).</summary>
    private const float MinPush = 0.3f;
    /// <summary>Metres per second below which an item counts as settling rather than flying.</summary>
    private const float MaxSpeed = 2f;
    /// <summary>About how long a thrown item is in the air before it comes down on the heap.</summary>
    public const float ThrowFlight = 0.8f;

    public RestFace face = RestFace.Front;

    private float _settling;
    private bool _resting;
    private PhysicsBody? _body;

    /// <summary>The way up towards the board's camera.</summary>
    public static readonly Vector3 ToCamera = Vector3.Normalize(new Vector3(0f, 1f, -0.16f));

    public bool IsSettling => _settling > 0f;

    protected override void OnEnable() => Settle();

    /// <summary>Starts (or restarts) the righting: the item has just landed on the board, or been thrown and lands after <paramref name="after"/> seconds.</summary>
    public void Settle(float after = 0f)
    {
        _wait = after;
        _settling = SettleSeconds;
        HeapChanged(Host);
    }

    /// <summary>Seconds of the second turn of an item the heap left showing no outline.</summary>
    public const float SecondTurnSeconds = 3f;

    /// <summary>Degrees off its face beyond which a kind shows no outline from above: on its edge, or standing upright.</summary>
    public const float LostAngle = 60f;

    /// <summary>Largest extent over the next from which a kind is long: standing on end, it shows only its end from above.</summary>
    public const float LongShare = 1.45f;

    /// <summary>Cosine of the angle to the camera within which a long kind's long axis counts as standing on end (about 35°).</summary>
    private const float OnEndCos = 0.82f;

    /// <summary>
    /// The heap's changes (a landing, a throw, an item taken out of it) and the one round of second turns each may
    /// have: every item that needs one takes it in the same frame, so the turns wake the heap once, not once each.
    /// </summary>
    private sealed class SecondTurns
    {
        public int Changes;
        public int RoundFor = -1;
        public long RoundFrame = -1;
    }

    private static SecondTurns Turns(Engine.Hosting.EngineHost host)
    {
        var turns = host.Instances.Get<SecondTurns>();
        if (turns is null) host.Instances.Set(turns = new SecondTurns());
        return turns;
    }

    /// <summary>The heap changed: once it is at rest again, the items it left showing no outline may be turned once more.</summary>
    public static void HeapChanged(Engine.Hosting.EngineHost host) => Turns(host).Changes++;

    /// <summary>
    /// Whether this item, seen by the camera, takes its second turn now: the first asleep this round opens it, the
    /// others join in the same frame. Each item asks once a change; the ray is cast only then.
    /// </summary>
    private bool JoinSecondTurn()
    {
        var turns = Turns(Host);
        if (_secondTurnFor == turns.Changes) return false;
        var frame = Time.FrameCount;
        // A latecomer to this change's round waits for the next change.
        _secondTurnFor = turns.Changes;
        if (turns.RoundFor == turns.Changes && turns.RoundFrame != frame) return false;
        if (!Seen()) return false;
        if (turns.RoundFor != turns.Changes)
        {
            turns.RoundFor = turns.Changes;
            turns.RoundFrame = frame;
        }
        return true;
    }

    private int _secondTurnFor = -1;
    private Vector3? _longAxis;

    /// <summary>The kind's long axis in its own frame, or zero for a kind not long enough to lose its outline on end.</summary>
    public Vector3 LongAxis =>
        _longAxis ?? (GetComponent<Engine.Rendering.MeshRenderer>()?.Mesh is { } mesh ? (_longAxis = LongAxisOf(mesh)).Value : Vector3.Zero);

    /// <summary>The local axis of a mesh's largest extent when it is <see cref="LongShare"/> times the next; zero otherwise.</summary>
    public static Vector3 LongAxisOf(Engine.Rendering.Mesh? mesh)
    {
        if (mesh is null || mesh.Positions.Length == 0) return Vector3.Zero;
        var size = mesh.BoundsMax - mesh.BoundsMin;
        var longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var axis = longest == size.X ? Vector3.UnitX : longest == size.Y ? Vector3.UnitY : Vector3.UnitZ;
        var next = axis == Vector3.UnitX ? MathF.Max(size.Y, size.Z) : axis == Vector3.UnitY ? MathF.Max(size.X, size.Z) : MathF.Max(size.X, size.Y);
        return next > 0f && longest / next >= LongShare ? axis : Vector3.Zero;
    }

    /// <summary>Whether the item shows no outline from above: a long kind on end, or any kind far off its face.</summary>
    public bool LostOutline() => LostOutline(face, LongAxis, Transform.Rotation);

    public static bool LostOutline(RestFace face, Vector3 longAxis, Quaternion rotation) =>
        face.Kind != RestKind.Any && (StandsOnEnd(longAxis, rotation) || face.FaceAngle(rotation, ToCamera) > LostAngle);

    /// <summary>Whether a long kind's long axis points at the camera: from above it shows only its end.</summary>
    public static bool StandsOnEnd(Vector3 longAxis, Quaternion rotation) =>
        longAxis != Vector3.Zero && MathF.Abs(Vector3.Dot(Vector3.Transform(longAxis, rotation), ToCamera)) > OnEndCos;

    /// <summary>The righting's turn now: standing on end, a long kind is first laid down the way it leans; lying, it turns its face up.</summary>
    private Vector3 Push() =>
        StandsOnEnd(LongAxis, Transform.Rotation) ? RightingSpin(new RestFace(RestKind.Side, LongAxis), Transform.Rotation) : RightingSpin(face, Transform.Rotation);

    /// <summary>Whether the camera sees the item at its middle, over whatever lies round it: a buried one needs no outline.</summary>
    private bool Seen()
    {
        var centre = Transform.Position;
        return !Host.Physics.Raycast(centre + ToCamera * 10f, -ToCamera, out var first, out _) || ReferenceEquals(first, _body);
    }

    /// <summary>Seconds of a throw's flight still to come: the righting waits for it.</summary>
    private float _wait;

    /// <summary>
    /// A body that fell asleep in this frame's steps where the camera sees no outline of it asks for its second turn
    /// at the next step: until it has asked, the frame is not still, so a still window never sleeps through the turn.
    /// </summary>
    protected override void Update()
    {
        if (_settling > 0f || _body is null || _body.IsMoving || _body.IsKinematic || _body.IsStatic || face.Kind == RestKind.Any) return;
        if (_secondTurnFor == Turns(Host).Changes || !LostOutline()) return;
        Animating();
    }

    protected override void FixedUpdate()
    {
        if (face.Kind == RestKind.Any) return;
        const float dt = Engine.Timing.GameTime.FixedStep;
        if (_settling <= 0f)
        {
            // A heap that shifts (a neighbour taken away, a push from an item landing nearby) wakes the items it moves:
            // each settles again as if it had just landed.
            _body ??= GetComponent<PhysicsBody>();
            if (_body is null) return;
            var moving = _body.IsMoving;
            // Only a body that had come to rest is woken into settling again, so one the heap holds askew is left to sleep.
            var woken = moving && _resting;
            _resting = !moving;
            if (woken) _settling = SettleSeconds;
            // Left where the camera sees no outline of it, it is turned once more, now that what moved round it has stopped.
            else if (!moving && LostOutline() && JoinSecondTurn()) _settling = SecondTurnSeconds;
            else return;
        }
        if (_wait > 0f)
        {
            _wait -= dt;
            return;
        }
        _body ??= GetComponent<PhysicsBody>();
        if (_body is null || _body.IsKinematic || _body.IsStatic || !_body.IsActiveAndEnabled) return;
        // Only once it has slowed down on the board: a thrown item flies and tumbles as it was thrown. The window
        // counts only that time, so an item still tumbling down the heap keeps its whole turn for when it stops.
        if (_body.Velocity.LengthSquared() > MaxSpeed * MaxSpeed) return;
        _settling -= dt;
        var push = Push();
        // Near enough its pose, a resting body is left to sleep; one that came to rest face away is woken and turned.
        if (!_body.IsMoving && push.LengthSquared() < MinPush * MinPush) return;
        var spin = _body.AngularVelocity;
        spin += push * (Strength * dt);
        spin *= MathF.Max(0f, 1f - Damping * dt);
        _body.AngularVelocity = spin;
    }

    /// <summary>
    /// The direction to turn, scaled by how far off the pose is: a flat kind turns its face towards the camera, a
    /// side-lying kind turns its axis level.
    /// </summary>
    public static Vector3 RightingSpin(RestFace face, Quaternion rotation)
    {
        var axis = Vector3.Transform(face.Axis, rotation);
        var dot = Vector3.Dot(axis, ToCamera);
        var cross = Vector3.Cross(axis, ToCamera);
        var across = cross.Length();
        // Face down or standing straight up, the turn has no direction of its own: any level one tips it over.
        var turn = across > 0.2f ? cross / across : Level(axis);
        return face.Kind switch
        {
            RestKind.Front => turn * (dot < 0f ? 1f : across),
            RestKind.Side => turn * -MathF.Sign(dot) * MathF.Min(1f, 2f * MathF.Abs(dot)),
            _ => Vector3.Zero,
        };
    }

    private static Vector3 Level(Vector3 axis)
    {
        var side = Vector3.Cross(axis, Vector3.UnitX);
        if (side.LengthSquared() < 0.01f) side = Vector3.Cross(axis, Vector3.UnitZ);
        return Vector3.Normalize(side);
    }

    /// <summary>The kind's rest pose, turned about the vertical by <paramref name="yawDegrees"/> and about its own axis by <paramref name="rollDegrees"/>.</summary>
    public static Quaternion RestRotation(RestFace face, float yawDegrees, float rollDegrees)
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var roll = Quaternion.CreateFromAxisAngle(face.Axis, rollDegrees * MathF.PI / 180f);
        var lie = face.Kind switch
        {
            // Front up and upright on the screen: the kind's up runs up the board.
            RestKind.Front => Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0f, 1f, 1f)), MathF.PI),
            // The turning axis laid along the board.
            RestKind.Side when face.Axis == Vector3.UnitY => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return face.Kind == RestKind.Front ? yaw * lie : yaw * lie * roll;
    }
}
