namespace Brakmoor.Game;

/// <summary>The options window for graphics quality and look sensitivity; enabled while it is open.</summary>
public sealed partial class OptionsSettings : Behaviour
{
    public RoomController? rc;
}
