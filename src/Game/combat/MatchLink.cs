namespace Brakmoor.Game;

/// <summary>Where the soldier meets the match controller and the in-match windows.</summary>
public static class MatchLink
{
    /// <summary>The match controller's object, looked up by the name the lobby gives it.</summary>
    public static SceneObject? RoomControllerObject() => SceneObject.Find("_RoomController(Clone)");

    /// <summary>A remote soldier finished its set-up: the match controller lists it among the other players.</summary>
    public static void RemoteSoldierReady(PlayerNetwork soldier)
    {
        var rc = RoomControllerObject()?.GetComponent<RoomController>();
        if (rc) rc!.AddOtherPlayer(soldier);
    }

    /// <summary>A soldier finished its set-up: the buy window starts over.</summary>
    public static void SoldierReady(PlayerNetwork soldier)
    {
        // The buy window arrives with the in-match interface.
    }
}
