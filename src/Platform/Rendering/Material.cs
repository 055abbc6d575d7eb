/*
 * Describes a surface through plain fields and through values looked up by property name. The
 * names for the main colour, texture and texture offset lead to the fields, so both routes see the
 * same value, while other names live in one dictionary per value type. Reading a name that was
 * never set gives a neutral result instead of throwing. Copying goes through
 * CopyPropertiesFromMaterial, which the copy constructor also uses.
 */
namespace Brakmoor.Platform;

public enum RenderQueue { Opaque, Transparent }

/// <summary>How a surface looks: a colour, an optional texture, lit or unlit, opaque or blended.</summary>
public sealed class Material : Asset
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive in these tables: "_Glow" and "_glow" are two
    /// entries.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureScale = Vector2.one;
    public Vector2 mainTextureOffset = Vector2.zero;
    /// <summary>Blended and drawn after the opaque surfaces, far to near; also implied by a colour alpha below 1.</summary>
    public bool transparent;
    /// <summary>Ignores the lights (flashes, markers).</summary>
    public bool unlit;
    public bool doubleSided;
    public Color emission = Color.black;
    /// <summary>Fades into the scene's fog with distance; off for skies, which are the fog's backdrop.</summary>
    public bool fog = true;

    public Material() { name = "Material"; }
    public Material(Color color) : this() { this.color = color; }
    public Material(Material source) : this() { CopyPropertiesFromMaterial(source); name = source.name; }

    /// <summary>
    /// The margin below 1 absorbs rounding: an alpha of 0.9995 still counts as opaque, 0.998 as
    /// transparent.
    /// </summary>
    public bool IsTransparent => transparent || color.a < 0.999f;

    public void SetColor(string property, Color value)
    {
        // The three names are aliases of one field, so setting "_BaseColor" also changes what
        // "_Color" returns. The value goes into the dictionary as well, which is what lets
        // HasProperty find the name afterwards.
        if (property is "_Color" or "_BaseColor" or "_TintColor") color = value;
        else if (property == "_EmissionColor") emission = value;
        _colors[property] = value;
    }

    public Color GetColor(string property)
        => property is "_Color" or "_BaseColor" or "_TintColor" ? color : _colors.TryGetValue(property, out var c) ? c : Color.clear;

    public void SetTexture(string property, Texture2D? texture)
    {
        if (property is "_MainTex" or "_BaseMap") mainTexture = texture;
        // A null texture is stored too, so HasProperty stays true for a name whose texture was
        // cleared.
        _textures[property] = texture;
    }

    public Texture2D? GetTexture(string property)
        => property is "_MainTex" or "_BaseMap" ? mainTexture : _textures.TryGetValue(property, out var t) ? t : null;

    public bool HasProperty(string property) => property is "_Color" or "_MainTex" || _colors.ContainsKey(property)
        || _textures.ContainsKey(property) || _floats.ContainsKey(property);

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property is "_MainTex" or "_BaseMap") mainTextureOffset = offset;
        else _offsets[property] = offset;
    }

    public Vector2 GetTextureOffset(string property)
        => property is "_MainTex" or "_BaseMap" ? mainTextureOffset : _offsets.TryGetValue(property, out var o) ? o : Vector2.zero;

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    /// <summary>
    /// Merges rather than replaces: named values that the source lacks stay on this material.
    /// Textures are shared by reference, and the name is left alone, which is why the copy
    /// constructor sets it separately. A new field has to be added here to be copied.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material m)
    {
        color = m.color; mainTexture = m.mainTexture; mainTextureScale = m.mainTextureScale; mainTextureOffset = m.mainTextureOffset;
        transparent = m.transparent; unlit = m.unlit; doubleSided = m.doubleSided; emission = m.emission; fog = m.fog;
        foreach (var p in m._textures) _textures[p.Key] = p.Value;
        foreach (var p in m._colors) _colors[p.Key] = p.Value;
        foreach (var p in m._floats) _floats[p.Key] = p.Value;
        foreach (var p in m._offsets) _offsets[p.Key] = p.Value;
    }

    /// <summary>The white lit material surfaces get when none is set.</summary>
    public static Material Default { get; } = new() { name = "Default" };
}
