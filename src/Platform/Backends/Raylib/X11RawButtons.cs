using System.Runtime.InteropServices;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>
/// Every mouse button press and release the X server reports, in order, read from a connection of our own.
/// The window library only keeps the button state it finds after reading all of a frame's events, so a press
/// released before the next frame would vanish; the server's raw button events keep each one. Raw events come from
/// every window, so the caller decides which presses belong to the game window.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int PointerEmulated = 1 << 16;
    private const int AllMasterDevices = 1;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _map = new byte[256];
    private int _mapped;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadPointerMapping();
    }

    /// <summary>Opens the source, or null where there is no X server with raw input events (then the state is all there is).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad(X11, out _) || !NativeLibrary.TryLoad(Xi, out _)) return null;
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        try
        {
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) throw new NotSupportedException();
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) throw new NotSupportedException();
            var mask = stackalloc byte[4];
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var em = new XIEventMask { deviceid = AllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &em, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is NotSupportedException or EntryPointNotFoundException or DllNotFoundException)
        {
            XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>
    /// Adds the presses and releases that have arrived, in order, as X button numbers after the user's button map
    /// (1 left, 2 middle, 3 right, 4 to 7 the wheel, 8 and 9 back and forward), each marked when the server made it
    /// up from a touch or from smooth scrolling.
    /// </summary>
    public void Drain(List<(int Button, bool Down, bool Emulated)> into)
    {
        if (_display == IntPtr.Zero) return;
        var ev = stackalloc long[24];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var type = *(int*)ev;
            if (type == MappingNotify)
            {
                if (((int*)ev)[10] == MappingPointer) ReadPointerMapping();
                continue;
            }
            if (type != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->evtype is not (RawButtonPress or RawButtonRelease)) continue;
                var raw = (XIRawEvent*)cookie->data;
                var button = raw->detail;
                if (button > 0 && button <= _mapped) button = _map[button - 1];
                if (button > 0) into.Add((button, cookie->evtype == RawButtonPress, (raw->flags & PointerEmulated) != 0));
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    private void ReadPointerMapping()
    {
        fixed (byte* map = _map) _mapped = Math.Clamp(XGetPointerMapping(_display, map, _map.Length), 0, _map.Length);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    // A mapping event's request field sits at byte 40, after type, serial, send_event, display and window.

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
        // valuators and raw values follow; not read.
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, long* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
