namespace Brakmoor.Platform;

/// <summary>
/// A still picture of meshes drawn on the CPU from a camera pose into a texture: depth-buffered, textured and
/// vertex-coloured, flat-lit by one directional light, fogged, over a sky, with dark outlines where the depth
/// jumps. It needs no window, so pictures made from content look the same on every host, the headless one included.
/// </summary>
public sealed class MeshSnapshot
{
    /// <summary>What a material gives a snapshot, taken when the mesh is added.</summary>
    private readonly record struct Look(Color Color, Texture2D? Texture, Vector2 Scale, Vector2 Offset, bool Unlit, bool Transparent, bool Fog)
    {
        public static Look Of(Material m) => new(m.color, m.mainTexture, m.mainTextureScale, m.mainTextureOffset, m.unlit, m.IsTransparent, m.fog);
    }

    private readonly List<(Mesh Mesh, Matrix4x4 Model, Look Look)> _items = new();

    public int width = 256, height = 256;
    /// <summary>Pixels rendered per output pixel along each axis, averaged down for smooth edges.</summary>
    public int supersample = 2;
    public Vector3 position;
    public Quaternion rotation = Quaternion.identity;
    public float fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 10f;
    /// <summary>The colour seen along a world direction where nothing is drawn; without it a gradient from top to bottom.</summary>
    public Func<Vector3, Color>? sky;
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

    /// <summary>
    /// Adds a mesh drawn with a material's colour, texture (tiled and offset as set) and lighting, as the material
    /// is now: a later change to it does not reach the picture.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 model, Material? material = null) => _items.Add((mesh, model, Look.Of(material ?? Material.Default)));
    public void Add(Mesh mesh) => Add(mesh, Matrix4x4.identity);

    /// <summary>
    /// Draws the picture. It reads only the meshes, the textures and what <see cref="Add"/> took, so it may run off
    /// the main thread while nothing changes those.
    /// </summary>
    public Texture2D Render(string name = "Snapshot")
    {
        var ss = Math.Clamp(supersample, 1, 4);
        int w = Math.Max(1, width) * ss, h = Math.Max(1, height) * ss;
        var raster = new Raster(this, w, h);
        raster.Sky();
        // Opaque surfaces first, then the see-through ones blended over them.
        foreach (var (mesh, model, look) in _items) if (!look.Transparent) raster.DrawMesh(mesh, model, look);
        foreach (var (mesh, model, look) in _items) if (look.Transparent) raster.DrawMesh(mesh, model, look);
        if (outlineThreshold > 0f) raster.Outline();
        return Downsample(raster.Colour, w, h, ss, name);
    }

    /// <summary>Draws the picture on a worker thread; the result is ready when the task ends.</summary>
    public Task<Texture2D> RenderInBackground(string name = "Snapshot", Action<Texture2D>? after = null)
        => Task.Run(() =>
        {
            var t = Render(name);
            after?.Invoke(t);
            return t;
        });

    private static Texture2D Downsample(Color[] color, int w, int h, int ss, string name)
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

    /// <summary>A corner on its way to the screen: camera-space position, colour and texture coordinate.</summary>
    private struct Corner
    {
        public Vector3 P;
        public Color C;
        public Vector2 Uv;

        public static Corner Lerp(in Corner a, in Corner b, float t)
            => new() { P = a.P + (b.P - a.P) * t, C = Color.Lerp(a.C, b.C, t), Uv = a.Uv + (b.Uv - a.Uv) * t };
    }

    /// <summary>A corner on the screen: pixel x, pixel y (top-down), depth key (larger is nearer) and perspective weight.</summary>
    private struct Screen
    {
        public float X, Y, Key, W;
        public Color C;
        public Vector2 Uv;
    }

    /// <summary>The working buffers of one render: camera space, clipping, triangle fill and the outline pass.</summary>
    private sealed class Raster(MeshSnapshot s, int w, int h)
    {
        public readonly Color[] Colour = new Color[w * h];
        private readonly float[] _depth = new float[w * h];
        private readonly Quaternion _inverse = Quaternion.Inverse(s.rotation);
        private readonly float _tan = CameraMath.TanHalf(s.fieldOfView);
        private readonly float _aspect = (float)w / h;
        /// <summary>Towards the light, in camera space.</summary>
        private readonly Vector3 _cameraLight = Quaternion.Inverse(s.rotation) * (-s.lightDirection).normalized;
        private readonly List<Corner> _poly = new(8), _clipped = new(8);

        /// <summary>The sky behind everything, worked out once per output pixel: it changes too slowly to need more.</summary>
        public void Sky()
        {
            var ss = Math.Max(1, s.supersample);
            for (var y = 0; y < h; y += ss)
            {
                var row = Color.Lerp(s.skyTop, s.skyBottom, (float)y / Math.Max(1, h - 1));
                for (var x = 0; x < w; x += ss)
                {
                    var c = s.sky is null ? row : s.sky(ViewDirection(x + ss * 0.5f, y + ss * 0.5f));
                    for (var dy = 0; dy < ss && y + dy < h; dy++)
                        for (var dx = 0; dx < ss && x + dx < w; dx++) Colour[(y + dy) * w + x + dx] = c;
                }
            }
        }

        private Vector3 ViewDirection(float px, float py)
        {
            if (s.orthographic) return s.rotation * Vector3.forward;
            var nx = px / w * 2f - 1f;
            var ny = 1f - py / h * 2f;
            return (s.rotation * new Vector3(nx * _tan * _aspect, ny * _tan, 1f)).normalized;
        }

        private Corner[] _corners = [];

        public void DrawMesh(Mesh mesh, Matrix4x4 model, Look material)
        {
            var verts = mesh.vertices;
            var tris = mesh.triangles;
            var cols = mesh.colors32;
            var uvs = mesh.uv;
            bool hasColours = cols.Length == verts.Length, hasUv = uvs.Length == verts.Length;
            var tint = material.Color;
            // Every corner into camera space once; triangles then only pick them up.
            if (_corners.Length < verts.Length) _corners = new Corner[verts.Length];
            for (var i = 0; i < verts.Length; i++)
            {
                _corners[i] = new Corner
                {
                    P = _inverse * (model.MultiplyPoint3x4(verts[i]) - s.position),
                    C = hasColours ? (Color)cols[i] * tint : tint,
                    Uv = hasUv ? Vector2.Scale(uvs[i], material.Scale) + material.Offset : Vector2.zero,
                };
            }
            var near = s.nearClipPlane;
            var far = s.farClipPlane;
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                ref readonly var a = ref _corners[tris[i]];
                ref readonly var b = ref _corners[tris[i + 1]];
                ref readonly var c = ref _corners[tris[i + 2]];
                if (a.P.z < near && b.P.z < near && c.P.z < near) continue;
                if (a.P.z > far && b.P.z > far && c.P.z > far) continue;
                DrawTriangle(a, b, c, material);
            }
        }

        private void DrawTriangle(in Corner a, in Corner b, in Corner c, in Look material)
        {
            var n = Vector3.Cross(b.P - a.P, c.P - a.P);
            if (n.sqrMagnitude < 1e-12f) return;
            n = n.normalized;
            // Both sides are drawn; the side facing the camera is the lit one.
            var toCamera = s.orthographic ? Vector3.back : -a.P;
            if (Vector3.Dot(n, toCamera) < 0f) n = -n;
            var diffuse = Math.Max(0f, Vector3.Dot(n, _cameraLight));
            var light = material.Unlit ? Color.white
                : new Color(s.ambient.r + s.lightColor.r * diffuse, s.ambient.g + s.lightColor.g * diffuse, s.ambient.b + s.lightColor.b * diffuse, 1f);
            var near = s.nearClipPlane;
            if (a.P.z >= near && b.P.z >= near && c.P.z >= near)
            {
                Fill(Project(a), Project(b), Project(c), material, light);
                return;
            }
            _poly.Clear();
            _poly.Add(a);
            _poly.Add(b);
            _poly.Add(c);
            ClipNear();
            if (_poly.Count < 3) return;
            var p0 = Project(_poly[0]);
            for (var k = 1; k + 1 < _poly.Count; k++) Fill(p0, Project(_poly[k]), Project(_poly[k + 1]), material, light);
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
                bool pIn = p.P.z >= near, qIn = q.P.z >= near;
                if (pIn) _clipped.Add(p);
                if (pIn != qIn) _clipped.Add(Corner.Lerp(p, q, (near - p.P.z) / (q.P.z - p.P.z)));
            }
            _poly.Clear();
            _poly.AddRange(_clipped);
        }

        private Screen Project(in Corner c)
        {
            float nx, ny, key, weight;
            if (s.orthographic)
            {
                nx = c.P.x / (s.orthographicSize * _aspect);
                ny = c.P.y / s.orthographicSize;
                key = -c.P.z;
                weight = 1f;
            }
            else
            {
                nx = c.P.x / (c.P.z * _tan * _aspect);
                ny = c.P.y / (c.P.z * _tan);
                key = weight = 1f / c.P.z;
            }
            return new Screen { X = (nx + 1f) * 0.5f * w, Y = (1f - ny) * 0.5f * h, Key = key, W = weight, C = c.C, Uv = c.Uv };
        }

        private float Distance(float key) => s.orthographic ? -key : 1f / key;

        private void Fill(in Screen a, in Screen b, in Screen c, in Look material, Color light)
        {
            var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-9f) return;
            var minX = Math.Max(0, (int)MathF.Floor(Math.Min(a.X, Math.Min(b.X, c.X))));
            var maxX = Math.Min(w - 1, (int)MathF.Ceiling(Math.Max(a.X, Math.Max(b.X, c.X))));
            var minY = Math.Max(0, (int)MathF.Floor(Math.Min(a.Y, Math.Min(b.Y, c.Y))));
            var maxY = Math.Min(h - 1, (int)MathF.Ceiling(Math.Max(a.Y, Math.Max(b.Y, c.Y))));
            if (minX > maxX || minY > maxY) return;
            var inv = 1f / area;
            // Barycentric weights are linear across the screen: step them by pixel instead of working them out anew.
            float dax = (b.Y - c.Y) * inv, day = (c.X - b.X) * inv, dbx = (c.Y - a.Y) * inv, dby = (a.X - c.X) * inv;
            float x0 = minX + 0.5f, y0 = minY + 0.5f;
            var waRow = ((b.X - x0) * (c.Y - y0) - (b.Y - y0) * (c.X - x0)) * inv;
            var wbRow = ((c.X - x0) * (a.Y - y0) - (c.Y - y0) * (a.X - x0)) * inv;
            var texture = material.Texture;
            var blend = material.Transparent;
            var fogged = s.fog && material.Fog;
            for (var y = minY; y <= maxY; y++, waRow += day, wbRow += dby)
            {
                float wa = waRow, wb = wbRow;
                for (var x = minX; x <= maxX; x++, wa += dax, wb += dbx)
                {
                    var wc = 1f - wa - wb;
                    if (wa < 0f || wb < 0f || wc < 0f) continue;
                    var key = wa * a.Key + wb * b.Key + wc * c.Key;
                    var at = y * w + x;
                    if (_depth[at] != 0f && key <= _depth[at]) continue;
                    var dist = Distance(key);
                    if (dist > s.farClipPlane) continue;
                    // Perspective-correct: each corner counts by its weight (1 / depth) as well as by its share.
                    float pa = wa * a.W, pb = wb * b.W, pc = wc * c.W;
                    var weight = 1f / (pa + pb + pc);
                    float fa = pa * weight, fb = pb * weight, fc = pc * weight;
                    float r = a.C.r * fa + b.C.r * fb + c.C.r * fc, g = a.C.g * fa + b.C.g * fb + c.C.g * fc;
                    float bl = a.C.b * fa + b.C.b * fb + c.C.b * fc, al = a.C.a * fa + b.C.a * fb + c.C.a * fc;
                    if (texture is not null)
                    {
                        var t = Sample(texture, a.Uv.x * fa + b.Uv.x * fb + c.Uv.x * fc, a.Uv.y * fa + b.Uv.y * fb + c.Uv.y * fc);
                        r *= t.r / 255f; g *= t.g / 255f; bl *= t.b / 255f; al *= t.a / 255f;
                    }
                    var lit = new Color(r * light.r, g * light.g, bl * light.b, al);
                    if (fogged) lit = Color.Lerp(lit, s.fogColor, Mathf.Clamp01((dist - s.fogStart) / Math.Max(1e-3f, s.fogEnd - s.fogStart)));
                    if (blend)
                    {
                        Colour[at] = Color.Lerp(Colour[at], lit, Mathf.Clamp01(al));
                        continue;
                    }
                    _depth[at] = key;
                    Colour[at] = lit;
                }
            }
        }

        private static Color32 Sample(Texture2D t, float u, float v)
        {
            if (t.wrapMode == TextureWrapMode.Repeat)
            {
                u -= MathF.Floor(u);
                v -= MathF.Floor(v);
            }
            // Texture coordinates start at the bottom row, as the rows are stored.
            var x = Math.Clamp((int)(u * t.width), 0, t.width - 1);
            var y = Math.Clamp((int)(v * t.height), 0, t.height - 1);
            return t.RawPixels[y * t.width + x];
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
                var c = Colour[i];
                Colour[i] = new Color(c.r * keep, c.g * keep, c.b * keep, 1f);
            }
        }

        private bool Jump(int i, int j)
        {
            float ki = _depth[i], kj = _depth[j];
            if (ki == 0f || kj == 0f) return ki != kj;
            float di = Distance(ki), dj = Distance(kj);
            var scale = s.orthographic ? 1f : Math.Max(1f, Math.Min(di, dj));
            return MathF.Abs(di - dj) > s.outlineThreshold * scale;
        }
    }
}
