/*
 * Checks where and when a soldier appears after a team is picked, in team, free-for-all and bomb
 * mode, and how long its purchase and shield counters run. SpawnRooms builds the rooms and holds
 * the helpers that other tests share: a test makes a Room, calls Pick for a device, waits with
 * UntilSpawned and then compares SoldierAt with the points from Points. Times are read from the
 * host's own clock, which moves only as the room is stepped. In bomb mode the lists spawnA and
 * spawnB hold the points still free, so each spawn changes what the next one can get.
 */
using Brakmoor.Game;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

/// <summary>Rooms whose devices stand on a floor, so a soldier stays where it was spawned.</summary>
internal static class SpawnRooms
{
    /// <summary>
    /// Uses a round length of 240 for tests that do not care about it. A float after the mode
    /// selects the other overload.
    /// </summary>
    public static MatchRoom Room(string mode, params string[] names) => Room(mode, 240f, names);

    /// <summary>A bomb-mode round shorter than the first-round grace counts eliminations at once.</summary>
    public static MatchRoom Room(string mode, float roundDuration, params string[] names)
    {
        var room = new MatchRoom(mode, roundDuration);
        foreach (var n in names)
        {
            room.Join(n);
            // The floor goes to the device that has just joined, always the last in the list, and
            // before any frames run here, so no soldier can spawn over empty space.
            room.On(room.Devices.Count - 1, () => { SoldierRoom.Floor(); });
        }
        room.Frames();
        return room;
    }

    /// <summary>
    /// The pattern rules out a null reference, and the bool test after it a soldier that has been
    /// destroyed while the field still points at it. Both come back as null, which UntilSpawned and
    /// the team switch test rely on.
    /// </summary>
    public static PlayerNetwork? Soldier(this MatchRoom room, int i) => room.On(i, () => room.Rc(i).ourPlayer is { } p && p ? p : null);

    /// <summary>
    /// Needs a living soldier, so call it after UntilSpawned.
    /// </summary>
    public static Vector3 SoldierAt(this MatchRoom room, int i) => room.On(i, () => room.Rc(i).ourPlayer!.transform.position);

    /// <summary>The device picks a team with the scoreboard's team button.</summary>
    public static void Pick(this MatchRoom room, int i, int team) => room.On(i, () => room.Rc(i).PrepareRespawn(team, true, false));

    /// <summary>Runs until the device has a soldier; the seconds it took.</summary>
    public static double UntilSpawned(this MatchRoom room, int i, float max = 8f)
    {
        // A soldier that is already standing ends the wait at once. A test that replaces one must
        // first see the old one gone, or the time and position read afterwards belong to the wrong
        // soldier.
        var start = room.Host.Elapsed;
        Assert.True(room.RunUntil(() => room.Soldier(i) is not null, max), "no soldier spawned");
        return room.Host.Elapsed - start;
    }

    /// <summary>
    /// Reads the positions on the device itself and returns plain vectors, which can then be
    /// compared outside room.On.
    /// </summary>
    public static Vector3[] Points(this MatchRoom room, int i, Func<RoomController, List<Transform>> list)
        => room.On(i, () => list(room.Rc(i)).Select(t => t.position).ToArray());

    /// <summary>
    /// Compares x and z only, within 0.05, since the height depends on how the soldier settles on
    /// the floor.
    /// </summary>
    public static void AssertAtOneOf(Vector3 at, IEnumerable<Vector3> points)
        => Assert.Contains(points, p => Mathf.Abs(p.x - at.x) < 0.05f && Mathf.Abs(p.z - at.z) < 0.05f);
}

public class SpawningTests
{
    public static TheoryData<string, int> Modes => new()
    {
        { "TDM", 1 }, { "TDM", 2 }, { "FFA", 1 }, { "NORMAL", 1 }, { "NORMAL", 2 },
    };

    /// <summary>
    /// Follows one pick all the way: the team is written to the player and to meTeam, the soldier
    /// comes after about half a second because no other human is in the room, and it stands on a
    /// point its mode allows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void PickingATeamWritesItAndSpawnsAtAPointOfTheModesList(string mode, int team)
    {
        var room = SpawnRooms.Room(mode, "Ann");
        room.Pick(0, team);
        Assert.Equal(team, room.On(0, () => Network.LocalPlayer!.Get("Team")));
        Assert.Equal(team, room.Rc(0).meTeam);
        Assert.InRange(room.UntilSpawned(0), 0.45, 0.6);

        // The draw leaves out the last point of a list in two modes: TDM skips the last of the
        // team's own list, FFA uses all of team A's points and all but the last of team B's. Bomb
        // mode has separate lists and uses them whole.
        IEnumerable<Vector3> expected = mode switch
        {
            "TDM" => room.Points(0, rc => team == 1 ? rc.teamASpawnPoints : rc.teamBSpawnPoints).SkipLast(1),
            "FFA" => room.Points(0, rc => rc.teamASpawnPoints).Concat(room.Points(0, rc => rc.teamBSpawnPoints).SkipLast(1)),
            _ => room.Points(0, rc => team == 1 ? rc.teamANormalPoints : rc.teamBNormalPoints),
        };
        SpawnRooms.AssertAtOneOf(room.SoldierAt(0), expected);
        // -1 means that no respawn countdown is running.
        Assert.Equal(-1f, room.Rc(0).currentRespawnTime);
        Assert.True(room.On(0, () => room.Rc(0).OurSoldier!.IsMine));
    }

    /// <summary>
    /// Ann spawns first, so that Bob's pick is made in a room with a second human already playing.
    /// That turns the half-second wait into a countdown of five.
    /// </summary>
    [Fact]
    public void WithASecondHumanTheCountdownShowsFiveToOneAndSpawnsFiveSecondsLater()
    {
        var room = SpawnRooms.Room("TDM", "Ann", "Bob");
        room.Pick(0, 1);
        room.UntilSpawned(0);
        room.Frames();

        room.Pick(1, 2);
        var shown = new List<float>();
        var start = room.Host.Elapsed;
        // Steps by hand to see the counter after every frame. The limit of 7 seconds ends the loop
        // if no soldier comes, and the range check below then fails.
        while (room.Soldier(1) is null && room.Host.Elapsed - start < 7)
        {
            var t = room.Rc(1).currentRespawnTime;
            // Keeps a value only when it differs from the last one, so many frames at 5 give one
            // entry. The idle value -1 and a final 0 are left out.
            if (t > 0 && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
            room.Host.Step();
        }
        Assert.InRange(room.Host.Elapsed - start, 4.95, 5.1);
        Assert.Equal(new[] { 5f, 4f, 3f, 2f, 1f }, shown);
        Assert.Equal(-1f, room.Rc(1).currentRespawnTime);
    }

    /// <summary>
    /// One frame after the second pick the old soldier must be gone, well before the new one is
    /// due. The count at the end shows that no copy was left behind.
    /// </summary>
    [Fact]
    public void SwitchingTeamDestroysTheSoldierAtOnceAndSpawnsOnTheNewSide()
    {
        var room = SpawnRooms.Room("TDM", "Ann");
        room.Pick(0, 1);
        room.UntilSpawned(0);
        room.Pick(0, 2);
        room.Frames(1);
        Assert.Null(room.Soldier(0));
        room.UntilSpawned(0);
        SpawnRooms.AssertAtOneOf(room.SoldierAt(0), room.Points(0, rc => rc.teamBSpawnPoints));
        Assert.Single(room.On(0, () => EngineObject.FindObjectsOfType<PlayerNetwork>()));
    }

    [Fact]
    public void BuyCounterReachesZeroFourteenSecondsAfterASpawnAndTheShieldFiveSeconds()
    {
        var room = SpawnRooms.Room("TDM", "Ann");
        room.Pick(0, 1);
        room.UntilSpawned(0);
        var rc = room.Rc(0);
        // Both counters start at the spawn and are timed from the same start. The second wait
        // begins when the shield has run out, so its limit of 12 reaches about 17 seconds, enough
        // for the 14.
        Assert.Equal((14, 5), (rc.timeToPurchase, rc.timeToShield));
        var start = room.Host.Elapsed;
        Assert.True(room.RunUntil(() => rc.timeToShield == 0, 8));
        Assert.InRange(room.Host.Elapsed - start, 4.95, 5.1);
        Assert.True(room.RunUntil(() => rc.timeToPurchase == 0, 12));
        Assert.InRange(room.Host.Elapsed - start, 13.95, 14.1);
    }

    /// <summary>
    /// Team A has three points in this mode. The pick takes one and two direct SpawnPlayer calls
    /// take the others, which empties spawnA. The fourth spawn refills the list with three and
    /// takes one, leaving 2.
    /// </summary>
    [Fact]
    public void BombModeHandsOutEveryPointOnceARoundAndStartsOverWhenTheyRunOut()
    {
        var room = SpawnRooms.Room("NORMAL", "Ann");
        room.Rc(0).HowPlayerBot = 0; // no bots to share the points with
        room.Pick(0, 1);
        room.UntilSpawned(0);
        var rc = room.Rc(0);
        var used = new List<Vector3> { room.SoldierAt(0) };
        for (var k = 0; k < 2; k++)
        {
            room.On(0, () => rc.SpawnPlayer(1));
            room.Frames(2);
            used.Add(room.SoldierAt(0));
        }
        // Rounds to whole units before counting, so a small shift of the soldier does not pass for
        // another point. The points themselves must therefore differ after rounding.
        Assert.Equal(3, used.Select(p => (Mathf.RoundToInt(p.x), Mathf.RoundToInt(p.z))).Distinct().Count());
        Assert.Empty(rc.spawnA);

        // A fourth spawn in the same round starts the list over instead of failing.
        room.On(0, () => rc.SpawnPlayer(1));
        room.Frames(2);
        SpawnRooms.AssertAtOneOf(room.SoldierAt(0), room.Points(0, r => r.teamANormalPoints));
        Assert.Equal(2, rc.spawnA.Count);
        Assert.Single(room.On(0, () => EngineObject.FindObjectsOfType<PlayerNetwork>()));
    }

    /// <summary>
    /// The short round of 200 lets an elimination count in the first round. Ann's pick and one
    /// extra spawn bring spawnA from three to one, so the 2 found after the restart can only come
    /// from a refill followed by one spawn.
    /// </summary>
    [Fact]
    public void BombModeWorkingListIsRefilledAtTheRoundRestart()
    {
        var room = SpawnRooms.Room("NORMAL", 200f, "Ann", "Bob");
        room.Pick(0, 1);
        room.Pick(1, 2);
        room.UntilSpawned(0);
        room.UntilSpawned(1);
        room.On(0, () => room.Rc(0).SpawnPlayer(1));
        room.Frames(2);
        Assert.Single(room.Rc(0).spawnA);

        // Ann alive, Bob dead and a point for team A give status 1, the result of a round won by
        // A. Status 0 then marks the next round, and the three frames leave time for its spawns.
        room.MasterSets(0, 0, "PlayerHP", 100);
        room.MasterSets(0, 1, "PlayerHP", 0);
        room.MasterSetsRoom(0, "TeamAScore", 1);
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 1, 5));
        Assert.True(room.RunUntil(() => room.Rc(1).currentGameStatus == 0, 8));
        room.Frames(3);
        // Refilled with all three, then one taken by the new round's spawn.
        Assert.Equal(2, room.Rc(0).spawnA.Count);
        Assert.Equal(2, room.Rc(1).spawnB.Count);
    }

    [Theory]
    [InlineData("TDM")]
    [InlineData("FFA")]
    public void AnEmptySpawnListFallsBackToTheWelcomeCameraWithALogLine(string mode)
    {
        var room = SpawnRooms.Room(mode, "Ann");
        var rc = room.Rc(0);
        // The lists are emptied before the pick, so the first spawn already finds nothing to draw
        // from. Both are cleared because FFA draws from the two together.
        room.On(0, () =>
        {
            rc.teamASpawnPoints.Clear();
            rc.teamBSpawnPoints.Clear();
        });
        room.Pick(0, 1);
        room.UntilSpawned(0);
        var at = room.SoldierAt(0);
        Assert.Equal(rc.defaultCamPos.x, at.x, 2);
        Assert.Equal(rc.defaultCamPos.z, at.z, 2);
        Assert.Contains(room[0].Log, l => l.Message.Contains("No spawn point", StringComparison.Ordinal));
    }

    /// <summary>
    /// The draw is random, so it is repeated until a forbidden point would almost surely have
    /// turned up. Points are told apart by their rounded x: TDM may give team 1 only 1 and 2, while
    /// FFA adds 3, the last of team A, and -1 and -2 of team B.
    /// </summary>
    [Fact]
    public void TdmDrawNeverTakesTheLastPointAndFfaNeverTheLastTeamBPoint()
    {
        var room = SpawnRooms.Room("TDM", "Ann");
        var rc = room.Rc(0);
        var seen = new HashSet<int>();
        room.On(0, () =>
        {
            for (var k = 0; k < 60; k++)
            {
                rc.SpawnPlayer(1);
                // Read in the same call as the spawn, with no frame between, so the soldier has
                // not moved from its point yet.
                seen.Add(Mathf.RoundToInt(rc.ourPlayer!.transform.position.x));
            }
        });
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);
        // A respawn of a living soldier (a new match) replaces it rather than leaving it standing.
        room.Frames(1);
        Assert.Single(room.On(0, () => EngineObject.FindObjectsOfType<PlayerNetwork>()));

        // Only the mode changes; room and point lists stay the same, so the difference in the
        // results comes from the mode's rule. There are now five points to hit, hence the 200
        // draws.
        rc.currentGameMode = "FFA";
        seen.Clear();
        room.On(0, () =>
        {
            for (var k = 0; k < 200; k++)
            {
                rc.SpawnPlayer(1);
                seen.Add(Mathf.RoundToInt(rc.ourPlayer!.transform.position.x));
            }
        });
        Assert.Equal(new HashSet<int> { 1, 2, 3, -1, -2 }, seen);
    }
}
