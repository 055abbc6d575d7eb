using Brakmoor.Game.Services;
using Brakmoor.Game.Lobby;
using Brakmoor.Leaderboard;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

public class ConnectMenuLeaderboardTests : IAsyncLifetime
{
    private readonly BoardRig _rig = new();

    public Task InitializeAsync() => _rig.InitializeAsync();
    public Task DisposeAsync() => _rig.DisposeAsync();

    /// <summary>A lobby on the rig's service, started at the next frame.</summary>
    private ConnectMenu Lobby() => _rig.Run(() =>
    {
        var go = new SceneObject("MenuAll");
        var m = go.AddComponent<ConnectMenu>();
        m.AddLeaderboards(go.transform);
        m.hg!.myUrl = _rig.Service.BoardAddress(BoardKind.AllTime).ToString();
        m.hgDaily!.myUrl = _rig.Service.BoardAddress(BoardKind.Daily).ToString();
        m.hgMonth!.myUrl = _rig.Service.BoardAddress(BoardKind.Monthly).ToString();
        m.BanPlayerScreen = new SceneObject("BanPlayerScreen", go.transform);
        m.BanPlayerScreen.SetActive(false);
        m.AddLeaderboardScreens(new SceneObject("Canvas", typeof(Brakmoor.Platform.UI.RectTransform), typeof(Brakmoor.Platform.UI.Canvas)).transform);
        return m;
    });

    [Fact]
    public async Task The_lobby_start_syncs_the_boards_and_shows_ban_and_popups()
    {
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "updateBan.php", "Rook", "ban", 1, admin: true));
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "updateBan.php", "Popup2", "ban", 1, admin: true));
        _rig.Run(() =>
        {
            PlayerPrefs.SetString("PlayerName", "Rook");
            PlayerPrefs.SetInt(LeaderboardLobby.KillSayScoreKey, 11);
            PlayerPrefs.SetInt(LeaderboardLobby.DeathSayScoreKey, 6);
        });
        var menu = Lobby();

        _rig.Settle();

        Assert.Equal("11", menu.Mekills);
        Assert.True(menu.banScreenShown);
        Assert.True(_rig.Run(() => menu.BanPlayerScreen!.activeSelf));
        Assert.False(menu.popup1Shown);
        Assert.True(menu.popup2Shown);
        // A banned name's writes are refused, so its counts stay off the boards.
        Assert.Equal("", await _rig.GetText(BoardKind.AllTime, "select.php"));
        Assert.Equal("", await _rig.GetText(BoardKind.Daily, "isplayerexist.php?player=Rook"));
        // The boards' screens drew their (empty) lists: the banned name is not listed.
        Assert.Equal(0, _rig.Run(() => menu.hg!.parentTransform!.childCount));
        Assert.Contains(_rig.Device.Log, l => l.Message == "No received data");
    }

    /// <summary>
    /// A first start draws a "Gamer" name another install already owns (there are only 88,888): the start must not
    /// take that player's row as its own, be it banned (its ban screen) or not (its kills; this player's refused).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_made_up_name_another_install_owns_is_made_up_again(bool ownerBanned)
    {
        const int seed = 7;
        // The name the lobby will draw first: it draws the room's number, then the player's.
        var drawn = _rig.Run(() =>
        {
            Brakmoor.Platform.Random.InitState(seed);
            Brakmoor.Platform.Random.Range(1111, 9999);
            return "Gamer" + Brakmoor.Platform.Random.Range(11111, 99999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "insert.php", drawn, "score", 30, new string('o', 32)));
        if (ownerBanned) Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "updateBan.php", drawn, "ban", 1, admin: true));

        _rig.Run(() => Brakmoor.Platform.Random.InitState(seed));
        var menu = Lobby();
        _rig.Settle();

        var name = menu.playerName;
        Assert.Matches("^Gamer[0-9]{5}$", name);
        Assert.NotEqual(drawn, name);
        Assert.Equal(name, _rig.Run(() => PlayerPrefs.GetString("PlayerName")));
        Assert.Equal(name, menu.NameInputText);
        Assert.False(menu.banScreenShown);
        Assert.Equal("0", menu.Mekills);
        // The new name has its own rows, and the owner keeps theirs.
        Assert.Equal("1", await _rig.GetText(BoardKind.Daily, "isplayerexist.php?player=" + name));
        Assert.Equal(ownerBanned ? name + ",0,0,0;" : drawn + ",30,0,0;" + name + ",0,0,0;", await _rig.GetText(BoardKind.AllTime, "select.php"));
    }
}
