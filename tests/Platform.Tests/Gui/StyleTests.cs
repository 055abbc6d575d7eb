/*
 * Checks the styling rules that decide how a control looks and how large it is: copying styles,
 * skins per device, text measurement, nine-slice borders and fitting a texture to a rectangle.
 * Style copies, slices and fits are computed directly, while the skin and CalcSize tests work
 * inside Device.Run because they need a current device.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Gui;

public class StyleTests
{
    [Fact]
    public void A_copied_style_changes_without_touching_the_original()
    {
        var skin = DefaultSkin.Create();
        var copy = new GUIStyle(skin.label) { alignment = TextAnchor.MiddleCenter };
        copy.normal.textColor = Color.red;
        copy.hover.background = Texture2D.whiteTexture;
        copy.padding.left = 40;
        copy.border.top = 9;

        // The states, padding and border are objects inside the style, so a copy that shared them
        // would show the changes here. The font is the exception and stays shared.
        Assert.Equal(TextAnchor.UpperLeft, skin.label.alignment);
        Assert.NotEqual(Color.red, skin.label.normal.textColor);
        Assert.Null(skin.label.hover.background);
        Assert.Equal(3, skin.label.padding.left);
        Assert.Equal(0, skin.label.border.top);
        Assert.Same(skin.label.font, copy.font);
    }

    [Fact]
    public void Skins_of_two_devices_are_separate()
    {
        var a = new GuiHarness();
        var b = new GuiHarness();
        a.Device.Run(() => GUI.skin.label.fontSize = 30);
        Assert.Equal(14, b.Device.Run(() => GUI.skin.label.fontSize));
    }

    [Fact]
    public void CalcSize_adds_padding_to_the_measured_text()
    {
        var h = new GuiHarness();
        var size = h.Device.Run(() =>
        {
            var s = new GUIStyle { fontSize = 20, padding = new RectOffset(5, 5, 2, 2) };
            return s.CalcSize(new GUIContent("abcd"));
        });
        // Four characters at 0.55 of the font size give 44, and 5 + 5 padding makes 54. The height
        // is 1.2 × 20 + 2 + 2 = 28.
        Assert.Equal(4 * 0.55f * 20 + 10, size.x, 3);
        Assert.Equal(1.2f * 20 + 4, size.y, 3);
    }

    public static TheoryData<Rect, float, float, float, float, int, Rect, Rect> Slices => new()
    {
        // dest, left, right, top, bottom, parts, first part dest, centre part uv (on a 16 × 16 texture)
        { new Rect(0, 0, 100, 50), 4, 4, 4, 4, 9, new Rect(0, 0, 4, 4), new Rect(0.25f, 0.25f, 0.5f, 0.5f) },
        { new Rect(10, 20, 6, 50), 4, 4, 4, 4, 6, new Rect(10, 20, 3, 4), new Rect(0, 0, 0, 0) },
        { new Rect(0, 0, 30, 30), 0, 0, 0, 0, 1, new Rect(0, 0, 30, 30), new Rect(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Slices))]
    public void Nine_slice_keeps_corners_and_stretches_the_middle(Rect dest, float l, float r, float t, float b, int count, Rect firstDest, Rect centreUv)
    {
        // In the 6-wide case the borders want 4 + 4 = 8, so they shrink to 3 each and the middle
        // column vanishes, leaving 2 × 3 = 6 parts.
        var parts = NineSlice.Compute(dest, 16, 16, l, r, t, b);
        Assert.Equal(count, parts.Count);
        Assert.Equal(firstDest, parts[0].Dest);
        // Equal areas catch gaps or overlaps between the parts.
        var covered = parts.Sum(p => p.Dest.width * p.Dest.height);
        Assert.Equal(dest.width * dest.height, covered, 2);
        if (count == 9)
        {
            // Parts come row by row, so index 4 is the centre and 8 the bottom right corner.
            Assert.Equal(centreUv, parts[4].Uv);
            Assert.Equal(new Rect(dest.xMax - r, dest.yMax - b, r, b), parts[8].Dest);
        }
        else if (count == 1) Assert.Equal(centreUv, parts[0].Uv);
    }

    [Theory]
    [InlineData(ScaleMode.StretchToFill, 0, 0, 200, 100, 0, 0, 1, 1)]
    [InlineData(ScaleMode.ScaleToFit, 50, 0, 100, 100, 0, 0, 1, 1)]
    [InlineData(ScaleMode.ScaleAndCrop, 0, 0, 200, 100, 0, 0.25f, 1, 0.5f)]
    public void Textures_fill_a_rectangle_by_scale_mode(ScaleMode mode, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // A square texture in 200 × 100 fits as 100 × 100, centred at x = 50. Cropped, it scales
        // to 200 × 200 and shows the middle half of its height, hence v = 0.25 and 0.5.
        var (dest, uv) = NineSlice.Fit(new Rect(0, 0, 200, 100), 64, 64, mode);
        Assert.Equal(new Rect(x, y, w, h), dest);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }
}
