/*
 * Plays a whole team match between two scripted players and checks that both devices agree on its
 * outcome. ScriptedAim adds a ticker that points each living soldier's camera at an enemy, and the
 * game's automatic fire does the shooting. After the clock ends the match, kills, deaths, team
 * scores, result and kill lines are compared with each other, since who wins is not fixed.
 */
using Brakmoor.Game.Tests.Match;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>Scripted players: each device aims its soldier's view at the enemy's chest and lets automatic fire shoot.</summary>
internal static class ScriptedAim
{
    public static void Drive(MatchRoom room)
    {
        room.Host.AddTicker(_ =>
        {
            for (var i = 0; i < room.Devices.Count; i++)
            {
                var d = i;
                room.On(d, () =>
                {
                    GameSettings.AutomaticFire = true;
                    var rc = room.Rc(d);
                    rc.showScoreBoard = rc.showBuyMenu = false;
                    var me = room.Rc(d).ourPlayer?.GetComponent<PlayerNetwork>();
                    // The second test catches an object that has been destroyed but is still
                    // referenced, as between death and respawn.
                    if (me is null || !me || me.playerKilled || !me.playerWeapons) return;
                    // Mouse look would write its own angles over the aim set below. Done on each
                    // tick, as a respawned soldier brings new components.
                    foreach (var look in me.GetComponentsInChildren<FPSMouseLook>(true)) look.enabled = false;
                    var enemy = EngineObject.FindObjectsOfType<PlayerNetwork>().FirstOrDefault(p => !p.IsMine && !p.playerKilled && p.teamWhoSelect && p.playerTeam != me.playerTeam);
                    if (enemy is null) return;
                    me.playerWeapons!.playerCamera!.LookAt(enemy.transform.position + Vector3.up * 1.3f);
                });
            }
        });
    }
}

public class TdmMatchTests
{
    [Fact]
    public void TwoScriptedPlayersKillEachOtherUntilTheClockDecidesTheMatch()
    {
        var room = SpawnRooms.Room("TDM", 40f, "A", "B");
        room.Pick(0, 1);
        room.Pick(1, 2);
        room.UntilSpawned(0);
        room.UntilSpawned(1);
        ScriptedAim.Drive(room);
        Assert.True(room.RunUntil(() => room.Rc(0).currentGameStatus != 0, 60f), "no match result");
        // Lets the last score and result reach both devices before they are compared.
        room.Frames(10);

        // A property that was never set counts as 0.
        var (killsA, killsB) = (room.Player(0, 0).Get("Kills") as int? ?? 0, room.Player(0, 1).Get("Kills") as int? ?? 0);
        Assert.True(killsA >= 1 && killsB >= 1, "kills " + killsA + " and " + killsB);
        Assert.Equal(killsA, room.Player(0, 1).Get("Deaths") as int? ?? 0);
        Assert.Equal(killsB, room.Player(0, 0).Get("Deaths") as int? ?? 0);
        // Read on device 1, while the kills came from device 0, so this also proves the scores
        // were shared.
        var (scoreA, scoreB) = (room.Room(1, "TeamAScore") as int? ?? 0, room.Room(1, "TeamBScore") as int? ?? 0);
        Assert.Equal((killsA, killsB), (scoreA, scoreB));
        // 1 or 2 is the winning team and 3 a draw: 4 to 2 gives 1, 3 to 3 gives 3.
        var expected = scoreA > scoreB ? 1 : scoreB > scoreA ? 2 : 3;
        Assert.All(new[] { 0, 1 }, d => Assert.Equal(expected, room.Rc(d).currentGameStatus));
        // Both devices show the same kill lines, newest kept, each naming the weapon and the victim.
        string[] Lines(int d) => room.On(d, () => room.Rc(d).actionWeaponsReports.Select(r => r.leftText + "|" + r.middleText + "|" + r.rightText).ToArray());
        // Two empty lists would be equal, so this must hold before the comparison means anything.
        Assert.NotEmpty(Lines(0));
        Assert.Equal(Lines(0), Lines(1));
        Assert.All(Lines(0), l => Assert.Contains("[Glock]", l, StringComparison.Ordinal));
        Assert.All(new[] { 0, 1 }, d => Assert.DoesNotContain(room[d].Log, l => l.Type is LogType.Error or LogType.Exception));
    }
}
