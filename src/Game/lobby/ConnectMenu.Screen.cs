namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    /// <summary>The window's size in pixels, before the lobby sets it.</summary>
    private static (int Width, int Height) ScreenSize => (Screen.currentResolution.width, Screen.currentResolution.height);

    /// <summary>A window of that size on the desktop: the monitor's mode is never changed.</summary>
    private static void ApplyResolution((int Width, int Height) size) => Screen.SetResolution(size.Width, size.Height, false);
}
