namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    /// <summary>
    /// The create form's room-name text on the canvas, copied into <see cref="roomName"/> only when it changes,
    /// so a name typed in the immediate-mode form is not overwritten every frame.
    /// </summary>
    private void CopyRoomNameText() { }
}
