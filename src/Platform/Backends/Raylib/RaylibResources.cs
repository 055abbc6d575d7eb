using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>
/// GPU copies of meshes, textures and fonts, owned by one window: they die with it, never shared across windows.
/// A mesh's or texture's copy goes once the engine object is garbage, and after a scene change once it has gone
/// undrawn for a while (an old map's merged meshes stay cached in memory for its next visit): the copy of anything
/// drawn again is made again, as it was the first time.
/// </summary>
internal sealed unsafe class RaylibResources
{
    /// <summary>Frames after a scene unload in which a copy made before it must be drawn to be kept.</summary>
    internal const int UnusedFrames = 120;

    private abstract class GpuCopy<T>(T owner) where T : class
    {
        public readonly WeakReference<T> Owner = new(owner);
        public int Revision, LastDrawn;
        public abstract void Release();
    }

    private sealed class GpuMesh(Mesh owner) : GpuCopy<Mesh>(owner)
    {
        public List<Raylib_cs.Mesh> Chunks = new();
        public override void Release() { foreach (var c in Chunks) RL.UnloadMesh(c); }
    }

    private sealed class GpuTexture(Texture2D owner) : GpuCopy<Texture2D>(owner)
    {
        public Raylib_cs.Texture2D Texture;
        public override void Release() => RL.UnloadTexture(Texture);
    }

    private readonly ConditionalWeakTable<Mesh, GpuMesh> _meshes = new();
    private readonly ConditionalWeakTable<Texture2D, GpuTexture> _textures = new();
    private readonly List<GpuMesh> _allMeshes = new();
    private readonly List<GpuTexture> _allTextures = new();
    private readonly Dictionary<(string, int), Raylib_cs.Font> _fonts = new();
    private int[]? _codepoints;
    private int _frame, _collectionsSwept, _unloadedAt, _sweepAt = -1;

    public int LiveMeshes => _allMeshes.Count;
    public int LiveTextures => _allTextures.Count;

    /// <summary>A scene was unloaded: what only it drew is released once the next scene has drawn for a while.</summary>
    public void SceneUnloaded()
    {
        _unloadedAt = _frame;
        _sweepAt = _frame + UnusedFrames + 1;
    }

    /// <summary>Starts a frame (on the window thread): releases the copies of collected objects, and of those left undrawn since a scene unload.</summary>
    public void NextFrame()
    {
        _frame++;
        var collections = GC.CollectionCount(0);
        var stale = _frame == _sweepAt;
        if (!stale && collections == _collectionsSwept) return;
        _collectionsSwept = collections;
        Sweep(_allMeshes, _meshes, stale);
        Sweep(_allTextures, _textures, stale);
    }

    private void Sweep<T, G>(List<G> all, ConditionalWeakTable<T, G> table, bool stale) where T : class where G : GpuCopy<T>
        => all.RemoveAll(g =>
        {
            if (g.Owner.TryGetTarget(out var owner))
            {
                if (!stale || g.LastDrawn > _unloadedAt) return false;
                table.Remove(owner);
            }
            g.Release();
            return true;
        });

    /// <summary>Raylib meshes index with 16 bits, so large meshes are cut into chunks of at most 65535 vertices.</summary>
    public IReadOnlyList<Raylib_cs.Mesh> Mesh(Mesh m)
    {
        if (_meshes.TryGetValue(m, out var g) && g.Revision == m.revision) { g.LastDrawn = _frame; return g.Chunks; }
        if (g is null) { g = new GpuMesh(m); _meshes.Add(m, g); _allMeshes.Add(g); }
        g.LastDrawn = _frame;
        g.Release();
        g.Chunks.Clear();
        g.Revision = m.revision;
        foreach (var (verts, tris) in MeshChunks.Split(m.triangles, m.vertexCount, 65535)) g.Chunks.Add(MeshUpload.Upload(m, verts, tris));
        return g.Chunks;
    }

    public Raylib_cs.Texture2D Texture(Texture2D t)
    {
        if (_textures.TryGetValue(t, out var g) && g.Revision == t.revision && g.Texture.Width == t.width && g.Texture.Height == t.height)
        {
            g.LastDrawn = _frame;
            return g.Texture;
        }
        var top = TopRows(t);
        if (g is not null && g.Texture.Width == t.width && g.Texture.Height == t.height)
        {
            RL.UpdateTexture(g.Texture, top);
        }
        else
        {
            if (g is null) { g = new GpuTexture(t); _textures.Add(t, g); _allTextures.Add(g); }
            else g.Release();
            var img = new Image { Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            img.Data = RL.MemAlloc((uint)(t.width * t.height * 4));
            fixed (Color32* p = top) Buffer.MemoryCopy(p, img.Data, t.width * t.height * 4, t.width * t.height * 4);
            g.Texture = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
        }
        g.Revision = t.revision;
        g.LastDrawn = _frame;
        // Trilinear surfaces repeat over large areas; their smaller levels keep the distance from shimmering. The
        // nearest level is taken rather than a blend of two, which costs a software rasteriser half as much.
        if (t.filterMode == FilterMode.Trilinear) RL.GenTextureMipmaps(ref g.Texture);
        RL.SetTextureFilter(g.Texture, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(g.Texture, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return g.Texture;
    }

    private static Color32[] TopRows(Texture2D t)
    {
        var src = t.RawPixels;
        var top = new Color32[src.Length];
        for (var y = 0; y < t.height; y++) Array.Copy(src, (t.height - 1 - y) * t.width, top, y * t.width, t.width);
        return top;
    }

    /// <summary>The font at a pixel size, with Latin-1, Latin Extended-A, Cyrillic, Arabic and Arabic presentation forms.</summary>
    public Raylib_cs.Font Font(Font f, float size)
    {
        var px = Math.Clamp((int)MathF.Round(size > 0 ? size : f.fontSize), 4, 200);
        if (_fonts.TryGetValue((f.path, px), out var font)) return font;
        if (File.Exists(f.path))
        {
            _codepoints ??= Codepoints();
            // A few tall glyphs (stacked accents) trip a harmless size warning per glyph.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            font = RL.LoadFontEx(f.path, px, _codepoints, _codepoints.Length);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else font = RL.GetFontDefault();
        _fonts[(f.path, px)] = font;
        return font;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (var c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E); Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x400, 0x4FF);
        Range(0x600, 0x6FF);
        Range(0xFE70, 0xFEFF);
        list.AddRange([0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2022]);
        return list.ToArray();
    }

    // The fallback font is loaded with just the characters met so far, so its glyph sheets stay small.
    private const int MaxFallbackCharacters = 1024;
    private readonly HashSet<int> _fallbackCodepoints = new();
    private readonly Dictionary<int, Raylib_cs.Font> _fallbackFonts = new();
    // Whether the fallback font is shipped, looked up once: text that needs it asks on every frame it is drawn.
    private bool? _fallbackShipped;
    private static readonly Lazy<bool[]> BaseSet = new(() =>
    {
        var set = new bool[0x10000];
        foreach (var c in Codepoints()) set[c] = true;
        return set;
    });

    /// <summary>Whether the default font was loaded with this character.</summary>
    public static bool InBaseSet(int codepoint) => codepoint is >= 0 and < 0x10000 && BaseSet.Value[codepoint];

    /// <summary>Characters that take no room and are not drawn: variation selectors, joiners, direction marks.</summary>
    public static bool Invisible(int c) => c is >= 0xFE00 and <= 0xFE0F or >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E
        or >= 0x2060 and <= 0x2069 or 0xFEFF or >= 0xE0100 and <= 0xE01EF;

    /// <summary>The fallback font at a pixel size, holding at least these characters (null when it is not shipped).</summary>
    public Raylib_cs.Font? Fallback(float size, IEnumerable<int> needed)
    {
        var path = Platform.Font.FallbackPath;
        if (!(_fallbackShipped ??= File.Exists(path))) return null;
        var grew = false;
        foreach (var c in needed)
            if (_fallbackCodepoints.Count < MaxFallbackCharacters && _fallbackCodepoints.Add(c)) grew = true;
        if (grew)
        {
            foreach (var f in _fallbackFonts.Values) RL.UnloadFont(f);
            _fallbackFonts.Clear();
        }
        var px = Math.Clamp((int)MathF.Round(size), 4, 200);
        if (_fallbackFonts.TryGetValue(px, out var font)) return font;
        var codepoints = _fallbackCodepoints.ToArray();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        font = RL.LoadFontEx(path, px, codepoints, codepoints.Length);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fallbackFonts[px] = font;
        return font;
    }

    public void UnloadAll()
    {
        foreach (var f in _fallbackFonts.Values) RL.UnloadFont(f);
        _fallbackFonts.Clear();
        foreach (var g in _allMeshes) g.Release();
        foreach (var g in _allTextures) g.Release();
        var def = RL.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values) if (f.Texture.Id != def) RL.UnloadFont(f);
        _allMeshes.Clear(); _allTextures.Clear(); _fonts.Clear();
    }
}

/// <summary>Copies one chunk of a mesh (see <see cref="MeshChunks"/>) into a raylib mesh on the GPU.</summary>
public static unsafe class MeshUpload
{
    /// <summary>
    /// The chunk's vertices as they stand, or, given <paramref name="world"/>, placed in the world and turned into
    /// raylib's right-handed space (z turned round, so front faces stay in front), to draw without a model matrix.
    /// </summary>
    public static Raylib_cs.Mesh Upload(Mesh m, int[] verts, int[] tris, Matrix4x4? world = null)
    {
        var src = m.vertices; var nor = m.normals; var col = m.colors32; var uv = m.uv;
        var mesh = new Raylib_cs.Mesh { VertexCount = verts.Length, TriangleCount = tris.Length / 3 };
        mesh.Vertices = (float*)RL.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(verts.Length * 2 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(verts.Length * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (var i = 0; i < verts.Length; i++)
        {
            var s = verts[i];
            var p = src[s];
            var n = s < nor.Length ? nor[s] : Vector3.up;
            if (world is { } w)
            {
                p = w.MultiplyPoint3x4(p); p.z = -p.z;
                n = w.MultiplyVector(n); n.z = -n.z;
            }
            mesh.Vertices[i * 3] = p.x; mesh.Vertices[i * 3 + 1] = p.y; mesh.Vertices[i * 3 + 2] = p.z;
            mesh.Normals[i * 3] = n.x; mesh.Normals[i * 3 + 1] = n.y; mesh.Normals[i * 3 + 2] = n.z;
            var t = s < uv.Length ? uv[s] : Vector2.zero;
            mesh.TexCoords[i * 2] = t.x; mesh.TexCoords[i * 2 + 1] = 1f - t.y;
            var c = s < col.Length ? col[s] : new Color32(255, 255, 255, 255);
            mesh.Colors[i * 4] = c.r; mesh.Colors[i * 4 + 1] = c.g; mesh.Colors[i * 4 + 2] = c.b; mesh.Colors[i * 4 + 3] = c.a;
        }
        for (var i = 0; i < tris.Length; i++) mesh.Indices[i] = (ushort)tris[i];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}

/// <summary>Cuts a triangle list into pieces whose vertices fit a 16-bit index.</summary>
public static class MeshChunks
{
    public static IEnumerable<(int[] Vertices, int[] Triangles)> Split(int[] triangles, int vertexCount, int maxVertices)
    {
        if (triangles.Any(t => (uint)t >= (uint)vertexCount)) triangles = Valid(triangles, vertexCount);
        if (triangles.Length == 0) yield break;
        if (vertexCount <= maxVertices)
        {
            yield return (Enumerable.Range(0, vertexCount).ToArray(), triangles);
            yield break;
        }
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var tris = new List<int>();
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (!map.ContainsKey(triangles[i + k])) fresh++;
            if (verts.Count + fresh > maxVertices)
            {
                yield return (verts.ToArray(), tris.ToArray());
                map.Clear(); verts.Clear(); tris.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[i + k];
                if (!map.TryGetValue(v, out var idx)) { idx = verts.Count; map[v] = idx; verts.Add(v); }
                tris.Add(idx);
            }
        }
        if (tris.Count > 0) yield return (verts.ToArray(), tris.ToArray());
    }

    /// <summary>Drops the triangles that point past the vertex list, so a faulty mesh draws what it can.</summary>
    private static int[] Valid(int[] triangles, int vertexCount)
    {
        var kept = new List<int>(triangles.Length);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
            if ((uint)triangles[i] < (uint)vertexCount && (uint)triangles[i + 1] < (uint)vertexCount && (uint)triangles[i + 2] < (uint)vertexCount)
                kept.AddRange([triangles[i], triangles[i + 1], triangles[i + 2]]);
        return kept.ToArray();
    }
}
