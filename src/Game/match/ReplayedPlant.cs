namespace Brakmoor.Game;

/// <summary>
/// Whether a plant replayed on another device's soldier may place this device's bomb. The owner sends the replay
/// with no word of its own checks, so this device asks what it can see for itself: only what the owner's device
/// lets start is placed.
/// </summary>
public static class ReplayedPlant
{
    /// <summary>
    /// Reach beyond a bomb site within which the copy may stand: it shows its owner some 0.6 s late
    /// (interpolation and jitter), in which a running soldier covers about 7.
    /// </summary>
    public const float SiteReach = 8f;

    public static bool Allowed(PlayerNetwork? planter)
    {
        if (!planter || GameSettings.currentGameMode != RoomController.ModeNormal) return false;
        var p = planter!;
        if (p.playerTeam != 2 || p.playerKilled || GameSettings.C4on || C4.Planted() is not null) return false;
        var rc = GameSettings.rc;
        if (GameSettings.TimeOff || GameSettings.WinTeam != "" || (rc && rc!.currentGameStatus != 0)) return false;
        return (IsCarrier(p) || !CarrierStands()) && NearSite(p.transform.position);
    }

    private static bool IsCarrier(PlayerNetwork p) => string.Equals(p.MeName, GameSettings.C4Who, StringComparison.Ordinal);

    // Who picked up a fallen carrier's bomb shows only on the picker's own device: once the carrier is down,
    // any living attacker may plant.
    private static bool CarrierStands()
        => EngineObject.FindObjectsOfType<PlayerNetwork>().Any(s => s.playerTeam == 2 && !s.playerKilled && IsCarrier(s));

    private static bool NearSite(Vector3 at)
        => EngineObject.FindObjectsOfType<Collider>().Any(c => c.isTrigger && c.tag is "A" or "B"
            && Vector3.Distance(c.bounds.ClosestPoint(at), at) <= SiteReach);
}
