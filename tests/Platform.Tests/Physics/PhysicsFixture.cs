/*
 * Gives a physics test a headless host and a device of its own, and makes that device current from
 * construction until Dispose. Tests hold it in a using statement, place shapes through the helpers
 * and then call the static physics queries, which take no device. Each helper makes a new scene
 * object and returns its collider or controller for further changes.
 */
using Brakmoor.Platform.Tests.Core;

namespace Brakmoor.Platform.Tests.Physics;

/// <summary>A device made current for the length of a test, with helpers to place shapes.</summary>
public sealed class PhysicsScene : IDisposable
{
    public HeadlessHost Host { get; }
    public Device Device { get; }
    private readonly Device.Scope _scope;

    public PhysicsScene()
    {
        (Host, Device) = TestDevices.One();
        // Entered last in the constructor, so the helpers, which name no device, run with this one
        // current.
        _scope = Device.Enter();
    }

    public PhysicsWorld World => Device.GetOrAddSystem<PhysicsWorld>();

    /// <summary>
    /// The size goes on the collider and the transform keeps its scale; yaw is in degrees about the
    /// y axis.
    /// </summary>
    public BoxCollider Box(Vector3 center, Vector3 size, string name = "box", float yaw = 0f)
    {
        var go = new SceneObject(name);
        go.transform.position = center;
        go.transform.rotation = Quaternion.Euler(0, yaw, 0);
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    public SphereCollider Sphere(Vector3 center, float radius, string name = "sphere")
    {
        var go = new SceneObject(name);
        go.transform.position = center;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>A ground slab whose top is at y = 0.</summary>
    public BoxCollider Floor(float size = 100f) => Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), "floor");

    /// <summary>
    /// The centre is raised by half the height so that the object's position is at the feet: feet
    /// at y = -1 and height 2 reach up to y = 1.
    /// </summary>
    public CharacterController Controller(Vector3 feet, float height = 2f, float radius = 0.5f)
    {
        var go = new SceneObject("walker");
        go.transform.position = feet;
        var c = go.AddComponent<CharacterController>();
        c.height = height; c.radius = radius; c.center = new Vector3(0, height / 2f, 0);
        return c;
    }

    public void Dispose() => _scope.Dispose();
}
