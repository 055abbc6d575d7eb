namespace Brakmoor.Platform;

/// <summary>A window size the desktop offers.</summary>
public struct Resolution
{
    public int width;
    public int height;
    public int refreshRate;

    public Resolution(int width, int height, int refreshRate = 60) { this.width = width; this.height = height; this.refreshRate = refreshRate; }
    public override readonly string ToString() => width.ToString(System.Globalization.CultureInfo.InvariantCulture) + " x "
        + height.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// A device's screen: the logical surface the game lays out on (longer side 1000) and the window showing it.
/// The window backend applies requested changes between frames.
/// </summary>
public sealed class ScreenState
{
    public const int LongSide = 1000;
    public const int DefaultWidth = 1000;
    public const int DefaultHeight = 562;

    public int width = DefaultWidth;
    public int height = DefaultHeight;
    public int windowWidth = DefaultWidth;
    public int windowHeight = DefaultHeight;
    public bool fullScreen;
    public int monitorWidth = 1920;
    public int monitorHeight = 1080;
    public float dpi = 96f;

    /// <summary>A window size asked for by the game, applied by the backend before the next frame.</summary>
    public (int Width, int Height, bool FullScreen)? pendingResolution;
    public bool? pendingFullScreen;

    /// <summary>The logical surface for a window shape: the longer side is 1000 pixels.</summary>
    public static (int Width, int Height) LogicalFor(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return w >= h ? (LongSide, Math.Max(1, (int)MathF.Round(LongSide * (float)h / w)))
                      : (Math.Max(1, (int)MathF.Round(LongSide * (float)w / h)), LongSide);
    }

    /// <summary>Window sizes that fit the monitor, smallest first; always includes the default size.</summary>
    public Resolution[] Offered()
    {
        (int, int)[] sizes = [(1000, 562), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];
        var list = sizes.Where(s => s.Item1 <= monitorWidth && s.Item2 <= monitorHeight || s == (1000, 562))
            .Select(s => new Resolution(s.Item1, s.Item2)).ToList();
        return list.ToArray();
    }

    public void ApplyLogicalFor(int w, int h) => (width, height) = LogicalFor(w, h);

    /// <summary>The window size a request of <paramref name="width"/> x <paramref name="height"/> gets on this screen.</summary>
    public (int Width, int Height) FittedWindow(int width, int height)
        => FitInto(width, height, Math.Max(320, monitorWidth), Math.Max(200, monitorHeight));

    /// <summary>The size of <paramref name="width"/> x <paramref name="height"/> scaled down to fit a screen, kept when it fits or the screen is unknown.</summary>
    public static (int Width, int Height) FitInto(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        var scale = Math.Min(screenWidth / (double)width, screenHeight / (double)height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}

/// <summary>The running device's screen, in logical pixels.</summary>
public static class Screen
{
    private static readonly DeviceLocal<ScreenState> Local = new(() => new ScreenState());
    internal static ScreenState Of(Device d) => Local.Of(d);
    public static ScreenState State => Local.Value;

    public static int width => State.width;
    public static int height => State.height;
    public static float dpi => State.dpi;
    public static Resolution[] resolutions => State.Offered();
    public static Resolution currentResolution => new(State.windowWidth, State.windowHeight);

    public static bool fullScreen
    {
        get => State.pendingFullScreen ?? State.fullScreen;
        set => State.pendingFullScreen = value;
    }

    /// <summary>Resizes the window (never the monitor's mode); the logical surface keeps its longer side at 1000.</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0) return;
        var s = State;
        s.pendingResolution = (width, height, fullscreen);
        s.ApplyLogicalFor(width, height);
    }

    public static Rect safeArea => new(0, 0, width, height);
}
