/*
 * Checks a grenade spot's whole cycle on one device: it ignores a soldier who holds a grenade,
 * gives one to a soldier without, hides, and returns after 120 s.
 */
using Brakmoor.Game.Tests.Match;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class GrenadePickupTests
{
    [Fact]
    public void ASpotGivesOneGrenadeToASoldierWithoutOneAndShowsItAgainAfter120Seconds()
    {
        var room = SpawnRooms.Room("TDM", 600f, "A");
        room.Pick(0, 1);
        room.UntilSpawned(0);
        room.Frames(3);
        var (spot, pw) = room.On(0, () =>
        {
            var s = EngineObject.Instantiate(Brakmoor.Game.Lobby.ConnectMenu.BuildGrenadeSpotTemplate(), new Vector3(20f, 0f, 20f), Quaternion.identity);
            var g = s.GetComponent<GrenadeSpot>()!;
            // The spot is built from its template outside a map, so the test sets its controller
            // and transform itself.
            g.rc = room.Rc(0);
            g.thisT = s.transform;
            return (g, room.Rc(0).ourPlayer!.GetComponent<PlayerNetwork>()!.playerWeapons!);
        });
        room.On(0, () => { pw.selectedGrenade = WeaponTable.GrenadeIndex; room.Rc(0).ourPlayer!.transform.position = new Vector3(20.5f, 0.05f, 20f); });
        room.Host.RunFor(0.3f);
        Assert.True(room.On(0, () => spot.go!.upGrenade), "a player who holds a grenade leaves it");

        room.On(0, () => pw.selectedGrenade = 0);
        room.Host.RunFor(0.3f);
        Assert.Equal((WeaponTable.GrenadeIndex, false, false), room.On(0, () => (pw.selectedGrenade, spot.go!.upGrenade, spot.sgr!.activeSelf)));
        Assert.True(room.On(0, () => room.Rc(0).eneteredGrenadeSpot));
        // The pickup fell within the previous 0.3 s, so 119 s more stays under 120, and the next
        // 1.5 s passes it. Frames of 0.1 s keep the long wait cheap.
        room.Host.RunFor(119f, 0.1f);
        Assert.False(room.On(0, () => spot.go!.upGrenade));
        room.Host.RunFor(1.5f, 0.1f);
        Assert.True(room.On(0, () => spot.go!.upGrenade && spot.sgr!.activeSelf));
    }
}
