using Brakmoor.Game;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;
using static Brakmoor.Game.Tests.Match.BombTests;

namespace Brakmoor.Game.Tests.Match;

/// <summary>A match whose room gains or loses a member: the master, a player alive or dead, a newcomer.</summary>
public class RosterChangeTests
{
    private const int Dan = 3;

    /// <summary>Ann (master) and Dan on team A, Bob and Cid on team B, everyone alive.</summary>
    private static MatchRoom FourPlayers()
    {
        var room = new MatchRoom("NORMAL", 200f);
        foreach (var n in new[] { "Ann", "Bob", "Cid", "Dan" }) room.Join(n);
        room.SetTeam(Ann, 1);
        room.SetTeam(Bob, 2);
        room.SetTeam(Cid, 2);
        room.SetTeam(Dan, 1);
        for (var i = 0; i < 4; i++) room.MasterSets(Ann, i, "PlayerHP", 100);
        room.Frames();
        return room;
    }

    /// <summary>The master writes the fall of the given players with a kill total, as its kill handler does.</summary>
    private static void Kill(MatchRoom room, int master, params int[] devices)
    {
        foreach (var i in devices) room.MasterSets(master, i, "PlayerHP", 0);
        room.MasterSetsRoom(master, "TeamAScore", (int)(room.Room(master, "TeamAScore") ?? 0) + 1);
        room.Frames();
    }

    public static TheoryData<int, int, bool, int> LeaversOfAStandingTeam => new()
    {
        // the device that fell, the device that goes, whether its link is lost, the round's result
        { Bob, Cid, false, 1 },
        { Bob, Cid, true, 1 },
        { Ann, Dan, false, 2 },
        { Dan, Ann, false, 2 },
        { Dan, Ann, true, 2 },
    };

    /// <summary>The last standing player of a team goes while its team-mates lie dead: the other team wins the round, once.</summary>
    [Theory]
    [MemberData(nameof(LeaversOfAStandingTeam))]
    public void TheLastStandingPlayerOfATeamGoingEndsTheRoundOnceForTheOtherTeam(int fell, int leaver, bool linkLost, int status)
    {
        var room = FourPlayers();
        Kill(room, Ann, fell);
        Assert.Equal(0, room.Rc(Bob).currentGameStatus);
        room.Leave(leaver, linkLost);
        var watcher = leaver == Bob ? Cid : Bob;
        var key = status == 1 ? "TeamANormalScore" : "TeamBNormalScore";
        Assert.True(room.RunUntil(() => room.Rc(watcher).currentGameStatus == status, 12), "no round result");
        Assert.True(room.RunUntil(() => room.Rc(watcher).currentGameStatus == 0, 8), "no next round");
        room.Host.RunFor(4f);
        Assert.Equal(0, room.Rc(watcher).currentGameStatus);
        Assert.Equal(1, room.Room(watcher, key));
        Assert.Equal(1, room.Rc(watcher).sb!.podiumsShown);
    }

    [Fact]
    public void ARoundTheMasterDecidedJustBeforeItWentIsCountedOnceByTheNewMaster()
    {
        var room = FourPlayers();
        Kill(room, Ann, Bob, Cid);
        Assert.True(room.On(Ann, () => GameSettings.TimeOff));
        room.Host.RunFor(1f);
        room.Leave(Ann);
        Assert.True(room.RunUntil(() => room.Rc(Bob).currentGameStatus == 1, 6), "no round result");
        Assert.True(room.RunUntil(() => room.Rc(Bob).currentGameStatus == 0, 8), "no next round");
        room.Host.RunFor(4f);
        Assert.Equal(1, room.Room(Bob, "TeamANormalScore"));
        Assert.Equal(1, room.Rc(Cid).sb!.podiumsShown);
    }

    [Fact]
    public void ANewcomerWhoBecomesMasterInItsSetUpFinishesTheRoundResultTheOldMasterLeft()
    {
        var room = new MatchRoom("NORMAL", 200f);
        room.Join("Ann");
        room.Join("Bob");
        room.SetTeam(Ann, 1);
        room.SetTeam(Bob, 2);
        room.MasterSets(Ann, Ann, "PlayerHP", 100);
        room.MasterSets(Ann, Bob, "PlayerHP", 100);
        room.Frames();
        Kill(room, Ann, Bob);
        Assert.True(room.RunUntil(() => room.Rc(Ann).currentGameStatus == 1, 5));
        room.Leave(Bob);
        room.Frames();
        // Cid's map is still loading when Ann goes: he is master before his set-up ends.
        room.Join("Cid", waitForSetup: false, beforeMap: () => { room.Leave(Ann); room.Frames(4); });
        Assert.True(room.RunUntil(() => room.Rc(2).doneSetup, 5));
        Assert.True(room.On(2, () => Network.IsMasterClient));
        Assert.True(room.RunUntil(() => room.Rc(2).currentGameStatus == 0, 8), "the result stood");
        Assert.Equal(1, room.Room(2, "TeamANormalScore"));
    }

    [Theory]
    [InlineData("TDM")]
    [InlineData("FFA")]
    public void TheNewMasterStartsTheNextMatchOfAResultTheOldMasterLeftOnce(string mode)
    {
        var room = SpawnRooms.Room(mode, 3f, "Ann", "Bob", "Cid");
        for (var i = 0; i < 3; i++) room.Pick(i, mode == "FFA" ? 1 : 1 + i % 2);
        for (var i = 0; i < 3; i++) room.UntilSpawned(i);
        Assert.True(room.RunUntil(() => room.Rc(Bob).currentGameStatus != 0, 5), "no match result");
        room.Leave(Ann);
        var spawns = room.Rc(Cid).spawnRequests;
        Assert.True(room.RunUntil(() => room.Rc(Cid).currentGameStatus == 0, 7), "no next match");
        room.Host.RunFor(1.5f);
        Assert.Equal(spawns + 1, room.Rc(Cid).spawnRequests);
    }

    [Fact]
    public void TheBombPlantedWhenTheMasterGoesExplodesOnceAndTeamBWins()
    {
        var room = Round(cid: true);
        Plant(room);
        room.Leave(Ann);
        Assert.True(room.RunUntil(() => room.On(Bob, () => Network.IsMasterClient), 3));
        Assert.True(room.RunUntil(() => room.Rc(Bob).currentGameStatus == 2, 50), "no explosion");
        Assert.True(room.RunUntil(() => room.Rc(Cid).currentGameStatus == 0, 8), "no next round");
        room.Host.RunFor(3f);
        Assert.Equal(1, room.Room(Cid, "TeamBNormalScore"));
        Assert.Null(room.Room(Cid, "TeamANormalScore") is int a && a > 0 ? a : null);
        Assert.Equal(1, room.Rc(Cid).sb!.podiumsShown);
    }

    [Fact]
    public void ANewcomerSeesTheScoresClockAndTeamsOfTheRoundItJoins()
    {
        var room = FourPlayers();
        room.Leave(Dan);
        room.Frames();
        Kill(room, Ann, Cid);
        room.Host.RunFor(3f);
        room.Join("Eve");
        var eve = room.Rc(4);
        var bob = room.Rc(Bob);
        room.Frames();
        Assert.Equal((bob.teamAScore, bob.teamBScore, bob.currentGameStatus), (eve.teamAScore, eve.teamBScore, eve.currentGameStatus));
        Assert.Equal(bob.roundTimeString, eve.roundTimeString);
        Assert.Equal(bob.teamAPlayers.Select(p => p.ActorNumber), eve.teamAPlayers.Select(p => p.ActorNumber));
        Assert.Equal(bob.teamBPlayers.Select(p => p.ActorNumber), eve.teamBPlayers.Select(p => p.ActorNumber));
        Assert.Equal(0, room.Player(4, Cid).Get("PlayerHP"));
        Assert.Equal(100, room.Player(4, Bob).Get("PlayerHP"));
        Assert.Equal(-1, room.Player(Bob, 4).Get("PlayerHP"));
        Assert.Equal(bob.C4WHO, eve.C4WHO);
    }

    [Fact]
    public void ANewcomerSeesTheBombPlantedBeforeItCameAndItsExplosion()
    {
        var room = Round(cid: true);
        Plant(room);
        room.Host.RunFor(2f);
        room.Join("Dan");
        room.Frames();
        var (at, fuse, clock) = room.On(Ann, () => (C4.Planted()!.transform.position, C4.Planted()!.GetComponent<C4>()!.bombTime, room.Rc(Ann).roundTimeString));
        Assert.True(room.On(Dan, () => GameSettings.C4on && C4.Planted() is not null), "no bomb");
        Assert.Equal(at, room.On(Dan, () => C4.Planted()!.transform.position));
        Assert.Equal(fuse, room.On(Dan, () => C4.Planted()!.GetComponent<C4>()!.bombTime), 2);
        room.Host.RunFor(2f);
        Assert.Equal(clock, room.Rc(Dan).roundTimeString);
        Assert.Equal(clock, room.Rc(Bob).roundTimeString);
        // One bomb on each of the others.
        Assert.All(room.Devices.Take(3), d => Assert.Single(d.Run(() => SceneObject.FindGameObjectsWithTag(C4.Tag))));
        Assert.True(room.RunUntil(() => room.On(Dan, () => GameSettings.WinTeam) == "Terorist", 45), "no explosion");
        // Until the result comes, no device shows the round clock again, the planter and the newcomer as the master.
        for (var step = 0; step < 5; step++)
        {
            room.Host.RunFor(0.5f);
            Assert.All(Enumerable.Range(0, 4), d => Assert.Equal("", room.Rc(d).roundTimeString));
        }
        Assert.True(room.RunUntil(() => room.Rc(Dan).currentGameStatus == 2, 5));
        room.Host.RunFor(2.5f);
        Assert.Null(room.On(Dan, () => C4.Planted()));
    }

    [Fact]
    public void ANewcomerSeesWhoOfTheRoundFellBeforeItCame()
    {
        var room = Round(cid: true);
        room.MasterSets(Ann, Cid, "PlayerHP", 0);
        var bob = room.On(Bob, () => Network.LocalPlayer!.ActorNumber);
        room.On(Ann, () => Copy(room, Cid, Ann).view.RPC("KillPlayer", RpcTarget.All, bob));
        room.Frames(3);
        room.Join("Dan");
        Assert.True(room.RunUntil(() => room.On(Dan, () => EngineObject.FindObjectsOfType<PlayerNetwork>().Count(p => p.teamWhoSelect)) == 3, 3));
        room.Frames(3);
        Assert.Equal((false, false, true), room.On(Dan, () => (Copy(room, Ann, Dan).playerKilled, Copy(room, Bob, Dan).playerKilled, Copy(room, Cid, Dan).playerKilled)));
        // Nothing is counted again where it was seen.
        Assert.Equal(1, room.Player(Ann, Cid).Get("Deaths"));
        Assert.Equal(1, room.Player(Ann, Bob).Get("Kills"));
        Assert.Equal(0, room.Rc(Cid).currentGameStatus);
    }

    /// <summary>The carrier, Bob or Ann (the master) herself, falls; Dan comes after and finds its box where it lies.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewcomerSeesTheBombBoxADeadCarrierDroppedBeforeItCame(bool masterCarries)
    {
        var (carrier, killer) = masterCarries ? (Ann, Bob) : (Bob, Ann);
        var room = SpawnRooms.Room("NORMAL", 240f, "Ann", "Bob", "Cid");
        room.Pick(carrier, 2);
        room.Pick(killer, 1);
        room.Pick(Cid, 1);
        for (var i = 0; i < 3; i++) room.UntilSpawned(i);
        var name = room.On(carrier, () => Network.LocalPlayer!.NickName);
        room.MasterSetsRoom(Ann, "C4Who", name);
        Assert.True(room.RunUntil(() => room.On(carrier, () => GameSettings.C4Who) == name, 5), "no carrier");
        room.Host.RunFor(1f);
        var by = room.On(killer, () => Network.LocalPlayer!.ActorNumber);
        room.On(Ann, () => Copy(room, carrier, Ann).view.RPC("KillPlayer", RpcTarget.All, by));
        room.Host.RunFor(2f);
        var at = room.On(Cid, () => SceneObject.FindWithTag(BombTemplate.BoxTag)!.transform.position);
        room.Join("Dan");
        room.Frames(3);
        var box = Assert.Single(room.On(Dan, () => SceneObject.FindGameObjectsWithTag(BombTemplate.BoxTag)));
        Assert.True(room.On(Dan, () => Vector3.Distance(box.transform.position, at)) < 0.5f, "not where it lies");
        // The others keep what they saw: one box each.
        Assert.All(Enumerable.Range(0, 3), d => Assert.Single(room.On(d, () => SceneObject.FindGameObjectsWithTag(BombTemplate.BoxTag))));
    }

    public static TheoryData<int, bool, bool> CarriersWhoGo => new()
    {
        // the carrier, whether it fell first, whether its link is lost
        { Bob, false, false },
        { Bob, false, true },
        { Ann, false, false },
        { Bob, true, false },
    };

    /// <summary>
    /// The bomb carrier goes: standing, it drops no box, so the bomb goes to the attacker left, who plants it; fallen,
    /// its box is the bomb and the carrier stays as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarriersWhoGo))]
    public void ACarrierWhoGoesLeavesTheBombToTheAttackersLeft(int carrier, bool fellFirst, bool linkLost)
    {
        // Ann (master) and Bob attack, Cid defends.
        var room = SpawnRooms.Room("NORMAL", 240f, "Ann", "Bob", "Cid");
        room.Pick(Ann, 2);
        room.Pick(Bob, 2);
        room.Pick(Cid, 1);
        for (var i = 0; i < 3; i++) room.UntilSpawned(i);
        string Name(int d) => room.On(d, () => Network.LocalPlayer!.NickName);
        var gone = Name(carrier);
        room.MasterSetsRoom(Ann, "C4Who", gone);
        Assert.True(room.RunUntil(() => room.On(Cid, () => GameSettings.C4Who) == gone, 5), "no carrier");
        var other = carrier == Bob ? Ann : Bob;
        var watchers = new[] { other, Cid };
        room.Host.RunFor(1f);
        if (fellFirst)
        {
            var cid = room.On(Cid, () => Network.LocalPlayer!.ActorNumber);
            room.MasterSets(Ann, carrier, "PlayerHP", 0);
            room.On(Ann, () => Copy(room, carrier, Ann).view.RPC("KillPlayer", RpcTarget.All, cid));
            room.Host.RunFor(1f);
        }
        room.Leave(carrier, linkLost);
        Assert.True(room.RunUntil(() => room.Rc(Cid).teamAPlayers.Count == 1 && room.On(Cid, () => Network.CurrentRoom!.Players.Count) == 2, 15),
            "still in the room");
        room.Host.RunFor(2f);
        if (fellFirst)
        {
            // The dropped box is the bomb: nobody carries one from the start.
            Assert.All(watchers, d => Assert.Equal(gone, room.On(d, () => GameSettings.C4Who)));
            Assert.Single(room.On(Cid, () => SceneObject.FindGameObjectsWithTag(BombTemplate.BoxTag)));
            return;
        }
        Assert.All(watchers, d => Assert.Equal(Name(other), room.On(d, () => GameSettings.C4Who)));
        PlantsWhereItStands(room, other, watchers);
    }

    /// <summary>The planter stands in a site laid on every watcher's device and plants: the bomb lies on each of them.</summary>
    private static void PlantsWhereItStands(MatchRoom room, int planter, int[] watchers)
    {
        var site = room.SoldierAt(planter) + new Vector3(0f, 1f, 0f);
        foreach (var d in watchers) room.On(d, () => SoldierRoom.Trigger("SiteA", "A", site, new Vector3(6f, 4f, 6f)));
        Assert.True(room.RunUntil(() => room.Rc(planter).C4Tag, 2), "not in the site");
        Assert.True(room.On(planter, () => room.Rc(planter).ru!.PressBomb(0)), "the bomb press is refused");
        Assert.True(room.RunUntil(() => watchers.All(d => room.On(d, () => GameSettings.C4on && C4.Planted() is not null)), 5), "no bomb");
    }

    /// <summary>
    /// The only attacker, who carries the bomb, goes; Dan comes after, and is master once Ann goes too. He never saw
    /// the carrier go, yet as the attacker he takes he must get the bomb and be able to plant it.
    /// </summary>
    [Fact]
    public void ANewcomerWhoBecomesMasterAfterTheCarrierWentGivesTheBombToTheAttackerHeBecomes()
    {
        var room = SpawnRooms.Room("NORMAL", 240f, "Ann", "Bob");
        room.Pick(Ann, 1);
        room.Pick(Bob, 2);
        room.UntilSpawned(Ann);
        room.UntilSpawned(Bob);
        Assert.True(room.RunUntil(() => room.On(Ann, () => GameSettings.C4Who) == " Bob ", 5), "no carrier");
        Assert.True(room.RunUntil(() => Hp(room, Bob) == 100, 3), "no hit points");
        room.Leave(Bob);
        Assert.True(room.RunUntil(() => room.Rc(Ann).teamBPlayers.Count == 0, 5), "still in the room");
        room.Host.RunFor(1f);
        var dan = room.Devices.IndexOf(room.Join("Dan"));
        room.On(dan, SoldierRoom.Floor);
        room.Leave(Ann);
        Assert.True(room.RunUntil(() => room.On(dan, () => Network.IsMasterClient), 5), "not master");
        room.Pick(dan, 2);
        room.UntilSpawned(dan);
        Assert.True(room.RunUntil(() => room.On(dan, () => GameSettings.C4Who) == " Dan ", 3), "no bomb for the attacker");
        room.Host.RunFor(1f);
        PlantsWhereItStands(room, dan, [dan]);
    }

    /// <summary>
    /// The master goes mid-round and leaves a lone human whose bots are made at once: with as many round points as
    /// soldiers of a team, each bot needs a point of its own, none where the human's soldier stands.
    /// </summary>
    [Fact]
    public void BotsMadeMidRoundForTheHumanLeftStandOnPointsOfTheirOwn()
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Join("Bob");
        var rc = r.Room.Rc(Bob);
        r.Room.On(Bob, () =>
        {
            foreach (var list in new[] { rc.teamANormalPoints, rc.teamBNormalPoints, rc.spawnA, rc.spawnB }) list.RemoveRange(3, list.Count - 3);
        });
        r.Room.Pick(Ann, 2);
        r.Room.Pick(Bob, 1);
        r.Room.UntilSpawned(Ann);
        r.Room.UntilSpawned(Bob);
        Assert.Equal(0, rc.teamABots.Count + rc.teamBBots.Count);
        r.Room.On(Bob, () => Brakmoor.Platform.Random.InitState(7));
        r.Room.Leave(Ann);
        Assert.True(r.Room.RunUntil(() => rc.teamABots.Count + rc.teamBBots.Count == 5, 5), "no bots");
        r.Room.Frames();
        Assert.Equal(0, rc.currentGameStatus);
        r.Room.On(Bob, () =>
        {
            var spots = rc.Bots.Select(b => b.transform.position).Append(rc.ourPlayer!.transform.position)
                .Select(p => (Mathf.RoundToInt(p.x), Mathf.RoundToInt(p.z))).ToList();
            Assert.Equal(6, spots.Distinct().Count());
        });
    }
}
