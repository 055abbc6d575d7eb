/*
 * Feeds raw window input to a device through the headless backend and checks what the game sees
 * after each frame: keys, the mouse, the touch made from the mouse, typed text, focus and the
 * immediate-mode GUI. A test fills w.Next, calls host.Step to run a frame, then reads d.Input.
 * What is put in w.Next.held stays down over later steps, so tests change only what differs. The
 * last tests cover several presses that arrive within one poll.
 */
using Brakmoor.Platform.Backends.Headless;
using Brakmoor.Platform.Tests.Core;

namespace Brakmoor.Platform.Tests.Window;

public class InputPumpTests
{
    /// <summary>
    /// Keeps the focus callbacks in order, so a repeated or missing one shows up in the list.
    /// </summary>
    private sealed class FocusProbe : Behaviour
    {
        public readonly List<bool> Seen = new();
        public override void OnApplicationFocus(bool hasFocus) => Seen.Add(hasFocus);
    }

    private static (HeadlessHost Host, Device Device, HeadlessWindow Window) Setup()
    {
        var (host, d) = TestDevices.One();
        var (_, w) = HeadlessBackend.Install(d);
        return (host, d, w);
    }

    [Fact]
    public void FocusLossReleasesKeysEndsTouchesAndTellsBehaviours()
    {
        var (host, d, w) = Setup();
        var probe = d.Run(() => new SceneObject("p").AddComponent<FocusProbe>());
        w.Next.held.Add(KeyCode.W);
        w.Next.held.Add(KeyCode.Mouse0);
        host.Step();
        Assert.True(d.Input.IsHeld(KeyCode.W));
        Assert.Equal(TouchPhase.Began, d.Input.Touches.Single().phase);

        // W and the button stay in w.Next.held, so the releases checked below come from the focus
        // loss alone.
        w.Next.focused = false;
        host.Step();
        Assert.False(d.Input.IsHeld(KeyCode.W));
        Assert.True(d.Input.WentUp(KeyCode.W));
        Assert.Equal(TouchPhase.Canceled, d.Input.Touches.Single().phase);
        Assert.Equal([false], probe.Seen);
        Assert.False(d.App.isFocused);

        host.Step();
        // The cancelled touch lasts for one frame, then it is gone, and the keys that are
        // physically down still count as up.
        Assert.Empty(d.Input.Touches);
        Assert.Empty(d.Input.Held);

        w.Next.focused = true;
        host.Step();
        Assert.Equal([false, true], probe.Seen);
        // W was down all along, so getting the focus back makes it a fresh press.
        Assert.True(d.Input.WentDown(KeyCode.W));
    }

    [Fact]
    public void TheGuiSeesAClickInTheFrameItHappens()
    {
        var (host, d, w) = Setup();
        var gui = GuiSystem.Of(d);
        w.Next.mouse = new Vector2(100, 50);
        w.Next.held.Add(KeyCode.Mouse0);
        host.Step();
        Assert.True(gui.MouseDown);
        Assert.Equal(new Vector2(100, 50), gui.Mouse);
    }

    [Fact]
    public void AWindowThatWasNeverFocusedCountsAsFocused()
    {
        var (host, d, w) = Setup();
        // Unfocused from the very first frame: with no earlier focus to lose, input is not cut off
        // as it is in the focus-loss test.
        w.Next.focused = false;
        w.Next.held.Add(KeyCode.Space);
        host.Step();
        Assert.True(d.Input.IsHeld(KeyCode.Space));
        Assert.True(d.App.isFocused);
    }

    [Fact]
    public void MouseIsInLogicalPixelsWithYUpThroughTheLetterbox()
    {
        var (host, d, w) = Setup();
        w.Width = 2000; w.Height = 1124;
        w.Next.mouse = new Vector2(200, 100);
        w.Next.mouseDelta = new Vector2(4, 6);
        host.Step();
        // The window is twice the logical size, so (200, 100) from the top left is (100, 50), and
        // with y up that is 562 - 50 = 512. The movement is halved too and its y changes sign: (4,
        // 6) gives (2, -3).
        Assert.Equal(new Vector3(100, 512, 0), d.Input.mousePosition);
        Assert.Equal(new Vector2(2, -3), d.Input.mouseDelta);
    }

    [Fact]
    public void TypedTextIncludesBackspaceAndReturn()
    {
        var (host, d, w) = Setup();
        w.Next.typed.AddRange(['a', 0x0436, 0x1F600]);
        w.Next.held.Add(KeyCode.Backspace);
        w.Next.held.Add(KeyCode.Return);
        host.Step();
        // Backspace and Return come from the held keys, not from the typed characters: backspace
        // goes before the text and return after it. The code point above 0xFFFF becomes a
        // surrogate pair.
        Assert.Equal("\baж\U0001F600\n", d.Input.inputString);
    }

    [Fact]
    public void LockedCursorGivesNoFinger()
    {
        var (host, d, w) = Setup();
        d.Input.lockState = CursorLockMode.Locked;
        w.Next.held.Add(KeyCode.Mouse0);
        host.Step();
        // The button still reads as held below; only the touch is held back while the cursor is
        // locked.
        Assert.Empty(d.Input.Touches);
        Assert.True(d.Run(() => Input.GetMouseButton(0)));
        Assert.True(w.CursorLocked);
    }

    [Theory]
    [InlineData(false, 0, false, "")]
    [InlineData(false, 0, true, "+")]
    [InlineData(true, 0, false, "-")]
    [InlineData(false, 1, false, "+-")]
    [InlineData(true, 1, true, "-+")]
    [InlineData(true, 2, false, "-+-+-")]
    [InlineData(false, 2, true, "+-+")]
    public void AKeysPressCountAndStatesReplayAsItsTransitions(bool was, int presses, bool now, string expected)
    {
        var raw = new RawInput();
        // Replay rebuilds the edges from the state before, the number of presses and the state
        // now. A key that was down must go up before it can be pressed again, so (true, 1, true)
        // gives "-+"; one press that ends up gives "+-". A change of state with no counted press
        // still gives its single edge.
        raw.Replay(KeyCode.A, was, presses, now);
        Assert.Equal(expected, string.Concat(raw.transitions.Select(t => t.Down ? '+' : '-')));
        Assert.Equal(now, raw.held.Contains(KeyCode.A));
    }

    [Fact]
    public void TransitionsOfOnePollAreHandedOutOnePerFrameToKeysButtonsTouchAndGui()
    {
        var (host, d, w) = Setup();
        var gui = GuiSystem.Of(d);
        w.Next.mouse = new Vector2(100, 50);
        w.Next.transitions.AddRange([(KeyCode.Mouse0, true), (KeyCode.Mouse0, false), (KeyCode.Mouse0, true), (KeyCode.Mouse0, false)]);
        w.Next.transitions.AddRange([(KeyCode.Tab, true), (KeyCode.Tab, false)]);
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // Each step hands out one transition per key. Keys do not wait for each other: Tab
            // goes down and up in the first two frames, while the mouse button needs four for its
            // two clicks.
            host.Step();
            var i0 = d.Input;
            seen.Add((i0.WentDown(KeyCode.Mouse0) ? "D" : "") + (i0.IsHeld(KeyCode.Mouse0) ? "H" : "") + (i0.WentUp(KeyCode.Mouse0) ? "U" : "")
                + (gui.MouseDown ? "g" : "") + ":" + string.Join(",", i0.Touches.Select(t => t.phase))
                + ":" + (i0.WentDown(KeyCode.Tab) ? "T" : "") + (i0.WentUp(KeyCode.Tab) ? "t" : ""));
        }
        // The fifth frame is empty, which shows that nothing is replayed twice.
        Assert.Equal(["DHg:Began:T", "U:Ended:t", "DHg:Began:", "U:Ended:", "::"], seen);
    }

    [Fact]
    public void AFloodOfTapsLagsAKeyAFewFramesAtMostAndEndsInItsState()
    {
        var (host, d, w) = Setup();
        // 100 transitions at one per frame would last 100 frames and give 10 presses in the 20 run
        // here. At most 5 are accepted, so the backlog must be cut short, and the key must still
        // end held.
        for (var i = 0; i < 50; i++) w.Next.transitions.AddRange([(KeyCode.Space, true), (KeyCode.Space, false)]);
        w.Next.held.Add(KeyCode.Space);
        var presses = 0;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            if (d.Input.WentDown(KeyCode.Space)) presses++;
        }
        Assert.InRange(presses, 1, 5);
        Assert.True(d.Input.IsHeld(KeyCode.Space));
    }
}
