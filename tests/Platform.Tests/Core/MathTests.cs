/*
 * Fixes the conventions of the vector, quaternion and Mathf helpers: axis directions, turning
 * sense, angle ranges and rounding.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Core;

public class MathTests
{
    /// <summary>
    /// Compares by distance, since rotations leave small float errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True((expected - actual).magnitude < 1e-4f, $"{expected} != {actual}");

    /// <summary>
    /// Each row is Euler angles, a vector and its turned result. A positive turn about x tips
    /// forward downwards.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        { new Vector3(0, 90, 0), Vector3.forward, Vector3.right },
        { new Vector3(90, 0, 0), Vector3.forward, Vector3.down },
        { new Vector3(0, 0, 90), Vector3.right, Vector3.up },
        { new Vector3(0, 180, 0), Vector3.right, Vector3.left },
    };

    [Theory, MemberData(nameof(Rotations))]
    public void EulerRotatesWithYUpAndZForward(Vector3 euler, Vector3 v, Vector3 expected)
        => Near(expected, Quaternion.Euler(euler) * v);

    /// <summary>
    /// Angles come back within 0 to 360, so 350 has to return as 350 and not as -10.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 5f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
        => Near(new Vector3(x, y, z), Quaternion.Euler(x, y, z).eulerAngles);

    [Fact]
    public void LookRotationFacesTheDirection()
    {
        var dir = new Vector3(1, 0.5f, -2).normalized;
        Near(dir, Quaternion.LookRotation(dir) * Vector3.forward);
        Near(Vector3.up, Quaternion.LookRotation(Vector3.forward) * Vector3.up);
    }

    /// <summary>
    /// From 10 to 350 the way is 20 backwards, not 340 forwards; a half turn comes out positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngleIsTheShortestWay(float a, float b, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, where rounding up would give 3.
    /// </summary>
    [Fact]
    public void RoundingIsHalfToEven()
    {
        Assert.Equal(2, Mathf.RoundToInt(2.5f));
        Assert.Equal(4, Mathf.RoundToInt(3.5f));
    }
}
