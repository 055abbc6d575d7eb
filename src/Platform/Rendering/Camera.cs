namespace Brakmoor.Platform;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// Draws the scene from its object's pose. Cameras draw in order of <see cref="depth"/>; one that clears
/// depth only (a weapon camera) draws over the ones before it.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    public float depth;
    /// <summary>Bit per layer: objects on a layer whose bit is clear are not drawn.</summary>
    public int cullingMask = -1;
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Part of the screen drawn into, 0..1 from the lower-left corner.</summary>
    public Rect rect = new(0, 0, 1, 1);

    public float aspect => pixelHeight <= 0 ? 1f : (float)pixelWidth / pixelHeight;
    public int pixelWidth => Math.Max(1, (int)MathF.Round(rect.width * Screen.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(rect.height * Screen.height));
    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, pixelWidth, pixelHeight);

    /// <summary>The enabled camera tagged "MainCamera" (the first found), or null.</summary>
    public static Camera? main
    {
        get
        {
            var d = Device.Current;
            Camera? best = null;
            foreach (var c in RenderWorld.Of(d).MainCandidates(d))
                if (best is null || c.depth < best.depth) best = c;
            return best;
        }
    }

    internal const string MainTag = "MainCamera";

    public static Camera[] allCameras => RenderWorld.Current.Cameras.Items.Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToArray();
    public static int allCamerasCount => allCameras.Length;

    [ThreadStatic] private static Camera? _current;

    /// <summary>The camera being drawn during rendering, else null.</summary>
    public static Camera? current { get => _current; internal set => _current = value; }

    public Projection projection => new()
    {
        fieldOfView = fieldOfView,
        aspect = aspect,
        nearClipPlane = nearClipPlane,
        farClipPlane = farClipPlane,
        orthographic = orthographic,
        orthographicSize = orthographicSize,
    };

    public Vector3 WorldToViewportPoint(Vector3 p) => CameraMath.WorldToViewport(p, transform.position, transform.rotation, projection);

    /// <summary>Screen pixels from the lower-left corner, z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var v = WorldToViewportPoint(p);
        var r = pixelRect;
        return new Vector3(r.x + v.x * r.width, r.y + v.y * r.height, v.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + v.x * r.width, r.y + v.y * r.height, v.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = pixelRect;
        return new Vector3((s.x - r.x) / r.width, (s.y - r.y) / r.height, s.z);
    }

    public Ray ViewportPointToRay(Vector3 v) => CameraMath.ViewportToRay(new Vector2(v.x, v.y), transform.position, transform.rotation, projection);
    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var ray = CameraMath.ViewportToRay(new Vector2(v.x, v.y), transform.position, transform.rotation, projection);
        if (orthographic) return ray.origin + ray.direction * (v.z - nearClipPlane);
        // Depth is along the view axis, not along the ray.
        var along = Vector3.Dot(ray.direction, transform.forward);
        return transform.position + ray.direction * (v.z / Math.Max(1e-6f, along));
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    internal override void OnAttachedToScene()
    {
        gameObject.device.cameraEdits++;
        RenderWorld.Of(gameObject.device).Cameras.Add(this);
    }

    internal override void OnDetachedFromScene()
    {
        gameObject.device.cameraEdits++;
        RenderWorld.Of(gameObject.device).Cameras.Remove(this);
    }
}
