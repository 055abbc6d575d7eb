namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    /// <summary>The window's size in pixels when the lobby starts.</summary>
    private static (int Width, int Height) ScreenSize => (Screen.currentResolution.width, Screen.currentResolution.height);
}
