namespace Brakmoor.Platform;

/// <summary>A part of a texture with a pivot, drawn by sprite renderers and the GUI.</summary>
public sealed class Sprite : Asset
{
    public Texture2D texture { get; }
    /// <summary>The part used, in texture pixels from the lower-left corner.</summary>
    public Rect rect { get; }
    /// <summary>Pivot in pixels from the rect's lower-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4Border border { get; }

    private Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float ppu, Vector4Border border)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        pixelsPerUnit = ppu <= 0 ? 100f : ppu;
        this.border = border;
        name = texture.name;
    }

    /// <summary>Makes a sprite; <paramref name="pivot"/> is normalised (0..1) within the rect, as is usual.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
        => new(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, default);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, int meshType, Vector4Border border)
        => new(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, border);

    /// <summary>The whole texture with a centred pivot.</summary>
    public static Sprite FromTexture(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public Rect textureRect => rect;

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The rect as texture coordinates with a top-left origin, as <see cref="IDraw2D.DrawTexture"/> takes them.</summary>
    public Rect uvTopLeft => new(rect.x / texture.width, 1f - (rect.y + rect.height) / texture.height,
        rect.width / texture.width, rect.height / texture.height);
}

/// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
public readonly record struct Vector4Border(float left, float bottom, float right, float top);

/// <summary>A sprite in the world: a quad facing the camera (or lying in the object's plane when not a billboard).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    public bool billboard = true;
    public int sortingOrder;

    private protected override Bounds ComputeBounds()
    {
        var s = size;
        var t = transform;
        var c = t.position;
        if (sprite is { } sp && sp.rect.width > 0 && sp.rect.height > 0)
            c += t.right * (s.x * (0.5f - sp.pivot.x / sp.rect.width)) + t.up * (s.y * (0.5f - sp.pivot.y / sp.rect.height));
        return new Bounds(c, new Vector3(s.x, s.y, 0f));
    }

    /// <summary>World size of the drawn quad.</summary>
    public Vector2 size
    {
        get
        {
            var s = sprite?.worldSize ?? Vector2.one;
            var scale = transform.lossyScale;
            return new Vector2(s.x * MathF.Abs(scale.x), s.y * MathF.Abs(scale.y));
        }
    }
}
