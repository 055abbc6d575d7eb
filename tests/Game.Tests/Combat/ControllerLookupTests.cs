using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>The soldier and its weapon in hand keep the match controller they found, and find the next one once it goes.</summary>
public class ControllerLookupTests
{
    [Fact]
    public void TheControllerFoundIsKeptUntilItIsDestroyedOrDeactivated()
    {
        var room = new SoldierRoom("TDM", 1);
        var pn = room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        (SceneObject? Soldier, SceneObject? Weapon) Seen() => room.On(0, () => (pn.RoomCk, pn.playerWeapons!.currentSelectedWeapon!.rcF));

        Assert.Equal((null, null), Seen());
        var first = room.On(0, () => new SceneObject(RoomController.ObjectName));
        room.Host.Step();
        Assert.Equal((first, first), Seen());

        // A later object of the same name does not take over while the first stays.
        var second = room.On(0, () => new SceneObject(RoomController.ObjectName));
        room.Host.Step();
        Assert.Same(first, Seen().Soldier);

        room.On(0, () => EngineObject.Destroy(first));
        room.Host.RunFrames(2);
        Assert.Equal((second, second), Seen());

        room.On(0, () => second.SetActive(false));
        room.Host.Step();
        Assert.Equal((null, null), Seen());
    }
}
