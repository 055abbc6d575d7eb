/*
 * Tests the helpers of the Quenwick namespace: base64 names, the list wrapper, row padding and the
 * two vertex gradients. The gradient tests build a mesh in a VertexHelper, apply the effect with a
 * rectangle and read the vertex colours back. That rectangle fixes where a vertex lies within the
 * gradient, so mesh and rectangle have to use the same coordinates.
 */
using Brakmoor.Game.Cases.Quenwick;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;
using Gradient = Brakmoor.Game.Cases.Quenwick.Gradient;

namespace Brakmoor.Game.Tests.Cases;

public class QuenwickTests
{
    /// <summary>
    /// A concrete element type for the wrapper; the parameterless constructor also serves the
    /// collection initializer.
    /// </summary>
    private sealed class IntList : ReorderableArray<int>
    {
        public IntList() { }
        public IntList(int length) : base(length) { }
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("Alpha", "QWxwaGE=")]
    [InlineData("Red", "UmVk")]
    // Two-byte and three-byte UTF-8 letters.
    [InlineData("Çelik €", "w4dlbGlrIOKCrA==")]
    public void Names_encode_as_base64_of_their_utf8_bytes(string name, string id)
    {
        Assert.Equal(id, UniqueString.EncodeString(name));
        // An array of names encodes as their concatenation, so the parts leave no separator in the
        // id.
        Assert.Equal(UniqueString.EncodeString("AlphaRed"), UniqueString.EncodeString(["Alpha", "Red"]));
    }

    [Fact]
    public void The_list_wrapper_reserves_without_creating_and_clones_apart()
    {
        // The length 5 is capacity and not content: Count starts at 0, and index 2 is out of range
        // below although room for it was reserved.
        var list = new IntList(5);
        Assert.Empty(list);
        list.Add(1);
        list.Add(2);
        var clone = (List<int>)list.Clone();
        clone.Add(3);
        Assert.Equal([1, 2], list.ToArray());
        Assert.Equal(2, list.Length);
        Assert.False(list.IsReadOnly);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[2]);
    }

    [Fact]
    public void CopyFrom_a_lazy_sort_of_the_same_list_reorders_it_in_place()
    {
        var list = new IntList { 3, 1, 2, 1 };
        // OrderBy reads its source only when enumerated, and here the source is the target itself.
        // The values must be taken before the list is emptied, or nothing would be left to copy.
        list.CopyFrom(list.OrderBy(x => x));
        Assert.Equal([1, 1, 2, 3], list.ToArray());
    }

    [Theory]
    [InlineData(1000f, 300f, 25, 25f)]
    [InlineData(990f, 300f, 22, 22.5f)]
    [InlineData(100f, 300f, 100, 100f)]
    [InlineData(600f, 300f, 0, 0f)]
    public void Equal_padding_shares_the_row_left_over_between_every_gap(float width, float cell, int padding, float spacing)
    {
        // As many whole cells as fit are placed and the rest is split over one more gap than
        // cells. Width 990 holds three cells of 300, leaving 90 for four gaps: 22.5 each, with 22
        // as the integer padding. Width 100 holds none, so its single gap takes all 100; width 600
        // leaves nothing to share.
        var (p, s) = EqualPadding.Compute(width, cell);
        Assert.Equal(padding, p);
        Assert.Equal(spacing, s, 4);
    }

    private static VertexHelper Quad(Rect r)
    {
        var vh = new VertexHelper();
        // The vertices start out white, so the colour read afterwards is the gradient's own.
        vh.FillQuad(r, new Color32(255, 255, 255, 255));
        return vh;
    }

    private static readonly Color Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1);

    // Vertices: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.
    [Theory]
    [InlineData(0f, false, new[] { 0, 1, 1, 0 })]   // color2 along the bottom, color1 along the top
    [InlineData(90f, false, new[] { 0, 0, 1, 1 })]  // color2 on the left, color1 on the right
    [InlineData(180f, false, new[] { 1, 0, 0, 1 })]
    public void Gradient_puts_its_two_colours_on_the_sides_its_angle_names(float angle, bool ignoreRatio, int[] isColor1)
    {
        var g = new Gradient { color1 = Red, color2 = Blue, angle = angle, ignoreRatio = ignoreRatio };
        var vh = Quad(new Rect(-100, -50, 200, 100));
        g.Apply(vh, new Rect(-100, -50, 200, 100));
        for (var i = 0; i < 4; i++)
            Assert.Equal(isColor1[i] == 1 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255), vh[i].color);
    }

    [Fact]
    public void A_diagonal_gradient_is_bent_by_the_aspect_ratio_unless_told_not_to()
    {
        var rect = new Rect(0, 0, 200, 100);
        var bent = new Gradient { color1 = Color.white, color2 = Color.black, angle = 45f };
        var straight = new Gradient { color1 = Color.white, color2 = Color.black, angle = 45f, ignoreRatio = true };
        var a = Quad(rect);
        var b = Quad(rect);
        bent.Apply(a, rect);
        straight.Apply(b, rect);
        // Top-left: s = d.y(-0.5) + d.x(0.5) + 0.5, with d = (0.5, 1)/|.| when bent and (1, 1)/√2 when not.
        var d = 1f / MathF.Sqrt(1.25f);
        // The bent direction is about (0.447, 0.894), so s = 0.224 - 0.447 + 0.5 = 0.276, and
        // 0.276 x 255 rounds to 70. In the straight case the two terms cancel, leaving 0.5 and
        // thus 128.
        Assert.Equal((byte)MathF.Round((0.5f * d * 0.5f - d * 0.5f + 0.5f) * 255f), a[1].color.r);
        Assert.Equal(128, b[1].color.r);
        Assert.NotEqual(a[1].color.r, b[1].color.r);
        // The rectangle is twice as wide as high, so x is halved against y and the result scaled
        // back to length 1.
        var dir = GradientUtils.CompensateAspectRatio(rect, GradientUtils.RotationDir(45f));
        Assert.Equal(0.4472136f, dir.x, 5);
        Assert.Equal(0.8944272f, dir.y, 5);
    }

    [Fact]
    public void Corner_gradient_gives_the_centre_the_mean_and_extrapolates_outside()
    {
        var g = new CornersGradient
        {
            bottomLeftColor = new Color(0, 0, 0, 1),
            bottomRightColor = new Color(1, 0, 0, 1),
            topLeftColor = new Color(0, 1, 0, 1),
            topRightColor = new Color(1, 1, 0, 1),
        };
        var rect = new Rect(0, 0, 100, 100);
        var vh = new VertexHelper();
        // The three vertices lie at half height with u = 0.5, 1.5 and -0.5: one at the centre and
        // one beyond each side of the rectangle.
        vh.AddVert(new Vector3(50, 50, 0), new Color32(255, 255, 255, 255), Vector2.zero);
        vh.AddVert(new Vector3(150, 50, 0), new Color32(255, 255, 255, 255), Vector2.zero);
        vh.AddVert(new Vector3(-50, 50, 0), new Color32(255, 255, 255, 255), Vector2.zero);
        g.Apply(vh, rect);
        Assert.Equal(new Color32(128, 128, 0, 255), vh[0].color);
        // u = 1.5 extrapolates red to 1.5, clamped only by the 8-bit write; u = -0.5 goes below 0.
        Assert.Equal(new Color32(255, 128, 0, 255), vh[1].color);
        Assert.Equal(new Color32(0, 128, 0, 255), vh[2].color);
    }

    [Fact]
    public void Half_grey_on_white_rounds_half_to_even()
    {
        // Both ends have the same colour, so the angle plays no part. 0.5 x 255 is 127.5, midway
        // between two bytes; the even one is 128, while truncation would give 127.
        var g = new Gradient { color1 = new Color(0.5f, 0.5f, 0.5f, 1f), color2 = new Color(0.5f, 0.5f, 0.5f, 1f) };
        var vh = Quad(new Rect(0, 0, 10, 10));
        g.Apply(vh, new Rect(0, 0, 10, 10));
        Assert.Equal(new Color32(128, 128, 128, 255), vh[0].color);
    }
}
