namespace Brakmoor.Platform;

/// <summary>
/// Projection maths for a camera pose, kept free of any window so it is unit-tested.
/// World space is left-handed (y up, +z forward); the matrices it builds follow the
/// GL convention (view looks down -z), so the view matrix mirrors z.
/// </summary>
public static class CameraMath
{
    public static float TanHalf(float fovYDegrees) => MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);

    /// <summary>A point in camera space: x right, y up, z forward (distance in front of the camera).</summary>
    public static Vector3 ToCameraSpace(Vector3 world, Vector3 camPos, Quaternion camRot)
        => Quaternion.Inverse(camRot) * (world - camPos);

    /// <summary>Viewport position (0..1 from the lower-left corner) and depth along the view direction.</summary>
    public static Vector3 WorldToViewport(Vector3 world, Vector3 camPos, Quaternion camRot, in Projection p)
    {
        var c = ToCameraSpace(world, camPos, camRot);
        float nx, ny;
        if (p.orthographic)
        {
            nx = c.x / (p.orthographicSize * p.aspect);
            ny = c.y / p.orthographicSize;
        }
        else
        {
            var t = TanHalf(p.fieldOfView);
            var z = MathF.Abs(c.z) < 1e-6f ? 1e-6f : c.z;
            nx = c.x / (z * t * p.aspect);
            ny = c.y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, c.z);
    }

    /// <summary>The ray through a viewport point (0..1 from the lower-left corner), starting on the near plane.</summary>
    public static Ray ViewportToRay(Vector2 viewport, Vector3 camPos, Quaternion camRot, in Projection p)
    {
        var nx = viewport.x * 2f - 1f;
        var ny = viewport.y * 2f - 1f;
        if (p.orthographic)
        {
            var o = new Vector3(nx * p.orthographicSize * p.aspect, ny * p.orthographicSize, p.nearClipPlane);
            return new Ray(camPos + camRot * o, camRot * Vector3.forward);
        }
        var t = TanHalf(p.fieldOfView);
        var dir = new Vector3(nx * t * p.aspect, ny * t, 1f);
        return new Ray(camPos + camRot * (dir * p.nearClipPlane), camRot * dir);
    }

    /// <summary>World to GL view space: the inverse pose, then z mirrored.</summary>
    public static Matrix4x4 View(Vector3 camPos, Quaternion camRot)
    {
        var inv = Quaternion.Inverse(camRot);
        var r = inv * Vector3.right;
        var u = inv * Vector3.up;
        var f = inv * Vector3.forward;
        var t = inv * -camPos;
        // Columns are the images of the world axes; the third row is negated for the z mirror.
        return new Matrix4x4
        {
            m00 = r.x, m01 = u.x, m02 = f.x, m03 = t.x,
            m10 = r.y, m11 = u.y, m12 = f.y, m13 = t.y,
            m20 = -r.z, m21 = -u.z, m22 = -f.z, m23 = -t.z,
            m33 = 1,
        };
    }

    public static Matrix4x4 ProjectionMatrix(in Projection p)
    {
        float n = p.nearClipPlane, f = p.farClipPlane;
        if (p.orthographic)
        {
            var h = p.orthographicSize;
            var w = h * p.aspect;
            return new Matrix4x4 { m00 = 1f / w, m11 = 1f / h, m22 = -2f / (f - n), m23 = -(f + n) / (f - n), m33 = 1 };
        }
        var k = 1f / TanHalf(p.fieldOfView);
        return new Matrix4x4
        {
            m00 = k / p.aspect, m11 = k,
            m22 = (f + n) / (n - f), m23 = 2f * f * n / (n - f),
            m32 = -1f,
        };
    }

    /// <summary>Whether a bounding sphere may be seen: inside the near/far range and the side planes, with its radius as margin.</summary>
    public static bool SphereVisible(Vector3 center, float radius, Vector3 camPos, Quaternion camRot, in Projection p)
    {
        var c = ToCameraSpace(center, camPos, camRot);
        if (c.z + radius < p.nearClipPlane || c.z - radius > p.farClipPlane) return false;
        if (p.orthographic)
            return MathF.Abs(c.x) <= p.orthographicSize * p.aspect + radius && MathF.Abs(c.y) <= p.orthographicSize + radius;
        var ty = TanHalf(p.fieldOfView);
        var tx = ty * p.aspect;
        // Distance from a side plane through the origin with slope t: (|x| - z t) / sqrt(1 + t^2).
        if ((MathF.Abs(c.x) - c.z * tx) / MathF.Sqrt(1 + tx * tx) > radius) return false;
        if ((MathF.Abs(c.y) - c.z * ty) / MathF.Sqrt(1 + ty * ty) > radius) return false;
        return true;
    }
}

/// <summary>The lens of a camera.</summary>
public struct Projection
{
    public float fieldOfView;
    public float aspect;
    public float nearClipPlane;
    public float farClipPlane;
    public bool orthographic;
    public float orthographicSize;
}
