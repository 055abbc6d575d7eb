using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.NetworkService.Client;

namespace Brakmoor.Game;

/// <summary>
/// A scene that goes straight into a bomb-mode match on the first map through the lobby's own way in (the lobby
/// connects, creates a room, loads the map and bootstraps the controller), for a look at the match without
/// clicking through the menus.
/// </summary>
public sealed class MatchPreview : DeviceSystem
{
    public const string SceneName = "MatchPreview";
    public const int BuildIndex = 90;
    public const int LobbyIndex = 2;

    public string mode = RoomController.ModeNormal;
    private bool _started;

    /// <summary>The scene itself only hands over to the lobby, with this system driving it once.</summary>
    public static void Build()
    {
        Device.Current.GetOrAddSystem<MatchPreview>();
        new SceneObject("MatchPreview");
        SceneManager.LoadScene(LobbyIndex);
    }

    public override void AfterUpdate()
    {
        if (_started || Network.InRoom) return;
        var menu = ConnectMenu.Instance;
        if (menu is null || !menu) return;
        if (!Network.IsConnected)
        {
            if (Network.NetworkClientState == ClientState.Disconnected) Network.ConnectUsingSettings(GameInfo.GameVersion);
            return;
        }
        _started = true;
        var room = "Preview " + Random.Range(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        menu.StartCoroutine(menu.JoinCreateRoom(room, MapList.All[0].Name, 10, mode, "CLOSE", 240f, -1));
    }
}
