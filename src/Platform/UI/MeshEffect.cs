namespace Brakmoor.Platform.UI;

/// <summary>One corner of a graphic's mesh: a position in the graphic's local rectangle (y up) and an 8-bit colour.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;
}

/// <summary>The vertices of one graphic while its mesh is built, handed to the mesh effects on its object.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _verts = new(4);

    public int currentVertCount => _verts.Count;

    public void Clear() => _verts.Clear();
    public void AddVert(UIVertex v) => _verts.Add(v);
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _verts.Add(new UIVertex { position = position, color = color, uv0 = uv0 });
    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _verts[i];
    public void SetUIVertex(UIVertex vertex, int i) => _verts[i] = vertex;
    public UIVertex this[int i] => _verts[i];

    /// <summary>A simple image's quad: bottom-left, top-left, top-right, bottom-right, all in one colour.</summary>
    public void FillQuad(Rect local, Color32 color)
    {
        _verts.Clear();
        AddVert(new Vector3(local.xMin, local.yMin, 0), color, new Vector2(0, 0));
        AddVert(new Vector3(local.xMin, local.yMax, 0), color, new Vector2(0, 1));
        AddVert(new Vector3(local.xMax, local.yMax, 0), color, new Vector2(1, 1));
        AddVert(new Vector3(local.xMax, local.yMin, 0), color, new Vector2(1, 0));
    }
}

/// <summary>
/// An effect that rewrites the vertex colours of the graphic on its object each time that graphic is drawn.
/// Images draw their quad with the four corner colours the effects leave.
/// </summary>
public abstract class BaseMeshEffect : Behaviour
{
    public Graphic? graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);
}
