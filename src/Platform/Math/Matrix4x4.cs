/*
 * Builds 4×4 transforms from position, rotation and scale, combines and inverts them, and applies
 * them to points and directions. The indexer, the product and the inverse go through a flat
 * row-by-row array of 16, so ToArray and FromArray must keep the same element order. A default
 * value is all zeros, not the identity.
 */
namespace Brakmoor.Platform;

/// <summary>A column-vector 4×4 matrix (m[row, col]); enough for poses and projections.</summary>
public struct Matrix4x4
{
    public float m00, m01, m02, m03, m10, m11, m12, m13, m20, m21, m22, m23, m30, m31, m32, m33;

    public static Matrix4x4 identity => new() { m00 = 1, m11 = 1, m22 = 1, m33 = 1 };

    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        // The columns are the images of the scaled axes, so scale acts first, then rotation, then
        // translation. With pos (5, 0, 0), no rotation and scale 2, the point (1, 0, 0) lands at 2
        // + 5 = 7 on x.
        var r = q * new Vector3(s.x, 0, 0);
        var u = q * new Vector3(0, s.y, 0);
        var f = q * new Vector3(0, 0, s.z);
        return new Matrix4x4
        {
            m00 = r.x, m01 = u.x, m02 = f.x, m03 = pos.x,
            m10 = r.y, m11 = u.y, m12 = f.y, m13 = pos.y,
            m20 = r.z, m21 = u.z, m22 = f.z, m23 = pos.z,
            m33 = 1,
        };
    }

    /// <summary>
    /// Ignores the bottom row, which suits matrices from TRS; a projection needs the divide in
    /// MultiplyPoint.
    /// </summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        var v = new Vector3(
            m00 * p.x + m01 * p.y + m02 * p.z + m03,
            m10 * p.x + m11 * p.y + m12 * p.z + m13,
            m20 * p.x + m21 * p.y + m22 * p.z + m23);
        // The perspective divide is skipped for w 1, where it changes nothing, and for w 0, where
        // it would divide by zero.
        return w != 0f && w != 1f ? v / w : v;
    }

    /// <summary>
    /// Leaves out the translation column, since a direction has no position.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public float this[int row, int col]
    {
        readonly get => ToArray()[row * 4 + col];
        set
        {
            // Edits a copy and assigns the whole struct back. With row and col in 0 to 3, (1, 2)
            // is index 6, which is m12.
            var a = ToArray();
            a[row * 4 + col] = value;
            this = FromArray(a);
        }
    }

    public readonly float[] ToArray() => [m00, m01, m02, m03, m10, m11, m12, m13, m20, m21, m22, m23, m30, m31, m32, m33];

    public static Matrix4x4 FromArray(float[] a) => new()
    {
        m00 = a[0], m01 = a[1], m02 = a[2], m03 = a[3], m10 = a[4], m11 = a[5], m12 = a[6], m13 = a[7],
        m20 = a[8], m21 = a[9], m22 = a[10], m23 = a[11], m30 = a[12], m31 = a[13], m32 = a[14], m33 = a[15],
    };

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        // The product applies b to a point first and then a, so a parent's matrix goes on the
        // left.
        var x = a.ToArray(); var y = b.ToArray(); var r = new float[16];
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
            {
                float s = 0;
                for (var k = 0; k < 4; k++) s += x[i * 4 + k] * y[k * 4 + j];
                r[i * 4 + j] = s;
            }
        return FromArray(r);
    }

    public readonly Matrix4x4 inverse
    {
        get
        {
            // System.Numerics works with row vectors, so the matrix is transposed into that
            // layout, inverted and transposed back.
            var sn = System.Numerics.Matrix4x4.Transpose(new System.Numerics.Matrix4x4(
                m00, m01, m02, m03, m10, m11, m12, m13, m20, m21, m22, m23, m30, m31, m32, m33));
            System.Numerics.Matrix4x4.Invert(sn, out var inv);
            var t = System.Numerics.Matrix4x4.Transpose(inv);
            return FromArray([t.M11, t.M12, t.M13, t.M14, t.M21, t.M22, t.M23, t.M24, t.M31, t.M32, t.M33, t.M34, t.M41, t.M42, t.M43, t.M44]);
        }
    }
}
