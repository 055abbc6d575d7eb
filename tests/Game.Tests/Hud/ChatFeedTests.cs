/*
 * Checks the kill feed, the chat lines and the centre messages that MultiplayerChat composes and
 * draws. Parsing and composing are tested by calling its methods directly. Drawing is tested by
 * putting a RecordingDraw2D on a device, emptying it, running one frame and reading the calls it
 * recorded. Kill lines start with ReportKill on the killer's device and are then looked up in the
 * reports or draw calls of the devices in the room. The drawing helpers each advance the room by a
 * frame, so calling one also lets time pass.
 */
using Brakmoor.Game;
using Brakmoor.Game.Tests.Match;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

public class ChatFeedTests
{
    /// <summary>
    /// The tag must name a known weapon and end the text, with nothing after it but an optional Hd
    /// for a head shot. Leading spaces do not matter, and [DEAGLE] yields the table's spelling
    /// Deagle. A trailing space, an unknown name or C4 gives null.
    /// </summary>
    [Theory]
    [InlineData("               [AK47]Hd", "AK47", true)]
    [InlineData("               [AK47]", "AK47", false)]
    [InlineData("               [Deagle]", "Deagle", false)]
    [InlineData("[DEAGLE]Hd", "Deagle", true)]
    [InlineData("[TEC9]", "TEC9", false)]
    [InlineData("                      [SK]", "SK", false)]
    [InlineData("[GRENADE]", "GRENADE", false)]
    [InlineData("[C4]Hd", null, false)]
    [InlineData("[AK47] ", null, false)]
    [InlineData("[FOO]", null, false)]
    [InlineData("]", null, false)]
    [InlineData("", null, false)]
    public void TheKillLinesWeaponIsTheTagItsTextEndsWith(string middle, string? weapon, bool head)
    {
        var found = MultiplayerChat.KillWeapon(middle);
        Assert.Equal(weapon, found?.Weapon);
        if (weapon is not null)
        {
            // HeadShot is read in this branch alone, since there is no value to read it from when
            // no weapon was found.
            Assert.Equal(head, found!.Value.HeadShot);
            Assert.NotNull(WeaponIcons.Get(weapon));
            Assert.Equal(weapon, WeaponIcons.Get(weapon)!.name);
        }
    }

    /// <summary>
    /// The name keeps its own spaces, so " Ann " is followed by a colon after a space. An empty
    /// team leaves out both the tag and the space behind it.
    /// </summary>
    [Theory]
    [InlineData("[T]", " Ann ", "hi", "<color=#FFFFFF>[T]</color> <color=#0000FF> Ann : </color><color=#FFFFFF>hi</color>")]
    [InlineData("", "Bob", "yo", "<color=#0000FF>Bob: </color><color=#FFFFFF>yo</color>")]
    public void AChatLineIsComposedOfColourTags(string team, string name, string text, string expected)
    {
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            // Set on the device before composing, because the expected text needs this colour as
            // FFFFFF.
            GameSettings.whitetColor = Color.white;
            var line = new MultiplayerChat.Message { isTeamChat = team, senderName = name, text = text, senderTeamColor = new Color(0f, 0f, 1f, 1f) };
            Assert.Equal(expected, MultiplayerChat.ChatText(line));
            // A channel of 0.5 is 127.5 of 255 and comes out as 80 in hexadecimal, that is 128.
            // The empty first part leaves no tag or space before "joined".
            var report = new ActionReport("", "joined", "B", Color.white, new Color(0.5f, 0.5f, 0.5f, 1f));
            Assert.Equal("<color=#FFFFFF>joined</color> <color=#808080>B</color>", MultiplayerChat.ActivityText(report));
        });
    }

    /// <summary>The texts drawn in colour (not their black shadows) in the next frame, each row read left to right.</summary>
    private static List<string> DrawnRows(MatchRoom room, RecordingDraw2D draw)
    {
        draw.Clear();
        room.Frames(1);
        // Shadows are black, so a colour sum above 0.1 drops them. Pieces count as one row when
        // their y is exactly the same, and are joined by x, which shows the order on the screen
        // rather than the order of drawing.
        return draw.Calls.Where(c => c.Kind == Draw2DKind.Text && c.Text is not null && c.Color.r + c.Color.g + c.Color.b > 0.1f)
            .GroupBy(c => c.Rect.y).Select(row => string.Concat(row.OrderBy(c => c.Rect.x).Select(c => c.Text))).ToList();
    }

    [Fact]
    public void ANameMixingArabicAndLatinKeepsItsPlaceAndItsOwnOrderInTheFeedAndTheChat()
    {
        const string name = "\u0639\u0644\u064A Ali";
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        var draw = new RecordingDraw2D();
        room.On(0, () => Draw2DProvider.Of(room[0]).Draw = draw);
        // Joins after Ann, so that the join line of this name appears in the feed of device 0.
        room.Join(name);
        room.Frames(3);
        // The name reads as its player wrote it ("Ali" after the Arabic, so drawn left of it) and stays first, left of the
        // game's own words, instead of turning the whole line right to left.
        var shownName = ArabicShaper.Shape(name.Trim());
        // Fixes the visual order the shaper gives, on which both position checks below rest.
        Assert.StartsWith("Ali ", shownName);
        var joined = DrawnRows(room, draw).Single(r => r.Contains("joined the game", StringComparison.Ordinal) && r.Contains("Ali", StringComparison.Ordinal));
        // The pattern first demands that the name is found at all, since an index of -1 would also
        // be less than that of "joined".
        Assert.True(joined.IndexOf(shownName, StringComparison.Ordinal) is >= 0 and var at && at < joined.IndexOf("joined", StringComparison.Ordinal), joined);

        // Sent from device 1 and read on device 0, so the name is checked after its way through
        // the room.
        room.On(1, () => room.Rc(1).mc!.SendChat(Network.NickName, "hello", 0, false));
        room.Frames(3);
        var chat = DrawnRows(room, draw).Single(r => r.Contains("hello", StringComparison.Ordinal));
        Assert.True(chat.IndexOf(shownName, StringComparison.Ordinal) is >= 0 and var n && n < chat.IndexOf("hello", StringComparison.Ordinal), chat);
    }

    [Fact]
    public void EveryWeaponOfTheTableHasAnIconNamedAsIt()
    {
        // A weapon without an icon gives null here and fails as a mismatch that shows the weapon's
        // name.
        foreach (var row in WeaponTable.Rows.Where(r => !r.IsEmpty))
            Assert.Equal(row.Name, WeaponIcons.Get(row.Name)?.name);
    }

    /// <summary>A team match of Ann on the first team and Bob on the second, three frames in.</summary>
    private static MatchRoom AnnAgainstBob()
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        room.Join("Bob");
        room.SetTeam(0, 1);
        room.SetTeam(1, 2);
        room.Frames(3);
        return room;
    }

    /// <summary>The victim's text of a kill line comes from the killer's device; a longer one than a name ran across every screen.</summary>
    [Theory]
    [InlineData(RoomController.KillLineNameChars)]
    [InlineData(1000)]
    public void AKillLinesVictimIsHeldToANamesLengthOnEveryDevice(int sent)
    {
        // One case sends exactly KillLineNameChars, which must arrive whole, the other 1000, which
        // must be cut to its first KillLineNameChars.
        var room = AnnAgainstBob();
        var victim = new string('W', sent);
        room.On(0, () => room.Rc(0).ReportKill(victim, "               [AK47]", 2));
        room.Frames(3);
        // The killer's own device is checked too, so the limit holds for the local copy of the
        // line as well.
        for (var i = 0; i < 2; i++)
            Assert.Equal(victim[..RoomController.KillLineNameChars], room.Rc(i).actionWeaponsReports.Single().rightText);
    }

    /// <summary>
    /// A head shot draws two icons and a plain kill one. The weapon's icon moves 32 further left,
    /// from 75 to 107, when the head shot icon stands beside it. An unknown tag still reaches the
    /// reports but draws neither icons nor names.
    /// </summary>
    [Theory]
    [InlineData("[AK47]Hd", 2, 107f)]
    [InlineData("[AK47]", 1, 75f)]
    [InlineData("[NOPE]", 0, 0f)]
    public void AKillLineReachesEveryDeviceWithItsIcons(string weaponText, int textures, float iconShift)
    {
        var room = AnnAgainstBob();
        var draws = new[] { new RecordingDraw2D(), new RecordingDraw2D() };
        for (var i = 0; i < 2; i++)
        {
            // A copy for the lambda, as i belongs to the loop.
            var d = i;
            room.On(d, () => Draw2DProvider.Of(room[d]).Draw = draws[d]);
        }
        room.On(0, () => room.Rc(0).ReportKill(" Bob ", "               " + weaponText, 2));
        room.Frames(3);
        for (var i = 0; i < 2; i++)
        {
            // The killer is not passed to ReportKill: the line carries the name of the player
            // whose device reported it, with a space on either side.
            Assert.Equal(" Ann ", room.Rc(i).actionWeaponsReports.Single().leftText);
            draws[i].Clear();
            room.Frames(1);
            var icons = draws[i].Calls.Where(c => c.Kind == Draw2DKind.Texture && c.Texture is { } t && (t.name == "AK47" || t.name == "HeadShot")).ToList();
            Assert.Equal(textures, icons.Count);
            var w = room.On(i, () => Screen.width);
            // Each name is drawn once in colour over its black shadow.
            var rows = draws[i].Calls.Where(c => c.Kind == Draw2DKind.Text && c.Text?.Trim() == "Bob" && c.Color.r + c.Color.g + c.Color.b > 0.1f).ToList();
            Assert.Equal(textures > 0 ? 1 : 0, rows.Count);
            // The icon's place is counted from the right edge. " Bob " has five characters, so
            // 10.5 * 5 = 52.5; on a screen 1000 wide the icon stands at 840.5 with a head shot and
            // at 872.5 without, give or take half a pixel.
            if (textures > 0)
                Assert.Equal(w - 10.5f * 5 - iconShift, icons.Single(c => c.Texture!.name == "AK47").Rect.x, 0.5f);
        }
    }

    /// <summary>The feed's draws of the next frame: what falls in the kill rows' band at the screen's right.</summary>
    private static List<Draw2DCall> FeedCalls(MatchRoom room, RecordingDraw2D draw)
    {
        draw.Clear();
        room.Frames(1);
        var w = room.On(0, () => Screen.width);
        // The band starts at y 45 and ends before 170, which is 45 + 25 * 5. Calls in the left
        // half of the screen are ignored.
        return draw.Calls.Where(c => c.Rect.y >= 45f && c.Rect.y < 45f + 25f * 5 && c.Rect.x > w / 2f).ToList();
    }

    /// <summary>Ann's kill of Bob in device 0's feed, drawn to a recorder.</summary>
    private static (MatchRoom Room, RecordingDraw2D Draw, RoomController Rc) AnnKilledBob()
    {
        var room = AnnAgainstBob();
        var draw = new RecordingDraw2D();
        room.On(0, () => Draw2DProvider.Of(room[0]).Draw = draw);
        var rc = room.Rc(0);
        room.On(0, () => rc.ReportKill(" Bob ", "               [AK47]", 2));
        room.Frames(3);
        return (room, draw, rc);
    }

    [Fact]
    public void KillRowsThatChangeBetweenFramesDrawAsFreshOnes()
    {
        var (room, draw, rc) = AnnKilledBob();
        // The changes build on one another, so their order matters. Entry 0 is Bob's report: the
        // second change renames it to Dan, the third gives it another weapon while Dan still
        // shows, and the fourth removes it and leaves Cid.
        var changes = new (string What, Action Change, string Shown)[]
        {
            ("a second kill moves the first down", () => rc.ReportKill(" Cid ", "               [Deagle]Hd", 2), "Cid"),
            ("a row's name is changed in place", () => rc.actionWeaponsReports[0].rightText = " Dan ", "Dan"),
            ("a row's weapon is changed in place", () => rc.actionWeaponsReports[0].middleText = "[Glock]", "Dan"),
            ("the top row goes", () => rc.actionWeaponsReports.RemoveAt(0), "Cid"),
        };
        foreach (var (what, change, shown) in changes)
        {
            room.On(0, change);
            room.Frames(2);
            // Taken before the style is replaced, so it shows what the feed draws by itself after
            // the change, including anything it kept from earlier frames.
            var kept = FeedCalls(room, draw);
            // A new style copy makes every row draw afresh.
            room.On(0, () => rc.mc!.guiStyle = new GUIStyle(rc.mc.guiStyle));
            var fresh = FeedCalls(room, draw);
            // The two frames must hold equal calls in the same order, so a stale position, icon or
            // text fails under the name of its change.
            Assert.True(fresh.SequenceEqual(kept), what);
            Assert.Contains(kept, c => c.Kind == Draw2DKind.Text && c.Text?.Trim() == shown);
        }
        // Dan's row was removed by the last change and must not linger in the drawing.
        Assert.DoesNotContain(FeedCalls(room, draw), c => c.Kind == Draw2DKind.Text && c.Text?.Trim() == "Dan");
    }

    // The podium's names stand in the feed's band at the top of the screen (the third place's right under it).
    [Fact]
    public void TheFeedGivesWayToThePodiumAndComesBackWithTheDisplay()
    {
        var (room, draw, rc) = AnnKilledBob();
        // Runs a frame on each call, so it reports the feed as it is after the latest change.
        bool Shown() => FeedCalls(room, draw).Any(c => c.Kind == Draw2DKind.Text && c.Text?.Trim() == "Bob");
        // Shows that the row is drawn to begin with; without this the check under the podium could
        // pass on an empty feed.
        Assert.True(Shown());
        room.On(0, () => rc.sb!.ScoreBoardFinishOn());
        Assert.False(Shown(), "the feed ran over the podium");
        room.On(0, () => rc.sb!.CanvaOn());
        Assert.True(Shown(), "the feed did not come back after the podium");
    }
}

public class ChatCentreMessageTests
{
    /// <summary>
    /// One player is enough here, as the tests raise the messages by setting the device's own
    /// flags.
    /// </summary>
    private static (MatchRoom Room, RecordingDraw2D Draw, MultiplayerChat Mc) One()
    {
        var room = new MatchRoom("NORMAL");
        room.Join("Ann");
        var draw = new RecordingDraw2D();
        room.On(0, () => Draw2DProvider.Of(room[0]).Draw = draw);
        return (room, draw, room.Rc(0).mc!);
    }

    /// <summary>Whether the centre box with language text <paramref name="key"/> was drawn in the next frame.</summary>
    private static bool Shows(MatchRoom room, RecordingDraw2D draw, int key)
    {
        draw.Clear();
        room.Frames(1);
        var text = room.On(0, () => room.Rc(0).xml!.Text(key));
        // An empty language text could not be told apart from a message that was not drawn.
        Assert.False(string.IsNullOrEmpty(text));
        // The language text has to start with the drawn text, not the other way round, so a draw
        // holding just the beginning of the message counts. The limit is 281 - 110 = 171, which
        // keeps texts lower on the screen out.
        return draw.Calls.Any(c => c.Kind == Draw2DKind.Text && c.Text is { } t && text.StartsWith(t, StringComparison.Ordinal) && c.Rect.y < 562 / 2 - 110);
    }

    [Fact]
    public void ACentreMessageLastsItsTimeInFramesHoweverManyGuiPassesAFrameMakes()
    {
        var (room, draw, mc) = One();
        room.On(0, () => GameSettings.ShowMessageBombMe = true);
        room.Frames(1);
        // Read after a first frame, when the message is already running.
        var left = mc.time;
        // Further passes in the same frame draw the message again but do not count its time.
        room.On(0, () => { mc.OnGUI(); mc.OnGUI(); });
        Assert.Equal(left, mc.time);
        // Stops half a second before the end, where the message must still show; the next 0.6
        // seconds carry it past.
        room.Host.RunFor(MultiplayerChat.BombMeSeconds - 0.5f);
        Assert.True(Shows(room, draw, 106));
        room.Host.RunFor(0.6f);
        Assert.False(Shows(room, draw, 106));
        Assert.False(room.On(0, () => GameSettings.ShowMessageBombMe));
        // At its end the message clears its flag and puts the full time back, ready for the next
        // one.
        Assert.Equal(MultiplayerChat.BombMeSeconds, mc.time);
    }

    [Fact]
    public void TheBombPlantedMessageShowsOncePerPlanting()
    {
        var (room, draw, _) = One();
        room.On(0, () => GameSettings.C4on = true);
        Assert.True(Shows(room, draw, 110));
        room.Host.RunFor(MultiplayerChat.PlantedSeconds + 0.1f);
        Assert.False(Shows(room, draw, 110));
        // C4on is still true all this time, so the flag alone must not bring the message back.
        room.Host.RunFor(6f);
        Assert.False(Shows(room, draw, 110));
        room.On(0, () => GameSettings.C4on = false);
        // The frame between the two changes lets the device see the flag off; without it the
        // second planting would look like the first still going on.
        room.Frames(1);
        room.On(0, () => GameSettings.C4on = true);
        Assert.True(Shows(room, draw, 110));
    }
}
