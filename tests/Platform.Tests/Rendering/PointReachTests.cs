/*
 * Checks PointReach.Mask, which tells which point lights touch a mesh as a bit mask, bit i
 * standing for light i. A light counts when its distance to the mesh's bounding sphere centre is
 * within its range plus the sphere's scaled radius. Each row of Cases gives a placement, lights
 * and the expected mask.
 */
using Brakmoor.Platform.Backends.Raylib;

namespace Brakmoor.Platform.Tests.Rendering;

public class PointReachTests
{
    // A unit cube: its bounding sphere has a radius of about 0.87.
    private static readonly Mesh Cube = PrimitiveMeshes.Get(PrimitiveType.Cube);

    /// <summary>
    /// With a radius of 0.87, a light 3 away needs a range of about 2.13, so 2.2 reaches and 2.0
    /// does not. At scale 4 the radius is about 3.46.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3[], float[], int, int> Cases => new()
    {
        { "no lights", Vector3.zero, 1f, [new(1, 0, 0)], [5f], 0, 0 },
        { "light inside the mesh", Vector3.zero, 1f, [new(0.2f, 0, 0)], [0.1f], 1, 0b1 },
        { "range just meets the mesh's sphere", Vector3.zero, 1f, [new(3, 0, 0)], [2.2f], 1, 0b1 },
        { "range stops short of it", Vector3.zero, 1f, [new(3, 0, 0)], [2.0f], 1, 0 },
        { "the model's scale widens the mesh", Vector3.zero, 4f, [new(3, 0, 0)], [1.5f], 1, 0b1 },
        { "the model's place moves it", new(10, 0, 0), 1f, [new(3, 0, 0), new(11, 0, 0)], [2f, 2f], 2, 0b10 },
        { "each light on its own bit", Vector3.zero, 1f, [new(1, 0, 0), new(9, 0, 0), new(0, -2, 0), new(0, 0, 40)], [1f, 1f, 2f, 50f], 4, 0b1101 },
        { "lights past the count are not looked at", Vector3.zero, 1f, [new(9, 0, 0), new(0, 0, 0)], [1f, 1f], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LightsWhoseRangeMeetsTheMeshAreTheOnesSent(string why, Vector3 at, float scale, Vector3[] positions, float[] ranges, int count, int expected)
    {
        // The turn of 30 degrees must not alter a result, as a sphere about the cube's centre
        // stays the same when rotated.
        var model = Matrix4x4.TRS(at, Quaternion.Euler(0, 30, 0), Vector3.one * scale);
        Assert.True(expected == PointReach.Mask(model, Cube, positions, ranges, count), why);
    }
}
