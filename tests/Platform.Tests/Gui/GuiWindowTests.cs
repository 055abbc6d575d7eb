/*
 * Draws an immediate-mode window and a canvas into one real window, reads the finished picture
 * back and checks colours at points worked out from the layout. Panel supplies the immediate-mode
 * part, Ui places the canvas elements, and Framed makes the bordered texture for the sliced image.
 * The test body runs inside the shared fixture's Run, on a device of its own with the backend
 * installed. GUI positions count from the top and canvas positions from the bottom, so canvas
 * heights are subtracted from the picture height of 562 before sampling.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Platform.Tests.Window;
using Brakmoor.Platform.UI;

namespace Brakmoor.Platform.Tests.Gui;

/// <summary>Both GUIs drawn by the real window, checked by the colours of known pixels.</summary>
[Collection(WindowCollection.Name)]
public class GuiWindowTests
{
    private readonly WindowFixture _window;
    public GuiWindowTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Full red and blue with no green: this colour fails each of the text searches below, so bare
    /// backdrop cannot pass for light, red, white or black text.
    /// </summary>
    private static readonly Color Backdrop = new(1, 0, 1, 1);

    /// <summary>
    /// Its window starts at (40, 40) and the controls inside are placed relative to that corner, so
    /// the label written at (10, 30) is looked for at (50, 70). Moving the window or a control
    /// means moving the sample points too.
    /// </summary>
    private sealed class Panel : Behaviour
    {
        public string Field = "typed";
        public override void OnGUI()
        {
            GUI.Window(0, new Rect(40, 40, 420, 300), _ =>
            {
                GUI.Label(new Rect(10, 30, 380, 30), "Plain label");
                var big = new GUIStyle(GUI.skin.label) { fontSize = 48, wordWrap = false };
                GUI.Label(new Rect(10, 70, 380, 60), "<color=#FF0000>RED</color>", big);
                GUI.Button(new Rect(10, 150, 200, 50), "Go");
                Field = GUI.TextField(new Rect(10, 220, 300, 40), Field, 20);
            }, "Window");
        }
    }

    private static Texture2D Framed()
    {
        // 16 × 16: a 4-pixel blue frame around yellow.
        var t = new Texture2D(16, 16);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                t.SetPixel(x, y, x < 4 || y < 4 || x >= 12 || y >= 12 ? Color.blue : Color.yellow);
        // Point filtering keeps blue and yellow from blending where the texture is stretched,
        // which the exact colour comparisons on the sliced image depend on.
        t.filterMode = FilterMode.Point;
        t.Apply();
        return t;
    }

    /// <summary>
    /// Creates a canvas child whose x and y give its lower-left corner, measured from the parent's
    /// lower-left corner. A RectTransform is put ahead of the requested types, so the lookup after
    /// it finds one.
    /// </summary>
    private static SceneObject Ui(Transform parent, string name, float x, float y, float w, float h, params Type[] types)
    {
        var go = new SceneObject(name, parent, [typeof(RectTransform), .. types]);
        var rt = go.GetComponent<RectTransform>()!;
        // With both anchors on one point, sizeDelta is the whole size; with anchors apart it would
        // be added to the span between them.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>
    /// The pixel rows run from the bottom up, so a row counted from the top is flipped: in a
    /// picture 562 high, row 20 from the top is row 541 of the array.
    /// </summary>
    private static Color32 At(Color32[] px, int w, int h, int x, int yFromTop) => px[(h - 1 - yFromTop) * w + x];

    /// <summary>
    /// Tells whether at least one pixel of the area passes the test. The right and bottom edges are
    /// left out, and the area must lie inside the picture: an x beyond the width would read from a
    /// neighbouring row.
    /// </summary>
    private static bool Any(Color32[] px, int w, int h, Rect area, Func<Color32, bool> test)
    {
        for (var y = (int)area.yMin; y < (int)area.yMax; y++)
            for (var x = (int)area.xMin; x < (int)area.xMax; x++)
                if (test(At(px, w, h, x, y))) return true;
        return false;
    }

    [WindowFact]
    public void Immediate_mode_window_and_canvas_draw_at_their_places() => _window.Run(backend =>
    {
        var d = new Device(new DeviceOptions { EchoLog = false, Headless = false });
        {
            backend.Install(d);
            d.App.targetFrameRate = 0;
            d.Run(() =>
            {
                var cam = new SceneObject("cam").AddComponent<Camera>();
                cam.clearFlags = CameraClearFlags.SolidColor;
                cam.backgroundColor = Backdrop;
                new SceneObject("gui").AddComponent<Panel>();

                var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
                Ui(canvas, "green", 600, 400, 100, 100, typeof(Image)).GetComponent<Image>()!.color = Color.green;
                var sliced = Ui(canvas, "sliced", 600, 100, 300, 100, typeof(Image)).GetComponent<Image>()!;
                // The border of 4 on each side matches the blue frame in the texture. On the 300 ×
                // 100 image that leaves a yellow middle of 292 × 92.
                sliced.sprite = Sprite.Create(Framed(), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100, 0, 0, new Vector4Border(4, 4, 4, 4));
                sliced.type = Image.Type.Sliced;
                var text = Ui(canvas, "text", 600, 250, 380, 80, typeof(Text), typeof(Outline));
                var t = text.GetComponent<Text>()!;
                t.text = "OUTLINE";
                t.fontSize = 56;
                t.color = Color.white;
                var o = text.GetComponent<Outline>()!;
                o.effectColor = Color.black;
                o.effectDistance = new Vector2(3, 3);
            });
            d.Frame(1f / 60f);
            d.Frame(1f / 60f);
            var px = backend.Graphics.ReadPixels(out var w, out var h);
            // The sample points below assume this size; at another height each 562 in them would
            // have to change.
            Assert.Equal((1000, 562), (w, h));

            // The window covers the backdrop with its dark panel.
            var panel = At(px, w, h, 440, 320);
            // (440, 320) is near the lower right corner of the window, which spans 40..460 ×
            // 40..340, and is clear of its controls.
            Assert.True(panel.r < 90 && panel.g < 90 && panel.b < 90, "window panel " + panel);
            Assert.Equal(new Color32(255, 0, 255, 255), At(px, w, h, 20, 20));
            // The plain label's text is light, the tagged one red.
            Assert.True(Any(px, w, h, new Rect(50, 70, 200, 30), c => c.r > 180 && c.g > 180 && c.b > 180), "light label text");
            Assert.True(Any(px, w, h, new Rect(50, 110, 200, 60), c => c.r > 200 && c.g < 70 && c.b < 70), "red rich text");
            // The button and the text field draw their own backgrounds.
            var button = At(px, w, h, 60, 215);
            // The button spans 50..250 × 190..240 and is sampled near its left edge, away from a
            // centred caption. Red and blue must be close, so the face has to be roughly grey.
            Assert.True(button.r is > 25 and < 120 && Math.Abs(button.r - button.b) < 30, "button face " + button);
            var field = At(px, w, h, 340, 280);
            // The field spans 50..350 × 260..300; the sample sits near its right end, well past
            // the short text.
            Assert.True(field.r < 30 && field.g < 30, "text field " + field);
            Assert.True(Any(px, w, h, new Rect(55, 265, 150, 30), c => c.r > 180 && c.g > 180), "text field text");

            // Canvas: lower-left origin, y up. The green image's centre is at (650, 450) up, 112 down.
            Assert.Equal(new Color32(0, 255, 0, 255), At(px, w, h, 650, 562 - 450));
            // Sliced: 4-pixel blue corners and edges stay 4 pixels wide, the middle is yellow.
            Assert.Equal(new Color32(0, 0, 255, 255), At(px, w, h, 602, 562 - 198));
            Assert.Equal(new Color32(0, 0, 255, 255), At(px, w, h, 750, 562 - 102));
            Assert.Equal(new Color32(255, 235, 4, 255), At(px, w, h, 750, 562 - 150));
            // Six pixels in is just past the 4-pixel edge. If the texture were stretched whole,
            // the left frame would be 4 × 300 / 16 = 75 pixels wide and this point would be blue.
            Assert.Equal(new Color32(255, 235, 4, 255), At(px, w, h, 606, 562 - 150));
            // Outlined text shows both its white face and the black outline.
            var textArea = new Rect(600, 562 - 330, 380, 80);
            // The text box starts 250 up and is 80 high, so its top is 330 up, or 232 down.
            Assert.True(Any(px, w, h, textArea, c => c.r > 230 && c.g > 230 && c.b > 230), "white text");
            Assert.True(Any(px, w, h, textArea, c => c.r < 30 && c.g < 30 && c.b < 30), "black outline");
        }
    });
}
