using Brakmoor.Game.Content.Maps;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>The front-end scenes built in code: splash, loader, main menu and lobby, and the maps.</summary>
public static class LobbyScenes
{
    public const string SplashScene = "Splash";
    public const string LoaderScene = "Loader";
    public const string LobbyScene = "Lobby";

    public static void BuildSplash()
    {
        var canvas = LobbyUi.Canvas("SplashCanvas");
        var splash = canvas.AddComponent<SplashFade>();
        splash.loadLevel = LoaderScene;
        var picture = LobbyUi.Fill("SplashImage", canvas.transform, typeof(Image));
        splash.splashImage = picture.GetComponent<Image>()!;
        splash.splashImage.color = new Color(0.10f, 0.12f, 0.16f, 1f);
        splash.fadeWithImage.Add(LobbyUi.Label("Title", picture.transform, new Vector2(0, 20), new Vector2(600, 80), "BRAKMOOR", 48));

        var panel = LobbyUi.Element("İnternet", canvas.transform, new Vector2(0, -120), new Vector2(420, 130), typeof(Image));
        panel.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0.8f);
        splash.Error1 = LobbyUi.Label("Error1", panel.transform, new Vector2(0, 30), new Vector2(400, 40), "");
        LobbyUi.Button("Retry", panel.transform, new Vector2(0, -30), new Vector2(140, 36), "Retry", splash.Rstart);
        panel.SetActive(false);
        splash.İnternet = panel;
    }

    public static void BuildLoader()
    {
        var canvas = LobbyUi.Canvas("LoaderCanvas");
        var loader = canvas.AddComponent<levelLoader>();
        var screen = LobbyUi.Fill("LoadingScreen", canvas.transform);
        LobbyUi.Label("Loading", screen.transform, new Vector2(0, 0), new Vector2(400, 40), "Loading...", 24);
        var bar = LobbyUi.Element("Slider", screen.transform, new Vector2(0, -200), new Vector2(420, 16), typeof(Image), typeof(Slider));
        bar.GetComponent<Image>()!.color = new Color(0.2f, 0.2f, 0.22f, 1f);
        var fill = LobbyUi.Fill("Fill", bar.transform, typeof(Image));
        fill.GetComponent<Image>()!.color = new Color(0.9f, 0.6f, 0.1f, 1f);
        var slider = bar.GetComponent<Slider>()!;
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.interactable = false;
        var percent = LobbyUi.Label("Percent", screen.transform, new Vector2(0, -230), new Vector2(200, 30), "0%", 16);
        percent.gameObject.AddComponent<SliderValuePass>().loading = slider;
        screen.SetActive(false);
        loader.LoadingScreen = screen;
        loader.slider = slider;
    }

    public static ConnectMenu BuildLobby()
    {
        new SceneObject("GUIStyles").AddComponent<SetupGUIStyles>();
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>().backgroundColor = new Color(0.08f, 0.09f, 0.11f, 1f);
        camera.transform.position = new Vector3(0, 2, -10);
        MenuBomb.Build();

        var menuAll = new SceneObject("MenuAll");
        var menu = menuAll.AddComponent<ConnectMenu>();
        menuAll.AddComponent<xmlReader>();
        menuAll.AddComponent<AudioSource>().playOnAwake = false;
        menu.GrenadeSpotPrefab = ConnectMenu.BuildGrenadeSpotTemplate();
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
        menu.currentWindow = ConnectMenu.CurrentWindow.Main;
        var options = new SceneObject("Options").AddComponent<OptionsSettings>();
        options.enabled = false;
        options.cm = menu;
        menu.optionsWindow = options;
        if (GameBoot.LeaderboardsInLobby)
        {
            menu.AddLeaderboards(menuAll.transform);
            // The three boards side by side, scaled to fit the screen; opened from the main menu.
            var boards = LobbyUi.Canvas("LeaderboardCanvas");
            boards.GetComponent<Canvas>()!.scaleFactor = 0.76f;
            menu.AddLeaderboardScreens(boards.transform);
            boards.SetActive(false);
            menu.LeaderboardPanel = boards;
        }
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
