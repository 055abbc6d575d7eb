/*
 * Renders a frame into one of two render textures. BeginFrame swaps them and opens one,
 * BeginCamera and EndCamera enclose the meshes and world quads of a view, and EndFrame closes the
 * texture. Meshes and quads outside a camera pass are ignored, while a camera or flat drawing
 * opens the frame if need be. Textures, meshes and fonts come from _res, which uploads them when
 * first drawn. Init needs an open window and comes before any drawing; Unload must run before the
 * window closes.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using SN = System.Numerics;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>
/// Draws into a render texture of the logical size: camera passes with the lit shader, then flat drawing on top.
/// Two targets alternate so the previous frame stays readable for blending.
/// </summary>
internal sealed unsafe partial class RaylibGraphics : IGraphics
{
    private readonly RaylibResources _res = new();
    /// <summary>
    /// Null when the shader did not compile; meshes then keep the default shader of _material.
    /// </summary>
    private LitShader? _shader;
    /// <summary>
    /// One material shared by all meshes: DrawMesh overwrites its texture, colour and shader each
    /// time.
    /// </summary>
    private Raylib_cs.Material _material;
    private RenderTexture2D _current, _previous;
    /// <summary>
    /// _hasPrevious is true only once a frame has ended at the present size and on the present
    /// device.
    /// </summary>
    private bool _hasPrevious, _inFrame, _inCamera;
    private int _width, _height;
    /// <summary>
    /// The flat drawing matrices, kept from BeginCamera until EndCamera puts them back.
    /// </summary>
    private SN.Matrix4x4 _savedProjection, _savedModelview;

    public int Width => _width;
    public int Height => _height;
    internal RenderTexture2D Target => _current;
    /// <summary>
    /// Counts mesh chunks, and one for each DrawQuads call that draws; flat drawing is not counted.
    /// Starts from zero each frame.
    /// </summary>
    public int BackendDrawCalls { get; private set; }
    public int LiveMeshes => _res.LiveMeshes;
    public int LiveTextures => _res.LiveTextures;
    internal void SceneUnloaded() => _res.SceneUnloaded();

    /// <summary>A new device starts without last frame's picture (it was someone else's).</summary>
    internal void ForgetPreviousFrame() => _hasPrevious = false;

    internal void Init()
    {
        var shader = new LitShader();
        if (shader.Valid) _shader = shader;
        else
        {
            shader.Unload();
            Console.Error.WriteLine("warning: the lighting shader did not compile; meshes draw unlit");
        }
        _material = RL.LoadMaterialDefault();
    }

    public void BeginFrame(int width, int height)
    {
        // Sizing comes before the swap, so both targets already fit when one of them is opened.
        EnsureTargets(width, height);
        // Old GPU copies are released before this frame draws, so none of its draws can refer to
        // one that goes.
        _res.NextFrame();
        (_current, _previous) = (_previous, _current);
        BackendDrawCalls = 0;
        RL.BeginTextureMode(_current);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _inFrame = true;
    }

    private void EnsureTargets(int width, int height)
    {
        // An Id of 0 means there are no targets yet; the two are created and unloaded together.
        if (_width == width && _height == height && _current.Id != 0) return;
        if (_current.Id != 0) { RL.UnloadRenderTexture(_current); RL.UnloadRenderTexture(_previous); }
        _current = RL.LoadRenderTexture(width, height);
        _previous = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_current.Texture, TextureFilter.Bilinear);
        RL.SetTextureFilter(_previous.Texture, TextureFilter.Bilinear);
        _width = width;
        _height = height;
        // The new textures hold no picture, so there is nothing to blend until a frame has ended.
        _hasPrevious = false;
    }

    /// <summary>Flat drawing may start before any camera (a menu with no 3D view).</summary>
    private void EnsureFrame()
    {
        if (!_inFrame) BeginFrame(Screen.width, Screen.height);
    }

    public void BeginCamera(in CameraPass pass, LightingSetup lighting)
    {
        EnsureFrame();
        // Rlgl draws its batch with the matrices and viewport in force when it is flushed, so
        // earlier flat drawing must go out before they change.
        Rlgl.DrawRenderBatchActive();
        var vx = (int)MathF.Round(pass.viewport.x);
        var vw = (int)MathF.Round(pass.viewport.width);
        var vh = (int)MathF.Round(pass.viewport.height);
        // The pass counts y from the top, OpenGL from the bottom: in a height of 720, y 100 with
        // height 200 becomes 420.
        var vy = _height - (int)MathF.Round(pass.viewport.y) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);
        // A clear ignores the viewport but obeys the scissor, which keeps it off the areas of
        // other cameras.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        switch (pass.clearFlags)
        {
            // A skybox is cleared to the background colour too. Flags matching neither case leave
            // colour and depth as they are.
            case CameraClearFlags.SolidColor or CameraClearFlags.Skybox:
                Color32 bg = pass.background;
                Rlgl.ClearColor(bg.r, bg.g, bg.b, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers clears colour and depth together; masking the colour leaves
                // only the depth cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.DisableScissorTest();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ToRl(pass.projection));
        Rlgl.SetMatrixModelView(ToRl(pass.view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _shader?.SetLighting(lighting, pass.position);
        _inCamera = true;
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 model, Material material)
    {
        if (!_inCamera) return;
        // Without a texture, white lets the material's colour through as it is.
        var tex = material.mainTexture is { } t ? _res.Texture(t) : _res.Texture(Texture2D.whiteTexture);
        _material.Maps[0].Texture = tex;
        Color32 c = material.color;
        _material.Maps[0].Color = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
        if (_shader is not null) _material.Shader = _shader.Prepare(material, model, mesh);
        var blended = material.IsTransparent;
        // A transparent surface is still hidden by nearer things but writes no depth, so it can't
        // hide what is drawn behind it later. RL.DrawMesh draws at once, so these switches need no
        // flush.
        if (blended) Rlgl.DisableDepthMask();
        if (material.doubleSided) Rlgl.DisableBackfaceCulling();
        var m = ToRl(model);
        foreach (var chunk in _res.Mesh(mesh))
        {
            RL.DrawMesh(chunk, _material, m);
            BackendDrawCalls++;
        }
        if (blended) Rlgl.EnableDepthMask();
        if (material.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    public void DrawQuads(ReadOnlySpan<WorldQuad> quads)
    {
        if (!_inCamera || quads.Length == 0) return;
        // Quads are batched, so the batch is flushed before the state changes and again before it
        // is put back; otherwise quads would be drawn with the wrong depth and culling state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Stands for no texture bound yet, so the first quad opens a group without ending one.
        uint bound = uint.MaxValue;
        foreach (ref readonly var q in quads)
        {
            var id = _res.Texture(q.texture ?? Texture2D.whiteTexture).Id;
            // Neighbouring quads with the same texture share a group: textures A, A, B make two
            // groups, A, B, A three.
            if (id != bound)
            {
                if (bound != uint.MaxValue) Rlgl.End();
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
                bound = id;
            }
            Color32 c = q.color;
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            // v grows downwards in the picture, so corners a and b take its lower edge, c and d
            // its upper one.
            float u0 = q.uv.x, u1 = q.uv.x + q.uv.width, v0 = q.uv.y, v1 = q.uv.y + q.uv.height;
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(q.a.x, q.a.y, q.a.z);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(q.b.x, q.b.y, q.b.z);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(q.c.x, q.c.y, q.c.z);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(q.d.x, q.d.y, q.d.z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        BackendDrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void EndCamera()
    {
        if (!_inCamera) return;
        // What is still batched belongs to this camera and must be drawn before its matrices go.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelview);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, _width, _height);
        _inCamera = false;
    }

    public void BlendPreviousFrame(float alpha)
    {
        EnsureFrame();
        if (!_hasPrevious || alpha <= 0f) return;
        // Alpha is held to 0 to 1 and turned into a byte: 0.4 gives 102.
        var a = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        // A render texture is stored bottom row first; the negative source height turns it
        // upright.
        RL.DrawTexturePro(_previous.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height),
            SN.Vector2.Zero, 0f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a));
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        // A camera left open is closed first, and all state is put back while the target is still
        // bound.
        if (_inCamera) EndCamera();
        ResetFlatState();
        RL.EndTextureMode();
        _inFrame = false;
        _hasPrevious = true;
    }

    /// <summary>
    /// Returns the current target's pixels, bottom row first, or an empty array when there is no
    /// target. Call it after EndFrame, as drawing still in the batch has not reached the texture.
    /// </summary>
    public Color32[] ReadPixels(out int width, out int height)
    {
        width = _width;
        height = _height;
        if (_current.Id == 0) return [];
        var img = RL.LoadImageFromTexture(_current.Texture);
        // Raylib allocates both the image and the colours outside the managed heap, so they are
        // copied at four bytes a pixel and then freed here.
        var colors = RL.LoadImageColors(img);
        var result = new Color32[img.Width * img.Height];
        fixed (Color32* dst = result) Buffer.MemoryCopy(colors, dst, result.Length * 4L, result.Length * 4L);
        // Blended drawing lowers the surface's alpha too; the window shows the colours opaque, and so does a copy.
        for (var i = 0; i < result.Length; i++) result[i].a = 255;
        RL.UnloadImageColors(colors);
        RL.UnloadImage(img);
        return result;
    }

    internal void Unload()
    {
        _res.UnloadAll();
        if (_current.Id != 0) { RL.UnloadRenderTexture(_current); RL.UnloadRenderTexture(_previous); }
        // Zeroed handles keep the targets from being unloaded twice.
        _current = _previous = default;
        _shader?.Unload();
    }

    /// <summary>Our matrices are m[row, col] for column vectors; raylib's struct holds the same numbers in the same order.</summary>
    private static SN.Matrix4x4 ToRl(in Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);
}
