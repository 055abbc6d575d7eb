/*
 * Checks the camera's projection arithmetic and the mesh helpers that feed the renderer, as pure
 * calculations with no device or scene. The camera tests share one lens and compare separate
 * routes to the same answer: point to viewport, viewport back to ray, and the matrix product. The
 * mesh tests build boxes with MeshBuilder and inspect the resulting indices, chunks and winding.
 */
namespace Brakmoor.Platform.Tests.Rendering;

public class CameraMathTests
{
    /// <summary>
    /// The 60 degree field of view is vertical: half of it has the tangent 0.57735026, and the
    /// aspect of about 1.7793594 widens that for x.
    /// </summary>
    private static readonly Projection Lens = new() { fieldOfView = 60, aspect = 1000f / 562f, nearClipPlane = 0.3f, farClipPlane = 1000 };

    /// <summary>
    /// An offset of 1 at depth 10 has the slope 0.1. Half of that, 0.05, over the half-angle
    /// tangent gives about 0.087 of the screen height, or 0.049 of its width.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 10f, 0.5f + 0.05f / 1.7793594f / 0.57735026f, 0.5f)] // right of centre is right on screen
    [InlineData(0f, 1f, 10f, 0.5f, 0.5f + 0.05f / 0.57735026f)]
    public void ProjectsAheadOfAnUnturnedCamera(float x, float y, float z, float vx, float vy)
    {
        var v = CameraMath.WorldToViewport(new Vector3(x, y, z), Vector3.zero, Quaternion.identity, Lens);
        Assert.Equal(vx, v.x, 4);
        Assert.Equal(vy, v.y, 4);
        // The third viewport component is the depth in world units, not a value scaled to 0..1.
        Assert.Equal(z, v.z, 4);
    }

    [Fact]
    public void RayThroughAViewportPointHitsWhatProjectsThere()
    {
        var pos = new Vector3(3, 2, -7);
        var rot = Quaternion.Euler(10, 35, 0);
        var target = new Vector3(4, 1, 6);
        var v = CameraMath.WorldToViewport(target, pos, rot, Lens);
        var ray = CameraMath.ViewportToRay(new Vector2(v.x, v.y), pos, rot, Lens);
        // The dot product is the distance along the ray to the point nearest the target, given a
        // unit direction. A ray that misses the target leaves a gap there.
        var along = Vector3.Dot(target - ray.origin, ray.direction);
        Assert.True((ray.GetPoint(along) - target).magnitude < 1e-3f);
    }

    [Fact]
    public void ViewAndProjectionPutAPointWhereTheViewportSays()
    {
        var pos = new Vector3(1, 2, 3);
        var rot = Quaternion.Euler(-15, 120, 0);
        var p = new Vector3(-4, 3, -2);
        var v = CameraMath.WorldToViewport(p, pos, rot, Lens);
        var m = CameraMath.ProjectionMatrix(Lens) * CameraMath.View(pos, rot);
        var a = m.ToArray();
        // ToArray is read row by row: entries 0 to 3 give clip x, 4 to 7 clip y, and 12 to 15 give
        // w, which must equal the view depth.
        float cx = a[0] * p.x + a[1] * p.y + a[2] * p.z + a[3], cy = a[4] * p.x + a[5] * p.y + a[6] * p.z + a[7];
        float w = a[12] * p.x + a[13] * p.y + a[14] * p.z + a[15];
        Assert.Equal(v.z, w, 3);
        // Dividing by w gives -1..1, and adding 1 and halving turns that into the viewport's 0..1.
        Assert.Equal(v.x, (cx / w + 1) / 2, 4);
        Assert.Equal(v.y, (cy / w + 1) / 2, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]     // behind
    [InlineData(0f, 0f, -0.2f, 1f, true)]       // behind but its radius reaches the near plane
    [InlineData(50f, 0f, 10f, 1f, false)]       // far off to the side
    [InlineData(0f, 0f, 1100f, 1f, false)]      // past the far plane
    public void SpheresOutsideTheFrustumAreCulled(float x, float y, float z, float r, bool visible)
        => Assert.Equal(visible, CameraMath.SphereVisible(new Vector3(x, y, z), r, Vector3.zero, Quaternion.identity, Lens));

    [Fact]
    public void LargeMeshesSplitUnderTheIndexLimit()
    {
        var b = new MeshBuilder();
        // At 24 vertices a box this makes 72000, more than one chunk of 65535 can index.
        for (var i = 0; i < 3000; i++) b.AddBox(new Vector3(i, 0, 0), Vector3.one, Color.white);
        var m = b.Build();
        var chunks = Backends.Raylib.MeshChunks.Split(m.triangles, m.vertexCount, 65535).ToList();
        Assert.Equal(2, chunks.Count);
        // Indices count from the start of their own chunk, so they are checked against that
        // chunk's vertices and not the whole mesh's.
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= 65535 && c.Triangles.All(t => t < c.Vertices.Length)));
        Assert.Equal(m.triangles.Length, chunks.Sum(c => c.Triangles.Length));
    }

    [Fact]
    public void TrianglesPastTheVerticesAreDropped()
    {
        // Index 9 does not exist among 3 vertices, so the second triangle goes as a whole and the
        // first stays.
        var chunk = Backends.Raylib.MeshChunks.Split([0, 1, 2, 0, 2, 9], 3, 65535).Single();
        Assert.Equal([0, 1, 2], chunk.Triangles);
        Assert.Empty(Backends.Raylib.MeshChunks.Split([], 3, 65535));
    }

    [Fact]
    public void BoxFacesWindOutward()
    {
        var m = new MeshBuilder().AddBox(new Vector3(1, 2, 3), new Vector3(2, 4, 6), Quaternion.Euler(0, 30, 0), Color.white).Build();
        for (var i = 0; i < m.triangles.Length; i += 3)
        {
            var (a, b, c) = (m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]]);
            // The product is taken as (c - a) x (b - a), so swapping two corners of a triangle
            // flips its sign. It must point the same way as the line from the box's centre to the
            // triangle's middle.
            var face = Vector3.Cross(c - a, b - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - new Vector3(1, 2, 3)) > 0);
        }
    }
}
