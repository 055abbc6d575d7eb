/*
 * Checks how a map's markers are found and turned into a running match. One test sorts hand-made
 * markers with SpawnPointLists.Collect, two boot the game on a headless host and load a scene with
 * and without reference points, and the last builds every map in the list and looks its markers
 * up. The boot tests load scene 2 first and run frames after each load, because the results are
 * read only once the loaded scene has had time to run.
 */
using Brakmoor.Platform;
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Tests.Lobby;

public class BootstrapTests
{
    /// <summary>
    /// Builds a parent with named children in the order given, which is the scene order the sorting
    /// test relies on. Call it inside Device.Run, since it creates scene objects.
    /// </summary>
    private static Transform Holder(string name, params string[] children)
    {
        var holder = new SceneObject(name);
        foreach (var c in children) _ = new SceneObject(c, holder.transform);
        return holder.transform;
    }

    [Fact]
    public void SpawnPointsAreSortedByPrefixInSceneOrder()
    {
        var d = new Device(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            // "Spawn1" has no team prefix and lands in neither list. TeamBSpawn2 stays ahead of
            // TeamBSpawn1: the order is the scene's, not the number's.
            var spawn = Holder("SpawnPoints", "TeamBSpawn2", "TeamASpawn7", "TeamASpawnMid", "Spawn1", "TeamBSpawn1");
            // TeamANormal9 and the unnumbered TeamBNormal are dropped, while TeamANormal12 is kept
            // because it begins with TeamANormal1.
            var normal = Holder("SpawnPointsNormal", "TeamANormal3", "TeamANormal1", "TeamBNormal2", "TeamANormal9", "TeamANormal12", "TeamBNormal");
            var lists = SpawnPointLists.Collect(spawn, normal);
            Assert.Equal(new[] { "TeamASpawn7", "TeamASpawnMid" }, lists.teamASpawnPoints.Select(t => t.name));
            Assert.Equal(new[] { "TeamBSpawn2", "TeamBSpawn1" }, lists.teamBSpawnPoints.Select(t => t.name));
            Assert.Equal(new[] { "TeamANormal3", "TeamANormal1", "TeamANormal12" }, lists.teamANormalPoints.Select(t => t.name));
            Assert.Equal(new[] { "TeamBNormal2" }, lists.teamBNormalPoints.Select(t => t.name));
        });
    }

    [Fact]
    public void TheBootstrapHandsTheMapToOneMatchControllerAndEndsTheLobby()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        d.Scenes.LoadNow(2);
        host.RunFrames(2);
        d.Run(() => SceneManager.LoadScene("Dust2"));
        host.RunFrames(3);
        d.Run(() =>
        {
            Assert.Null(SceneObject.Find("MenuAll"));
            var controllers = d.Objects.Where(o => o.name == "_RoomController(Clone)").ToArray();
            // Single also fails on a second controller, so a repeated hand-over would show here.
            var controller = Assert.Single(controllers);
            var lists = controller.GetComponent<RoomController>()!;
            Assert.Equal(4, lists.teamASpawnPoints.Count);
            Assert.Equal(4, lists.teamBSpawnPoints.Count);
            Assert.Equal(8, lists.teamANormalPoints.Count);
            Assert.Equal(8, lists.teamBNormalPoints.Count);
            var spots = d.Objects.Where(o => o.name == "GrenadeSpot(Clone)").ToArray();
            // One grenade spot is expected for each marker under Hegrenades, whatever the map's
            // number of them.
            Assert.Equal(SceneObject.Find("_ReferencePoints")!.transform.Find("Hegrenades")!.childCount, spots.Length);
            Assert.All(spots, s =>
            {
                var g = s.GetComponent<GrenadeSpot>()!;
                Assert.Same(lists, g.rc);
                Assert.Same(s.transform, g.thisT);
            });
        });
    }

    [Fact]
    public void ASceneWithoutReferencePointsGetsNoMatchAndIsNotTriedAgain()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        // The scene holds only a bare root, with no reference points for a match to start from.
        d.Scenes.Register(3, "Cases", () => new SceneObject("CaseRoot"));
        d.Scenes.LoadNow(2);
        host.RunFrames(2);
        d.Run(() => SceneManager.LoadScene(3));
        host.RunFrames(3);
        d.Run(() =>
        {
            var menu = ConnectMenu.Instance!;
            // The lobby is left as it was: the menu is still there and no controller has been
            // made.
            Assert.True(menu.GameOnConnect);
            Assert.NotNull(SceneObject.Find("MenuAll"));
            Assert.Null(SceneObject.Find("_RoomController(Clone)"));
        });
    }

    [Fact]
    public void EveryMapHoldsTheMarkersTheMatchLooksUp()
    {
        // Names must be unique because the scene is loaded and recognised by map name; ordinal
        // comparison counts a difference in case as a different name.
        Assert.Equal(MapList.All.Count, MapList.All.Select(m => m.Name).Distinct(StringComparer.Ordinal).Count());
        var d = new Device(new DeviceOptions { EchoLog = false });
        foreach (var map in MapList.All)
        {
            d.Run(() =>
            {
                var refs = MapBuilder.Build(map).transform;
                Assert.NotNull(refs.Find("WelcomeCamera"));
                Assert.True(refs.Find("Hegrenades")!.childCount > 0);
                var lists = SpawnPointLists.Collect(refs.Find("SpawnPoints"), refs.Find("SpawnPointsNormal"));
                Assert.True(lists.teamASpawnPoints.Count >= 2 && lists.teamBSpawnPoints.Count >= 2);
                var normal = refs.Find("SpawnPointsNormal")!;
                // Eight numbered points for each team, the same count the controller holds in the
                // bootstrap test.
                for (var k = 1; k <= 8; k++)
                {
                    Assert.NotNull(normal.Find("TeamANormal" + k));
                    Assert.NotNull(normal.Find("TeamBNormal" + k));
                }
                Assert.NotNull(SceneObject.Find("C4Point"));
                Assert.NotNull(SceneObject.FindWithTag("A"));
                Assert.NotNull(SceneObject.FindWithTag("B"));
                // The device is shared by all maps, so leftovers would let the next map's
                // scene-wide lookups find this map's markers. The copy is needed because
                // destroying objects changes the list being walked.
                foreach (var go in d.Objects.ToArray()) EngineObject.DestroyImmediate(go);
            });
        }
    }
}
