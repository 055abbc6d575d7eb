/*
 * Checks how a controller sets itself up when its player joins, and how the match state in the
 * room properties passes from the master to the others. The plain case lets Join wait until set-up
 * is done. The harder ones use waitForSetup and the beforeMap callback to put events between
 * entering the room and loading the map, such as the master leaving or another player joining.
 * Asserts compare the room properties with the controllers' own copies on each device.
 */
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class RoomControllerSetupTests
{
    [Theory]
    [InlineData("TDM", 0, -1)]
    [InlineData("FFA", 30, 30)]
    [InlineData("NORMAL", 0, -1)]
    public void MasterPublishesTheMatchStateAndTheOthersReadIt(string mode, int killLimit, int expectedLimit)
    {
        var room = new MatchRoom(mode, 240f, killLimit);
        room.Join("Ann");
        room.Join("Bob");
        var (a, b) = (room.Rc(0), room.Rc(1));

        Assert.Equal(0, room.Room(0, "GameStatus"));
        // These are read on Bob's device although Ann's wrote them, which shows that the values
        // reached him.
        foreach (var key in new[] { "TeamAScore", "TeamBScore", "TeamANormalScore", "TeamBNormalScore", "HowPlayer" })
            Assert.Equal(0, room.Room(1, key));
        Assert.Equal("", room.Room(1, "C4Who"));
        // The property must be a boxed float, as an int would fail the type check; a value above 1
        // tells a real time from one that was never set.
        var reference = Assert.IsType<float>(room.Room(1, "ReferenceTime"));
        Assert.True(reference > 1f);

        foreach (var (rc, i) in new[] { (a, 0), (b, 1) })
        {
            Assert.True(rc.doneSetup);
            Assert.Equal(reference, rc.referenceTime);
            Assert.Equal(mode, rc.currentGameMode);
            Assert.Equal(240f, rc.roundDuration);
            // A killLimit of 0 shows up as -1 in the controller, while 30 is taken as it is.
            Assert.Equal(expectedLimit, rc.currentKillLimit);
            Assert.Equal(1600, rc.totalCash);
            Assert.True(rc.showScoreBoard);
            Assert.Equal(RoomController.ViewId, rc.GetComponent<NetworkView>()!.ViewID);
            // GameSettings must point to the device's own controller, so the checks run once on
            // each device.
            room.On(i, () =>
            {
                Assert.Same(rc, GameSettings.rc);
                Assert.Equal(mode, GameSettings.currentGameMode);
                Assert.True(GameSettings.menuOpened);
                Assert.Equal(3, rc.spawnA.Count);
                Assert.NotNull(rc.xml);
                Assert.NotNull(rc.sb);
                Assert.Same(rc, rc.sb!.rc);
            });
        }
        // Each device shows its own join notice, and the master also the newcomer's.
        Assert.Equal(new[] { " Ann joined the game", " Bob joined the game" }, a.actionReports.Select(r => r.middleText));
        Assert.Equal(new[] { " Bob joined the game" }, b.actionReports.Select(r => r.middleText));
        // Kills, deaths and hit points are the master's to write, also for the newcomer.
        var bob = room.Player(1, 1);
        // Bob has no soldier yet, so his hit points are -1, unlike the 0 of a fallen player.
        Assert.Equal((0, 0, 0, -1), (bob.Get("Team"), bob.Get("Kills"), bob.Get("Deaths"), bob.Get("PlayerHP")));
        Assert.Equal(" Ann ,  Bob ", a.spectatorNames);
    }

    [Fact]
    public void PingIsPublishedEveryThreeAndAHalfSeconds()
    {
        var room = new MatchRoom();
        room.Join("Ann");
        // A published ping is never negative, so -5 marks the old value: finding 0 or more after
        // 3.7 s proves that it was overwritten.
        room.On(0, () => Network.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Ping"] = -5 }));
        room.Host.RunFor(3.7f);
        Assert.True(room.Player(0, 0).Get("Ping") is int ping && ping >= 0);
    }

    [Fact]
    public void MissingRoundDurationLeavesTheControllerIdle()
    {
        var room = new MatchRoom("TDM", roundDuration: null);
        // Set-up never finishes here, so Join must not wait for it.
        room.Join("Ann", waitForSetup: false);
        room.Host.RunFor(2f);
        var rc = room.Rc(0);
        Assert.False(rc.doneSetup);
        Assert.Equal(0, room.Room(0, "GameStatus"));
        Assert.True(room[0].LogContains("RoundDuration"));
        // The fixed step and the per-frame step do nothing while idle.
        Assert.Equal("", rc.roundTimeString);
        Assert.Equal(100f, room.On(0, () => GameSettings.currentFPS));
    }

    [Fact]
    public void MasterJoiningARunningMatchFollowsItInsteadOfWipingIt()
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        // A score of 4 can't be mistaken for a fresh state: a new master that published its
        // starting values would set it back to 0.
        room.MasterSetsRoom(0, "TeamAScore", 4);
        room.Frames();
        // Bob becomes master before his controller's set-up reaches the match state.
        room.Join("Bob", beforeMap: () =>
        {
            // Bob is the only member left, so he is master while his map is still to load; the
            // five frames let that change arrive first.
            room.On(0, () => Network.LeaveRoom());
            room.Frames(5);
        });
        Assert.True(room.On(1, () => Network.IsMasterClient));
        Assert.Equal(4, room.Room(1, "TeamAScore"));
        Assert.Equal(4, room.Rc(1).teamAScore);
    }

    [Fact]
    public void AJoinerWhoseSetUpOutrunsTheMastersFollowsTheMatchOnceItsStateArrives()
    {
        var room = new MatchRoom("TDM");
        // Ann made the room but her map is still loading when Bob's set-up reaches the match state.
        room.Join("Ann", waitForSetup: false, beforeMap: () =>
        {
            // Ann's device already holds index 0, so Bob gets 1 even though her Join hasn't
            // returned. He can't wait for his set-up, because it needs the state that Ann
            // publishes only after this callback.
            room.Join("Bob", waitForSetup: false);
            room.Frames(6);
        });
        Assert.True(room.RunUntil(() => room.Rc(0).doneSetup, 3));
        Assert.True(room.RunUntil(() => room.Rc(1).doneSetup, 3));
        var bob = room.Rc(1);
        // Bob must take over the published time; one of his own would make his clock run apart
        // from Ann's.
        Assert.Equal(room.Room(1, "ReferenceTime"), bob.referenceTime);
        room.Host.RunFor(1.5f);
        // The prefix accepts 03:50 to 03:59, which leaves room for the time both set-ups took.
        Assert.StartsWith("03:5", bob.roundTimeString);
    }
}
