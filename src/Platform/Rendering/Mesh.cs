/*
 * Holds geometry arrays along with the revision and bounds derived from them. Assigning vertices
 * or triangles runs Changed, which bumps the revision and recomputes the bounds; the other arrays
 * are plain properties, so a later edit to them needs MarkChanged. Writing to an element of a
 * returned array bypasses the setters as well, and moved vertices then also need
 * RecalculateBounds.
 */
namespace Brakmoor.Platform;

/// <summary>Triangles with per-vertex normals, colours and texture coordinates; uploaded by the window on first draw.</summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }
    public Vector3[] normals { get; set; } = [];
    public Color32[] colors32 { get; set; } = [];
    public Vector2[] uv { get; set; } = [];
    public int[] triangles { get => _triangles; set { _triangles = value ?? []; Changed(); } }

    /// <summary>
    /// Converts on each access, so editing the returned array leaves the mesh untouched.
    /// </summary>
    public Color[] colors
    {
        get => colors32.Select(c => (Color)c).ToArray();
        set => colors32 = (value ?? []).Select(c => (Color32)c).ToArray();
    }

    public int vertexCount => _vertices.Length;
    /// <summary>Bumped on every change so the window uploads the mesh again.</summary>
    public int revision { get; private set; }
    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }
    public Vector3 boundsCenter => (boundsMin + boundsMax) * 0.5f;
    /// <summary>
    /// Half the box diagonal, so a sphere of this radius around boundsCenter encloses the box: a 2
    /// x 2 x 2 box gives about 1.73.
    /// </summary>
    public float boundsRadius => (boundsMax - boundsMin).magnitude * 0.5f;

    public Mesh() { name = "Mesh"; }

    private void Changed()
    {
        revision++;
        RecalculateBounds();
    }

    public void MarkChanged() => revision++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { boundsMin = boundsMax = Vector3.zero; return; }
        // Starts from a real vertex, not zero, so a mesh far from the origin does not stretch its
        // bounds to it.
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        boundsMin = lo;
        boundsMax = hi;
    }

    /// <summary>Face normals averaged per vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Left unnormalised: its length is twice the triangle's area, so larger faces weigh
            // more in the average.
            var face = Vector3.Cross(_vertices[c] - _vertices[a], _vertices[b] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normals = n;
        revision++;
    }

    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        normals = [];
        colors32 = [];
        uv = [];
        Changed();
    }
}
