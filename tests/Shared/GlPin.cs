using System.Runtime.InteropServices;

namespace Brakmoor.Tests.Shared;

/// <summary>
/// Keeps the graphics driver's libraries loaded for the whole test process. Closing a window unloads them (the
/// GLX dispatch, the vendor library, the DRI driver), and window tests open and close many windows on one thread:
/// anything the driver left pointing into its own code then ran from unmapped memory and brought the test process
/// down now and then. Loaded once more here, they stay mapped, and every window opened later reuses them.
/// </summary>
public static class GlPin
{
    private static readonly Lazy<bool> Held = new(Load);

    public static void Hold() => _ = Held.Value;

    private static bool Load()
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var name in new[] { "libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libglapi.so.0", "libGLX_mesa.so.0" })
            NativeLibrary.TryLoad(name, out _);
        foreach (var dir in new[] { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" })
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var driver in new[] { "swrast_dri.so", "kms_swrast_dri.so" })
                if (File.Exists(Path.Combine(dir, driver))) NativeLibrary.TryLoad(Path.Combine(dir, driver), out _);
        }
        return true;
    }
}
