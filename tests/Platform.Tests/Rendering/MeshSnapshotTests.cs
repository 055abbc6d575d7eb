/*
 * Checks MeshSnapshot, which draws meshes to a texture without a scene or device. The tests take a
 * small view from Shot, adjust it, add meshes, render, and judge the result by pixel colours.
 * White ambient light with a black lamp leaves mesh colours unshaded, and the black sky makes
 * uncovered pixels easy to tell apart.
 */
namespace Brakmoor.Platform.Tests.Rendering;

public class MeshSnapshotTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f), Blue = new(0f, 0f, 1f, 1f), Green = new(0f, 1f, 0f, 1f);

    /// <summary>A flat-lit view (ambient white, no light, no outline) from the origin looking down +z.</summary>
    private static MeshSnapshot Shot(bool ortho = false) => new()
    {
        width = 40, height = 30, supersample = 1, position = Vector3.zero, rotation = Quaternion.identity,
        ambient = Color.white, lightColor = Color.black, outlineThreshold = 0f, orthographic = ortho, orthographicSize = 5f,
        skyTop = Color.black, skyBottom = Color.black,
    };

    /// <summary>
    /// Pixels are stored row by row, so in a 40 by 30 picture the centre is 15 * 40 + 20 = 620.
    /// </summary>
    private static Color32 Centre(Texture2D t) => t.GetPixels32()[t.height / 2 * t.width + t.width / 2];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNearerBoxHidesTheFartherWhicheverIsAddedFirst(bool nearFirst)
    {
        var shot = Shot();
        var near = new MeshBuilder().AddBox(new Vector3(0, 0, 5), Vector3.one, Red).Build();
        var far = new MeshBuilder().AddBox(new Vector3(0, 0, 10), Vector3.one * 4, Blue).Build();
        // Both orders must give the same picture, so depth decides and not the order of drawing.
        if (nearFirst) { shot.Add(near); shot.Add(far); }
        else { shot.Add(far); shot.Add(near); }
        var tex = shot.Render();
        Assert.Equal((255, 0, 0), (Centre(tex).r, Centre(tex).g, Centre(tex).b));
        // Beside the near box, the far one shows.
        var beside = tex.GetPixels32()[tex.height / 2 * tex.width + tex.width / 2 + 5];
        Assert.Equal((0, 0, 255), (beside.r, beside.g, beside.b));
    }

    [Fact]
    public void AFloorReachingBehindTheCameraIsCutAtTheNearPlaneNotDropped()
    {
        var shot = Shot();
        shot.rotation = Quaternion.Euler(30f, 0f, 0f);
        shot.position = new Vector3(0, 2, 0);
        // The floor runs from z = -50 to 50 with the camera above z = 0, so its triangles have
        // corners behind the view. Dropping those triangles would leave black gaps.
        shot.Add(new MeshBuilder().AddQuad(new Vector3(-50, 0, -50), new Vector3(-50, 0, 50), new Vector3(50, 0, 50), new Vector3(50, 0, -50), Green).Build());
        var pixels = shot.Render().GetPixels32();
        // Row 0 is the bottom of the picture, the floor right under the view.
        Assert.All(pixels.Take(40), p => Assert.Equal(255, p.g));
    }

    [Fact]
    public void AnOrthographicViewKeepsSizesWhateverTheDistance()
    {
        var shot = Shot(ortho: true);
        shot.Add(new MeshBuilder().AddBox(new Vector3(-2.5f, 0, 50), new Vector3(2, 2, 2), Red).Build());
        shot.Add(new MeshBuilder().AddBox(new Vector3(2.5f, 0, 5), new Vector3(2, 2, 2), Blue).Build());
        var pixels = shot.Render().GetPixels32();
        // The boxes are equal in size and mirrored about x = 0, but 50 and 5 away. In perspective
        // the blue one would cover far more pixels.
        Assert.Equal(pixels.Count(p => p.r == 255), pixels.Count(p => p.b == 255));
        // Without a minimum, two boxes that were not drawn would also count as equal.
        Assert.True(pixels.Count(p => p.r == 255) > 20);
    }
}
