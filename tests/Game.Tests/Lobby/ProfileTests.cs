/*
 * Starts the lobby scene on a headless device and checks what the start makes of the stored
 * preferences: defaults, a kept profile, the level, the two countdowns and an error left by the
 * last visit. Most of the tests go through the Lobby helper, which fills the store, loads the
 * scene, swaps the menu's clock and then runs one frame, in that order. Time moves when a test
 * writes to the returned clock array and runs another frame. Store reads and writes go through
 * d.Run, since PlayerPrefs belongs to a device. The last theories check plain functions for the
 * layout size and loopback addresses.
 */
using System.Globalization;
using Brakmoor.Platform;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Tests.Lobby;

public class ProfileTests
{
    /// <summary>
    /// Fixed and in UTC, so that deadlines can be compared exactly, without a tolerance.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A lobby started on a device whose store was filled first, with its timer clock at <paramref name="now"/>.</summary>
    private static (HeadlessHost Host, Device Device, ConnectMenu Menu, DateTime[] Clock) Lobby(Action? prefs = null, DateTime? now = null)
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        // The store must be filled before the scene loads, because the menu reads it as it starts.
        if (prefs is not null) d.Run(prefs);
        d.Scenes.LoadNow(2);
        // A one-element array is shared by the menu's clock function and the test, so writing
        // clock[0] moves the menu's time.
        var clock = new[] { now ?? T0 };
        var menu = d.Run(() => ConnectMenu.Instance)!;
        // The clock is swapped before the first frame, so the deadlines which that frame writes
        // are counted from it; a later swap would leave them on the real time.
        menu.utcNow = () => clock[0];
        host.RunFrames(1);
        return (host, d, menu, clock);
    }

    [Fact]
    public void AFirstStartStoresTheDefaults()
    {
        var (_, d, menu, _) = Lobby();
        d.Run(() =>
        {
            var name = PlayerPrefs.GetString("PlayerName");
            Assert.Matches("^Gamer[0-9]{5}$", name);
            // The slice skips the five letters of "Gamer" and leaves the number; both bounds are
            // allowed values.
            Assert.InRange(int.Parse(name[5..], CultureInfo.InvariantCulture), 11111, 99998);
            Assert.Equal(name, menu.playerName);
            Assert.Equal(1600, PlayerPrefs.GetInt("StartMoney"));
            Assert.Equal(T0.AddMinutes(10), menu.ReadDeadline("TimeAds"));
            Assert.Equal(T0.AddHours(24), menu.ReadDeadline("TimeDaiyly"));
            // The fallback of -1 tells a stored 0 from a missing key, which would otherwise read
            // as 0 too.
            Assert.Equal((0, 0), (PlayerPrefs.GetInt("WatchName", -1), PlayerPrefs.GetInt("MissionName", -1)));
            Assert.Equal(("100", "0"), (menu.ArmorHelmet, menu.ArmorBody));
            Assert.Equal(60, Application.targetFrameRate);
            Assert.False(Network.IsConnected);
        });
        Assert.True(menu.timeon && menu.timeonDaiy);
    }

    [Fact]
    public void AStoredProfileIsKeptAndStartMoneyIsWrittenAgain()
    {
        var (_, d, menu, _) = Lobby(() =>
        {
            PlayerPrefs.SetString("PlayerName", "Ann");
            PlayerPrefs.SetInt("StartMoney", 5);
            PlayerPrefs.SetInt("HeadArmor", 1);
            PlayerPrefs.SetInt("SelectedGameMode", 2);
            // The stored room choice 7 comes back as 0 below, while the stored mode 2 is kept.
            PlayerPrefs.SetInt("SelectedSpecRoom", 7);
        });
        Assert.Equal("Ann", menu.playerName);
        Assert.Equal(("150", 2, 0), (menu.ArmorHelmet, menu.selectedGameMode, menu.selectedSpecRoom));
        Assert.Equal(1600, d.Run(() => PlayerPrefs.GetInt("StartMoney")));
    }

    /// <summary>
    /// The fourth value is the number of kills still missing. At level 0 the step takes 4, so 3
    /// kills leave 1 to go. A rise clears the kills, so the whole next step is missing: 8 at level
    /// 1, 16 at level 3. The 40 kills at level 2 still give one level, and the surplus is lost.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 1, 8)]
    [InlineData(0, 3, 0, 1)]
    [InlineData(2, 40, 3, 16)]
    public void TheLevelRisesByOneAtMostPerStart(int level, int kills, int newLevel, int needed)
    {
        var (_, d, menu, _) = Lobby(() =>
        {
            PlayerPrefs.SetInt("Level", level);
            PlayerPrefs.SetInt("KillSayLevel", kills);
            // Both deadlines lie ahead, so no countdown ends during the start and the mission
            // stage can change through the level alone.
            ConnectMenu.WriteDeadline("TimeAds", T0.AddMinutes(5));
            ConnectMenu.WriteDeadline("TimeDaiyly", T0.AddHours(3));
            PlayerPrefs.SetInt("MissionName", 1);
        });
        Assert.Equal(newLevel, d.Run(() => PlayerPrefs.GetInt("Level")));
        Assert.Equal(needed.ToString(CultureInfo.InvariantCulture), menu.needKill);
        var up = newLevel > level;
        if (up) Assert.Equal(0, d.Run(() => PlayerPrefs.GetInt("KillSayLevel", -1)));
        // A level-up shows its reward panel, and at mission stage 1 the mission's as well.
        Assert.Equal((up, up, up ? 2 : 1), d.Run(() => (menu.Odul!.activeSelf, menu.RewardCase1!.activeSelf, PlayerPrefs.GetInt("MissionName"))));
    }

    [Fact]
    public void TheCountdownsShowTheirComponentsAndRunOut()
    {
        var (host, d, menu, clock) = Lobby();
        // One second off ten minutes reads 09:59, and off 24 hours 23:59:59.
        clock[0] = T0.AddSeconds(1);
        host.RunFrames(1);
        Assert.Equal(("09:59", "23:59:59"), (menu.TimeText, menu.TimeTextDaiyly));

        Assert.Equal((true, false), d.Run(() => (menu.TimeReward!.activeSelf, menu.AdsReward!.activeSelf)));
        // With 0.6 seconds left the whole minutes and seconds are both zero, and that already
        // counts as run out.
        clock[0] = T0.AddMinutes(10).AddSeconds(-0.6);
        host.RunFrames(1);
        Assert.False(menu.timeon);
        Assert.True(menu.adRewardDue);
        Assert.Equal(1, menu.notificationsSent);
        Assert.Equal((false, true), d.Run(() => (menu.TimeReward!.activeSelf, menu.AdsReward!.activeSelf)));

        // The new ten minutes count from the current clock and not from the old deadline:
        // 12:09:59.4 becomes 12:19:59.4.
        d.Run(menu.AddTime);
        Assert.True(menu.timeon);
        Assert.Equal((true, false), d.Run(() => (menu.TimeReward!.activeSelf, menu.AdsReward!.activeSelf)));
        Assert.Equal(clock[0].AddMinutes(10), d.Run(() => menu.ReadDeadline("TimeAds")));

        // The daily countdown starts itself again when it ends, unlike the ad countdown, which
        // waits for AddTime. The renewal also sets the mission stage back, here from 3 to 0.
        d.Run(() => PlayerPrefs.SetInt("MissionName", 3));
        clock[0] = T0.AddHours(24).AddSeconds(-0.5);
        host.RunFrames(1);
        Assert.True(menu.timeonDaiy);
        Assert.Equal(clock[0].AddHours(24), d.Run(() => menu.ReadDeadline("TimeDaiyly")));
        Assert.Equal(0, d.Run(() => PlayerPrefs.GetInt("MissionName", -1)));
    }

    [Fact]
    public void ADeadlinePassedWhileAwayIsDueAtStartAndStepsTheMission()
    {
        var (_, d, menu, _) = Lobby(() =>
        {
            // One minute in the past: the reward is due at once, the countdown stays off and the
            // mission goes from stage 0 to 1.
            ConnectMenu.WriteDeadline("TimeAds", T0.AddMinutes(-1));
            ConnectMenu.WriteDeadline("TimeDaiyly", T0.AddHours(3));
            PlayerPrefs.SetInt("MissionName", 0);
        });
        Assert.True(menu.adRewardDue);
        Assert.False(menu.timeon);
        Assert.Equal(1, d.Run(() => PlayerPrefs.GetInt("MissionName")));
        Assert.True(menu.timeonDaiy);
    }

    [Fact]
    public void AnUnreadableDeadlineIsMadeAfresh()
    {
        // Text that is no date is treated like a missing deadline: ten minutes from now are stored
        // in its place.
        var (_, d, menu, _) = Lobby(() => PlayerPrefs.SetString("TimeAds", "soon"));
        Assert.Equal(T0.AddMinutes(10), d.Run(() => menu.ReadDeadline("TimeAds")));
        Assert.True(menu.timeon);
    }

    [Fact]
    public void AnErrorFromTheLastVisitIsShownOnceAndCleared()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        // Set before the scene loads, because the start moves the text into startErrorMessage and
        // empties ErrorText.
        d.Run(() => ConnectMenu.ErrorText = "lost");
        d.Scenes.LoadNow(2);
        host.RunFrames(1);
        var menu = d.Run(() => ConnectMenu.Instance)!;
        Assert.Equal(("lost", false), (menu.startErrorMessage, menu.loadingMap));
        Assert.Equal("", d.Run(() => ConnectMenu.ErrorText));
    }

    /// <summary>
    /// The shorter side is scaled by the same factor and cut, not rounded: 1080 * 1000 / 2340 =
    /// 461.5 gives 461.
    /// </summary>
    [Theory]
    [InlineData(1080, 1080, 1000, 1000)]
    [InlineData(2340, 1080, 1000, 461)]
    [InlineData(1920, 1080, 1000, 562)]
    [InlineData(1080, 2340, 461, 1000)]
    public void TheLongerSideBecomesAThousandPixels(int w, int h, int rw, int rh)
        => Assert.Equal((rw, rh), ConnectMenu.ForcedResolution(w, h));

    [Fact]
    public void TheLobbyStartLeavesThePlayersWindowSizeAlone()
    {
        // A 1280 x 720 window (a window scale or the case game's video list) lays out on the 1000-wide surface as is.
        var (_, d, menu, _) = Lobby(() => (Screen.State.windowWidth, Screen.State.windowHeight) = (1280, 720));
        // 720 * 1000 / 1280 = 562.5, cut to 562. The size is kept for the layout, and no change of
        // the real window is left pending.
        Assert.Equal((1000, 562), menu.requestedResolution);
        Assert.Null(d.Run(() => Screen.State.pendingResolution));
    }

    /// <summary>
    /// The port is optional and an IPv6 address stands in brackets; empty and null give false
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5055", true)]
    [InlineData("localhost", true)]
    [InlineData("[::1]:9000", true)]
    [InlineData("10.0.0.2:5055", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void LoopbackAddressesAreRecognised(string? address, bool loopback)
        => Assert.Equal(loopback, GameBoot.IsLoopback(address));
}
