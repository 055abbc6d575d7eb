using Brakmoor.Game;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

/// <summary>
/// A plant is replayed on the planter's copies, and each device places its own bomb from that replay. The owner
/// may send the replay, with the bomb in hand, whatever its own device would have allowed.
/// </summary>
public class BombPlantReplayTests
{
    private const int Ann = BombTests.Ann, Bob = BombTests.Bob, Cid = BombTests.Cid;

    public enum Before { Nothing, Planted, Decided, PlanterDead, CarrierDead }

    public static TheoryData<string, int, bool, bool, Before, int> Cases => new()
    {
        // case, Cid's team, whether the carrier (else the other of Bob and Cid) replays, site beside the planter
        // (else 40 away), what happened first, bombs then lying on each other device
        { "the carrier at a site", 1, true, true, Before.Nothing, 1 },
        { "a defender", 1, false, true, Before.Nothing, 0 },
        { "an attacker without the bomb", 2, false, true, Before.Nothing, 0 },
        { "the carrier away from both sites", 1, true, false, Before.Nothing, 0 },
        { "the carrier again once the bomb is down", 1, true, true, Before.Planted, 1 },
        { "the carrier after the round is decided", 1, true, true, Before.Decided, 0 },
        { "the carrier once dead", 1, true, true, Before.PlanterDead, 0 },
        // Another device cannot see who picked up a fallen carrier's bomb, so any living attacker may then plant.
        { "an attacker once the carrier fell", 2, false, true, Before.CarrierDead, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AReplayedPlantPlacesABombOnlyForWhatTheOwnersDeviceCouldHavePlanted(string name, int cidTeam, bool byCarrier, bool atSite, Before before, int bombs)
    {
        var room = SpawnRooms.Room("NORMAL", 240f, "Ann", "Bob", "Cid");
        room.Pick(Ann, 1);
        room.Pick(Bob, 2);
        room.Pick(Cid, cidTeam);
        foreach (var d in new[] { Ann, Bob, Cid }) room.UntilSpawned(d);
        Assert.True(room.RunUntil(() => room.On(Ann, () => GameSettings.C4Who) != "", 5), "no carrier drawn");
        room.Host.RunFor(1f);
        var carrier = room.On(Bob, () => room.Soldier(Bob)!.MeName == GameSettings.C4Who) ? Bob : Cid;
        var other = carrier == Bob ? Cid : Bob;
        var planter = byCarrier ? carrier : other;
        var receivers = new[] { Ann, Bob, Cid }.Where(d => d != planter).ToArray();
        var at = room.SoldierAt(planter) + (atSite ? Vector3.zero : new Vector3(40f, 0f, 0f));
        foreach (var d in room.Devices) d.Run(() => SoldierRoom.Trigger("SiteA", "A", at + new Vector3(0f, 1f, 0f), new Vector3(6f, 4f, 6f)));
        room.On(planter, () => room.Soldier(planter)!.playerWeapons!.SwitchWeaponC4());
        room.Host.RunFor(0.5f);
        void Replay()
        {
            room.On(planter, () => room.Soldier(planter)!.view.RPC("FireRemoteRPC", RpcTarget.Others));
            // Past the bomb's fire rate, so a second replay is not held back by it.
            room.Host.RunFor(1.5f);
        }
        var annActor = room.On(Ann, () => Network.LocalPlayer!.ActorNumber);
        void Kill(int d)
        {
            room.On(Ann, () => BombTests.Copy(room, d, Ann).view.RPC("KillPlayer", RpcTarget.All, annActor));
            Assert.True(room.RunUntil(() => new[] { Ann, Bob, Cid }.All(x => BombTests.Copy(room, d, x).playerKilled), 2), name + ": not dead");
        }
        switch (before)
        {
            case Before.Planted:
                Replay();
                break;
            case Before.Decided:
                room.On(Ann, () => room.Soldier(Ann)!.view.RPC("WonCT", RpcTarget.All));
                Assert.True(room.RunUntil(() => room.Devices.All(x => x.Run(() => GameSettings.WinTeam) == "Counter"), 2), name + ": not decided");
                break;
            case Before.PlanterDead: Kill(planter); break;
            case Before.CarrierDead: Kill(carrier); break;
        }
        Replay();
        foreach (var d in receivers)
            Assert.True(bombs == room.On(d, () => SceneObject.FindGameObjectsWithTag(C4.Tag).Length), name + ": bombs on device " + d);
    }
    [Fact]
    public void ThePlantedBombLiesAtThePlantersFeetOnEveryDevice()
    {
        // Placed at the weapon model, it hung in the air at hand height: the first-person hand on the planter's
        // device, the body's hand on the others, so it also stood apart from device to device.
        var room = SpawnRooms.Room("NORMAL", 240f, "Ann", "Bob");
        room.Pick(Ann, 1);
        room.Pick(Bob, 2);
        foreach (var d in new[] { Ann, Bob }) room.UntilSpawned(d);
        Assert.True(room.RunUntil(() => room.On(Ann, () => GameSettings.C4Who) != "", 5), "no carrier drawn");
        room.Host.RunFor(1f);
        var at = room.SoldierAt(Bob);
        foreach (var d in room.Devices) d.Run(() => SoldierRoom.Trigger("SiteA", "A", at + new Vector3(0f, 1f, 0f), new Vector3(6f, 4f, 6f)));
        room.On(Bob, () => room.Soldier(Bob)!.playerWeapons!.SwitchWeaponC4());
        room.Host.RunFor(0.5f);
        room.On(Bob, () =>
        {
            room.Soldier(Bob)!.playerWeapons!.currentSelectedWeapon!.C4Shoot();
            room.Soldier(Bob)!.view.RPC("FireRemoteRPC", RpcTarget.Others);
        });
        room.Host.RunFor(0.5f);
        foreach (var d in new[] { Ann, Bob })
        {
            var feet = BombTests.Copy(room, Bob, d).transform.position;
            var bomb = room.On(d, () => SceneObject.FindGameObjectsWithTag(C4.Tag).Single().transform.position);
            Assert.True(MathF.Abs(bomb.y - feet.y) < 0.05f, $"bomb {bomb.y:0.00} above the feet {feet.y:0.00} on device {d}");
            Assert.True(Vector3.Distance(new Vector3(bomb.x, 0f, bomb.z), new Vector3(feet.x, 0f, feet.z)) < 1f, "bomb away from the planter on device " + d);
        }
    }
}
