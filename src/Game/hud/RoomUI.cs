namespace Brakmoor.Game;

/// <summary>The touch display of the match, built in code on one canvas.</summary>
public sealed partial class RoomUI : Behaviour
{
}
