namespace Brakmoor.Game;

// The bot fill of a bomb-mode room with a single human, the bots' round spawn and their share of the spectator list.
public sealed partial class RoomController
{
    /// <summary>Bot template names: two per team, the second of each drawn half the time.</summary>
    public string botAi = BotTemplates.TeamA, botAiSas = BotTemplates.TeamASecond;
    public string botAiTr = BotTemplates.TeamB, botAiTrArtic = BotTemplates.TeamBSecond;

    public IEnumerable<BotAi> Bots => teamABots.Concat(teamBBots).OfType<BotAi>().Where(b => b);

    /// <summary>
    /// Only a device whose own player has a team fills: a spectator's device would make a second set of bots.
    /// </summary>
    private bool MayHaveBots()
        => IsNormal && Network.LocalPlayer is { } me && TryInt(me, "Team", out var t) && t is 1 or 2
            && teamABots.Count + teamBBots.Count < HowPlayerBot && Humans <= 1 && NoOtherSoldiers();

    // Asked every fixed step: the walk over the remote soldiers is left for the rooms that may have bots at all.
    private bool NoOtherSoldiers()
    {
        otherPlayers.RemoveAll(p => !p);
        return otherPlayers.Count == 0;
    }

    partial void BotFillStep()
    {
        teamABots.RemoveAll(b => b is BotAi bot && !bot);
        teamBBots.RemoveAll(b => b is BotAi bot && !bot);
        if (!MayHaveBots())
        {
            RemoveBots();
            return;
        }
        var bots = teamABots.Count + teamBBots.Count;
        if (Humans + bots >= HowPlayerBot || Humans < 1) return;
        EnsureNavGraph();
        // A bot made mid-round (the other humans went) stays where it is made until the next round: it takes a
        // point no soldier of this device took, not one the human may still stand on.
        if (TeamSize(1) >= TeamSize(2) && TeamSize(1) + TeamSize(2) < HowPlayerBot && TakeRoundPoint(2) is { } b)
            SpawnBot(b, 2);
        if (TeamSize(2) >= TeamSize(1) && TeamSize(1) + TeamSize(2) < HowPlayerBot && otherPlayers.Count == 0 && TakeRoundPoint(1) is { } a)
            SpawnBot(a, 1);
    }

    private int TeamSize(int team) => team == 1 ? teamAPlayers.Count + teamABots.Count : teamBPlayers.Count + teamBBots.Count;

    /// <summary>
    /// The walkable graph of the map the bots walk on, baked once over the solid boxes under "Map"; without a map
    /// object the agents walk straight to their goals.
    /// </summary>
    internal static void EnsureNavGraph()
    {
        var nav = Device.Current.GetOrAddSystem<NavSystem>();
        if (nav.Graph is not null || SceneObject.Find("Map") is not { } map) return;
        Bounds? area = null;
        foreach (var c in map.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger) continue;
            if (area is { } a)
            {
                a.Encapsulate(c.bounds);
                area = a;
            }
            else area = c.bounds;
        }
        if (area is not { } box) return;
        box = new Bounds(box.center + Vector3.up * 2f, box.size + Vector3.up * 4f);
        nav.Bake(box, new NavBuildSettings { cellSize = 0.5f, agentRadius = BotTemplates.Radius });
    }

    /// <summary>This device's bots go from every device: they are networked objects of this device.</summary>
    public void RemoveBots()
    {
        if (teamABots.Count + teamBBots.Count == 0) return;
        foreach (var bot in Bots.ToList()) Network.Destroy(bot.gameObject);
        teamABots.RemoveAll(b => b is BotAi);
        teamBBots.RemoveAll(b => b is BotAi);
    }

    /// <summary>Creates a bot of a team at a spawn pose; the second model of the team half the time.</summary>
    public BotAi? SpawnBot(Transform points, int team)
    {
        var r = Random.Range(1, 3);
        Debug.Log("Bot model " + r);
        if (team is not (1 or 2)) return null;
        var second = r == 2;
        var template = team == 1 ? (second ? botAiSas : botAi) : (second ? botAiTrArtic : botAiTr);
        var go = Network.Instantiate(template, points.position, points.rotation, 0, BotAi.CreationData(BotAi.DrawName(), team, second));
        if (go?.GetComponent<BotAi>() is not { } bot) return null;
        bot.isMine = true;
        bot.team = team;
        bot.BotModel2 = second;
        (team == 1 ? teamABots : teamBBots).Add(bot);
        return bot;
    }

    /// <summary>At the local player's spawn: each bot is reset and put on a free round point of its team.</summary>
    private void PlaceBotsForRound()
    {
        if (!HasBots || Humans > 1 || otherPlayers.Any(p => p)) return;
        foreach (var (bots, team) in new[] { (teamABots, 1), (teamBBots, 2) })
            foreach (var bot in bots.OfType<BotAi>().Where(b => b))
            {
                bot.RestartBot();
                if (TakeRoundPoint(team) is { } point)
                {
                    if (bot.nma) bot.nma!.Warp(point.position);
                    bot.transform.SetPositionAndRotation(point.position, point.rotation);
                }
                FollowCamAll.Add(bot.gameObject);
            }
    }

    /// <summary>A lone human among bots: without a soldier of his own he follows only living bots.</summary>
    private void PruneDeadBotsFromFollowList()
    {
        if (OurSoldier is not null) return;
        FollowCamAll.RemoveAll(o => !o || (o.GetComponent<BotAi>() is { } bot && bot.health < 1));
    }

    /// <summary>The pose a followed entry offers the spectator camera: a bot's or a soldier's own follow point.</summary>
    private static SceneObject? FollowPoint(SceneObject entry)
        => entry.GetComponent<BotAi>()?.CameraFollow ?? entry.GetComponent<PlayerNetwork>()?.CameraFollow;
}
