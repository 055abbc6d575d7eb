namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>Which point lights can reach a drawn mesh.</summary>
internal static class PointReach
{
    /// <summary>
    /// A bit per light whose sphere of reach meets the sphere round the mesh where the model matrix puts it. A light
    /// left out adds nothing anywhere on the mesh: its falloff is zero from its range on.
    /// </summary>
    public static int Mask(in Matrix4x4 model, Mesh mesh, Vector3[] positions, float[] ranges, int count)
    {
        if (count == 0) return 0;
        var center = model.MultiplyPoint3x4(mesh.boundsCenter);
        // The longest axis of the model matrix bounds how far any vertex moves from the centre.
        var scale = MathF.Sqrt(MathF.Max(model.m00 * model.m00 + model.m10 * model.m10 + model.m20 * model.m20,
            MathF.Max(model.m01 * model.m01 + model.m11 * model.m11 + model.m21 * model.m21,
                model.m02 * model.m02 + model.m12 * model.m12 + model.m22 * model.m22)));
        var radius = mesh.boundsRadius * scale;
        var mask = 0;
        for (var i = 0; i < count; i++)
        {
            var reach = radius + ranges[i];
            if ((positions[i] - center).sqrMagnitude < reach * reach) mask |= 1 << i;
        }
        return mask;
    }
}
