using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;

namespace Threefold.Tests.Support;

/// <summary>Bodies and a camera for physics and picking tests; call these inside a scene build, before the bodies wake.</summary>
public static class PhysicsScene
{
    public static PhysicsBody Body(this EngineHost e, string name, Vector3 position, ColliderShape? shape = null,
        bool isStatic = false, float mass = 1f, bool pickable = true)
    {
        var go = e.CreateObject(name);
        go.Transform.Position = position;
        var body = go.AddComponent<PhysicsBody>();
        body.Shape = shape ?? new SphereCollider(0.25f);
        body.IsStatic = isStatic;
        body.Mass = mass;
        body.Pickable = pickable;
        go.AddComponent<Probe>();
        return body;
    }

    public static PhysicsBody Floor(this EngineHost e) =>
        e.Body("Floor", Vector3.Zero, new BoxCollider(new Vector3(10f, 0.2f, 10f)), isStatic: true, pickable: false);

    /// <summary>A camera at <paramref name="position"/> looking at the origin.</summary>
    public static Camera Camera(this EngineHost e, Vector3 position, Vector3? up = null)
    {
        var go = e.CreateObject("Camera");
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.Target = Vector3.Zero;
        cam.Up = up ?? Vector3.UnitZ;
        return cam;
    }
}
