using Brakmoor.Game.Content.Maps;

namespace Brakmoor.Game.Lobby;

/// <summary>The front-end scenes built in code: splash, loader, main menu and lobby, and the maps.</summary>
public static class LobbyScenes
{
    public const string SplashScene = "Splash";
    public const string LoaderScene = "Loader";
    public const string LobbyScene = "Lobby";

    public static void BuildSplash()
    {
        var go = new SceneObject("Splash");
        var splash = go.AddComponent<SplashFade>();
        splash.loadLevel = LoaderScene;
        var panel = new SceneObject("İnternet", go.transform);
        panel.SetActive(false);
        splash.İnternet = panel;
    }

    public static void BuildLoader()
    {
        var go = new SceneObject("Loader");
        var loader = go.AddComponent<levelLoader>();
        var screen = new SceneObject("LoadingScreen", go.transform);
        screen.SetActive(false);
        loader.LoadingScreen = screen;
    }

    public static ConnectMenu BuildLobby()
    {
        new SceneObject("GUIStyles").AddComponent<SetupGUIStyles>();
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>().backgroundColor = new Color(0.08f, 0.09f, 0.11f, 1f);
        camera.transform.position = new Vector3(0, 2, -10);

        var menuAll = new SceneObject("MenuAll");
        var menu = menuAll.AddComponent<ConnectMenu>();
        menuAll.AddComponent<xmlReader>();
        menuAll.AddComponent<AudioSource>().playOnAwake = false;
        menu.ClickSong = ConnectMenu.Tone("Click", 880f, 0.05f);
        menu.Rewards = ConnectMenu.Tone("Rewards", 660f, 0.4f);
        foreach (var map in MapList.All) menu.availableMaps.Add(new ConnectMenu.AvailableMaps { mapName = map.Name });
        // The lobby's own panels ride along with "MenuAll", so the watchdogs can still reach them in a map
        // scene until the bootstrap ends the lobby.
        menu.FailButton = Panel(menuAll, "FailButton", false);
        menu.FailButton2 = Panel(menuAll, "FailButton2", false);
        menu.FailButton3 = Panel(menuAll, "FailButton3", false);
        menu.FailButton4 = Panel(menuAll, "FailButton4", false);
        menu.FailButton4CloseConnecting = Panel(menuAll, "FailButton4CloseConnecting", false);
        menu.NewMainMenu = Panel(menuAll, "NewMainMenu", true);
        menu.ConnectedMenu = Panel(menuAll, "ConnectedMenu", false);
        menu.Refreshing = Panel(menuAll, "Refreshing", false);
        menu.currentWindow = ConnectMenu.CurrentWindow.PlayAfter;
        if (GameBoot.LeaderboardsInLobby) menu.AddLeaderboards(menuAll.transform);
        return menu;
    }

    private static SceneObject Panel(SceneObject parent, string name, bool shown)
    {
        var go = new SceneObject(name, parent.transform);
        go.SetActive(shown);
        return go;
    }

    public static void BuildMap(MapData map) => MapBuilder.Build(map);
}
