/*
 * Static access to the state of whichever device is current: each settable property reads and
 * writes that device's ApplicationState, so two devices keep separate values. Quit and OpenURL
 * only leave a flag or an entry there for the host to act on.
 */
namespace Brakmoor.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless }

/// <summary>Per-device application state: frame-rate target, focus, reachability, quit request.</summary>
public sealed class ApplicationState
{
    public int targetFrameRate = 60;
    public bool isFocused = true;
    public bool runInBackground = true;
    public bool quitRequested;
    public NetworkReachability internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    public readonly List<string> openedUrls = new();
}

public static class Application
{
    /// <summary>
    /// Looked up again on each access, never cached, so a switch of the current device takes effect
    /// at the next call.
    /// </summary>
    private static Device D => Device.Current;

    public static int targetFrameRate { get => D.App.targetFrameRate; set => D.App.targetFrameRate = value; }
    public static bool isFocused => D.App.isFocused;
    public static bool runInBackground { get => D.App.runInBackground; set => D.App.runInBackground = value; }
    public static bool isPlaying => true;
    public static bool isMobilePlatform => false;
    public static string persistentDataPath => D.DataPath;
    public static string version => "2.7.7";
    /// <summary>
    /// Headless is tested first, so a headless run on Windows reports Headless; any system other
    /// than Windows or macOS, FreeBSD for one, falls through to LinuxPlayer.
    /// </summary>
    public static RuntimePlatform platform => D.Options.Headless ? RuntimePlatform.Headless
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public static NetworkReachability internetReachability => D.App.internetReachability;

    /// <summary>Asks the host to close the program after this frame.</summary>
    public static void Quit() => D.App.quitRequested = true;

    /// <summary>Links are recorded and shown by the host; nothing is opened without the player's action.</summary>
    public static void OpenURL(string url)
    {
        // Repeated links are kept as separate entries, in call order.
        D.App.openedUrls.Add(url);
        Debug.Log("Open URL: " + url);
    }
}
