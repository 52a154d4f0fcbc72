using System.Numerics;

namespace Threefold.Engine.Physics;

/// <summary>
/// Collision shape of a body, in the body's local space at scale 1. Plain data: the physics layer turns it
/// into a Jitter2 shape, one instance per body. <see cref="Offset"/> moves the shape's centre off the body origin.
/// </summary>
public abstract record ColliderShape
{
    public Vector3 Offset { get; init; }
}

public sealed record SphereCollider(float Radius) : ColliderShape;

public sealed record BoxCollider(Vector3 Size) : ColliderShape;

/// <summary>Capsule along the local y axis; <paramref name="Length"/> is the straight part between the caps.</summary>
public sealed record CapsuleCollider(float Radius, float Length) : ColliderShape;

/// <summary>Cylinder along the local y axis.</summary>
public sealed record CylinderCollider(float Height, float Radius) : ColliderShape;

/// <summary>Cone along the local y axis, apex up.</summary>
public sealed record ConeCollider(float Height, float Radius) : ColliderShape;
