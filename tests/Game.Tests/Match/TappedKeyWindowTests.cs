/*
 * Opens a real Raylib window, installs it as the backend of a room's only device and sends it
 * synthetic input. A key pressed and released between two frames must still toggle the scoreboard
 * once.
 */
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Match;

[Collection(WindowCollection.Name)]
public class TappedKeyWindowTests
{
    [SyntheticInputFact]
    public void ATabPressedAndReleasedBetweenTwoFramesTogglesTheScoreboard() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "tapped keys", Audio = false });
        using var x = SyntheticInput.TryOpen(out var reason) ?? throw new InvalidOperationException(reason);
        var room = new MatchRoom("TDM");
        room.Join("Desk", beforeMap: () => backend.Install(room.Devices[0]));
        room.Pick(0, 1);
        room.UntilSpawned(0);
        room.Frames(5);
        Assert.False(room.Rc(0).showScoreBoard);
        var (wx, wy) = backend.WindowPosition;
        x.MoveTo(wx + backend.Window.Width / 2, wy + backend.Window.Height / 2);
        room.Frames(3);

        // The first tap has to open the board and the second to close it, so a tap that is lost or
        // counted twice fails.
        foreach (var open in new[] { true, false })
        {
            x.Tap(0xff09);
            room.Frames(3);
            Assert.Equal(open, room.Rc(0).showScoreBoard);
        }
    });
}
