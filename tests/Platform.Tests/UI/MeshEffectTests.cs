/*
 * Checks that an Image passes its quad through a mesh effect on the same object and draws with the
 * vertex colours the effect leaves. The nested TopRed recolours vertices by height, and the test
 * reads the blended result from the recorded fills.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Platform.Tests.UI;

public class MeshEffectTests
{
    /// <summary>Paints the top two vertices red and the bottom two blue.</summary>
    private sealed class TopRed : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = default(UIVertex);
            for (var i = 0; i < vh.currentVertCount; i++)
            {
                // v is a working copy: it is filled from the mesh, recoloured and written back,
                // and without the write the mesh would keep its old colour.
                vh.PopulateUIVertex(ref v, i);
                v.color = v.position.y > 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void An_image_draws_its_quad_in_the_corner_colours_its_mesh_effect_leaves()
    {
        var f = new UiFixture();
        var go = f.Add("tile", null, 100, 100, 80, 80, typeof(Image));
        f.Run(() =>
        {
            // A centred pivot puts the vertices at y -40 and 40, so the test for y above 0 splits
            // them into top and bottom.
            go.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
            go.AddComponent<TopRed>();
        });
        f.Frame();
        // The recorder has no per-corner colours, so the quad arrives as a grid of blended cells.
        var cells = f.H.Draw.Calls.Where(c => c.Kind == Draw2DKind.Fill).ToList();
        Assert.Equal(64, cells.Count);
        // Drawn y grows downwards, so the smallest y is the top row.
        var top = cells.MinBy(c => c.Rect.y).Color;
        var bottom = cells.MaxBy(c => c.Rect.y).Color;
        Assert.True(top.r > 0.9f && top.b < 0.1f, "top " + top);
        Assert.True(bottom.b > 0.9f && bottom.r < 0.1f, "bottom " + bottom);
        // The cells of the top row must add up to the full width of 80, with no gap or overlap.
        Assert.Equal(80f, cells.Where(c => c.Rect.y == cells.Min(k => k.Rect.y)).Sum(c => c.Rect.width), 3);
    }
}
