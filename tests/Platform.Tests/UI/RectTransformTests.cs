/*
 * Checks where rectangles land on a 1000 × 562 canvas and how anchors, offsets and world positions
 * stay in step. Each test builds its objects under the fixture's canvas inside UiFixture.Run and
 * calls FitToScreen before it reads world positions, because anchors are fractions of the parent's
 * size. World coordinates are pixels with y up, so the expected values can be worked out by hand.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Platform.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → world corners (lower-left x, y, upper-right x, y) on a 1000 × 562 screen
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 450, 256, 550, 306)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 110, 70)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 100, 50, 890, 502, 990, 552)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20, 10, 10, 990, 552)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 40, 0, 522, 1000, 562)]
    [InlineData(0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 30, 200, 60, 400, 30, 600, 90)]
    [InlineData(0, 0, 0.5f, 1, 1, 0.5f, 5, 0, 0, 0, 5, 0, 505, 562)]
    public void Anchors_pivot_and_offsets_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sizeX, float sizeY, float blX, float blY, float trX, float trY)
    {
        var f = new UiFixture();
        var corners = f.Run(() =>
        {
            var rt = new SceneObject("r", f.Canvas.transform, typeof(RectTransform)).GetComponent<RectTransform>()!;
            rt.anchorMin = new Vector2(aminX, aminY);
            rt.anchorMax = new Vector2(amaxX, amaxY);
            rt.pivot = new Vector2(px, py);
            rt.sizeDelta = new Vector2(sizeX, sizeY);
            rt.anchoredPosition = new Vector2(posX, posY);
            // The canvas needs its size before the corners are read. In the last case anchors 0 to
            // 0.5 of 1000 give a width of 500, and the offset of 5 moves it to 5 to 505.
            f.Canvas.FitToScreen();
            var c = new Vector3[4];
            rt.GetWorldCorners(c);
            return c;
        });
        Assert.Equal(blX, corners[0].x, 3);
        Assert.Equal(blY, corners[0].y, 3);
        Assert.Equal(trX, corners[2].x, 3);
        Assert.Equal(trY, corners[2].y, 3);
    }

    [Fact]
    public void Children_follow_anchors_when_the_parent_resizes_and_moving_the_transform_moves_the_anchored_position()
    {
        var f = new UiFixture();
        f.Run(() =>
        {
            f.Canvas.FitToScreen();
            var panel = f.Add("panel", null, 100, 100, 200, 100);
            var prt = panel.GetComponent<RectTransform>()!;
            var child = new SceneObject("c", panel.transform, typeof(RectTransform)).GetComponent<RectTransform>()!;
            child.anchorMin = child.anchorMax = new Vector2(1, 1);
            child.pivot = new Vector2(1, 1);
            child.sizeDelta = new Vector2(20, 20);
            child.anchoredPosition = new Vector2(-5, -5);
            // The panel's upper-right corner is (100 + 200, 100 + 100) = (300, 200); 5 px in from
            // it on both axes is (295, 195).
            Assert.Equal(new Vector3(295, 195, 0), child.position);

            // The panel grows from its lower-left corner, so its upper-right one goes to (400,
            // 250) and takes the child along, offset unchanged.
            prt.sizeDelta = new Vector2(300, 150);
            Assert.Equal(new Vector2(-5, -5), child.anchoredPosition);
            Assert.Equal(new Vector3(395, 245, 0), child.position);

            // The other direction: a world position becomes an offset from the anchor, (350 - 400,
            // 200 - 250) = (-50, -50).
            child.position = new Vector3(350, 200, 0);
            Assert.Equal(new Vector2(-50, -50), child.anchoredPosition);
        });
    }

    [Fact]
    public void A_rotated_rectangle_contains_points_of_its_turned_shape()
    {
        var f = new UiFixture();
        f.Run(() =>
        {
            f.Canvas.FitToScreen();
            var rt = new SceneObject("r", f.Canvas.transform, typeof(RectTransform)).GetComponent<RectTransform>()!;
            rt.sizeDelta = new Vector2(200, 20);
            rt.localEulerAngles = new Vector3(0, 0, 90);
            // Centre (500, 281): turned a quarter, it reaches 100 px up and only 10 px sideways.
            Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(505, 370)));
            // This point lies inside the unturned shape (x 400 to 600, y 271 to 291), so a check
            // that ignored the rotation would fail here.
            Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(590, 285)));
            var c = new Vector3[4];
            rt.GetWorldCorners(c);
            // Corner 0 turns with the shape: (-100, -10) from the centre becomes (10, -100), so it
            // ends up at the lower right.
            Assert.Equal(510, c[0].x, 3);
            Assert.Equal(181, c[0].y, 3);
        });
    }
}
