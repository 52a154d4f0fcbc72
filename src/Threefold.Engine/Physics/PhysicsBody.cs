using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.Physics;

/// <summary>
/// A rigid body with one collision shape. The shape receives pointer presses while it is switched on;
/// switched off, the body neither collides nor can be picked.
/// </summary>
public sealed class PhysicsBody : Component
{
    public ColliderShape Shape = new SphereCollider(0.25f);
    public float Mass = 1f;
    public bool IsStatic;
    /// <summary>Static scenery such as walls lets picking rays through.</summary>
    public bool Pickable = true;
    public float Friction = 0.6f;
    public float Restitution = 0.1f;

    private RigidBody? _rb;
    private RigidBodyShape? _shape;
    private bool _kinematic;
    private bool _gravity = true;
    private bool _colliderEnabled = true;
    private bool _shapeAttached;
    // The pose last handed to or taken from the body. Writing a pose to a Jitter body wakes it and drops its
    // contacts, so a kinematic body whose transform stands still is left alone and can fall asleep.
    private Vector3 _syncedPosition;
    private Quaternion _syncedRotation;

    public bool IsPickable => Pickable && _colliderEnabled && IsActiveAndEnabled;

    public RigidBody? Body => _rb;

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            ApplyMotion();
        }
    }

    public bool UseGravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_rb is not null) _rb.AffectedByGravity = value;
        }
    }

    public bool ColliderEnabled
    {
        get => _colliderEnabled;
        set
        {
            _colliderEnabled = value;
            SyncShape();
        }
    }

    public Vector3 Velocity
    {
        get => _rb is null ? Vector3.Zero : new Vector3(_rb.Velocity.X, _rb.Velocity.Y, _rb.Velocity.Z);
        set
        {
            if (_rb is not null) _rb.Velocity = new JVector(value.X, value.Y, value.Z);
        }
    }

    /// <summary>Spin in radians per second about each world axis; setting it wakes a dynamic body.</summary>
    public Vector3 AngularVelocity
    {
        get => _rb is null ? Vector3.Zero : new Vector3(_rb.AngularVelocity.X, _rb.AngularVelocity.Y, _rb.AngularVelocity.Z);
        set
        {
            if (_rb is null || _kinematic || IsStatic) return;
            _rb.SetActivationState(true);
            _rb.AngularVelocity = new JVector(value.X, value.Y, value.Z);
        }
    }

    /// <summary>Wakes a sleeping dynamic body, so that it feels what changed around it (a support taken away).</summary>
    public void Wake()
    {
        if (_rb is null || _kinematic || IsStatic) return;
        _rb.SetActivationState(true);
    }

    /// <summary>Whether the body moves under physics now and is awake.</summary>
    public bool IsMoving => _rb is { IsActive: true } && !_kinematic && !IsStatic;

    /// <summary>Puts the body at <paramref name="position"/> at once, at rest there: a place taken, not a flight.</summary>
    public void PlaceAt(Vector3 position)
    {
        Transform.Position = position;
        _syncedPosition = position;
        if (_rb is null) return;
        _rb.Position = new JVector(position.X, position.Y, position.Z);
        _rb.Velocity = JVector.Zero;
        _rb.AngularVelocity = JVector.Zero;
        if (!_kinematic && !IsStatic) _rb.SetActivationState(true);
    }

    /// <summary>Changes the body's momentum at once by <paramref name="impulse"/>.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_rb is null || _kinematic || IsStatic) return;
        _rb.SetActivationState(true);
        var j = new JVector(impulse.X, impulse.Y, impulse.Z);
        _rb.ApplyImpulse(j, true);
    }

    protected internal override void OnCloned(Component original)
    {
        _rb = null;
        _shape = null;
        _shapeAttached = false;
    }

    protected internal override void OnEnable()
    {
        _rb = Host.Physics.Add(this);
        _shape = PhysicsWorld.MakeShape(Shape, Transform.LossyScale);
        _shapeAttached = false;
        SyncShape();
        _rb.Friction = Friction;
        _rb.Restitution = Restitution;
        var p = Transform.Position;
        _rb.Position = new JVector(p.X, p.Y, p.Z);
        var q = Transform.Rotation;
        _rb.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
        _rb.AffectedByGravity = _gravity;
        ApplyMotion();
        if (!IsStatic && !_kinematic) _rb.SetMassInertia(Mass);
        _rb.Damping = Damping;
        _syncedPosition = p;
        _syncedRotation = q;
    }

    /// <summary>Linear and angular damping of every body.</summary>
    public static readonly (float Linear, float Angular) Damping = (0.002f, 0.02f);

    protected internal override void OnDisable()
    {
        if (_rb is null) return;
        Host.Physics.Remove(this, _rb);
        _rb = null;
        _shapeAttached = false;
    }

    private void ApplyMotion()
    {
        if (_rb is null) return;
        _rb.MotionType = IsStatic ? MotionType.Static : _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!IsStatic && !_kinematic && _shapeAttached) _rb.SetMassInertia(Mass);
        if (IsStatic) return;
        // Jitter refuses velocities on static bodies, so this comes after the static case.
        if (_kinematic) _rb.Velocity = JVector.Zero;
        _rb.SetActivationState(true);
    }

    private void SyncShape()
    {
        if (_rb is null || _shape is null) return;
        if (_colliderEnabled && !_shapeAttached)
        {
            _rb.AddShape(_shape, MassInertiaUpdateMode.Preserve);
            _shapeAttached = true;
            if (!IsStatic && !_kinematic) _rb.SetMassInertia(Mass);
        }
        else if (!_colliderEnabled && _shapeAttached)
        {
            _rb.RemoveShape(_shape, MassInertiaUpdateMode.Preserve);
            _shapeAttached = false;
        }
    }

    internal void PushToBody()
    {
        if (_rb is null || !_kinematic) return;
        var p = Transform.Position;
        if (p != _syncedPosition)
        {
            _rb.Position = new JVector(p.X, p.Y, p.Z);
            _syncedPosition = p;
        }
        var q = Transform.Rotation;
        if (q != _syncedRotation)
        {
            _rb.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            _syncedRotation = q;
        }
    }

    internal void PullFromBody()
    {
        if (_rb is null || _kinematic || IsStatic || !_rb.IsActive) return;
        var rp = _rb.Position;
        _syncedPosition = new Vector3(rp.X, rp.Y, rp.Z);
        Transform.Position = _syncedPosition;
        var rq = _rb.Orientation;
        _syncedRotation = new Quaternion(rq.X, rq.Y, rq.Z, rq.W);
        Transform.Rotation = _syncedRotation;
    }
}
