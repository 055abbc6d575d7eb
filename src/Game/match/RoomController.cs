namespace Brakmoor.Game;

/// <summary>The match controller: one per match scene, on the object "_RoomController(Clone)", on every device.</summary>
public sealed partial class RoomController : Behaviour
{
}
