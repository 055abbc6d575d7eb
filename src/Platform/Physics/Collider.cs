namespace Brakmoor.Platform;

/// <summary>A shape on an object that rays, controllers and bodies meet.</summary>
public abstract partial class Collider : Component
{
    private bool _enabled = true;
    public bool enabled { get => _enabled; set => _enabled = value; }
    public bool isTrigger { get; set; }
}

/// <summary>A contact reported to a body's owner.</summary>
public partial class Collision
{
    public Collider collider { get; init; } = null!;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; init; }
}
