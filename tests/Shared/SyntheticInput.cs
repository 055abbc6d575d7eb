using System.Runtime.InteropServices;
using Brakmoor.Platform.Backends.Raylib;

namespace Brakmoor.Tests.Shared;

/// <summary>A window test driven by synthetic input; skipped, with the reason, without a display or the test extension.</summary>
public sealed class SyntheticInputFactAttribute : FactAttribute
{
    public SyntheticInputFactAttribute() => Skip = SyntheticInput.Unavailable();
}

/// <summary>A table of window cases driven by synthetic input; skipped like <see cref="SyntheticInputFactAttribute"/>.</summary>
public sealed class SyntheticInputTheoryAttribute : TheoryAttribute
{
    public SyntheticInputTheoryAttribute() => Skip = SyntheticInput.Unavailable();
}

/// <summary>
/// Input made by the X server's test extension, as a touchpad or remote desktop sends it: the pointer moved
/// and buttons and keys pressed and released with no time between, delivered to whichever window is under the pointer.
/// </summary>
public sealed class SyntheticInput : IDisposable
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    private IntPtr _display;

    private SyntheticInput(IntPtr display) => _display = display;

    /// <summary>Why synthetic window input cannot run here, or null when it can.</summary>
    public static string? Unavailable()
    {
        if (!RaylibBackend.DisplayAvailable(out var reason)) return "needs a display: " + reason;
        if (!OperatingSystem.IsLinux()) return "synthetic input needs X11";
        if (!NativeLibrary.TryLoad(Xtst, out _)) return "needs libXtst.so.6 (Debian: libxtst6)";
        return null;
    }

    /// <summary>Opens a connection to the display, or gives the reason there is none.</summary>
    public static SyntheticInput? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) { reason = "synthetic input needs X11"; return null; }
        if (!NativeLibrary.TryLoad(X11, out _) || !NativeLibrary.TryLoad(Xtst, out _)) { reason = "libXtst.so.6 is not installed"; return null; }
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) { reason = "no X display"; return null; }
        if (!XTestQueryExtension(d, out _, out _, out _, out _)) { XCloseDisplay(d); reason = "the X server has no XTEST extension"; return null; }
        return new SyntheticInput(d);
    }

    /// <summary>Moves the pointer to a point of the desktop.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, false);
    }

    /// <summary>Clicks an X button (1 left, 2 middle, 3 right, 4 and 5 the wheel) the given number of times at once.</summary>
    public void Click(uint button, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            XTestFakeButtonEvent(_display, button, true, 0);
            XTestFakeButtonEvent(_display, button, false, 0);
        }
        XSync(_display, false);
    }

    /// <summary>
    /// Presses and releases a key, named by its X key symbol (0xff09 Tab, 0xff1b Escape, 0xff0d Return, letters by
    /// their code). Repeated taps are a few milliseconds apart: the window library takes a second press of a key
    /// within the same millisecond for a duplicate from the input method, and no hand taps that fast.
    /// </summary>
    public void Tap(ulong keysym, int times = 1)
    {
        var code = XKeysymToKeycode(_display, (nuint)keysym);
        for (var i = 0; i < times; i++)
        {
            if (i > 0) Thread.Sleep(3);
            XTestFakeKeyEvent(_display, code, true, 0);
            XTestFakeKeyEvent(_display, code, false, 0);
            XSync(_display, false);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern uint XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport(Xtst)] private static extern bool XTestQueryExtension(IntPtr display, out int ev, out int err, out int major, out int minor);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, nuint delay);
}
