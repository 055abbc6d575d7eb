/*
 * Stores a box as its middle and half-size, and works out size and corners from these on each
 * read. Changes made through corners, including growing to take in a point or box, go through
 * SetMinMax, which turns them back into middle and half-size. The containment and overlap tests
 * compare corners axis by axis, faces included.
 */
using System.Globalization;

namespace Brakmoor.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Setting one corner holds the opposite one, so center and extents both change: on an axis
    /// from 0 to 4, setting min to 2 gives center 3 and extents 1.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) { var b = new Bounds(); b.SetMinMax(min, max); return b; }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Set before center, which reads it. Corners must be in order: an axis with min above max
        // gets a negative half-size, and Contains then rejects every point.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside; start from a
    /// box at the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    /// <summary>
    /// The amount is added to the full size, so each face moves by half: Expand(2) moves it 1.
    /// </summary>
    public void Expand(float amount) => extents += Vector3.one * (amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.x >= lo.x && p.x <= hi.x && p.y >= lo.y && p.y <= hi.y && p.z >= lo.z && p.z <= hi.z;
    }

    public readonly bool Intersects(Bounds b)
    {
        Vector3 a0 = min, a1 = max, b0 = b.min, b1 = b.max;
        return a0.x <= b1.x && a1.x >= b0.x && a0.y <= b1.y && a1.y >= b0.y && a0.z <= b1.z && a1.z >= b0.z;
    }

    /// <summary>
    /// Clamps each axis separately, so a point inside comes back unchanged, not moved to a face.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Min(Vector3.Max(p, min), max);

    public readonly bool Equals(Bounds o) => center.Equals(o.center) && extents.Equals(o.extents);
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.center == b.center && a.extents == b.extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"Center: {center}, Extents: {extents}");
}
