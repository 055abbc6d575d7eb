/*
 * Runs the computer-played soldiers of a match in a simulated room and checks their life from
 * creation to removal: when they appear, how they walk, pick targets, shoot, die, defuse and show
 * up on other devices. BotRoom wraps a MatchRoom and prepares each joined device with a floor and
 * a route, or with a real map. The tests then join devices, give a human a team, let simulated
 * time pass, and read or change one device's state through Room.On. The order matters: a device
 * has to be joined before it gets a team, and the bots exist only after some time has run.
 */
using Brakmoor.Game;
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Tests.Match;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>A match room whose map carries a floor and a bot route of two waypoints.</summary>
public sealed class BotRoom
{
    /// <summary>
    /// Tests compare bot positions with these same points, so the route built in Join and the
    /// expected places can't drift apart. The two lie 20 units apart, which keeps their 3.1-unit
    /// arrival circles from overlapping.
    /// </summary>
    public static readonly Vector3[] Waypoints = [new(20f, 0f, 0f), new(20f, 0f, 20f)];
    public MatchRoom Room { get; }

    public BotRoom(string mode = "NORMAL") => Room = new MatchRoom(mode, 200f);

    /// <summary>Joins a device and lays out its floor and route before anyone picks a team; see <see cref="MatchRoom.Join"/> for <paramref name="nickName"/>.</summary>
    public int Join(string name, int? howPlayerBot = null, bool onMap = false, string? nickName = null)
    {
        // The new device is the last in the list, so its index is Count - 1; the first to join
        // gets 0. That index is what the other methods take as d.
        Room.Join(name, nickName: nickName);
        var i = Room.Devices.Count - 1;
        Room.On(i, () =>
        {
            // This return leaves only the lambda: a real map brings its own ground and route, so
            // the test floor is skipped, but a given bot count is still applied below.
            if (onMap)
            {
                MapBuilder.Build(MapList.All[0]);
                // The round points of the map's own bases.
                var rc = Room.Rc(i);
                var points = MapList.All[0].NormalSpawnPoints;
                // The map's list holds one team's points from index 0 and the other's from index
                // 8, so k = 0 reads entries 0 and 8. The list needs at least 8 entries plus one
                // for each round point.
                for (var k = 0; k < rc.teamANormalPoints.Count; k++)
                {
                    rc.teamANormalPoints[k].position = points[k].Position;
                    rc.teamBNormalPoints[k].position = points[8 + k].Position;
                }
                return;
            }
            SoldierRoom.Floor();
            // Round points a few metres apart: bots on neighbouring points would nudge each other.
            var round = Room.Rc(i);
            foreach (var t in round.teamANormalPoints.Concat(round.teamBNormalPoints)) t.position = new Vector3(t.position.x * 3f, t.position.y, t.position.z);
            // The route is a parent object with one child per waypoint, way0 and way1, in the
            // order of the array.
            var route = new SceneObject("AiBotWaY");
            for (var w = 0; w < Waypoints.Length; w++)
                new SceneObject("way" + w, route.transform).transform.position = Waypoints[w];
        });
        // The count includes the human: with Ann on team 1, 2 gives one enemy bot, 3 adds a
        // teammate and 4 a second enemy. Without a value the room keeps its own setting. It has to
        // be set before a team is picked, since the bots are made after that.
        if (howPlayerBot is { } n) Room.Rc(i).HowPlayerBot = n;
        return i;
    }

    /// <summary>
    /// Inactive objects are searched too, so a bot that is merely switched off still counts and an
    /// empty list really means removed.
    /// </summary>
    public List<BotAi> Bots(int d) => Room.On(d, () => EngineObject.FindObjectsOfType<BotAi>(true).Where(b => b).ToList());

    /// <summary>
    /// Single makes this a check as well: it throws if the device holds no bot of that name, or
    /// two.
    /// </summary>
    public BotAi Copy(int d, string name) => Bots(d).Single(b => b.name == name);

    public void Run(float seconds) => Room.Host.RunFor(seconds);
}

public class BotTests
{
    /// <summary>
    /// The human fills one of six places: on team 1 she leaves 2 and 3 bots, on team 2 she leaves 3
    /// and 2. In TDM no bots come at all.
    /// </summary>
    [Theory]
    [InlineData("NORMAL", 1, 2, 3)]
    [InlineData("NORMAL", 2, 3, 2)]
    [InlineData("TDM", 1, 0, 0)]
    public void LoneHumanGetsBotsOnBothTeamsUpToSix(string mode, int team, int botsA, int botsB)
    {
        var r = new BotRoom(mode);
        r.Join("Ann");
        r.Room.SetTeam(0, team);
        r.Run(1f);
        var rc = r.Room.Rc(0);
        Assert.Equal(botsA, rc.teamABots.Count);
        Assert.Equal(botsB, rc.teamBBots.Count);
        r.Room.On(0, () =>
        {
            Assert.Equal(botsA, SceneObject.FindGameObjectsWithTag(BotTemplates.TagA).Length);
            Assert.Equal(botsB, SceneObject.FindGameObjectsWithTag(BotTemplates.TagB).Length);
        });
        var bots = r.Bots(0);
        Assert.All(bots, b => Assert.True(b.isMine));
        Assert.All(bots, b => Assert.StartsWith(BotAi.NamePrefix, b.name, StringComparison.Ordinal));
        // Other tests and devices find a bot by its name alone, so two bots must not share one.
        Assert.Equal(bots.Count, bots.Select(b => b.name).Distinct().Count());
        Assert.All(bots, b => Assert.Equal(b.team == 1 ? "[M4A1]" : "[AK47]", b.WeaponName));
    }

    [Fact]
    public void ASpectatorKeepsTheBotsAndASecondHumanWithATeamRemovesThemEverywhere()
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Join("Bob");
        r.Room.SetTeam(0, 1);
        r.Run(1f);
        var names = r.Bots(0).Select(b => b.name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        // Six places less Ann; Bob has no team yet and takes none.
        Assert.Equal(5, names.Count);
        // The spectator's device holds copies under the same names and makes no bots of its own.
        Assert.Equal(names, r.Bots(1).Select(b => b.name).OrderBy(n => n, StringComparer.Ordinal).ToList());
        Assert.False(r.Room.Rc(1).HasBots);
        Assert.All(r.Bots(1), b => Assert.False(b.isMine));

        r.Room.SetTeam(1, 2);
        r.Run(1f);
        Assert.Empty(r.Bots(0));
        Assert.Empty(r.Bots(1));
        Assert.False(r.Room.Rc(0).HasBots);
        // A further wait shows that the bots stay away and are not made again a moment later.
        r.Run(2f);
        Assert.Empty(r.Bots(0));
        Assert.Empty(r.Bots(1));
    }

    [Fact]
    public void TheScoreboardListsTheBotsAfterTheTeamsPlayers()
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Room.SetTeam(0, 1);
        r.Run(1f);
        var rc = r.Room.Rc(0);
        var rows = r.Room.On(0, () => rc.sb!.TeamRows(1));
        // Ann and her two bots make three rows; the other team's three rows further down are bots
        // only.
        Assert.Equal(3, rows.Count);
        Assert.Equal(" Ann ", rows[0].Name);
        Assert.All(rows.Skip(1), row => Assert.Equal((95, 1, false), (row.Ping, row.Team, row.Dead)));
        // The rows must follow the order of the team's bot list, not merely hold the same names.
        Assert.Equal(rc.teamABots.Cast<BotAi>().Select(b => b.name), rows.Skip(1).Select(row => row.Name));
        Assert.Equal(3, r.Room.On(0, () => rc.sb!.TeamRows(2)).Count);
    }

    [Fact]
    public void AtTheLocalSpawnBotsRestartOnFreshPointsAndTheDeadPlayersCameraFollowsThem()
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Room.SetTeam(0, 1);
        r.Run(1f);
        var rc = r.Room.Rc(0);
        var victim = (BotAi)rc.teamBBots[0];
        // 150 is more than the 100 health a bot starts with, so this one hit kills it and the
        // respawn has a dead bot to revive.
        r.Room.On(0, () => victim.AiBotDamage(150, "nobody", "[M4A1]", 1));
        // The round restart's spawn of the local player.
        r.Room.On(0, () => rc.SpawnPlayer(1));
        // Kept short so that the restarted wait can still be seen near zero, and before the bots
        // set off from their points.
        r.Run(0.1f);
        r.Room.On(0, () =>
        {
            // Alive again and waiting its 5 s once more.
            Assert.Equal(100, victim.health);
            Assert.InRange(victim.timeVayne, 0f, 0.5f);
            Assert.True(victim.GetComponent<CapsuleCollider>()!.enabled);
            // Six soldiers on six different round points of their teams.
            var spots = rc.Bots.Select(b => b.transform.position).Append(rc.ourPlayer!.transform.position)
                .Select(p => (Mathf.RoundToInt(p.x), Mathf.RoundToInt(p.z))).ToList();
            Assert.Equal(6, spots.Distinct().Count());
            Assert.Equal(rc.Bots.Select(b => b.gameObject), rc.FollowCamAll);
            // Setting the flag directly puts the local player in the dead state that the camera
            // reacts to, without needing a shot.
            rc.ourPlayer!.playerKilled = true;
        });
        r.Room.Frames(3);
        // The first pass checks the bot followed at the start, the second the one chosen by
        // NextFollowed. The frames in between let the camera move there.
        for (var k = 0; k < 2; k++)
        {
            r.Room.On(0, () =>
            {
                var eye = rc.FollowCamAll[rc.WFollowCam].GetComponent<BotAi>()!.CameraFollow!.transform.position;
                Assert.True(Vector3.Distance(eye, rc.welcomeCameraTransform!.position) < 0.01f);
                rc.NextFollowed();
            });
            r.Room.Frames(3);
        }
    }

    [Fact]
    public void ABotWaitsThenWalksFromWaypointToWaypoint()
    {
        var r = new BotRoom();
        r.Join("Ann", howPlayerBot: 2);
        r.Room.SetTeam(0, 1);
        r.Run(0.5f);
        var bot = r.Bots(0).Single();
        var start = r.Room.On(0, () => bot.transform.position);
        // With the 0.5 s before, 4.5 s have passed, still short of the 5 s wait, so the position
        // must be exactly unchanged.
        r.Run(4f);
        Assert.Equal(start, r.Room.On(0, () => bot.transform.position));

        // Visits are collected over time because the bot is at one waypoint at a time; the order
        // of the visits is not checked.
        var reached = new HashSet<int>();
        Assert.True(r.Room.RunUntil(() =>
        {
            var p = r.Room.On(0, () => bot.transform.position);
            for (var w = 0; w < BotRoom.Waypoints.Length; w++)
                if (Vector3.Distance(p, BotRoom.Waypoints[w]) < 3.1f) reached.Add(w);
            return reached.Count == BotRoom.Waypoints.Length;
        }, 40f), "reached only " + string.Join(",", reached));
    }

    [Fact]
    public void OnAMapBotsWalkAroundItsWallsAndCrates()
    {
        var r = new BotRoom();
        r.Join("Ann", onMap: true);
        r.Room.SetTeam(0, 1);
        r.Run(0.5f);
        // A missing graph gives null, and null > 1000 is false, so this also fails when no graph
        // was built.
        Assert.True(r.Room.On(0, () => Device.Current.GetOrAddSystem<NavSystem>().Graph?.nodeCount) > 1000);
        var bots = r.Bots(0);
        Assert.Equal(5, bots.Count);
        Assert.All(bots, b => Assert.Equal(MapList.All[0].BotWaypoints.Count, b.WayObjects.Count));
        var starts = r.Room.On(0, () => bots.Select(b => b.transform.position).ToList());
        // The inside test below compares along the axes, which only holds for unrotated boxes.
        // Boxes whose top is at 0.05 or lower, such as ground, are left out because bots stand on
        // them.
        var solids = MapList.All[0].Boxes.Where(b => b.Collides && b.Euler == Vector3.zero && b.Shape == BoxShape.Box
            && b.Center.y + b.Size.y / 2f > 0.05f).ToList();
        // 600 steps of 0.05 s make 30 s of walking, checked often enough to catch a bot passing
        // through a thin box.
        for (var t = 0; t < 30 * 20; t++)
        {
            r.Room.Host.RunFor(0.05f);
            r.Room.On(0, () =>
            {
                foreach (var bot in bots)
                {
                    // The point tested is one unit above the bot's position, at body height. The
                    // 0.05 margin lets a bot touch a side: in a crate 2 wide it counts as inside
                    // only within 0.95 of the centre.
                    var p = bot.transform.position + Vector3.up;
                    var inside = solids.FirstOrDefault(b => Mathf.Abs(p.x - b.Center.x) < b.Size.x / 2f - 0.05f
                        && Mathf.Abs(p.y - b.Center.y) < b.Size.y / 2f && Mathf.Abs(p.z - b.Center.z) < b.Size.z / 2f - 0.05f);
                    Assert.True(inside is null, bot.name + " inside " + inside?.Name + " at " + p);
                }
            });
        }
        // The largest distance is taken, so one bot that gets far is enough; this keeps the test
        // from passing with bots that never move.
        var moved = r.Room.On(0, () => bots.Select((b, k) => Vector3.Distance(b.transform.position, starts[k])).Max());
        Assert.True(moved > 10f, "moved " + moved);
    }

    [Fact]
    public void ABotTakesTheFirstEnemyInListOrderWithinSightNotTheNearest()
    {
        var r = new BotRoom();
        r.Join("Ann", howPlayerBot: 4);
        r.Room.SetTeam(0, 1);
        r.Run(0.5f);
        var rc = r.Room.Rc(0);
        var a = (BotAi)rc.teamABots.Single();
        var (first, second) = ((BotAi)rc.teamBBots[0], (BotAi)rc.teamBBots[1]);
        r.Room.On(0, () =>
        {
            // The first in the list stands 15 away and the second only 5, so a choice by distance
            // would pick the wrong one. Zero speed holds them there once they start to act.
            foreach (var (bot, z) in new[] { (a, 0f), (first, 15f), (second, 5f) })
            {
                bot.nma!.Warp(new Vector3(-30f, 0f, z));
                bot.nma.speed = 0f;
            }
        });
        // After 4.5 s the bot is still waiting and may have no target; the next 1.2 s take it to
        // 5.7 s, past the wait.
        r.Run(4f);
        Assert.Empty(r.Room.On(0, () => a.targets));
        r.Run(1.2f);
        Assert.Same(first.gameObject, r.Room.On(0, () => a.targets.Single()));
    }

    /// <summary>
    /// Stands two enemy bots still, 10 units apart, with an optional wall halfway between them. It
    /// joins Ann itself, so the room passed in must be empty.
    /// </summary>
    private static (BotAi A, BotAi B) Duel(BotRoom r, bool wall)
    {
        r.Join("Ann", howPlayerBot: 3);
        r.Room.SetTeam(0, 1);
        r.Run(0.5f);
        var rc = r.Room.Rc(0);
        var a = (BotAi)rc.teamABots.Single();
        var b = (BotAi)rc.teamBBots.Single();
        r.Room.On(0, () =>
        {
            foreach (var (bot, z) in new[] { (a, 0f), (b, 10f) })
            {
                bot.nma!.Warp(new Vector3(-30f, 0f, z));
                bot.nma.speed = 0f;
            }
            if (wall) SoldierRoom.Solid("Wall", new Vector3(-30f, 1.5f, 5f), new Vector3(4f, 3f, 0.5f));
        });
        return (a, b);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BotsShootAnEnemyBotOnlyWithAClearLineOfFire(bool wall)
    {
        var r = new BotRoom();
        var (a, b) = Duel(r, wall);
        // RunUntil stops at the first damage and returns true, or returns false after 9 s. That
        // limit outlasts the 5 s wait, so false means they could act but did not hit.
        var hit = r.Room.RunUntil(() => r.Room.On(0, () => a.health < 100 || b.health < 100), 9f);
        Assert.Equal(!wall, hit);
        r.Room.On(0, () =>
        {
            // Each has the other as its target within the sight distance; only the clear line lets them fire.
            Assert.Equal(!wall, a.ShotSuccessful && b.ShotSuccessful);
            Assert.Same(b.gameObject, a.targets.Single());
            Assert.Same(a.gameObject, b.targets.Single());
            // The sum is the health both lost together. The run stopped at the first damage, so it
            // lies between one weakest hit of 20 and one strongest hit of 59 from each, 118.
            if (!wall) Assert.InRange(200 - a.health - b.health, 20, 2 * 59);
        });
        if (wall) return;
        // The loser falls, is no longer a target and scores a death; the winner scores the kill.
        Assert.True(r.Room.RunUntil(() => r.Room.On(0, () => a.health <= 0 || b.health <= 0), 12f));
        r.Room.On(0, () =>
        {
            var (winner, loser) = a.health > 0 ? (a, b) : (b, a);
            Assert.Equal(1, loser.DieAll);
            Assert.Equal(1, winner.KillAll);
            Assert.Empty(loser.targets);
        });
        // The survivor needs a moment to notice the death and drop its target.
        r.Run(0.2f);
        r.Room.On(0, () => Assert.Empty((a.health > 0 ? a : b).targets));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABotShootsTheHumanInSightAndEveryDeviceSeesTheKill(bool runnerIsMaster)
    {
        var r = new BotRoom();
        // A spectator who is the master leaves the bots' shots to be carried out on his device.
        var runner = runnerIsMaster ? r.Join("Ann", howPlayerBot: 2) : 1;
        r.Join("Cid");
        if (!runnerIsMaster) r.Join("Ann", howPlayerBot: 2);
        var rc = r.Room.Rc(runner);
        r.Room.On(runner, () => rc.PrepareRespawn(1, true, false));
        Assert.True(r.Room.RunUntil(() => rc.ourPlayer is not null, 3), "no soldier");
        // A missing value reads as -100, not as full health, so the wait for hp above 0 ends only
        // when the soldier's real value has arrived. Without that wait, the check for hp below 100
        // would pass at once.
        var hp = () => r.Room.On(runner, () => Network.LocalPlayer!.Get("PlayerHP") is int h ? h : -100);
        Assert.True(r.Room.RunUntil(() => hp() > 0, 3), "no hit points");
        var bot = r.Bots(runner).Single();
        Assert.True(r.Room.RunUntil(() => hp() < 100, 12), "never shot");
        r.Room.On(runner, () => Assert.Equal(rc.ourPlayer!.gameObject, bot.targets[0]));
        Assert.True(r.Room.RunUntil(() => hp() <= 0, 20), "never killed");
        r.Run(0.5f);
        var name = r.Room.On(runner, () => bot.name);
        for (var d = 0; d < 2; d++)
        {
            var line = Assert.Single(r.Room.Rc(d).actionWeaponsReports, l => l.rightText == " Ann ");
            Assert.Equal("  " + name, line.leftText);
            Assert.EndsWith("[AK47]", line.middleText, StringComparison.Ordinal);
        }
        Assert.Equal(1, r.Room.On(runner, () => bot.KillAll));
        // Nobody human is credited, the master who carried out the hit least of all.
        var spectator = 1 - runner;
        // A Kills value that is missing or 0 becomes null, so both count as no credit.
        Assert.All(new[] { runner, spectator }, p => Assert.Null(r.Room.On(runner, () => r.Room.Player(runner, p).Get("Kills") is int k && k > 0 ? (int?)k : null)));
    }

    /// <summary>
    /// A null killer stands for the shooting bot, whose name is known only at run time. The blast
    /// has no shooter, so both its name and its weapon are empty.
    /// </summary>
    [Theory]
    [InlineData("shot", " Ann ", "[AWP]")]
    [InlineData("bot", null, "[M4A1]")]
    [InlineData("blast", "", "[]")]
    public void ABotsDeathLineReachesEveryDeviceOnce(string cause, string? killerName, string weapon)
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Join("Cid");
        r.Room.SetTeam(0, 1);
        r.Run(1f);
        var rc = r.Room.Rc(0);
        var victim = (BotAi)rc.teamBBots[0];
        var shooter = (BotAi)rc.teamABots[0];
        var name = r.Room.On(0, () => victim.name);
        r.Room.On(0, () =>
        {
            // Each cause twice: the second finds the bot dead and changes nothing.
            for (var shot = 0; shot < 2; shot++)
            {
                if (cause == "bot") victim.AiBotDamage(120, shooter.name, shooter.WeaponName, 1);
                // A first shot that kills: the shooter comes from the message, not from an earlier hit.
                else if (cause == "shot") victim.View!.RPC("AiDamage", RpcTarget.All, 101, "AWP");
                // The bomb's near blast, then its wider one.
                else victim.AiDamage(shot == 0 ? C4.NearBotDamage : C4.FarBotDamage, null);
            }
        });
        r.Run(0.5f);
        var killer = killerName ?? r.Room.On(0, () => shooter.name);
        for (var d = 0; d < 2; d++)
        {
            // Lines are picked by the victim's name, so a second line from the repeated cause
            // would make Single fail.
            var lines = r.Room.Rc(d).actionWeaponsReports.Where(l => l.rightText == name).ToList();
            var line = Assert.Single(lines);
            Assert.Equal(" " + killer, line.leftText);
            Assert.EndsWith(weapon, line.middleText, StringComparison.Ordinal);
            Assert.True(r.Room.On(d, () => r.Copy(d, name).health) <= 0);
        }
        r.Room.On(0, () =>
        {
            Assert.Equal(1, victim.DieAll);
            // The bot's kill is counted once although it hit twice; in the other cases it had no
            // part in the death.
            Assert.Equal(cause == "bot" ? 1 : 0, shooter.KillAll);
            Assert.False(victim.GetComponent<CapsuleCollider>()!.enabled);
        });
    }

    [Fact]
    public void ATeamOneBotWalksToThePlantedBombAndDefusesIt()
    {
        var r = new BotRoom();
        r.Join("Ann", howPlayerBot: 3);
        r.Room.SetTeam(0, 1);
        r.Run(0.5f);
        var rc = r.Room.Rc(0);
        var bot = (BotAi)rc.teamABots.Single();
        r.Room.On(0, () =>
        {
            foreach (var b in rc.Bots) b.playerDistance = 0f;
            bot.nma!.Warp(new Vector3(-30f, 0f, -10f));
            var bomb = EngineObject.Instantiate(BombTemplate.Bomb, new Vector3(-30f, 0f, 0f), Quaternion.identity);
            bomb.name = C4.ObjectName;
        });
        // Progress above zero marks the moment the defusing starts, so the 7 s below are counted
        // from here and not from the walk.
        Assert.True(r.Room.RunUntil(() => r.Room.On(0, () => bot.diffuse > 0f), 15f), "never reached the bomb");
        Assert.True(r.Room.On(0, () => Vector3.Distance(bot.transform.position, new Vector3(-30f, 0f, 0f))) < 2.5f);
        var defused = () => r.Room.On(0, () => GameSettings.WinTeam == GameSettings.teamAName);
        // The two waits bracket the time: not yet done after 6.5 s, done by 8 s.
        r.Run(6.5f);
        Assert.False(defused());
        Assert.True(r.Room.RunUntil(defused, 1.5f), "no defuse after 7 s");
    }

    /// <summary>
    /// An enemy's 30 leaves 70, and 101 is the highest damage accepted, leaving -1. Damage of 102
    /// or 0, a shooter of the bot's own team and a shooter without a team leave the health at 100.
    /// </summary>
    [Theory]
    [InlineData(2, 30, 1, 70)]
    [InlineData(2, 101, 1, -1)]
    [InlineData(1, 30, 1, 100)]
    [InlineData(2, 102, 1, 100)]
    [InlineData(2, 0, 1, 100)]
    [InlineData(2, 30, 0, 100)]
    public void DamageMessagesAreTakenOnlyFromAnEnemyAndWithinABulletsReach(int botTeam, int damage, int shooterTeam, int health)
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Room.SetTeam(0, 1);
        r.Run(1f);
        var rc = r.Room.Rc(0);
        var bot = (BotAi)(botTeam == 1 ? rc.teamABots : rc.teamBBots)[0];
        // Within one call: the team write and the message apply at once, before a fixed step could remove the bots.
        Assert.Equal(health, r.Room.On(0, () =>
        {
            // Ann first had team 1 so that the bots were made; only now does she take the team of
            // the case, which the damage message is judged by.
            Network.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Team"] = shooterTeam });
            bot.View!.RPC("AiDamage", RpcTarget.All, damage, "AK47");
            return bot.health;
        }));
    }
}
