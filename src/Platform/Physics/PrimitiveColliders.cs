/*
 * Gives a new primitive's object the collider for its type, through a hook that installs itself
 * when the module loads and leaves alone one that is already set.
 */
using System.Runtime.CompilerServices;

namespace Brakmoor.Platform;

/// <summary>Gives primitive shapes their matching colliders.</summary>
internal static class PrimitiveColliders
{
#pragma warning disable CA2255 // the engine layer registers its own hook as soon as it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Primitives.AddCollider ??= Add;

    internal static void Add(SceneObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
            // A cylinder shares the capsule, so it collides with rounded ends.
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder: go.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Cube: go.AddComponent<BoxCollider>(); break;
            // Plane and quad are boxes without thickness, one along Y, the other along Z.
            case PrimitiveType.Plane: go.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f); break;
            case PrimitiveType.Quad: go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0f); break;
        }
    }
}
