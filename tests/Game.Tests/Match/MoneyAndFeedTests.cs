/*
 * Checks the RoomController's money, its hit indicator, and the kill and activity lines it posts
 * to the devices in a room. SpawnRooms.Room gives a room with one device per name, in that order;
 * Pick chooses a team and UntilSpawned waits for the soldier. Calls run on one device through
 * room.On, which steps no frame itself, so lines sent to other devices and timed effects need
 * Frames or RunFor before they are read.
 */
using Brakmoor.Game;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class MoneyAndFeedTests
{
    private static readonly string[] Counters = ["KillSayLevel", "KillSayScore", "KillSayScoreDaily", "KillSayScoreMonth"];

    /// <summary>
    /// Reads device 0's stored counters in the order of Counters, a missing one as 0, so two
    /// readings compare element by element.
    /// </summary>
    private static int[] CounterValues(MatchRoom room) => room.On(0, () => Counters.Select(k => PlayerPrefs.GetInt(k, 0)).ToArray());

    /// <summary>
    /// Body part 0 pays 250, parts 1 and 2 pay 200, whatever the streak. The streak is KillSay as
    /// it stands before the kill: at 1 a head shot is announced as HeadShoot and a body shot as
    /// KillingSpree, while at 7 a head shot is still UltraKill. 8 and 12 both give GodLike.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 250, "HeadShoot", "headShot")]
    [InlineData(1, 1, 200, "KillingSpree", "killingSpree")]
    [InlineData(2, 2, 200, "DoubleKill", "DoubleKill")]
    [InlineData(1, 3, 200, "Hattrick", "Hattrick")]
    [InlineData(0, 7, 250, "UltraKill", "UltraKill")]
    [InlineData(1, 8, 200, "GodLike", "GodLike")]
    [InlineData(2, 12, 200, "GodLike", "GodLike")]
    public void AKillPaysByBodyPartAndAnnouncesTheKillersStreak(int bodyPart, int killSay, int cash, string name, string clip)
    {
        var room = SpawnRooms.Room("TDM", "Ann");
        room.Pick(0, 1);
        room.UntilSpawned(0);
        var rc = room.Rc(0);
        var before = (rc.totalCash, CounterValues(room));
        room.On(0, () =>
        {
            rc.ourPlayer!.KillSay = killSay;
            rc.AddKillCash(bodyPart);
        });
        Assert.Equal(before.totalCash + cash, rc.totalCash);
        Assert.Equal(cash.ToString(System.Globalization.CultureInfo.InvariantCulture), rc.scoreToAddTmp);
        Assert.Equal(name, rc.KilledAddTmp);
        Assert.Equal(clip, rc.TamblewickX!.clip!.name);
        Assert.True(rc.TamblewickX.isPlaying);
        // The streak is announced first and raised afterwards, so a kill at 1 leaves 2 for the
        // next.
        Assert.Equal(killSay + 1, rc.ourPlayer!.KillSay);
        // Head shots count toward the level and the leaderboards like every other kill.
        Assert.Equal(before.Item2.Select(v => v + 1), CounterValues(room));
        Assert.True(rc.addingKillCash);
    }

    [Fact]
    public void AKillAfterTheKillersOwnDeathCountsAsAFirstKill()
    {
        var room = SpawnRooms.Room("TDM", "Ann");
        var rc = room.Rc(0);
        // No team was picked, so there is no soldier to hold a KillSay. The kill then behaves like
        // the row with body part 1 and streak 1 above: 200 and KillingSpree.
        Assert.Null(rc.OurSoldier);
        var cash = rc.totalCash;
        room.On(0, () => rc.AddKillCash(1));
        Assert.Equal(cash + 200, rc.totalCash);
        Assert.Equal("KillingSpree", rc.KilledAddTmp);
    }

    /// <summary>
    /// Negative codes are not body parts: they go through AddKillCash but leave the kill counters
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(-1, 500, "500")]
    [InlineData(-2, 0, "")]
    public void TheMatchWinPaysFiveHundredAndLowerCodesNothing(int code, int cash, string text)
    {
        var room = SpawnRooms.Room("TDM", "Ann");
        var rc = room.Rc(0);
        var before = (rc.totalCash, CounterValues(room));
        room.On(0, () => rc.AddKillCash(code));
        Assert.Equal(before.totalCash + cash, rc.totalCash);
        Assert.Equal(text, rc.scoreToAddTmp);
        Assert.Equal(before.Item2, CounterValues(room));
    }

    [Fact]
    public void MoneyIsHeldMaskedAndTheFadeEndsOnTheHudColour()
    {
        var room = SpawnRooms.Room("TDM", "Ann");
        var rc = room.Rc(0);
        // The field is private, so it is read by reflection under this exact name; renaming it
        // breaks the test.
        var masked = typeof(RoomController).GetField("_cashMasked", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        Assert.NotEqual(rc.totalCash, (int)masked.GetValue(rc)!);
        // A price of 0 leaves the money as it was but still starts the fade, so the starting
        // colour can be checked alone.
        room.On(0, () => rc.SubstractPrice(0));
        Assert.Equal("0", rc.scoreToAddTmp);
        Assert.InRange(rc.currentTotalCashColor.g, 0.70f, 0.75f);
        room.On(0, () => rc.SubstractPrice(700));
        // MatchRoom.Join sets StartMoney to 1600, and 1600 - 700 = 900.
        Assert.Equal(900, rc.GetCash());
        Assert.True(room.RunUntil(() => !rc.addingKillCash, 20));
        Assert.Equal(room.On(0, () => GameSettings.HUDColor), rc.currentTotalCashColor);
        Assert.Equal(0f, rc.currentAddingCashColor.a);
    }

    [Fact]
    public void TheRoundBonusIsPaidOncePerWonRoundAndNotForTheMatchWinningRound()
    {
        var room = SpawnRooms.Room("NORMAL", "Ann", "Bob");
        var bob = room.Rc(1);
        var cash = bob.totalCash;
        room.On(1, () => { bob.meTeam = 1; GameSettings.WinTeam = GameSettings.teamAName; });
        // A full second covers many frames with the win still standing, so a bonus paid on every
        // frame would show as more than 250.
        room.Host.RunFor(1f);
        Assert.Equal(cash + 250, bob.totalCash);
        Assert.True(bob.CashOn);

        // A new spawn starts the next round: paid again, but not when the win ends the match.
        room.On(1, () => { bob.SpawnPlayer(0); GameSettings.WinTeam = GameSettings.teamAName; });
        // Written before the next frame runs, so the bonus check sees the win and the score of 12
        // together.
        bob.teamANormalScore = 12;
        room.Host.RunFor(0.5f);
        Assert.Equal(cash + 250, bob.totalCash);
        // Now Bob is on the losing side, with a score that does not end the match: nothing is
        // paid.
        room.On(1, () => { bob.SpawnPlayer(0); bob.meTeam = 2; GameSettings.WinTeam = GameSettings.teamAName; });
        bob.teamANormalScore = 3;
        room.Host.RunFor(0.5f);
        Assert.Equal(cash + 250, bob.totalCash);
        // Only the team changes, with no new spawn. The bonus is still open because the lost round
        // did not use it up, so the total reaches 250 + 250.
        room.On(1, () => bob.meTeam = 1);
        room.Host.RunFor(0.5f);
        Assert.Equal(cash + 500, bob.totalCash);
    }

    /// <summary>
    /// Directions 1 to 4 light top, bottom, left and right; 0 and -1 name no edge and light all
    /// four.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 0)]
    [InlineData(2, 0, 1, 0, 0)]
    [InlineData(3, 0, 0, 1, 0)]
    [InlineData(4, 0, 0, 0, 1)]
    [InlineData(0, 1, 1, 1, 1)]
    [InlineData(-1, 1, 1, 1, 1)]
    public void HitIndicatorLightsTheEdgeOfTheDirectionAndFades(int direction, float top, float bottom, float left, float right)
    {
        var room = SpawnRooms.Room("TDM", "Ann");
        var rc = room.Rc(0);
        room.On(0, () => rc.DoHitDetector(direction));
        // The fade takes its first step at once.
        Assert.InRange(rc.redScreenFade, 0.9f, 1f);
        Assert.Equal((top, bottom, left, right), (Lit(rc.hitTopFade), Lit(rc.hitBottomFade), Lit(rc.hitLeftFade), Lit(rc.hitRightFade)));
        room.Frames(5);
        // A new hit during the fade starts it again from full strength.
        room.On(0, () => rc.DoHitDetector(1));
        Assert.InRange(rc.redScreenFade, 0.9f, 1f);
        Assert.True(room.RunUntil(() => !rc.doingHitDetector, 5));
        Assert.Equal(0f, rc.redScreenFade + rc.hitTopFade + rc.hitBottomFade + rc.hitLeftFade + rc.hitRightFade);
    }

    /// <summary>
    /// Gives 1 for a lit edge, 0 for a dark one and -1 for anything between. At 0.95 it gives 1, at
    /// 0.5 it gives -1, which matches no expected value and so fails the test.
    /// </summary>
    private static float Lit(float fade) => fade > 0.9f ? 1f : fade == 0f ? 0f : -1f;

    [Fact]
    public void KillLinesReachEveryDeviceInTheKillersNameAndExpireAfterFifteenSeconds()
    {
        var room = SpawnRooms.Room("TDM", "Ann", "Bob", "Cid");
        room.SetTeam(1, 2);
        // Bob's team has to reach the other devices before his line is coloured there.
        room.Frames();
        room.On(1, () => room.Rc(1).ReportKill(" Ann ", "AK-47", 1));
        room.Frames(3);
        for (var i = 0; i < 3; i++)
        {
            var line = Assert.Single(room.Rc(i).actionWeaponsReports);
            // The spaces belong to the network names, as MatchRoom.Join makes them. The killer's
            // name comes from the sending device, not from an argument of ReportKill.
            Assert.Equal((" Bob ", "AK-47", " Ann "), (line.leftText, line.middleText, line.rightText));
            Assert.Equal(room.On(i, () => (GameSettings.teamBColor, GameSettings.teamAColor)), (line.leftTextColor, line.rightTextColor));
        }
        // The two runs straddle the limit: 14.8 seconds is short of 15, and 0.4 more makes 15.2.
        room.Host.RunFor(14.8f);
        Assert.Single(room.Rc(2).actionWeaponsReports);
        room.Host.RunFor(0.4f);
        for (var i = 0; i < 3; i++) Assert.Empty(room.Rc(i).actionWeaponsReports);
    }

    [Fact]
    public void AFreeForAllJoinNamesNoTeamAndTheLinesFollowTheLanguage()
    {
        var room = SpawnRooms.Room("FFA", "Ann", "Bob");
        // Bob plays in Russian: his device's lines are Russian, Ann's English.
        room.On(1, () => room.Rc(1).xml!.currentLanguage = 3);
        room.Pick(1, 1);
        room.Frames(3);
        // Each device words the line itself, so one join reads differently on the two screens.
        var lines = Enumerable.Range(0, 2).Select(i => room.Rc(i).actionReports[^1]).Select(l => (l.middleText, l.rightText)).ToArray();
        Assert.Equal([(" Bob joined the fight", ""), (" Bob вступил в бой", "")], lines);
    }

    [Fact]
    public void ATeamChoicePostsTheJoinLineOnEveryDeviceAndOnlyTheLatestLinesAreKept()
    {
        var room = SpawnRooms.Room("TDM", "Ann", "Bob");
        room.Pick(1, 2);
        room.Frames(3);
        for (var i = 0; i < 2; i++)
        {
            var line = room.Rc(i).actionReports[^1];
            Assert.Equal(("", " Bob joined team", "Terorist"), (line.leftText, line.middleText, line.rightText));
            Assert.Equal(room.On(i, () => GameSettings.teamBColor), line.rightTextColor);
        }
        room.On(0, () => room.Rc(0).JoinedTeam(0));
        room.Frames(3);
        var last = room.Rc(1).actionReports[^1];
        Assert.Equal(("Spectators", room.On(1, () => GameSettings.HUDColor)), (last.rightText, last.rightTextColor));
        Assert.Equal(3, room.Rc(1).actionReports.Count);

        // Seven lines, v0 to v6, go into a list that keeps five: v0 and v1 drop off the front and
        // the newest stays last.
        for (var k = 0; k < 7; k++) room.On(0, () => room.Rc(0).ReportKill("v" + k, "knife", 2));
        room.Frames(3);
        Assert.Equal(["v2", "v3", "v4", "v5", "v6"], room.Rc(1).actionWeaponsReports.Select(l => l.rightText));
    }

    [Fact]
    public void LinesNameTheStampedSenderAndCarryNoColourTags()
    {
        var room = SpawnRooms.Room("TDM", "Ann", "Bob");
        room.On(1, () =>
        {
            var view = room.Rc(1).GetComponent<NetworkView>()!;
            // Calls the RPC directly, past ReportKill, with Ann as killer. Receivers put the
            // sender's name in her place and strip the colour tags from the other texts.
            view.RPC("PostActivityRemoteWeapons", RpcTarget.All, " Ann ", "<color=#FF0000>AWP</color>", "<color=#00FF00>Cid</color>", 1, 2);
            // None of these texts survives: the line is rebuilt around the sender's name, and with
            // 7 and 9 as its numbers it ends in Spectators.
            view.RPC("PostActivityRemote", RpcTarget.All, "forged", " Ann joined team", "<color=#FF0000>x</color>", 7, 9);
        });
        room.Frames(3);
        var kill = Assert.Single(room.Rc(0).actionWeaponsReports);
        Assert.Equal((" Bob ", "AWP", "Cid"), (kill.leftText, kill.middleText, kill.rightText));
        var join = room.Rc(0).actionReports[^1];
        Assert.Equal(("", " Bob joined team", "Spectators"), (join.leftText, join.middleText, join.rightText));
    }

    [Fact]
    public void APlayerNameWithTagsShowsWithoutThem()
    {
        var room = SpawnRooms.Room("TDM", "Ann", "<color=#FF0000>Eve</color>");
        room.Pick(1, 1);
        room.Frames(3);
        Assert.Equal(" Eve joined team", room.Rc(0).actionReports[^1].middleText);
        // Searched for in the whole list, since the team line was posted after it.
        Assert.Contains(room.Rc(0).actionReports, l => l.middleText == " Eve joined the game");
    }
}
