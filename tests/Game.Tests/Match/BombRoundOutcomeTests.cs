using Brakmoor.Game;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;
using static Brakmoor.Game.Tests.Match.BombTests;

namespace Brakmoor.Game.Tests.Match;

/// <summary>How the bomb, the clock and respawns within a round decide a bomb-mode round, on every device.</summary>
public class BombRoundOutcomeTests
{
    private static int Actor(MatchRoom room, int d) => room.On(d, () => Network.LocalPlayer!.ActorNumber);

    /// <summary>The master's verdict on a soldier: no hit points left, then the death on every device.</summary>
    private static void Kill(MatchRoom room, int victim, int killer)
    {
        room.MasterSets(Ann, victim, "PlayerHP", 0);
        var by = Actor(room, killer);
        room.On(Ann, () => Copy(room, victim, Ann).view.RPC("KillPlayer", RpcTarget.All, by));
        room.Frames(3);
    }

    /// <summary>Runs until the master's clock shows at most <paramref name="left"/> seconds.</summary>
    private static void ClockDownTo(MatchRoom room, float left)
        => Assert.True(room.RunUntil(() => room.Rc(Ann).currentRoundTime <= left, 60), "the clock does not run");

    [Fact]
    public void ABombPlantedWithTwentySecondsLeftExplodesAfterItsFuseAndTeamBWins()
    {
        var room = Round(roundDuration: 30f);
        ClockDownTo(room, 20f);
        var at = Plant(room);
        var left = room.Rc(Ann).currentRoundTime;
        Assert.InRange(left, 15f, 20f);
        MoveAnn(room, new Vector3(at.x + 40f, 0.05f, at.z));
        // The fuse outlasts the clock by far; the clock stands still meanwhile.
        Assert.True(room.RunUntil(() => room.On(Ann, () => GameSettings.WinTeam) != "", 46), "no explosion");
        var exploded = room.Host.Elapsed;
        Assert.True(room.RunUntil(() => room.Rc(Bob).currentGameStatus != 0, 5));
        Assert.Equal(2, room.Rc(Bob).currentGameStatus);
        Assert.InRange(room.Host.Elapsed - exploded, 2.9, 3.3);
        Assert.Equal(1, room.Room(Bob, "TeamBNormalScore"));
        Assert.Null(room.Room(Bob, "TeamANormalScore") is int a && a > 0 ? a : null);
    }

    [Fact]
    public void ADefuseWithFiveSecondsLeftWinsForTeamAAfterTheThreeSecondWait()
    {
        var room = Round(roundDuration: 30f);
        // The plant takes about three seconds of the clock.
        ClockDownTo(room, 8.5f);
        var at = Plant(room);
        Assert.InRange(room.Rc(Ann).currentRoundTime, 3f, 6f);
        MoveAnn(room, new Vector3(at.x, 0.05f, at.z));
        Assert.True(room.RunUntil(() => room.Rc(Ann).DiffuseTag, 2), "not at the bomb");
        Assert.True(room.On(Ann, () => room.Rc(Ann).ru!.PressDefuse(0)));
        Assert.True(room.RunUntil(() => room.On(Ann, () => GameSettings.WinTeam) != "", 8), "no defuse");
        room.On(Ann, () => room.Rc(Ann).ru!.ReleaseDefuse(0));
        var defused = room.Host.Elapsed;
        room.Host.RunFor(0.5f);
        // A decided round shows no clock, even though its time has run out meanwhile: on the planter's device too.
        Assert.Equal(("", ""), (room.Rc(Ann).roundTimeString, room.Rc(Bob).roundTimeString));
        Assert.True(room.RunUntil(() => room.Rc(Bob).currentGameStatus != 0, 5));
        Assert.Equal(1, room.Rc(Bob).currentGameStatus);
        Assert.InRange(room.Host.Elapsed - defused, 2.9, 3.3);
        Assert.Equal(1, room.Room(Bob, "TeamANormalScore"));
    }

    [Fact]
    public void TheMastersRespawnDuringTheFuseLeavesTheBombTickingEverywhereAndItStillExplodes()
    {
        var room = Round(cid: true);
        Plant(room);
        var planted = room.Host.Elapsed;
        var first = room.Soldier(Ann);
        Kill(room, Ann, Bob);
        // Cid still defends, so the round goes on; Ann is back after the countdown.
        Assert.True(room.RunUntil(() => room.Soldier(Ann) is { } s && s != first, 7), "Ann did not respawn");
        room.Frames(3);
        Assert.All(room.Devices, d => Assert.True(d.Run(() => GameSettings.C4on && SceneObject.Find(C4.ObjectName) is not null), "no bomb on " + d.Name));
        Assert.Equal(0, room.Rc(Ann).currentGameStatus);
        Assert.True(room.RunUntil(() => room.Devices.All(d => d.Run(() => GameSettings.WinTeam) == "Terorist"), 46f - (float)(room.Host.Elapsed - planted)), "no explosion");
        Assert.InRange(room.Host.Elapsed - planted, 44.5, 45.6);
        Assert.True(room.RunUntil(() => room.Rc(Cid).currentGameStatus == 2, 5));
        Assert.Equal(1, room.Room(Cid, "TeamBNormalScore"));
    }

    [Fact]
    public void ARoundDecidedASecondBeforeARespawnAddsOneRoundWinAndNothingLandsInTheNextRound()
    {
        var room = Round(cid: true);
        // Eliminations of the first round count from the grace on, which the second death falls after.
        ClockDownTo(room, RoomController.FirstRoundGrace + 3f);
        Kill(room, Ann, Bob);
        var died = room.Host.Elapsed;
        room.Host.RunFor(4f);
        Assert.Equal(0, room.Rc(Ann).currentGameStatus);
        // Team B's only player falls: team A wins, a second before Ann's respawn on the master.
        Kill(room, Bob, Cid);
        Assert.True(room.On(Ann, () => GameSettings.TimeOff));
        Assert.True(room.RunUntil(() => room.Host.Elapsed - died > 5.5 && room.Soldier(Ann) is not null && !room.On(Ann, () => room.Soldier(Ann)!.playerKilled), 3), "Ann did not respawn");

        Assert.True(room.RunUntil(() => room.Rc(Cid).currentGameStatus == 1, 4));
        Assert.True(room.RunUntil(() => room.Rc(Cid).currentGameStatus == 0, 7));
        // Watch the next round long past the moment a second restart would write.
        var seen = new List<(object? Wins, int Status)>();
        room.RunUntil(() =>
        {
            seen.Add((room.Room(Cid, "TeamANormalScore"), room.Rc(Cid).currentGameStatus));
            return false;
        }, 8f);
        Assert.All(seen, s => Assert.Equal((1, 0), (s.Wins, s.Status)));
        Assert.Equal(1, room.Rc(Ann).sb!.podiumsShown);
    }
}
