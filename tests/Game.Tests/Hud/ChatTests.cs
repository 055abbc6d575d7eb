/*
 * Runs a match room of several in-process devices and checks which chat lines each device ends up
 * listing or drawing. Tests start from Teams(), send through Say, which takes the device's own
 * SendChat, or through Raw, which calls the remote method directly with whatever name and team the
 * test picks. Sent lines need a few room frames to arrive, so each test runs Frames before it
 * reads Lines or Spied. Lines holds the newest line first.
 */
using Brakmoor.Game;
using Brakmoor.Game.Tests.Match;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

/// <summary>Counts the chat calls that reach its device at all.</summary>
public sealed class ChatCallSpy : Behaviour
{
    public int calls;

    /// <summary>
    /// Counts a delivery whatever the chat itself then does with the line, so a test can tell a
    /// line that never arrived from one that arrived and was dropped.
    /// </summary>
    [RemoteCall]
    public void SendChatRemote(string senderName, string text, int senderTeam, bool isTeamChat) => calls++;
}

internal static class ChatRooms
{
    /// <summary>Ann and Bob on team 1, Cid on team 2, each with a call spy on the match controller.</summary>
    public static MatchRoom Teams()
    {
        var room = new MatchRoom("TDM");
        // The order of joining fixes the device numbers used from here on: Ann is 0, Bob 1 and Cid
        // 2.
        foreach (var n in new[] { "Ann", "Bob", "Cid" }) room.Join(n);
        room.SetTeam(0, 1);
        room.SetTeam(1, 1);
        room.SetTeam(2, 2);
        for (var i = 0; i < 3; i++)
        {
            // A for loop shares one variable between its passes, so the lambdas capture a copy
            // that keeps this pass's number.
            var d = i;
            room.On(d, () => room.Rc(d).gameObject.AddComponent<ChatCallSpy>());
        }
        room.Frames(5);
        return room;
    }

    public static MultiplayerChat Mc(this MatchRoom room, int i) => room.Rc(i).mc!;
    public static int Spied(this MatchRoom room, int i) => room.On(i, () => room.Rc(i).GetComponent<ChatCallSpy>()!.calls);
    /// <summary>
    /// Builds strings such as "[T]Ann:push B" for team chat and "Cid:hello" for public chat. The
    /// name is trimmed because it may carry spaces at its ends, and the newest line comes first.
    /// </summary>
    public static string[] Lines(this MatchRoom room, int i) => room.Mc(i).messages.Select(m => m.isTeamChat + m.senderName.Trim() + ":" + m.text).ToArray();

    /// <summary>A raw call on the controller's view, as a modified client could send it.</summary>
    public static void Raw(this MatchRoom room, int i, string name, string text, int team, bool isTeam)
        => room.On(i, () => room.Rc(i).GetComponent<NetworkView>()!.RPC("SendChatRemote", RpcTarget.All, name, text, team, isTeam));

    /// <summary>
    /// Passes the device's own nickname and team, as an honest client would, so the checks inside
    /// SendChat apply before anything is sent.
    /// </summary>
    public static void Say(this MatchRoom room, int i, string text, bool team = false)
        => room.On(i, () => room.Mc(i).SendChat(Network.NickName, text, room.Rc(i).ourTeam, team));
}

public class ChatTests
{
    [Fact]
    public void APublicLineReachesEveryDeviceNamedAndColouredByItsStampedSender()
    {
        var room = ChatRooms.Teams();
        // Cid, of team 2, claims to be Ann of team 1. Each device must still show the name Cid and
        // the colour of team B.
        room.Raw(2, " Ann ", "<b>hello</b>", 1, false);
        room.Frames(3);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new[] { "Cid:hello" }, room.Lines(i));
            var colour = room.Mc(i).messages[0].senderTeamColor;
            Assert.Equal(room.On(i, () => GameSettings.teamBColor), colour);
        }
    }

    [Fact]
    public void TeamChatIsDeliveredToTheSendersTeamOnly()
    {
        var room = ChatRooms.Teams();
        room.Say(0, "push B", team: true);
        // A forged team number changes nothing: the server routes by the sender's own team.
        room.Raw(2, " Cid ", "rush", 1, true);
        room.Frames(3);
        Assert.Equal(new[] { "[T]Ann:push B" }, room.Lines(0));
        Assert.Equal(new[] { "[T]Ann:push B" }, room.Lines(1));
        Assert.Equal(new[] { "[T]Cid:rush" }, room.Lines(2));
        // Ann's line reaches Ann and Bob, and Cid's reaches Cid alone, so each spy counts one. A
        // line sent to all and merely hidden on screen would raise the counts to two.
        Assert.Equal((1, 1, 1), (room.Spied(0), room.Spied(1), room.Spied(2)));
    }

    /// <summary>
    /// In the first case the opening tag takes 11 characters and 17 of the 20 x remain, so 28
    /// characters are kept before the tags go. Stripping first would have left all 20. The last
    /// case has no closing bracket, so only the cut shortens it.
    /// </summary>
    [Theory]
    [InlineData("<color=red>xxxxxxxxxxxxxxxxxxxx</color>", "xxxxxxxxxxxxxxxxx")]
    [InlineData("a <b>bold</b> word", "a bold word")]
    [InlineData("<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<<", "<<<<<<<<<<<<<<<<<<<<<<<<<<<<")]
    public void ALineIsCutToItsLengthBeforeTagsAreRemoved(string sent, string shown)
    {
        var room = ChatRooms.Teams();
        room.Raw(1, " Bob ", sent, 1, false);
        room.Frames(3);
        Assert.Equal(new[] { "Bob:" + shown }, room.Lines(0));
    }

    // One strip for every line, whatever the machine's load (a timed pattern once fell back to one that kept "<b>").
    [Theory]
    [InlineData("<b>hello</b>", "hello")]
    [InlineData("<size=40>big</size><i>", "big")]
    [InlineData("5 < 6 and 7 > 6", "5  6")]
    [InlineData("5 < 6", "5 < 6")]
    [InlineData("a<\n>b", "a<\n>b")]
    [InlineData("x>y<", "x>y<")]
    public void TagsAreStrippedUpToTheNextClosingBracketOnTheLine(string sent, string shown)
        => Assert.Equal(shown, MultiplayerChat.WithoutTags(sent));

    [Fact]
    public void ASenderIsHeldToAFewLinesAtOnce()
    {
        var room = ChatRooms.Teams();
        // All four lines go out with no frame between them. The fourth is over the limit and must
        // be missing on Bob's own device as well as on Ann's.
        foreach (var t in new[] { "1", "2", "3", "4" }) room.Say(1, t);
        room.Frames(3);
        Assert.Equal(new[] { "Bob:3", "Bob:2", "Bob:1" }, room.Lines(0));
        Assert.Equal(new[] { "Bob:3", "Bob:2", "Bob:1" }, room.Lines(1));
        // The limit counts per sender, so Cid can still chat while Bob has used up his lines.
        room.Say(2, "mine");
        room.Frames(3);
        Assert.Equal("Cid:mine", room.Lines(0)[0]);
        // Waiting a little longer than SecondsPerLine gives Bob room for one more line.
        room.Host.RunFor(MultiplayerChat.SecondsPerLine + 0.1f);
        room.Say(1, "5");
        room.Frames(3);
        Assert.Equal("Bob:5", room.Lines(0)[0]);
    }

    // A room with endless comings and goings: each player who had chatted and left stayed in the table of senders.
    [Fact]
    public void ASenderWhoLeftIsForgottenAndOneWhoComesBackChatsAsAnyNewcomer()
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        for (var round = 0; round < 6; round++)
        {
            room.Join("Bob");
            // The newest device is the last in the list, so Bob's number is read again after each
            // join.
            var bob = room.Devices.Count - 1;
            room.Frames(3);
            // The round is appended to each text, so in round 2 the lines end in "12", "22" and
            // "32" and cannot be mistaken for those of an earlier round.
            foreach (var t in new[] { "1", "2", "3", "4" }) room.Say(bob, t + round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            room.Frames(3);
            Assert.Equal(new[] { "Bob:3", "Bob:2", "Bob:1" }.Select(l => l + round.ToString(System.Globalization.CultureInfo.InvariantCulture)), room.Lines(0).Take(3));
            // Ann never chats here, so Bob is the one sender held.
            Assert.Equal(1, room.On(0, () => room.Mc(0).SendersHeld));
            room.Leave(bob);
            Assert.True(room.RunUntil(() => room.On(0, () => Network.PlayerList.Length) == 1, 5), "Bob did not leave");
            room.Frames(3);
            Assert.Equal(0, room.On(0, () => room.Mc(0).SendersHeld));
        }
    }

    [Theory]
    [InlineData(" ")]
    [InlineData("")]
    [InlineData("    ")]
    public void ATextOfSpacesIsNotSent(string text)
    {
        var room = ChatRooms.Teams();
        room.Say(0, text);
        room.Frames(3);
        // No call on Bob's device means nothing was sent, and Ann's empty list means her device
        // did not add the line locally either.
        Assert.Equal(0, room.Spied(1));
        Assert.Empty(room.Lines(0));
    }

    [Fact]
    public void FourLinesLeaveTheNewestThreeAndExpiredLinesShowOnlyWhileTheInputIsOpen()
    {
        var room = ChatRooms.Teams();
        var draw = new RecordingDraw2D();
        room.On(0, () => Draw2DProvider.Of(room[0]).Draw = draw);
        // The frames after each line fix the order of arrival. With four lines, the oldest, "a1",
        // falls out.
        foreach (var (i, t) in new[] { (0, "a1"), (1, "b1"), (2, "c1"), (0, "a2") })
        {
            room.Say(i, t);
            room.Frames(3);
        }
        Assert.Equal(new[] { "Ann:a2", "Cid:c1", "Bob:b1" }, room.Lines(0));
        draw.Clear();
        room.Frames(1);
        // The line is drawn once in colour, over a black shadow.
        IEnumerable<Draw2DCall> Shown() => draw.TextCalls("a2").Where(c => c.Color.r + c.Color.g + c.Color.b > 0.1f);
        // The shadow's colour sums to zero and is filtered out. Single fails if the coloured line
        // is missing or drawn twice.
        Assert.InRange(Shown().Single().Rect.y, 245f, 269f);

        // Past its time the line is no longer drawn, yet it stays in the list, which is why
        // opening the input brings it back.
        room.Host.RunFor(MultiplayerChat.ChatLineSeconds + 0.5f);
        draw.Clear();
        room.Frames(1);
        Assert.Empty(draw.TextCalls("a2"));
        room.On(0, () => room.Mc(0).ChatMenu());
        draw.Clear();
        room.Frames(1);
        Assert.Single(Shown());
    }
}
