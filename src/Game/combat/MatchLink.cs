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

    /// <summary>A soldier finished its set-up: the buy window re-arms it when it is this device's own.</summary>
    public static void SoldierReady(PlayerNetwork soldier)
    {
        var bm = RoomControllerObject()?.GetComponent<BuyMenu>();
        if (bm) bm!.SoldierSetUp(soldier);
    }
}
