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

    [Fact]
    public async Task The_lobby_start_syncs_the_boards_and_shows_ban_and_popups()
    {
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "updateBan.php", "Rook", "ban", 1, admin: true));
        Assert.Equal(200, await _rig.Post(BoardKind.AllTime, "updateBan.php", "Popup2", "ban", 1, admin: true));
        var menu = _rig.Run(() =>
        {
            PlayerPrefs.SetString("PlayerName", "Rook");
            PlayerPrefs.SetInt(LeaderboardLobby.KillSayScoreKey, 11);
            PlayerPrefs.SetInt(LeaderboardLobby.DeathSayScoreKey, 6);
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
}
