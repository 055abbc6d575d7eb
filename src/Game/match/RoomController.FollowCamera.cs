namespace Brakmoor.Game;

// The bomb-mode spectator camera of a player who is dead or has not spawned: it follows living soldiers.
public sealed partial class RoomController
{
    partial void SpectatorStep(ref bool endStep)
    {
        RefreshFollowList();
        endStep = FollowStep();
    }

    /// <summary>
    /// Keeps <see cref="FollowCamAll"/> to the soldiers of living players, found by their owner: a soldier takes its
    /// owner's network name, which may be another player's or any other object's.
    /// </summary>
    private void RefreshFollowList()
    {
        // A lone human among bots follows the bots, which keep their own entries.
        if (FollowCamAll.Count > 0 && Humans <= 1 && HasBots)
        {
            PruneDeadBotsFromFollowList();
            return;
        }
        foreach (var p in teamAPlayers.Concat(teamBPlayers))
        {
            var actor = p.ActorNumber;
            if (TryInt(p, "PlayerHP", out var hp) && hp > 0)
            {
                FollowCamAll.RemoveAll(o => !o);
                if (FollowCamAll.Any(o => SoldierOwnedBy(o, actor))) continue;
                if (HitChecks.SoldierOf(actor) is { } soldier) FollowCamAll.Add(soldier.gameObject);
            }
            else
            {
                FollowCamAll.RemoveAll(o => !o || SoldierOwnedBy(o, actor));
            }
        }
    }

    private static bool SoldierOwnedBy(SceneObject o, int actor) => o.GetComponent<PlayerNetwork>() is { } pn && pn.view.OwnerActor == actor;

    /// <summary>Moves the welcome camera to the followed soldier; true when the index started over (the step ends there).</summary>
    private bool FollowStep()
    {
        var own = OurSoldier;
        if (own is not null && !own.playerKilled) return false;
        if (welcomeCameraTransform is null) return false;
        if (FollowCamAll.Count == 0)
        {
            welcomeCameraTransform.SetPositionAndRotation(defaultCamPos, defaultCamRot);
            return false;
        }
        if (WFollowCam > FollowCamAll.Count - 1 || WFollowCam < 0)
        {
            WFollowCam = 0;
            return true;
        }
        // Whatever the list holds is followed: a player without a team watching a lone human who has the bots on
        // his own device has neither a second human nor bots of its own, and its camera stood still.
        if (FollowCamAll[WFollowCam] is { } followed && followed && FollowPoint(followed) is { } eye && eye)
            welcomeCameraTransform.SetPositionAndRotation(eye.transform.position, eye.transform.rotation);
        return false;
    }

    /// <summary>The chat window's spectator button: the next soldier, wrapping after the last.</summary>
    public void NextFollowed() => WFollowCam = WFollowCam + 1 >= FollowCamAll.Count ? 0 : WFollowCam + 1;
}
