/*
 * Puts one player through team selection, spawning and play in a match room with the overlay
 * advertising service. The overlay that comes up at team selection stays open past the spawn,
 * until its waiting time has run and it is closed.
 */
using Brakmoor.Game.Services;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Game.Tests.Match;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

public class MatchAdTests
{
    [Fact]
    public void TheMatchsAdvertisementComesAtTheTeamPickFreesTheCursorAndNoneComesDuringARound()
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann", beforeMap: () => room.Devices[^1].Run(() => Advertising.Service = new OverlayAdService()));
        room.On(0, () => SoldierRoom.Floor());
        room.Frames();
        // The first draw of team selection asked for it, and the game's own overlay is up.
        Assert.True(room.On(0, () => Advertising.IsShowing));
        var overlay = room.On(0, () => EngineObject.FindObjectOfType<AdOverlay>()!);
        Assert.False(room.On(0, () => overlay.CanClose));

        room.Pick(0, 1);
        room.UntilSpawned(0);
        room.Frames(2);
        // Without the overlay a spawned player's cursor is locked, as the last check of this block
        // shows.
        Assert.Equal(CursorLockMode.None, room[0].Input.lockState);
        room.Host.RunFor(OverlayAdService.InterstitialSeconds);
        Assert.True(room.On(0, () => overlay.CanClose));
        room.On(0, overlay.Close);
        room.Frames(2);
        Assert.False(room.On(0, () => Advertising.IsShowing));
        Assert.Equal(CursorLockMode.Locked, room[0].Input.lockState);

        // Steps of a tenth of a second; the count still at 1 rules out an interstitial that came
        // and went unseen.
        room.Host.RunFor(200f, 0.1f);
        Assert.False(room.On(0, () => Advertising.IsShowing));
        Assert.Equal(1, room.Rc(0).GetComponent<MatchAds>()!.interstitialsShown);
    }
}
