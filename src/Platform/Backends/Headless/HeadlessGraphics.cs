/*
 * Records drawing calls as data and sets up a device that runs without a window. BeginFrame
 * empties the lists, the draw methods append through Add in call order, and a test reads Calls and
 * MeshesDrawn before the next BeginFrame. Install hands one recorder to both the render and the
 * window system, so what either draws through it lands in the same list.
 */
namespace Brakmoor.Platform.Backends.Headless;

/// <summary>One recorded drawing call.</summary>
public readonly record struct DrawCall(string Kind, string? Name, Rect Rect, Color Color, string? Text = null, int Layer = 0);

/// <summary>
/// Draws nothing; records what would be drawn (flat calls and meshes per frame) so tests can check the render path.
/// </summary>
public sealed class HeadlessGraphics : IGraphics
{
    /// <summary>
    /// Clips do not filter the recording: a rectangle outside the current clip still appears in
    /// Calls.
    /// </summary>
    private readonly Stack<Rect> _clips = new();

    /// <summary>
    /// Turning this off stops both lists from growing, while Frames, LastPass and BlendRequests go
    /// on being updated.
    /// </summary>
    public bool Record { get; set; } = true;
    /// <summary>Calls of the current frame (cleared at BeginFrame).</summary>
    public List<DrawCall> Calls { get; } = new();
    /// <summary>
    /// A mesh drawn twice is listed twice, in the same order as the "mesh" entries in Calls.
    /// </summary>
    public List<Mesh> MeshesDrawn { get; } = new();
    public int Frames { get; private set; }
    public CameraPass LastPass { get; private set; }
    public int BlendRequests { get; private set; }

    public void BeginFrame(int width, int height)
    {
        // Clearing happens here and not in EndFrame, so a finished frame can still be inspected.
        Frames++;
        Calls.Clear();
        MeshesDrawn.Clear();
        _clips.Clear();
    }

    public void BeginCamera(in CameraPass pass, LightingSetup lighting)
    {
        // With several cameras in a frame this holds the latest; the earlier ones leave their
        // viewport and background in Calls.
        LastPass = pass;
        Add(new DrawCall("camera", null, pass.viewport, pass.background));
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 model, Material material)
    {
        if (!Record) return;
        MeshesDrawn.Add(mesh);
        Add(new DrawCall("mesh", mesh.name, Rect.zero, material.color));
    }

    /// <summary>
    /// A batch makes one entry with its quad count as the name, so 12 quads are recorded as "12".
    /// </summary>
    public void DrawQuads(ReadOnlySpan<WorldQuad> quads) => Add(new DrawCall("quads", quads.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), Rect.zero, Color.white));
    public void EndCamera() { }
    public void BlendPreviousFrame(float alpha) { BlendRequests++; Add(new DrawCall("blend", null, Rect.zero, new Color(1, 1, 1, alpha))); }
    public void EndFrame() { }
    public Color32[] ReadPixels(out int width, out int height) { width = height = 0; return []; }

    public void FillRect(Rect rect, Color color) => Add(new DrawCall("rect", null, rect, color));
    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint) => Add(new DrawCall("texture", texture.name, dest, tint));
    public void DrawText(Font font, string text, Vector2 topLeft, float size, Color color)
        => Add(new DrawCall("text", font.name, new Rect(topLeft, MeasureText(font, text, size)), color, text));

    /// <summary>A fixed estimate: half the size per character, 1.2 lines per line.</summary>
    public Vector2 MeasureText(Font font, string text, float size)
    {
        // Text elements are counted, so a letter with a combining accent is one character. At size
        // 10, "ab\nabcd" measures 4 * 10 * 0.5 = 20 wide and 2 * 10 * 1.2 = 24 high. An empty
        // string still splits into one line, which gives Max a value to work on.
        var lines = text.Split('\n');
        var widest = lines.Max(l => new System.Globalization.StringInfo(l).LengthInTextElements);
        return new Vector2(widest * size * 0.5f, lines.Length * size * 1.2f);
    }

    /// <summary>
    /// The end points are stored as the rectangle's corners; the thickness is not recorded.
    /// </summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Add(new DrawCall("line", null, Rect.MinMaxRect(a.x, a.y, b.x, b.y), color));
    public void PushClip(Rect rect) => _clips.Push(rect);
    /// <summary>
    /// Popping an empty Stack throws, so an unmatched PopClip is ignored.
    /// </summary>
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }
    public void SetTransform(float rotationDegrees, Vector2 pivot, Vector2 scale) { }

    private void Add(DrawCall c) { if (Record) Calls.Add(c); }
}

/// <summary>Installs the systems of a device that has no window: rendering that records, silent audio, a fixed screen.</summary>
public static class HeadlessBackend
{
    public static (HeadlessGraphics Graphics, HeadlessWindow Window) Install(Device device)
    {
        var g = new HeadlessGraphics();
        var w = new HeadlessWindow();
        device.AddSystem(new RenderSystem(g));
        device.AddSystem(new AudioSystem(new SilentAudio()));
        device.AddSystem(new WindowSystem(w, g));
        return (g, w);
    }
}
