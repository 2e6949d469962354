/*
 * Builds the objects that the physics tests share and gives short access to their log and body.
 * Positions are centres, and components are configured as they are added, before the host takes a
 * step.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;

namespace OreExpress.Engine.Tests.Physics;

/// <summary>Small scene builders for physics tests: a 50 Hz headless host, ground, boxes and spheres.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// With 0.02 s frames, RunFor(1f) covers about 50 frames.
    /// </summary>
    public static HeadlessHost Host() => new(frameDuration: 0.02f);

    public static GameObject Ground(this HeadlessHost host)
    {
        var go = host.Scene.CreateObject("ground");
        // Half the height of 1 below zero puts the top surface at y = 0.
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        return go;
    }

    /// <summary>
    /// Without a body the box is a static collider; a null size gives a unit cube.
    /// </summary>
    public static GameObject Box(this HeadlessHost host, string name, Vector3 position, bool body = true, bool kinematic = false, Vector3? size = null, bool trigger = false)
    {
        var go = host.Scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<ContactLog>();
        go.AddComponent<BoxCollider>(b =>
        {
            b.Size = size ?? Vector3.One;
            b.IsTrigger = trigger;
        });
        if (body)
            go.AddComponent<RigidBody>(r => r.IsKinematic = kinematic);
        return go;
    }

    public static GameObject Sphere(this HeadlessHost host, string name, Vector3 position, float radius = 0.5f, bool gravity = true)
    {
        var go = host.Scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<ContactLog>();
        go.AddComponent<SphereCollider>(s => s.Radius = radius);
        go.AddComponent<RigidBody>(r => r.UseGravity = gravity);
        return go;
    }

    /// <summary>
    /// The object must come from Box or Sphere: Ground adds no log, and the result would be null.
    /// </summary>
    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>()!;

    public static RigidBody Body(this GameObject go) => go.GetComponent<RigidBody>()!;
}
