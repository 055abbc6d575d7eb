/*
 * Builds the front-end scenes from code and wires their components to each other. BuildSplash and
 * BuildLoader both start on the map pictures that BuildLobby later takes from MapPictures.
 * BuildLobby creates the camera, the controller, the options, the leaderboards if enabled and the
 * store's managers, then passes them to LobbyMenu.Build. The managers stay inactive until that has
 * finished, so the order of its steps matters. BuildMap simply hands a map to MapBuilder.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Services;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>The front-end scenes built in code: splash, loader, main menu and lobby, and the maps.</summary>
public static class LobbyScenes
{
    public const string SplashScene = "Splash";
    /// <summary>
    /// SplashFade receives this text as the level to load, so the loader scene has to be known
    /// under exactly this name.
    /// </summary>
    public const string LoaderScene = "Loader";
    public const string LobbyScene = "Lobby";

    public static void BuildSplash()
    {
        PrepareMapPictures();
        var canvas = LobbyUi.Canvas("SplashCanvas");
        var splash = canvas.AddComponent<SplashFade>();
        splash.loadLevel = LoaderScene;
        // The card fades from and to black rather than the window's clear colour.
        MenuUi.Shade("Backing", canvas.transform, Color.black).raycastTarget = false;
        var picture = LobbyUi.Fill("SplashImage", canvas.transform, typeof(Image));
        splash.splashImage = picture.GetComponent<Image>()!;
        splash.splashImage.sprite = SplashArt.Backdrop;
        splash.splashImage.color = Color.white;
        // Tinting an Image does not tint its children, so the title's parts go into fadeWithImage
        // to be faded along with the picture.
        TitleCard(picture.transform, splash.fadeWithImage);

        // Made after the picture, so it lies over the title card. Centred at -120 and 130 high, it
        // spans -185 to -55 and covers the middle of the tagline at -72. It stays hidden until
        // SplashFade, which gets the panel and its message text, has an error to show.
        var panel = LobbyUi.Element("İnternet", canvas.transform, new Vector2(0, -120), new Vector2(420, 130), typeof(Image));
        panel.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0.8f);
        splash.Error1 = LobbyUi.Label("Error1", panel.transform, new Vector2(0, 30), new Vector2(400, 40), "");
        LobbyUi.Button("Retry", panel.transform, new Vector2(0, -30), new Vector2(140, 36), "", splash.Rstart).Tr(ExtraText.Retry);
        panel.SetActive(false);
        splash.İnternet = panel;
    }

    /// <summary>The emblem, the name and the tagline over the splash picture; each is faded with it.</summary>
    private static void TitleCard(Transform picture, List<Graphic> fade)
    {
        var emblem = LobbyUi.Element("Emblem", picture, new Vector2(0, 118), new Vector2(112, 112), typeof(Image)).GetComponent<Image>()!;
        emblem.sprite = SplashArt.Emblem;
        var title = LobbyUi.Label("Title", picture, new Vector2(0, 10), new Vector2(900, 110), "BRAKMOOR", 96);
        title.fontStyle = FontStyle.Bold;
        title.color = MenuUi.Ink;
        var shadow = title.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.75f);
        shadow.effectDistance = new Vector2(4, -5);
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.05f, 0.04f, 0.06f, 0.9f);
        outline.effectDistance = new Vector2(2, 2);
        var bar = LobbyUi.Element("TitleBar", picture, new Vector2(0, -48), new Vector2(360, 3), typeof(Image)).GetComponent<Image>()!;
        bar.sprite = MenuArt.Chip;
        bar.color = MenuUi.Accent;
        var tagline = LobbyUi.Label("Tagline", picture, new Vector2(0, -72), new Vector2(700, 30), "", 20).Tr(ExtraText.Tagline);
        tagline.color = new Color(0.96f, 0.86f, 0.70f, 1f);
        tagline.gameObject.AddComponent<Shadow>().effectColor = new Color(0f, 0f, 0f, 0.8f);
        // A new part of the card has to be added here too, or it would stay at full strength while
        // the rest fades. The list is the caller's own and is extended in place.
        fade.AddRange([emblem, title, bar, tagline]);
    }

    public static void BuildLoader()
    {
        PrepareMapPictures();
        var canvas = LobbyUi.Canvas("LoaderCanvas");
        var loader = canvas.AddComponent<levelLoader>();
        var screen = LobbyUi.Fill("LoadingScreen", canvas.transform);
        LobbyUi.Label("Loading", screen.transform, new Vector2(0, 0), new Vector2(400, 40), "", 24).Tr(ExtraText.Loading);
        var bar = LobbyUi.Element("Slider", screen.transform, new Vector2(0, -200), new Vector2(420, 16), typeof(Image), typeof(Slider));
        bar.GetComponent<Image>()!.color = new Color(0.2f, 0.2f, 0.22f, 1f);
        var fill = LobbyUi.Fill("Fill", bar.transform, typeof(Image));
        fill.GetComponent<Image>()!.color = new Color(0.9f, 0.6f, 0.1f, 1f);
        var slider = bar.GetComponent<Slider>()!;
        // The slider moves the anchors of this rectangle as its value changes, which is why the
        // fill is stretched over the bar and has no fixed size.
        slider.fillRect = fill.GetComponent<RectTransform>();
        // The bar reports progress, so the player must not be able to drag it.
        slider.interactable = false;
        var percent = LobbyUi.Label("Percent", screen.transform, new Vector2(0, -230), new Vector2(200, 30), "0%", 16);
        percent.gameObject.AddComponent<SliderValuePass>().loading = slider;
        // Hidden until loading starts. The loader component sits on the canvas and not on this
        // screen, so it stays active and can show it.
        screen.SetActive(false);
        loader.LoadingScreen = screen;
        loader.slider = slider;
    }

    public static ConnectMenu BuildLobby()
    {
        new SceneObject("GUIStyles").AddComponent<SetupGUIStyles>();
        // The backdrop is the first map of the list, so an empty MapList would throw here. The
        // returned object also carries the sound source and the menu switches.
        var cameraObject = LobbyBackdrop.Build(MapList.All[0]);
        cameraObject.AddComponent<AudioSource>().playOnAwake = false;
        var buttons = cameraObject.AddComponent<MenuButtons>();

        var menuAll = new SceneObject("MenuAll");
        var menu = menuAll.AddComponent<ConnectMenu>();
        menuAll.AddComponent<xmlReader>();
        menuAll.AddComponent<AudioSource>().playOnAwake = false;
        menu.GrenadeSpotPrefab = ConnectMenu.BuildGrenadeSpotTemplate();
        // One click clip serves both the controller and the menu switches.
        menu.ClickSong = buttons.ClickSong = ConnectMenu.Tone("Click", 880f, 0.05f);
        menu.Rewards = ConnectMenu.Tone("Rewards", 660f, 0.4f);
        menu.defaultMapPreview = menu.SelectImageNull = MapPictures.Default;
        foreach (var map in MapList.All)
        {
            // Entries are added in the order of MapList.All, so that list decides the order of the
            // maps here.
            var (preview, overview) = MapPictures.For(map);
            menu.availableMaps.Add(new ConnectMenu.AvailableMaps { mapName = map.Name, mapPreview = preview, mapMap = overview });
        }
        menu.currentWindow = ConnectMenu.CurrentWindow.Main;
        var options = new SceneObject("Options").AddComponent<OptionsSettings>();
        // The component stays disabled so that its per-frame work does not run while the options
        // are closed. ConnectMenu keeps it as optionsWindow.
        options.enabled = false;
        options.cm = menu;
        menu.optionsWindow = options;
        // Has to come before LobbyMenu.Build, which reads LeaderboardPanel to decide whether the
        // Leaderboards button can be pressed. With the setting off, the panel stays unset.
        if (GameBoot.LeaderboardsInLobby)
        {
            menu.AddLeaderboards(menuAll.transform);
            menu.LeaderboardPanel = LeaderboardCanvas(menu);
        }
        var (store, ads, managers) = CoinStore(menu);
        LobbyMenu.Build(menu, buttons, store, ads);
        // Activation runs the managers' Awake. Any earlier, they would start before
        // LobbyMenu.Build had filled the fields that point to its panels and labels.
        managers.SetActive(true);
        return menu;
    }

    /// <summary>
    /// The coin store, the advertising component and the case game's managers whose coins, sounds and save file
    /// the store uses; set up while inactive, woken once the menu is wired to them.
    /// </summary>
    private static (ADManager Store, AdmobAds Ads, SceneObject Managers) CoinStore(ConnectMenu menu)
    {
        var managers = new SceneObject("Managers");
        // Comes before the components are added, because a component added to an active object
        // wakes at once, before it is wired.
        managers.SetActive(false);
        var (_, _, _, audio) = CaseScene.AddManagers(managers);
        // The lobby keeps its own ambient sounds; the case game's music stays in the case game.
        audio.soundTracks = new();
        // AddManagers has to put the ADManager on this same object. The "!" hides a missing one
        // until the first assignment below throws.
        var store = managers.GetComponent<ADManager>()!;
        // A child of the managers object, so it sleeps and wakes with it. The store and the
        // advertising component are then linked in both directions, and the controller gets both.
        var adsObject = new SceneObject("Admob", managers.transform);
        var ads = adsObject.AddComponent<AdmobAds>();
        ads.aD = store;
        store.Admob = adsObject;
        store.admob = ads;
        store.cm = menu;
        store.enableAdvertisements = true;
        // This is the three behind the Play button's PlayAdvertisement call in LobbyMenu.
        store.howOftenToPlayAdvertisement = 3;
        menu.AD = store;
        menu.adm = ads;
        return (store, ads, managers);
    }

    /// <summary>The three boards side by side, scaled to fit the screen, over a dark layer with a way back.</summary>
    private static SceneObject LeaderboardCanvas(ConnectMenu menu)
    {
        const float scale = 0.76f;
        var boards = LobbyUi.Canvas("LeaderboardCanvas", 10);
        boards.GetComponent<Canvas>()!.scaleFactor = scale;
        MenuUi.Shade("Shade", boards.transform, new Color(0.02f, 0.03f, 0.04f, 0.95f));
        menu.AddLeaderboardScreens(boards.transform);
        // The canvas shrinks its contents by the scale, so positions are worked out in a larger
        // space. A width of 1000 would give about 1316 units; Close would start at 1132 and end at
        // 1302, 14 short of the right edge, matching the title's margin on the left.
        float w = ScreenState.DefaultWidth / scale, h = ScreenState.DefaultHeight / scale;
        MenuUi.Label("Title", boards.transform, 14, h - 64, 600, 52, "", 30, TextAnchor.MiddleLeft, Color.white, true).Tr(ExtraText.Leaderboards);
        MenuUi.Button("Close", boards.transform, w - 184, h - 62, 170, 48, "BACK", ButtonLook.Accent, 18, () =>
        {
            menu.Click();
            boards.SetActive(false);
        }).Localised(9);
        // Starts hidden. The menu's OpenLeaderboards shows this canvas after its delay, and the
        // Close button hides it again.
        boards.SetActive(false);
        return boards;
    }

    /// <summary>The lobby's map pictures are drawn while the front scenes play.</summary>
    private static void PrepareMapPictures()
    {
        // The splash and the loader both come through here, so Prepare has to cope with a map it
        // has already been given.
        foreach (var map in MapList.All) MapPictures.Prepare(map);
    }

    public static void BuildMap(MapData map) => MapBuilder.Build(map);
}
