/*
 * Sends synthetic X input to the real window and checks that none of it is lost when press and
 * release fall between two frames. Each test runs on the window's thread through
 * WindowFixture.Run, with a fresh device installed on the shared backend. It moves the pointer
 * over its target, sends the clicks or taps at once, then runs enough frames for the edges to be
 * handed out one by one. Behaviours in the scene record what the game saw.
 */
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Platform.Tests.Window;

/// <summary>
/// Presses and releases sent by the X server's test extension with no time between them, as a touchpad's tap or a
/// remote desktop sends them, reach the game through the window backend.
/// </summary>
[Collection(WindowCollection.Name)]
public class TappedInputTests
{
    private readonly WindowFixture _fx;
    public TappedInputTests(WindowFixture fx) => _fx = fx;

    /// <summary>Each frame's edges of one key: D pressed, H held, U released.</summary>
    private sealed class Edges : Behaviour
    {
        public KeyCode key;
        public readonly List<string> Frames = new();
        /// <summary>
        /// Summed over the frames, so the total does not depend on which frame the steps arrive in.
        /// </summary>
        public Vector2 wheel;
        public override void Update()
        {
            var e = (Input.GetKeyDown(key) ? "D" : "") + (Input.GetKey(key) ? "H" : "") + (Input.GetKeyUp(key) ? "U" : "");
            // Frames without an edge are left out, so the list shows order and number but not
            // timing.
            if (e != "") Frames.Add(e);
            wheel += Input.mouseScrollDelta;
        }
    }

    private sealed class GuiButton : Behaviour
    {
        public int clicks;
        public override void OnGUI() { if (GUI.Button(new Rect(100, 100, 200, 60), "immediate")) clicks++; }
    }

    private static SyntheticInput Synthetic()
    {
        // If the test extension cannot be opened, the test fails with the reason it gave.
        var s = SyntheticInput.TryOpen(out var reason);
        Assert.True(s is not null, reason);
        return s!;
    }

    private static Device NewDevice(RaylibBackend backend)
    {
        var d = new Device(new DeviceOptions { EchoLog = false, Headless = false });
        backend.Install(d);
        d.App.targetFrameRate = 0;
        d.Frame(1f / 60f);
        return d;
    }

    /// <summary>Puts the pointer over a point of the logical surface (top-left origin) and lets the window see it.</summary>
    private static void PointAt(RaylibBackend backend, Device d, SyntheticInput x, float lx, float ly)
    {
        var (wx, wy) = backend.WindowPosition;
        // The letterbox gives a point within the window; the window's own position is added
        // because the pointer is moved in screen coordinates.
        var p = d.GetSystem<WindowSystem>().Letterbox.LogicalToWindow(new Vector2(lx, ly));
        x.MoveTo(wx + (int)p.x, wy + (int)p.y);
        Frames(d, 3);
    }

    private static void Frames(Device d, int n)
    {
        // The short sleep gives the X server real time to deliver events; the game still sees a
        // fixed step of 1/60 s.
        for (var i = 0; i < n; i++) { Thread.Sleep(5); d.Frame(1f / 60f); }
    }

    [SyntheticInputTheory]
    [InlineData(1u, KeyCode.Mouse0, 1)]
    [InlineData(1u, KeyCode.Mouse0, 2)]
    [InlineData(3u, KeyCode.Mouse1, 1)]
    [InlineData(0u, KeyCode.A, 1)]
    [InlineData(0u, KeyCode.Tab, 2)]
    public void EveryPressAndReleaseBetweenTwoFramesIsSeenOnceInOrder(uint button, KeyCode key, int times) => _fx.Run(backend =>
    {
        using var x = Synthetic();
        var d = NewDevice(backend);
        var edges = d.Run(() => { var e = new SceneObject("edges").AddComponent<Edges>(); e.key = key; return e; });
        PointAt(backend, d, x, 500, 281);
        // A button of 0 marks the keyboard cases.
        if (button > 0) x.Click(button, times);
        else x.Tap(key == KeyCode.Tab ? 0xff09ul : 'a', times);
        // A press and its release take two frames, so 2 times need 4; 12 are run, which leaves
        // room for late events and would also show extra ones.
        Frames(d, 4 * times + 4);

        // Press and hold share a frame, and the release comes in the next: twice gives DH, U, DH,
        // U.
        var expected = Enumerable.Range(0, times).SelectMany(_ => new[] { "DH", "U" });
        Assert.Equal(expected, edges.Frames);
    });

    [SyntheticInputFact]
    public void AClickWithNoTimeHeldPressesAnImmediateModeButtonAndACanvasButton() => _fx.Run(backend =>
    {
        using var x = Synthetic();
        var d = NewDevice(backend);
        var gui = d.Run(() => new SceneObject("gui").AddComponent<GuiButton>());
        var canvasClicks = 0;
        d.Run(() =>
        {
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            var go = new SceneObject("button", canvas.transform, [typeof(RectTransform), typeof(Image), typeof(Button)]);
            var rt = go.GetComponent<RectTransform>()!;
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
            rt.anchoredPosition = new Vector2(600, 100);
            rt.sizeDelta = new Vector2(200, 60);
            go.GetComponent<Button>()!.onClick.AddListener(() => canvasClicks++);
        });

        // The middle of the immediate-mode button, which spans x 100 to 300 and y 100 to 160 from
        // the top.
        PointAt(backend, d, x, 200, 130);
        x.Click(1);
        Frames(d, 4);
        Assert.Equal(1, gui.clicks);

        // The canvas counts y from the bottom, where the button spans 100 to 160, but PointAt
        // counts from the top, so its middle at 130 is 562 - 130 = 432.
        PointAt(backend, d, x, 700, 562 - 130);
        x.Click(1, times: 2);
        Frames(d, 8);
        Assert.Equal(2, canvasClicks);
        // Still 1: the clicks on the canvas button did not count for the other one.
        Assert.Equal(1, gui.clicks);
    });

    [SyntheticInputFact]
    public void WheelStepsInOneFrameAreSummed() => _fx.Run(backend =>
    {
        using var x = Synthetic();
        var d = NewDevice(backend);
        var edges = d.Run(() => new SceneObject("edges").AddComponent<Edges>());
        PointAt(backend, d, x, 500, 281);
        // X reports wheel steps as clicks of button 4 for up and 5 for down, so 3 up and 1 down
        // must add up to 2.
        x.Click(4, times: 3);
        x.Click(5, times: 1);
        Frames(d, 4);
        Assert.True(backend.RawButtons, "the X server gave no raw button events");
        Assert.Equal(new Vector2(0, 2), edges.wheel);
    });
}
