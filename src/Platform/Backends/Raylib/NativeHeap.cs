using System.Runtime.InteropServices;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>
/// Keeps memory freed at the top of the C heap for the next frame. A software GL driver sorts each frame's triangles
/// into memory it frees when the frame is shown; by default glibc hands that back to the system at once, and the next
/// frame faults every page of it in again, which took about half of the drawing thread's time.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // glibc's M_TRIM_THRESHOLD
    private const int KeptBytes = 128 << 20;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(TrimThreshold, KeptBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: its own heap
    }
}
