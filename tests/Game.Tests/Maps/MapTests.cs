using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Maps;

/// <summary>The same checks on every map: markers, spawn points, the bots' ways and a whole bomb round.</summary>
public class MapTests
{
    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var n in MapList.All.Select(m => m.Name)) data.Add(n);
        return data;
    }

    private static MapData Map(string name) => MapList.Find(name)!;

    /// <summary>A device with the map built, as its scene would hold it.</summary>
    private static Device Built(string name)
    {
        var d = new Device(new DeviceOptions { EchoLog = false });
        d.Run(() => MapBuilder.Build(Map(name)));
        return d;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheBootstrapFindsEveryMarker(string name)
    {
        var map = Map(name);
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        d.Scenes.LoadNow(2);
        host.RunFrames(2);
        d.Run(() => SceneManager.LoadScene(name));
        host.RunFrames(3);
        d.Run(() =>
        {
            var rc = SceneObject.Find(RoomController.ObjectName)!.GetComponent<RoomController>()!;
            Assert.Equal((4, 4, 8, 8), (rc.teamASpawnPoints.Count, rc.teamBSpawnPoints.Count, rc.teamANormalPoints.Count, rc.teamBNormalPoints.Count));
            Assert.Equal(map.GrenadeSpots.Count, d.Objects.Count(o => o.name == "GrenadeSpot(Clone)"));
            Assert.True(map.GrenadeSpots.Count >= 3);
            Assert.True(SceneObject.Find("AiBotWaY")!.transform.childCount >= 8);
            Assert.NotNull(SceneObject.Find("C4Point")!.GetComponent<Light>());
            Assert.NotNull(SceneObject.Find("Tamblewick")!.GetComponent<AudioSource>());
            foreach (var site in new[] { "A", "B" }) Assert.True(SceneObject.FindWithTag(site)!.GetComponent<BoxCollider>()!.isTrigger);
            Assert.Null(SceneObject.Find("MenuAll"));
        });
        Assert.DoesNotContain(d.Log, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EverySpawnStandsOnTheFloorWithHeadRoomAndNoDropBeside(string name)
    {
        var map = Map(name);
        var d = Built(name);
        d.Run(() =>
        {
            const QueryTriggerInteraction solid = QueryTriggerInteraction.Ignore;
            foreach (var s in map.SpawnPoints.Concat(map.NormalSpawnPoints))
            {
                var feet = s.Position;
                Assert.True(Physics.Raycast(feet + Vector3.up * 0.5f, Vector3.down, out var floor, 1f, Physics.DefaultRaycastLayers, solid), s.Name + " has no floor");
                Assert.InRange(feet.y - floor.point.y, 0f, 0.2f);
                foreach (var up in new[] { 0.45f, 1f, 1.55f })
                    Assert.False(Physics.CheckSphere(feet + Vector3.up * up, 0.4f, Physics.DefaultRaycastLayers, solid), s.Name + " is inside something");
                for (var k = 0; k < 8; k++)
                {
                    var dir = Quaternion.Euler(0f, k * 45f, 0f) * Vector3.forward;
                    var chest = feet + Vector3.up * 0.5f;
                    if (Physics.Raycast(chest, dir, 1.5f, Physics.DefaultRaycastLayers, solid)) continue;
                    Assert.True(Physics.Raycast(chest + dir * 1.5f, Vector3.down, out var beside, 1.2f, Physics.DefaultRaycastLayers, solid)
                        && beside.point.y > floor.point.y - 0.6f, s.Name + " stands by a drop toward " + k * 45);
                }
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
            RoomController.EnsureNavGraph();
            var graph = Device.Current.GetSystem<NavSystem>().Graph!;
            var path = new List<Vector3>();
            var goals = new[] { map.Site("A").Center, map.Site("B").Center }.Select(c => c with { y = c.y - 2f })
                .Concat(map.BotWaypoints.Select(w => w.Position)).ToList();
            foreach (var spawn in new[] { "TeamANormal1", "TeamBNormal1", "TeamASpawn1", "TeamBSpawn1" })
            {
                var from = map.SpawnPoints.Concat(map.NormalSpawnPoints).Single(s => s.Name == spawn).Position;
                foreach (var goal in goals)
                {
                    Assert.True(graph.FindPath(from, goal, path), spawn + " cannot reach " + goal);
                    var end = path[^1];
                    Assert.True(new Vector2(end.x - goal.x, end.z - goal.z).magnitude < 1.5f && MathF.Abs(end.y - goal.y) < 2f,
                        spawn + " ends " + end + " short of " + goal);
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
        RoomController Rc() => d.Run(() => SceneObject.Find(RoomController.ObjectName)!.GetComponent<RoomController>()!);
        Assert.True(rig.Until(() => Rc().teamABots.Count + Rc().teamBBots.Count == 5, 10), "no bots");
        Assert.True(rig.Until(() => Rc().currentGameStatus != 0, 300), "the round did not end");
        var scores = d.Run(() => (Network.CurrentRoom!.Get("TeamANormalScore"), Network.CurrentRoom!.Get("TeamBNormalScore")));
        Assert.True(scores.Item1 is 1 || scores.Item2 is 1, "no team scored: " + Rc().currentGameStatus);
        var problems = rig.Problems();
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }
}
