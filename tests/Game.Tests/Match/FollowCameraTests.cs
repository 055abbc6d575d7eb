/*
 * Checks what a player without a living soldier sees: the killer to orbit outside bomb mode, and
 * the living soldiers to follow in it. Each test builds a room of simulated devices, brings some
 * players to life, and then reads Ann's or Bob's own room controller, since every device holds its
 * own copies of the others. Scene objects are mostly read inside On, which runs the code as that
 * device, and frames must pass between a change on one device and its effect on another.
 */
using Brakmoor.Game;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class SpectatorTests
{
    private static int Actor(MatchRoom room, int i) => room.On(i, () => Network.LocalPlayer!.ActorNumber);

    [Fact]
    public void ADeathOutsideBombModeOrbitsTheKillerThenRespawnsAfterTheCountdown()
    {
        var room = SpawnRooms.Room("TDM", "Ann", "Bob");
        room.Pick(0, 1);
        room.Pick(1, 2);
        room.UntilSpawned(0);
        room.UntilSpawned(1);
        Assert.True(room.RunUntil(() => room.Rc(0).otherPlayers.Count == 1, 8));
        var rc = room.Rc(0);
        // The orbit component is attached by hand and handed to the controller, so that the target
        // chosen at the death can be read from it afterwards.
        var look = room.On(0, () =>
        {
            var l = rc.welcomeCamera!.gameObject.AddComponent<FPSMouseLook>();
            l.axes = FPSMouseLook.RotationAxes.MouseOrbit;
            rc.cameraMouseLook = l;
            return l;
        });

        var old = room.Soldier(0);
        var killer = Actor(room, 1);
        // The killer goes in as a negated actor number. Bob is the only entry in otherPlayers, so
        // the orbit target must be the transform of his copy's audio source on Ann's device.
        room.On(0, () => rc.PrepareRespawn(-killer, false, false));
        Assert.True(room.On(0, () => rc.welcomeCamera!.gameObject.activeSelf));
        Assert.Same(rc.otherPlayers[0].playerAudio!.transform, look.target);
        Assert.Equal("KillNormalDie", rc.TamblewickX!.clip!.name);
        var start = room.Host.Elapsed;
        // The old soldier may still be there when the wait starts, so only a soldier that is a
        // different object counts as the respawn.
        Assert.True(room.RunUntil(() => room.Soldier(0) is { } s && s != old, 8));
        Assert.Equal(-1f, rc.currentRespawnTime);
        // The countdown lasts five seconds; the margin on both sides leaves room for whole frames
        // and for the spawn itself.
        Assert.InRange(room.Host.Elapsed - start, 4.9, 5.2);
    }

    /// <summary>Bob (team B) and Cid (team A) spawn; Ann, of team A, has hit points but no soldier.</summary>
    private static RoomController AnnWatchesBobAndCid(MatchRoom room)
    {
        room.SetTeam(0, 1);
        room.SetTeam(1, 2);
        room.SetTeam(2, 1);
        for (var i = 0; i < 3; i++) room.MasterSets(0, i, "PlayerHP", 100);
        room.Frames();
        // Each soldier is spawned by its owner's device. The ten frames after that let the copies
        // reach Ann's device, where the returned controller looks for them.
        room.On(1, () => room.Rc(1).SpawnPlayer(2));
        room.On(2, () => room.Rc(2).SpawnPlayer(1));
        room.Frames(10);
        return room.Rc(0);
    }

    [Fact]
    public void ADeadBombModePlayerFollowsTheLivingAndAnIndexPastTheEndStartsOver()
    {
        var room = SpawnRooms.Room("NORMAL", 200f, "Ann", "Bob", "Cid");
        // Ann has no soldier of her own: her camera follows the others' soldiers.
        var rc = AnnWatchesBobAndCid(room);
        // The names are sorted because the order of the follow list is not part of what is
        // checked.
        Assert.Equal([" Bob ", " Cid "], room.On(0, () => rc.FollowCamAll.Select(o => o.name).OrderBy(n => n, StringComparer.Ordinal).ToArray()));
        var followed = rc.FollowCamAll[0];
        room.Frames(2);
        var eye = room.On(0, () => followed.GetComponent<PlayerNetwork>()!.CameraFollow!.transform.position);
        Assert.True(Vector3.Distance(eye, room.On(0, () => rc.welcomeCamera!.transform.position)) < 0.01f);

        // With two soldiers listed the index goes 0, 1 and back to 0. The value 5 set below lies
        // past the end, and the controller's own frames must bring it back to 0 without a call to
        // NextFollowed.
        room.On(0, () => rc.NextFollowed());
        Assert.Equal(1, rc.WFollowCam);
        room.On(0, () => rc.NextFollowed());
        Assert.Equal(0, rc.WFollowCam);
        rc.WFollowCam = 5;
        room.Frames(2);
        Assert.Equal(0, rc.WFollowCam);

        // A player without hit points drops out of the list.
        room.MasterSets(0, 2, "PlayerHP", 0);
        room.Frames(3);
        Assert.Equal([" Bob "], room.On(0, () => rc.FollowCamAll.Select(o => o.name).ToArray()));
    }

    [Fact]
    public void APlayerWithoutATeamWhoRejoinsDuringABotRoundFollowsTheLoneHuman()
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Join("Bob");
        r.Room.Pick(0, 1);
        r.Room.Pick(1, 2);
        r.Room.UntilSpawned(0);
        r.Room.UntilSpawned(1);
        r.Room.Leave(1);
        // The bots come only once Ann is alone, so this wait has to end before Bob joins again;
        // otherwise there would be no bot round to rejoin.
        Assert.True(r.Room.RunUntil(() => r.Room.Rc(0).HasBots, 5), "no bots");
        // Back in the room, Bob takes no team: he watches Ann, whose bots are her device's.
        var bob = r.Join("Bob");
        var rc = r.Room.Rc(bob);
        Assert.True(r.Room.RunUntil(() => rc.FollowCamAll.Count == 1, 3), "nobody to follow");
        Assert.False(rc.HasBots);
        r.Room.Frames(3);
        r.Room.On(bob, () =>
        {
            var eye = rc.FollowCamAll[0].GetComponent<PlayerNetwork>()!.CameraFollow!.transform.position;
            Assert.Equal(Actor(r.Room, 0), rc.FollowCamAll[0].GetComponent<PlayerNetwork>()!.view.OwnerActor);
            // Set at the fixed step, while the copy it follows moves on in between.
            Assert.True(Vector3.Distance(eye, rc.welcomeCameraTransform!.position) < 0.5f, "the camera stands at home");
        });
    }

    public static TheoryData<string, string> FollowedNames => new()
    {
        { " Bob ", " Cid " },
        // A name of an object made before any soldier.
        { RoomController.ObjectName, " Cid " },
    };

    /// <summary>
    /// A search by name could return the wrong object here, as one nickname equals the name of the
    /// controller's object. The follow list is therefore compared by the owners' actor numbers,
    /// which do not depend on names.
    /// </summary>
    [Theory]
    [MemberData(nameof(FollowedNames))]
    public void ADeadBombModePlayerFollowsEveryLivingSoldierWhateverItsName(string bob, string cid)
    {
        var room = new MatchRoom("NORMAL", 200f);
        foreach (var (name, nick) in new[] { ("Ann", (string?)null), ("Bob", bob), ("Cid", cid) })
        {
            room.Join(name, nickName: nick);
            // The device that has just joined is the last in the list, so each one gets its floor
            // before any soldier spawns.
            room.On(room.Devices.Count - 1, SoldierRoom.Floor);
        }
        var rc = AnnWatchesBobAndCid(room);
        int[] Followed() => room.On(0, () => rc.FollowCamAll.Select(o => o.GetComponent<PlayerNetwork>()!.view.OwnerActor).Order().ToArray());
        Assert.Equal([Actor(room, 1), Actor(room, 2)], Followed());

        room.MasterSets(0, 2, "PlayerHP", 0);
        room.Frames(3);
        Assert.Equal([Actor(room, 1)], Followed());
    }
}
