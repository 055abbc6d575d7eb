/*
 * Steps particles after each update and renders a device's cameras into one frame, keeping counts
 * as it goes. Render picks the active cameras and runs DrawCamera for each, which sets up the view
 * and lighting, sorts the visible renderers into lists and draws those lists in a fixed order. The
 * lists and the lighting object are fields reused by every camera, so each pass must clear or
 * refill them before use. Counts build up in _stats and reach LastFrame only when the whole frame
 * is done.
 */
namespace Brakmoor.Platform;

/// <summary>Counts of the last rendered frame.</summary>
public struct RenderStats
{
    public int cameras;
    public int drawCalls;
    public int meshesDrawn;
    public int culled;
    public int quads;
}

/// <summary>
/// Draws a device's cameras in depth order: opaque meshes, then blended meshes far to near, then sprites and particles,
/// then the camera's image effects. The flat GUI draws over it through <see cref="Draw2D"/>.
/// </summary>
public sealed partial class RenderSystem : DeviceSystem
{
    /// <summary>
    /// Dist is a squared distance: it orders the same as the true one and saves a square root.
    /// </summary>
    private readonly List<(Renderer R, Mesh M, Matrix4x4 W, float Dist)> _transparent = new();
    private readonly List<(Mesh M, Matrix4x4 W, Material Mat, int Order)> _opaque = new();
    /// <summary>
    /// Keyed by reference, so two materials with equal settings still form two groups.
    /// </summary>
    private readonly Dictionary<Material, int> _materialOrder = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SpriteRenderer S, float Dist)> _sprites = new();
    private readonly List<WorldQuad> _quads = new();
    private readonly LightingSetup _lighting = new();
    private readonly List<Camera> _cams = new();
    private readonly List<(Light L, float D)> _points = new();
    private readonly List<ParticleSystem> _particles = new();
    private RenderStats _stats;

    public RenderSystem(IGraphics graphics) => Graphics = graphics;

    public IGraphics Graphics { get; }
    public IDraw2D Draw2D => Graphics;
    public RenderStats LastFrame { get; private set; }
    public override int Order => 100;

    public override void Installed() => RenderPrimitives.Register();

    /// <summary>Light, fog and sky belong to a scene: the next one starts from the defaults.</summary>
    public override void SceneUnloading() => RenderSettings.Of(Device).Reset();

    public override void AfterUpdate()
    {
        var dt = Device.Clock.deltaTime;
        _particles.Clear();
        // Loops over a copy, because a List that changes during foreach throws; a system that
        // attaches or detaches while another simulates leaves this loop intact.
        _particles.AddRange(RenderWorld.Of(Device).Particles.Items);
        foreach (var p in _particles)
            if (p.enabled && !p.destroyed && p.gameObject.activeInHierarchy) p.Simulate(dt);
    }

    public override void Render()
    {
        var screen = Screen.Of(Device);
        var world = RenderWorld.Of(Device);
        _stats = default;
        Graphics.BeginFrame(screen.width, screen.height);
        // Cleared once before the camera loop, not per camera, so a renderer seen by any camera
        // stays marked for the frame.
        foreach (var r in world.Renderers.Items) r.isVisible = false;
        _cams.Clear();
        foreach (var c in world.Cameras.Items) if (c.isActiveAndEnabled) _cams.Add(c);
        if (_cams.Count > 1) _cams.Sort((a, b) => a.depth.CompareTo(b.depth));
        foreach (var cam in _cams)
        {
            Camera.current = cam;
            // The finally clears Camera.current even when drawing throws; the exception still
            // leaves Render, and LastFrame then keeps the previous frame's counts.
            try { DrawCamera(cam, world, screen); }
            finally { Camera.current = null; }
        }
        _stats.cameras = _cams.Count;
        LastFrame = _stats;
    }

    private void DrawCamera(Camera cam, RenderWorld world, ScreenState screen)
    {
        var proj = cam.projection;
        var quality = QualitySettings.Of(Device).Current;
        // For perspective cameras the quality level can only shorten the view: a far plane of 1000
        // with a DrawDistance of 300 becomes 300. The matrix, the culling test and the sky dome
        // all use this value, so it must be set first.
        if (!proj.orthographic) proj.farClipPlane = Math.Min(proj.farClipPlane, quality.DrawDistance);
        var pos = cam.transform.position;
        var rot = cam.transform.rotation;
        var r = cam.rect;
        // The viewport's y is flipped to count from the top: a rect with y 0 and height 0.5 on a
        // 1000 pixel high screen starts at (1 - 0 - 0.5) * 1000 = 500.
        var pass = new CameraPass
        {
            view = CameraMath.View(pos, rot),
            projection = CameraMath.ProjectionMatrix(proj),
            position = pos,
            viewport = new Rect(r.x * screen.width, (1f - r.y - r.height) * screen.height, r.width * screen.width, r.height * screen.height),
            clearFlags = cam.clearFlags,
            background = cam.backgroundColor,
        };
        FillLighting(pos, quality);
        Graphics.BeginCamera(pass, _lighting);
        _transparent.Clear();
        _opaque.Clear();
        _materialOrder.Clear();
        _sprites.Clear();
        foreach (var rend in world.Renderers.Items)
        {
            // Layer 3 tests bit 3 of the mask, value 8; the & 31 keeps the shift within the mask's
            // 32 bits.
            if (!rend.Draws || (cam.cullingMask & (1 << (rend.gameObject.layer & 31))) == 0) continue;
            if (rend is SpriteRenderer sr)
            {
                if (sr.sprite is null) continue;
                // Sprites skip the sphere test below, so they never add to the culled count;
                // DrawSprites marks them visible.
                _sprites.Add((sr, (sr.transform.position - pos).sqrMagnitude));
                continue;
            }
            if (rend is not MeshRenderer mr || mr.Mesh is not { } mesh || mesh.vertexCount == 0 || mesh.triangles.Length == 0) continue;
            var w = mr.transform.localToWorldMatrix;
            var scale = mr.transform.lossyScale;
            var center = w.MultiplyPoint3x4(mesh.boundsCenter);
            // The largest absolute axis scale keeps the sphere around the whole mesh, mirrored or
            // not: radius 0.5 with scale (1, -3, 2) gives 1.5.
            var radius = mesh.boundsRadius * Math.Max(MathF.Abs(scale.x), Math.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
            // Counted per camera, so one mesh outside two cameras' views adds two.
            if (!CameraMath.SphereVisible(center, radius, pos, rot, proj)) { _stats.culled++; continue; }
            rend.isVisible = true;
            var mat = rend.sharedMaterial;
            if (mat.IsTransparent) { _transparent.Add((rend, mesh, w, (center - pos).sqrMagnitude)); continue; }
            // Count is read before the new entry goes in, so the first material gets 0, the second
            // 1, and so on.
            if (!_materialOrder.TryGetValue(mat, out var order)) _materialOrder[mat] = order = _materialOrder.Count;
            _opaque.Add((mesh, w, mat, order));
        }
        // Opaque draws grouped by material, in the order each material first came up, so the window switches
        // textures and surface settings once per material rather than once per object.
        _opaque.Sort((x, y) => x.Order.CompareTo(y.Order));
        foreach (var o in _opaque) DrawOne(o.M, o.W, o.Mat);
        // The sky after the opaque surfaces: it is behind all of them, so only the pixels left open are drawn.
        DrawSky(cam, proj, pos);
        // Blending needs what lies behind to be drawn already, hence farthest first and after the
        // opaque meshes and the sky.
        _transparent.Sort((x, y) => y.Dist.CompareTo(x.Dist));
        foreach (var t in _transparent) DrawOne(t.M, t.W, t.R.sharedMaterial);
        DrawSprites(cam, rot);
        DrawParticles(cam, world, rot);
        Graphics.EndCamera();
        RunEffects(cam);
    }

    /// <summary>A camera that clears to the sky draws the scene's sky material on a dome just inside its far plane.</summary>
    private void DrawSky(Camera cam, Projection proj, Vector3 pos)
    {
        if (cam.clearFlags != CameraClearFlags.Skybox || proj.orthographic || RenderSettings.Of(Device).skybox is not { } sky) return;
        // The dome is centred on the camera and scaled by this value, so a far plane of 300 gives
        // 270 and the sky is not clipped.
        var r = proj.farClipPlane * 0.9f;
        DrawOne(PrimitiveMeshes.SkyDome, Matrix4x4.TRS(pos, Quaternion.identity, new Vector3(r, r, r)), sky);
    }

    private void DrawOne(Mesh mesh, in Matrix4x4 w, Material mat)
    {
        Graphics.DrawMesh(mesh, w, mat);
        _stats.drawCalls++;
        _stats.meshesDrawn++;
    }

    /// <summary>
    /// Refills the shared _lighting for one camera; it must run before BeginCamera, which receives
    /// that object.
    /// </summary>
    private void FillLighting(Vector3 camPos, QualityLevel quality)
    {
        var rs = RenderSettings.Of(Device);
        var l = _lighting;
        l.ambient = rs.ambientLight * rs.ambientIntensity;
        l.fog = rs.fog && quality.Fog;
        l.fogColor = rs.fogColor;
        l.fogStart = rs.fogStartDistance;
        // Other fog modes get an end distance from density: 0.02 gives 2 / 0.02 = 100. The 1e-4
        // floor avoids dividing by zero and limits the end to 20000.
        l.fogEnd = rs.fogMode == FogMode.Linear ? rs.fogEndDistance : 2f / Math.Max(1e-4f, rs.fogDensity);
        // Black and zero undo the previous camera's lights, as the object is reused; without a sun
        // the colour stays black.
        l.directionalColor = Color.black;
        l.pointCount = 0;
        Light? sun = null;
        var points = _points;
        points.Clear();
        foreach (var light in RenderWorld.Of(Device).Lights.Items)
        {
            if (!light.isActiveAndEnabled || light.intensity <= 0f) continue;
            // The strongest directional light becomes the sun, and a tie keeps the one met first.
            // Any other type with a positive range is handled as a point light.
            if (light.type == LightType.Directional) { if (sun is null || light.intensity > sun.intensity) sun = light; }
            else if (light.range > 0f) points.Add((light, (light.transform.position - camPos).sqrMagnitude));
        }
        if (sun is not null)
        {
            l.directionalDirection = sun.transform.forward;
            l.directionalColor = sun.color * sun.intensity;
        }
        points.Sort((a, b) => a.D.CompareTo(b.D));
        // The lights nearest the camera win the limited slots: with a limit of 4 and 6 candidates,
        // the 2 farthest are left out. Array entries from pointCount on may hold old values.
        var max = Math.Min(LightingSetup.MaxPointLights, quality.PointLights);
        foreach (var (light, _) in points)
        {
            if (l.pointCount >= max) break;
            l.pointPositions[l.pointCount] = light.transform.position;
            l.pointColors[l.pointCount] = light.color * light.intensity;
            l.pointRanges[l.pointCount] = light.range;
            l.pointCount++;
        }
    }

    private void RunEffects(Camera cam)
    {
        foreach (var c in cam.gameObject.components)
        {
            if (c is not IImageEffect fx || c.destroyed || c is Behaviour { enabled: false }) continue;
            // A failing effect is logged against its component, and the loop goes on to the next
            // one.
            try { fx.OnRenderImage(new ImageEffectContext(Graphics, cam)); }
            catch (Exception e) { Lifecycle.LogException(c, "OnRenderImage", e); }
        }
    }
}
