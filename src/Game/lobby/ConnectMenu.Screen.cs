namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    /// <summary>The screen's size in pixels, before the lobby sets it.</summary>
    private static (int Width, int Height) ScreenSize => (1000, 562);

    /// <summary>A window of that size on the desktop; the monitor's mode is never changed.</summary>
    private static void ApplyResolution((int Width, int Height) size) { }
}
