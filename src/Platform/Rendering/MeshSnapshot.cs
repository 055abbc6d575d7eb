namespace Brakmoor.Platform;

/// <summary>
/// A still picture of meshes drawn on the CPU from a camera pose into a texture: depth-buffered, flat-lit by one
/// directional light, fogged, over a sky gradient, with dark outlines where the depth jumps. It needs no window, so
/// pictures made from content look the same on every host, the headless one included.
/// </summary>
public sealed class MeshSnapshot
{
    private readonly List<(Mesh Mesh, Matrix4x4 Model, Color Tint)> _items = new();

    public int width = 256, height = 256;
    /// <summary>Pixels rendered per output pixel along each axis, averaged down for smooth edges.</summary>
    public int supersample = 2;
    public Vector3 position;
    public Quaternion rotation = Quaternion.identity;
    public float fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 10f;
    public Color skyTop = new(0.30f, 0.50f, 0.78f, 1f), skyBottom = new(0.75f, 0.82f, 0.90f, 1f);
    /// <summary>Direction the light travels.</summary>
    public Vector3 lightDirection = new(0.3f, -1f, 0.4f);
    public Color lightColor = new(0.85f, 0.82f, 0.75f, 1f);
    public Color ambient = new(0.38f, 0.40f, 0.46f, 1f);
    public bool fog;
    public Color fogColor = new(0.75f, 0.82f, 0.90f, 1f);
    public float fogStart = 40f, fogEnd = 250f;
    /// <summary>
    /// Depth jump between neighbours that draws an outline: a fraction of the distance in a perspective view, world
    /// units in an orthographic one; 0 draws none.
    /// </summary>
    public float outlineThreshold = 0.06f;
    public float outlineDarken = 0.45f;

    public void Add(Mesh mesh, Matrix4x4 model, Color tint) => _items.Add((mesh, model, tint));
    public void Add(Mesh mesh) => Add(mesh, Matrix4x4.identity, Color.white);

    public Texture2D Render(string name = "Snapshot")
    {
        var ss = Math.Clamp(supersample, 1, 4);
        int w = Math.Max(1, width) * ss, h = Math.Max(1, height) * ss;
        var color = new Color[w * h];
        var depth = new float[w * h];
        for (var y = 0; y < h; y++)
        {
            var sky = Color.Lerp(skyTop, skyBottom, (float)y / Math.Max(1, h - 1));
            for (var x = 0; x < w; x++) color[y * w + x] = sky;
        }
        var raster = new Raster(this, w, h, color, depth);
        foreach (var (mesh, model, tint) in _items) raster.DrawMesh(mesh, model, tint);
        if (outlineThreshold > 0f) raster.Outline();
        return Downsample(color, w, h, ss, name);
    }

    private Texture2D Downsample(Color[] color, int w, int h, int ss, string name)
    {
        int ow = w / ss, oh = h / ss;
        var pixels = new Color32[ow * oh];
        var n = 1f / (ss * ss);
        for (var oy = 0; oy < oh; oy++)
        {
            for (var ox = 0; ox < ow; ox++)
            {
                float r = 0, g = 0, b = 0;
                for (var sy = 0; sy < ss; sy++)
                {
                    for (var sx = 0; sx < ss; sx++)
                    {
                        var c = color[(oy * ss + sy) * w + ox * ss + sx];
                        r += c.r; g += c.g; b += c.b;
                    }
                }
                // The raster runs top-down; textures keep row 0 at the bottom.
                pixels[(oh - 1 - oy) * ow + ox] = new Color(r * n, g * n, b * n, 1f);
            }
        }
        var tex = new Texture2D(ow, oh) { name = name };
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>The working buffers of one render: camera space, clipping, triangle fill and the outline pass.</summary>
    private sealed class Raster(MeshSnapshot s, int w, int h, Color[] color, float[] depth)
    {
        private readonly Quaternion _inverse = Quaternion.Inverse(s.rotation);
        private readonly float _tan = CameraMath.TanHalf(s.fieldOfView);
        private readonly float _aspect = (float)w / h;
        private readonly Vector3 _light = (-s.lightDirection).normalized;
        private readonly List<Vector3> _poly = new(8), _clipped = new(8);

        public void DrawMesh(Mesh mesh, Matrix4x4 model, Color tint)
        {
            var verts = mesh.vertices;
            var tris = mesh.triangles;
            var cols = mesh.colors32;
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
                var a = model.MultiplyPoint3x4(verts[ia]);
                var b = model.MultiplyPoint3x4(verts[ib]);
                var c = model.MultiplyPoint3x4(verts[ic]);
                var baseColor = cols.Length == verts.Length ? Average(cols[ia], cols[ib], cols[ic]) : Color.white;
                DrawTriangle(a, b, c, baseColor * tint);
            }
        }

        private static Color Average(Color32 a, Color32 b, Color32 c)
            => new((a.r + b.r + c.r) / 765f, (a.g + b.g + c.g) / 765f, (a.b + b.b + c.b) / 765f, 1f);

        private void DrawTriangle(Vector3 a, Vector3 b, Vector3 c, Color baseColor)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.sqrMagnitude < 1e-12f) return;
            n = n.normalized;
            // Both sides are drawn; the side facing the camera is the lit one.
            var toCamera = s.orthographic ? s.rotation * Vector3.back : s.position - a;
            if (Vector3.Dot(n, toCamera) < 0f) n = -n;
            var diffuse = Math.Max(0f, Vector3.Dot(n, _light));
            var lit = new Color(baseColor.r * (s.ambient.r + s.lightColor.r * diffuse), baseColor.g * (s.ambient.g + s.lightColor.g * diffuse),
                baseColor.b * (s.ambient.b + s.lightColor.b * diffuse), 1f);

            _poly.Clear();
            _poly.Add(_inverse * (a - s.position));
            _poly.Add(_inverse * (b - s.position));
            _poly.Add(_inverse * (c - s.position));
            ClipNear();
            if (_poly.Count < 3) return;
            var p0 = Project(_poly[0]);
            for (var k = 1; k + 1 < _poly.Count; k++) Fill(p0, Project(_poly[k]), Project(_poly[k + 1]), lit);
        }

        // Sutherland-Hodgman against the near plane; a triangle crossing it (a floor under the camera) keeps its visible part.
        private void ClipNear()
        {
            var near = s.nearClipPlane;
            _clipped.Clear();
            for (var i = 0; i < _poly.Count; i++)
            {
                var p = _poly[i];
                var q = _poly[(i + 1) % _poly.Count];
                bool pIn = p.z >= near, qIn = q.z >= near;
                if (pIn) _clipped.Add(p);
                if (pIn != qIn) _clipped.Add(p + (q - p) * ((near - p.z) / (q.z - p.z)));
            }
            _poly.Clear();
            _poly.AddRange(_clipped);
        }

        /// <summary>Pixel x, pixel y (top-down) and the depth key: larger is nearer.</summary>
        private Vector3 Project(Vector3 c)
        {
            float nx, ny, key;
            if (s.orthographic)
            {
                nx = c.x / (s.orthographicSize * _aspect);
                ny = c.y / s.orthographicSize;
                key = -c.z;
            }
            else
            {
                nx = c.x / (c.z * _tan * _aspect);
                ny = c.y / (c.z * _tan);
                key = 1f / c.z;
            }
            return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, key);
        }

        private float Distance(float key) => s.orthographic ? -key : 1f / key;

        private void Fill(Vector3 a, Vector3 b, Vector3 c, Color lit)
        {
            var area = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
            if (MathF.Abs(area) < 1e-9f) return;
            var minX = Math.Max(0, (int)MathF.Floor(Math.Min(a.x, Math.Min(b.x, c.x))));
            var maxX = Math.Min(w - 1, (int)MathF.Ceiling(Math.Max(a.x, Math.Max(b.x, c.x))));
            var minY = Math.Max(0, (int)MathF.Floor(Math.Min(a.y, Math.Min(b.y, c.y))));
            var maxY = Math.Min(h - 1, (int)MathF.Ceiling(Math.Max(a.y, Math.Max(b.y, c.y))));
            var inv = 1f / area;
            for (var y = minY; y <= maxY; y++)
            {
                var py = y + 0.5f;
                for (var x = minX; x <= maxX; x++)
                {
                    var px = x + 0.5f;
                    var wa = ((b.x - px) * (c.y - py) - (b.y - py) * (c.x - px)) * inv;
                    var wb = ((c.x - px) * (a.y - py) - (c.y - py) * (a.x - px)) * inv;
                    var wc = 1f - wa - wb;
                    if (wa < 0f || wb < 0f || wc < 0f) continue;
                    var key = wa * a.z + wb * b.z + wc * c.z;
                    var at = y * w + x;
                    if (depth[at] != 0f && key <= depth[at]) continue;
                    var dist = Distance(key);
                    if (dist > s.farClipPlane) continue;
                    depth[at] = key;
                    color[at] = s.fog ? Color.Lerp(lit, s.fogColor, Mathf.Clamp01((dist - s.fogStart) / Math.Max(1e-3f, s.fogEnd - s.fogStart))) : lit;
                }
            }
        }

        /// <summary>Darkens pixels whose right or lower neighbour lies much farther or nearer, or is sky.</summary>
        public void Outline()
        {
            var edge = new bool[w * h];
            for (var y = 0; y < h - 1; y++)
            {
                for (var x = 0; x < w - 1; x++)
                {
                    var at = y * w + x;
                    if (Jump(at, at + 1) || Jump(at, at + w)) edge[at] = true;
                }
            }
            var keep = 1f - s.outlineDarken;
            for (var i = 0; i < edge.Length; i++)
            {
                if (!edge[i]) continue;
                var c = color[i];
                color[i] = new Color(c.r * keep, c.g * keep, c.b * keep, 1f);
            }
        }

        private bool Jump(int i, int j)
        {
            float ki = depth[i], kj = depth[j];
            if (ki == 0f || kj == 0f) return ki != kj;
            float di = Distance(ki), dj = Distance(kj);
            var scale = s.orthographic ? 1f : Math.Max(1f, Math.Min(di, dj));
            return MathF.Abs(di - dj) > s.outlineThreshold * scale;
        }
    }
}
