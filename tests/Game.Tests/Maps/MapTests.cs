/*
 * Runs one set of checks over the maps in MapList, so a broken marker, spawn point or bot route
 * shows up under the map's name. Tests of geometry and routes use Built, which makes just the map
 * on a bare device. Tests of the scene's objects use InMatchScene, which boots the game and goes
 * through the lobby. The last test plays a round with bots in a room made by the lobby rig.
 * Physics and scene lookups run inside d.Run, so that they act on the right device.
 */
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Content.Weapons;
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Maps;

/// <summary>The same checks on every map: markers, spawn points, the bots' ways and a whole bomb round.</summary>
public class MapTests
{
    /// <summary>
    /// Written out by hand and not taken from MapList, so that a changed order or a dropped map is
    /// noticed.
    /// </summary>
    private static readonly string[] Names = ["Dust2", "Sonic", "MorningStar", "Polo", "PoolDay", "SnowPool"];

    /// <summary>
    /// Taken from MapList, so a map added there gets the checks below without a change here.
    /// </summary>
    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var n in MapList.All.Select(m => m.Name)) data.Add(n);
        return data;
    }

    /// <summary>
    /// The names come from MapList itself, so a result is expected; an unknown name would fail at
    /// its first use.
    /// </summary>
    private static MapData Map(string name) => MapList.Find(name)!;

    /// <summary>A device with the map built, as its scene would hold it.</summary>
    private static Device Built(string name)
    {
        var d = new Device(new DeviceOptions { EchoLog = false });
        d.Run(() => MapBuilder.Build(Map(name)));
        return d;
    }

    [Fact]
    public void TheSixMapsAreOfferedInOrderEachItsOwnPlace()
    {
        Assert.Equal(Names, MapList.All.Select(m => m.Name));
        Assert.Contains(MapList.All, m => m.Ladders.Count > 0);
        // No two maps may share a look: a copied one brings the distinct count below 6.
        Assert.Equal(6, MapList.All.Select(m => m.Look).Distinct().Count());
        foreach (var m in MapList.All)
        {
            // Sites sit apart, so a round is a choice between two places.
            Assert.True(Vector3.Distance(m.Site("A").Center, m.Site("B").Center) > 30f, m.Name);
            Assert.Equal(m.Name == "Dust2", m.Look.Storm);
        }
    }

    /// <summary>A booted device that went from the lobby into the map's match scene.</summary>
    private static Device InMatchScene(string name)
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        // The lobby comes first and gets two frames to start, so the match scene is entered from a
        // running menu, as in play.
        d.Scenes.LoadNow(2);
        host.RunFrames(2);
        d.Run(() => SceneManager.LoadScene(name));
        // Gives the scene frames to load and its objects time to start before a test looks for
        // them.
        host.RunFrames(3);
        return d;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheBootstrapFindsEveryMarker(string name)
    {
        var map = Map(name);
        var d = InMatchScene(name);
        d.Run(() =>
        {
            var rc = SceneObject.Find(RoomController.ObjectName)!.GetComponent<RoomController>()!;
            // In order: spawn points of team A and B, four each, then the normal ones, eight each.
            Assert.Equal((4, 4, 8, 8), (rc.teamASpawnPoints.Count, rc.teamBSpawnPoints.Count, rc.teamANormalPoints.Count, rc.teamBNormalPoints.Count));
            Assert.Equal(map.GrenadeSpots.Count, d.Objects.Count(o => o.name == "GrenadeSpot(Clone)"));
            Assert.True(map.GrenadeSpots.Count >= 3);
            Assert.True(SceneObject.Find("AiBotWaY")!.transform.childCount >= 8);
            Assert.NotNull(SceneObject.Find("C4Point")!.GetComponent<Light>());
            Assert.NotNull(SceneObject.Find("Tamblewick")!.GetComponent<AudioSource>());
            // As triggers the site boxes notice who is inside; solid ones would block the way in.
            foreach (var site in new[] { "A", "B" }) Assert.True(SceneObject.FindWithTag(site)!.GetComponent<BoxCollider>()!.isTrigger);
            Assert.Null(SceneObject.Find("MenuAll"));
        });
        // The log reaches back to the boot, so a warning from the lobby fails this as well.
        Assert.DoesNotContain(d.Log, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    /// <summary>Each pickup spot shows the hand grenade it gives, in the grenade's own model, standing on the ground.</summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryGrenadeSpotShowsTheHandGrenadeOnTheGround(string name)
    {
        var d = InMatchScene(name);
        var grenade = WeaponTable.In(WeaponList.Grenade).First(r => r.Fire == PlayerWeapons.FireType.GRENADE_LAUNCHER);
        d.Run(() =>
        {
            var spots = d.Objects.Where(o => o.name == "GrenadeSpot(Clone)").Select(o => o.GetComponent<GrenadeSpot>()!).ToList();
            Assert.NotEmpty(spots);
            foreach (var spot in spots)
            {
                var shown = spot.sgr!;
                Assert.True(shown.activeInHierarchy);
                var mesh = shown.GetComponent<MeshFilter>()!.sharedMesh!;
                // The very same mesh object is required, not one that looks alike.
                Assert.Same(WeaponPaints.Meshes(grenade).Body, mesh);
                var at = spot.transform.position;
                // The ray starts 1 above the spot and is 3 long, so it finds ground down to 2
                // below it.
                Assert.True(Physics.Raycast(at + Vector3.up, Vector3.down, out var ground, 3f), "ground under " + at);
                // Measured on the vertices in world space, so the model's scale and rotation
                // count; its origin need not be at its base.
                var lowest = mesh.vertices.Min(v => shown.transform.TransformPoint(v).y);
                Assert.True(MathF.Abs(lowest - ground.point.y) < 0.005f, $"the grenade at {at} stands at {lowest}, the ground at {ground.point.y} ({ground.collider.name})");
            }
        });
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EverySpawnStandsOnTheFloorWithHeadRoomAndNoDropBeside(string name)
    {
        var map = Map(name);
        var d = Built(name);
        d.Run(() =>
        {
            // Trigger volumes, such as the bomb sites, count neither as floor nor as an obstacle.
            const QueryTriggerInteraction solid = QueryTriggerInteraction.Ignore;
            foreach (var s in map.SpawnPoints.Concat(map.NormalSpawnPoints))
            {
                var feet = s.Position;
                // From 0.5 above the feet the ray reaches 0.5 below them. The range check then
                // narrows this: the feet may be up to 0.2 above the floor but not under it.
                Assert.True(Physics.Raycast(feet + Vector3.up * 0.5f, Vector3.down, out var floor, 1f, Physics.DefaultRaycastLayers, solid), s.Name + " has no floor");
                Assert.InRange(feet.y - floor.point.y, 0f, 0.2f);
                // The three spheres of radius 0.4 overlap and cover heights 0.05 to 1.95, a
                // standing body. The lowest ends just above the feet, so a flat floor does not
                // count as a hit.
                foreach (var up in new[] { 0.45f, 1f, 1.55f })
                    Assert.False(Physics.CheckSphere(feet + Vector3.up * up, 0.4f, Physics.DefaultRaycastLayers, solid), s.Name + " is inside something");
                for (var k = 0; k < 8; k++)
                {
                    var dir = Quaternion.Euler(0f, k * 45f, 0f) * Vector3.forward;
                    var chest = feet + Vector3.up * 0.5f;
                    // A wall within 1.5 in this direction keeps the player from walking off, so no
                    // floor is needed beyond it.
                    if (Physics.Raycast(chest, dir, 1.5f, Physics.DefaultRaycastLayers, solid)) continue;
                    // The ray ends 0.7 below the feet, and the ground it finds must be less than
                    // 0.6 below the floor. With the floor at 0 and the feet at 0.1, a step down to
                    // -0.5 passes and a ledge at -0.65 fails.
                    Assert.True(Physics.Raycast(chest + dir * 1.5f, Vector3.down, out var beside, 1.2f, Physics.DefaultRaycastLayers, solid)
                        && beside.point.y > floor.point.y - 0.6f, s.Name + " stands by a drop toward " + k * 45);
                }
                // Triggers are included this time, so water that is itself a trigger volume is
                // found too.
                Assert.DoesNotContain(Physics.OverlapSphere(feet + Vector3.up, 0.5f, Physics.AllLayers, QueryTriggerInteraction.Collide), c => c.tag == "Sea");
            }
        });
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BotsReachBothSitesAndEveryWaypointFromBothSpawns(string name)
    {
        var map = Map(name);
        var d = Built(name);
        d.Run(() =>
        {
            // The graph is made from the map already built, so this has to come after Built and
            // before Graph is read.
            RoomController.EnsureNavGraph();
            var graph = Device.Current.GetSystem<NavSystem>().Graph!;
            // One list serves all searches; after each, its last point is where the route ends.
            var path = new List<Vector3>();
            var sites = new[] { map.Site("A"), map.Site("B") };
            foreach (var spawn in new[] { "TeamANormal1", "TeamBNormal1", "TeamASpawn1", "TeamBSpawn1" })
            {
                var from = map.SpawnPoints.Concat(map.NormalSpawnPoints).Single(s => s.Name == spawn).Position;
                foreach (var site in sites)
                {
                    // The result is not looked at here: what counts is that the route ends inside
                    // the site's box, made taller by 0.5 above and below.
                    graph.FindPath(from, site.Center, path);
                    var inside = new Bounds(site.Center, site.Size + new Vector3(0f, 1f, 0f)).Contains(path[^1]);
                    Assert.True(inside, spawn + " gets no further than " + path[^1] + " toward site " + site.Tag);
                }
                foreach (var w in map.BotWaypoints)
                {
                    Assert.True(graph.FindPath(from, w.Position, path), spawn + " cannot reach " + w.Name);
                    var end = path[^1];
                    // A found route must also end near its goal: within 1.5 on the ground plane
                    // and 1 in height, so a point on the floor above or below does not pass.
                    Assert.True(new Vector2(end.x - w.Position.x, end.z - w.Position.z).magnitude < 1.5f && MathF.Abs(end.y - w.Position.y) < 1f,
                        spawn + " ends " + end + " short of " + w.Name);
                }
            }
        });
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void ABombRoundWithBotsEndsWithAResult(string name)
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        rig.Create(d, "Round", "NORMAL", map: name, round: 240f);
        rig.Host.RunFor(1f);
        d.Run(() => Network.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Team"] = 1 }));
        // Looks the controller up afresh at each call, so no reference is kept while the scene
        // runs.
        RoomController Rc() => d.Run(() => SceneObject.Find(RoomController.ObjectName)!.GetComponent<RoomController>()!);
        // Five bots over both teams together; how they are split does not matter.
        Assert.True(rig.Until(() => Rc().teamABots.Count + Rc().teamBBots.Count == 5, 10), "no bots");
        // The wait limit of 300 lies above the round's 240, which leaves room for a round that
        // uses up its time.
        Assert.True(rig.Until(() => Rc().currentGameStatus != 0, 300), "the round did not end");
        var scores = d.Run(() => (Network.CurrentRoom!.Get("TeamANormalScore"), Network.CurrentRoom!.Get("TeamBNormalScore")));
        // A missing score is null and does not match, so at least one team must hold the int 1.
        Assert.True(scores.Item1 is 1 || scores.Item2 is 1, "no team scored: " + Rc().currentGameStatus);
        var problems = rig.Problems();
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }
}
