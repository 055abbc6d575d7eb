namespace Brakmoor.Platform;

/// <summary>Something drawn in the world. Its layer (the object's) is checked against each camera's culling mask.</summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private bool _ownsMaterial;

    public bool enabled { get; set; } = true;

    public Material sharedMaterial { get => _shared ?? Material.Default; set { _shared = value; _ownsMaterial = false; } }

    /// <summary>This renderer's own copy of its material, made on first use so changes touch no other object.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _shared = new Material(sharedMaterial);
                _ownsMaterial = true;
            }
            return _shared!;
        }
        set => sharedMaterial = value;
    }

    public Material[] materials { get => [material]; set { if (value.Length > 0) material = value[0]; } }
    public Material[] sharedMaterials { get => [sharedMaterial]; set { if (value.Length > 0) sharedMaterial = value[0]; } }

    /// <summary>The world-space box around what is drawn.</summary>
    public Bounds bounds => ComputeBounds();

    private protected virtual Bounds ComputeBounds() => new(transform.position, Vector3.zero);

    /// <summary>Drawn in this frame by at least one camera.</summary>
    public bool isVisible { get; internal set; }

    internal bool Draws => enabled && !destroyed && gameObject.activeInHierarchy;

    internal override void AfterClone()
    {
        _ownsMaterial = false;
        isVisible = false;
    }

    internal override void OnAttachedToScene() => RenderWorld.Of(gameObject.device).Renderers.Add(this);
    internal override void OnDetachedFromScene() => RenderWorld.Of(gameObject.device).Renderers.Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.destroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    internal override void AfterClone()
    {
        base.AfterClone();
        _filter = null;
    }

    private protected override Bounds ComputeBounds()
    {
        if (Mesh is not { } m) return base.ComputeBounds();
        var w = transform.localToWorldMatrix;
        Vector3 lo = m.boundsMin, hi = m.boundsMax;
        var b = new Bounds(w.MultiplyPoint3x4(lo), Vector3.zero);
        for (var i = 1; i < 8; i++)
            b.Encapsulate(w.MultiplyPoint3x4(new Vector3((i & 1) != 0 ? hi.x : lo.x, (i & 2) != 0 ? hi.y : lo.y, (i & 4) != 0 ? hi.z : lo.z)));
        return b;
    }
}

/// <summary>Hooks primitives up to rendering: a mesh filter with the shape and a renderer.</summary>
public static class RenderPrimitives
{
    /// <summary>Registered when the engine loads, so primitives look the same with or without a window.</summary>
#pragma warning disable CA2255 // the engine registers its own hook as soon as it loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => Register();

    /// <summary>Registers the renderer hook; safe to call many times.</summary>
    public static void Register() => Primitives.AddRenderer ??= AddTo;

    public static void AddTo(SceneObject go, PrimitiveType type)
    {
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>();
    }
}
