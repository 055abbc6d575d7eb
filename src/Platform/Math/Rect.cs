/*
 * Describes a rectangle by a corner and a size and derives its edges, centre and hit tests from
 * those four stored values. Moving an edge resizes the rectangle, while setting position or center
 * moves it. Nothing sorts or clamps, so a negative width or height is kept as given.
 */
using System.Globalization;

namespace Brakmoor.Platform;

/// <summary>An axis-aligned rectangle: x, y is the top-left corner in GUI space.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }

    public static Rect zero => new(0, 0, 0, 0);

    /// <summary>
    /// xMax is read before x changes, since it depends on x; the right edge then stays put. With x
    /// 10 and width 20, setting xMin to 15 leaves width 15.
    /// </summary>
    public float xMin { readonly get => x; set { var xm = xMax; x = value; width = xm - x; } }
    public float yMin { readonly get => y; set { var ym = yMax; y = value; height = ym - y; } }
    public float xMax { readonly get => x + width; set => width = value - x; }
    public float yMax { readonly get => y + height; set => height = value - y; }
    public Vector2 position { readonly get => new(x, y); set { x = value.x; y = value.y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.x; height = value.y; } }
    public Vector2 center { readonly get => new(x + width / 2f, y + height / 2f); set { x = value.x - width / 2f; y = value.y - height / 2f; } }
    public Vector2 min => new(xMin, yMin);
    public Vector2 max => new(xMax, yMax);

    /// <summary>
    /// Edges are taken as given: an xmax below xmin yields a negative width, and such a rectangle
    /// contains no point.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>
    /// The low edges are inside and the high edges outside, so a point on the border of two
    /// adjoining rectangles belongs to one of them.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= xMin && p.x < xMax && p.y >= yMin && p.y < yMax;
    public readonly bool Contains(Vector3 p) => Contains(new Vector2(p.x, p.y));
    /// <summary>
    /// Strict comparisons mean that rectangles which merely touch do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public readonly bool Equals(Rect o) => x.Equals(o.x) && y.Equals(o.y) && width.Equals(o.width) && height.Equals(o.height);
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
