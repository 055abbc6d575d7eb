/*
 * Spawns soldiers in a SoldierRoom and checks what the owner and the other devices get to see. The
 * constructor joins one device per team given, and Spawn returns once each device has its copy, so
 * the tests can read copies straight away. They cover the choice of rig or body by team, the
 * freeze at the start, a team that arrives late and the first hit points.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class SoldierSpawnTests
{
    [Theory]
    [InlineData(1, "WeaponC", "WeaponT", "PlayerC", "PlayerT", "Counter", "CT")]
    [InlineData(2, "WeaponT", "WeaponC", "PlayerT", "PlayerC", "Teror", "T")]
    public void OwnerSeesTheRigAndOthersTheBodyOfTheOwnersTeam(int team, string rig, string otherRig, string body, string otherBody, string tagged, string tag)
    {
        // The owner's team varies while the viewers are on teams 1 and 2, so the body must follow
        // the owner's team and not the viewer's.
        var room = new SoldierRoom("TDM", team, 1, 2);
        room.Spawn(0, new Vector3(0f, 0.1f, 0f));
        string Active(int device, string child) => room.On(device, () =>
        {
            var t = room.CopyOn(0, device).transform.Find(child)!.gameObject;
            return t.activeSelf ? "on" : "off";
        });
        Assert.Equal(("on", "off", "off", "off"), (Active(0, rig), Active(0, otherRig), Active(0, body), Active(0, otherBody)));
        foreach (var other in new[] { 1, 2 })
        {
            Assert.Equal(("off", "off", "on", "off"), (Active(other, rig), Active(other, otherRig), Active(other, body), Active(other, otherBody)));
            Assert.Equal(" P0 ", room.On(other, () => room.CopyOn(0, other).name));
            Assert.Equal(tag, room.On(other, () => room.CopyOn(0, other).transform.Find(tagged)!.gameObject.tag));
        }
        Assert.Equal(2, room.On(0, () => room.CopyOn(0, 0).gameObject.layer));
        Assert.All(new[] { 0, 1, 2 }, d => Assert.True(!room.Errors(d).Any(), string.Join(" | ", room.Errors(d))));
    }

    [Fact]
    public void AnotherPlayersSpawnDoesNotFreezeTheLocalPlayer()
    {
        var room = new SoldierRoom("NORMAL", 1, 2);
        room.Spawn(0, new Vector3(0f, 0.1f, 0f));
        Assert.False(room.On(0, () => GameSettings.MoveOn));
        // The freeze set by the own spawn ends within 4.1 seconds; only then can the second spawn
        // show that it leaves device 0 moving.
        room.Run(4.1f);
        Assert.True(room.On(0, () => GameSettings.MoveOn));
        room.Spawn(1, new Vector3(5f, 0.1f, 0f));
        Assert.True(room.On(0, () => GameSettings.MoveOn));
        Assert.False(room.On(1, () => GameSettings.MoveOn));
    }

    [Fact]
    public void ACopyWaitsWithoutErrorsUntilTheOwnersTeamIsKnown()
    {
        // Team 0 means none chosen yet, so the copy has to wait, and without logging errors, until
        // SetTeam sends a real one.
        var room = new SoldierRoom("TDM", 0, 1);
        room.Spawn(0, new Vector3(0f, 0.1f, 0f));
        room.Run(0.5f);
        Assert.False(room.On(1, () => room.CopyOn(0, 1).teamWhoSelect));
        Assert.Empty(room.Errors(1));
        room.SetTeam(0, 2);
        room.Run(0.3f);
        Assert.True(room.On(1, () => room.CopyOn(0, 1).teamWhoSelect));
        Assert.True(room.On(1, () => room.CopyOn(0, 1).PlayerT!.activeSelf));
        Assert.Empty(room.Errors(1));
    }

    [Fact]
    public void TheMasterWritesTheStartingHitPoints()
    {
        var room = new SoldierRoom("TDM", 1, 2);
        room.Spawn(1, new Vector3(0f, 0.1f, 0f));
        room.Run(0.3f);
        // Device 1 owns the soldier but device 0 is the master, so the value read here has crossed
        // the room.
        Assert.Equal(100, room.On(1, () => Network.LocalPlayer!.Get("PlayerHP")));
    }
}
