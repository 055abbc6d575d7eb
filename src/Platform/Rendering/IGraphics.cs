namespace Brakmoor.Platform;

/// <summary>One camera's pass over the logical surface.</summary>
public struct CameraPass
{
    public Matrix4x4 view;
    public Matrix4x4 projection;
    public Vector3 position;
    /// <summary>Viewport on the logical surface in pixels, top-left origin.</summary>
    public Rect viewport;
    public CameraClearFlags clearFlags;
    public Color background;
}

/// <summary>The lights of a pass: one directional light, ambient light, fog and up to four point lights.</summary>
public sealed class LightingSetup
{
    public const int MaxPointLights = 4;

    public Vector3 directionalDirection = new(0, -1, 0);
    /// <summary>Colour times intensity; black when there is no directional light.</summary>
    public Color directionalColor = Color.black;
    public Color ambient = new(0.35f, 0.37f, 0.42f, 1f);
    public int pointCount;
    public readonly Vector3[] pointPositions = new Vector3[MaxPointLights];
    public readonly Color[] pointColors = new Color[MaxPointLights];
    public readonly float[] pointRanges = new float[MaxPointLights];
    public bool fog;
    public Color fogColor;
    public float fogStart, fogEnd = 300f;
}

/// <summary>A textured quad in the world (sprites, particles), corners counter-clockwise from its front.</summary>
public struct WorldQuad
{
    public Vector3 a, b, c, d;
    public Texture2D? texture;
    /// <summary>Texture part, 0..1 with a top-left origin.</summary>
    public Rect uv;
    public Color color;
}

/// <summary>
/// What the render system needs from a window backend: camera passes of meshes and quads onto a logical surface,
/// and the flat drawing of <see cref="IDraw2D"/> over it.
/// </summary>
public interface IGraphics : IDraw2D
{
    /// <summary>Starts a frame on a logical surface of this size (cleared to black).</summary>
    void BeginFrame(int width, int height);
    void BeginCamera(in CameraPass pass, LightingSetup lighting);
    void DrawMesh(Mesh mesh, in Matrix4x4 model, Material material);
    void DrawQuads(ReadOnlySpan<WorldQuad> quads);
    void EndCamera();
    /// <summary>Blends the previous finished frame over the current picture.</summary>
    void BlendPreviousFrame(float alpha);
    /// <summary>Finishes the logical surface; the window then shows it.</summary>
    void EndFrame();
    /// <summary>The finished logical frame, row 0 at the bottom; empty when nothing is drawn.</summary>
    Color32[] ReadPixels(out int width, out int height);
}
