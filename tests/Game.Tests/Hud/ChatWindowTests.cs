/*
 * Plays key presses, typing and clicks into a match device and checks the chat input, the camera
 * and pause buttons, and the messages shown when a round or match ends. Frame feeds input into one
 * step of the host, and Click builds on it. The tests on round and match ends set the game state
 * directly, put a recording draw target in place and inspect what a single frame drew.
 */
using Brakmoor.Game;
using Brakmoor.Game.Tests.Match;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

public class ChatWindowTests
{
    private static void Frame(MatchRoom room, int i, Action<InputState> input)
    {
        // BeginFrame must come before the new input, so that the input belongs to the frame that
        // Step then runs.
        room[i].Input.BeginFrame();
        input(room[i].Input);
        room.Host.Step();
    }

    private static void Click(MatchRoom room, int i, float x, float y)
    {
        // Callers give y from the top, while mousePosition counts from the bottom, so a y of 22
        // becomes DefaultHeight - 22.
        room[i].Input.mousePosition = new Vector3(x, Draw2DProvider.DefaultHeight - y, 0);
        // Press and release go into separate frames, so the GUI sees the button go down and then
        // come up.
        Frame(room, i, s => s.Press(KeyCode.Mouse0));
        Frame(room, i, s => s.Release(KeyCode.Mouse0));
    }

    [Theory]
    [InlineData(KeyCode.T, false, "Ann:gg")]
    [InlineData(KeyCode.Y, true, "[T]Ann:gg")]
    public void TheChatKeyOpensTheInputAndEnterSendsTheLineToTheRoom(KeyCode key, bool team, string line)
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1), ("Bob", 1));
        var mc = room.Mc(0);
        Frame(room, 0, s => s.Press(key));
        Assert.Equal(team ? ChatState.Team : ChatState.Public, mc.chatState);
        // The input is open by now. These frames pass before typing starts, so the text is not
        // entered together with the key that opened it.
        room.Frames(2);
        Frame(room, 0, s => s.inputString = "gg");
        // Typing into the field is kept from the game: "gg" toggles nothing.
        Frame(room, 0, s => s.Press(KeyCode.Return));
        room.Frames(3);
        Assert.Equal(ChatState.None, mc.chatState);
        // Sending empties the field, so the next opening does not start with the old text.
        Assert.Equal("", mc.chatInput);
        Assert.Equal(new[] { line }, room.Lines(0));
        // Bob shares Ann's team, so he receives the line in the team case as well as in the public
        // one.
        Assert.Equal(new[] { line }, room.Lines(1));
    }

    /// <summary>
    /// With three entries, index 2 steps to 3 and wraps to 0, while 0 steps to 1. With no entries
    /// the click must leave the index alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(3, 2, true, 0)]
    [InlineData(3, 0, true, 1)]
    public void TheCameraButtonOfADeadPlayerCyclesThroughTheSoldiersToFollow(int entries, int current, bool enabled, int next)
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        var rc = room.Rc(0);
        room.On(0, () =>
        {
            // Plain scene objects are enough here, as the test looks only at the index and not at
            // what the camera follows.
            for (var k = 0; k < entries; k++) rc.FollowCamAll.Add(new SceneObject("s" + k));
            rc.WFollowCam = current;
        });
        room.Frames(1);
        var hw = room.On(0, () => Screen.width / 2);
        var h = room.On(0, () => Screen.height);
        Click(room, 0, hw, 0.9f * h + 17);
        Assert.Equal(enabled ? next : current, rc.WFollowCam);
    }

    [Fact]
    public void ThePauseButtonOpensTheScoreboard()
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        room.Frames(1);
        var hw = room.On(0, () => Screen.width / 2);
        Click(room, 0, 1.9f * hw + 15, 22);
        Assert.True(room.Rc(0).showScoreBoard);
    }

    /// <summary>
    /// Status 1 and status 2 each have a team banner. Free-for-all has no winning team, so the same
    /// statuses must show none.
    /// </summary>
    [Theory]
    [InlineData("TDM", 1, "CounterText")]
    [InlineData("NORMAL", 2, "TerorText")]
    [InlineData("FFA", 1, null)]
    [InlineData("FFA", 2, null)]
    public void ARoundWinShowsTheWinnersBannerAndPlaysItsSoundOnce(string mode, int status, string? banner)
    {
        var room = new MatchRoom(mode);
        room.Join("Ann");
        var draw = new RecordingDraw2D();
        room.On(0, () => Draw2DProvider.Of(room[0]).Draw = draw);
        var rc = room.Rc(0);
        rc.currentGameStatus = status;
        draw.Clear();
        room.Frames(1);
        var mc = rc.mc!;
        // Distinct folds repeated draws of one texture within the frame, leaving just which
        // banners appeared.
        var shown = draw.Calls.Where(c => c.Kind == Draw2DKind.Texture && (c.Texture == mc.CounterText || c.Texture == mc.TerorText))
            .Select(c => c.Texture == mc.CounterText ? "CounterText" : "TerorText").Distinct();
        Assert.Equal(banner is null ? [] : new[] { banner }, shown);
        // SoundBas goes to 1 along with a banner and stays 0 without one.
        Assert.Equal(banner is null ? 0 : 1, rc.SoundBas);
        // The camera button of a player without a soldier sits where the banner goes: it gives way to it.
        var camera = room.On(0, () => ExtraText.Of(rc.xml, ExtraText.Camera));
        Assert.Equal(banner is null, draw.TextCalls(camera).Any());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFinishedFreeForAllNamesItsWinnerOrNone(bool winner)
    {
        var room = new MatchRoom("FFA");
        room.Join("Ann");
        var draw = new RecordingDraw2D();
        room.On(0, () => Draw2DProvider.Of(room[0]).Draw = draw);
        var rc = room.Rc(0);
        rc.currentGameStatus = 3;
        // Without a winner the expected message is text 82 of the language file, read through the
        // device so that it follows the current language.
        rc.winningPlayer = winner ? room.On(0, () => Network.LocalPlayer) : null;
        var first = room.On(0, () => winner ? "Ann" : rc.xml!.Text(82));
        draw.Clear();
        room.Frames(1);
        var texts = draw.Calls.Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text ?? "").ToList();
        Assert.Contains(texts, t => t.Contains(first, StringComparison.Ordinal));
        // The cast drops the fraction, so 9.7 seconds left is expected as "9".
        var countdown = ((int)rc.currentRoundTime).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(texts, t => t.Trim() == countdown);
    }
}
