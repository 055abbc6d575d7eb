/*
 * Builds the lobby's menu and leaves the finished objects in fields of ConnectMenu and
 * MenuButtons, through which those components switch them. Build makes the canvas, its shades and
 * one LobbyMenu, then runs the builder methods in order. FillArrays comes last because it collects
 * panels made by the earlier steps. The instance lives on through button callbacks such as
 * OpenStore and OpenLeaderboards, which use its fields after Build has returned. DisabledLook is a
 * separate component that shows whether a button can be pressed.
 */
using Brakmoor.Platform.UI;
using Brakmoor.Game.Services;
using static Brakmoor.Game.Lobby.MenuUi;

namespace Brakmoor.Game.Lobby;

/// <summary>
/// Builds the lobby's canvas and wires every control to the lobby controller and the menu switches: the main
/// menu with the profile card, the play menu, the room list, the create flow, the screen fades, and (on "MenuAll",
/// so the watchdogs reach them until the lobby ends) the loading screen and the failure panels.
/// </summary>
internal sealed partial class LobbyMenu
{
    private readonly ConnectMenu _menu;
    private readonly MenuButtons _buttons;
    /// <summary>
    /// Sits on the menu canvas and not on the panel it shows, because a hidden panel could not run
    /// the delay itself.
    /// </summary>
    private readonly PanelTimer _timer;
    private readonly Transform _root;
    /// <summary>
    /// Null until Fades has run. OpenLeaderboards uses it without a check, so Fades has to stay
    /// among the steps of Build.
    /// </summary>
    private FadeManager _fades = null!;

    private LobbyMenu(ConnectMenu menu, MenuButtons buttons, PanelTimer timer, Transform root)
    {
        _menu = menu;
        _buttons = buttons;
        _timer = timer;
        _root = root;
    }

    /// <summary>
    /// Needs menu.LeaderboardPanel to be set beforehand if there are leaderboards, because
    /// MainPanel reads it once to decide whether their button can be pressed.
    /// </summary>
    public static void Build(ConnectMenu menu, MenuButtons buttons, ADManager store, AdmobAds ads)
    {
        var canvas = LobbyUi.Canvas("MenuCanvas");
        var timer = canvas.AddComponent<PanelTimer>();
        // Dark behind the menu column on the left, clear over the scene from the middle on.
        var shade = MenuUi.Panel("Shade", canvas.transform, 0, 0, 470, ScreenState.DefaultHeight, null);
        // Both shades are decoration and must not catch the pointer, or they would take presses
        // meant for what lies behind them.
        shade.raycastTarget = false;
        var gradient = shade.gameObject.AddComponent<GradientEffect>();
        gradient.horizontal = true;
        gradient.strips = 48;
        gradient.color1 = new Color(0f, 0f, 0f, 0.78f);
        gradient.color2 = new Color(0f, 0f, 0f, 0f);
        var top = MenuUi.Panel("TopShade", canvas.transform, 0, ScreenState.DefaultHeight - 120, ScreenState.DefaultWidth, 120, null);
        top.raycastTarget = false;
        var fadeDown = top.gameObject.AddComponent<GradientEffect>();
        fadeDown.strips = 24;
        fadeDown.color1 = new Color(0f, 0f, 0f, 0.45f);
        fadeDown.color2 = new Color(0f, 0f, 0f, 0f);

        // Created after the two shades, so the menu draws over them. The CanvasGroup gives the
        // controller one handle, MenuPanels, on the whole menu.
        var root = LobbyUi.Fill("MenuRoot", canvas.transform, typeof(CanvasGroup));
        menu.NewMainMenu = root;
        menu.MenuPanels = root.GetComponent<CanvasGroup>();
        var b = new LobbyMenu(menu, buttons, timer, root.transform);
        b.Fades();
        b.Overlay(menu.transform);
        b.MainPanel(store);
        b.PlayMenu();
        b.RoomList();
        b.BrowserBar();
        b.ModeChoice();
        b.CreateForm();
        b.Notices(canvas.transform, store, ads);
        b.FillArrays();
    }

    /// <summary>The three black fades, drawn over every canvas: the menu moves, the stand-alone one, the controller's.</summary>
    private void Fades()
    {
        // Order 40 beats the menu canvas at the default 0 and the leaderboards at 10, so a fade
        // covers both.
        var canvas = LobbyUi.Canvas("FadeCanvas", 40);
        _buttons.fadeImage = FadeImage("MenuFade", canvas.transform);
        _fades = canvas.AddComponent<FadeManager>();
        _fades.fadeImage = FadeImage("StandAloneFade", canvas.transform);
        var follow = canvas.AddComponent<LobbyFade>();
        follow.menu = _menu;
        // LobbyFade and ConnectMenu share this one image, while the other two fades have their own
        // and do not overwrite its alpha.
        follow.fadeImage = _menu.fadeImage = FadeImage("LobbyFade", canvas.transform);
    }

    private static Image FadeImage(string name, Transform parent)
    {
        var image = LobbyUi.Fill(name, parent, typeof(Image)).GetComponent<Image>()!;
        // Starts as black with zero alpha, so a fade just has to raise the alpha. It ignores the
        // pointer, as an unseen full-screen image would otherwise swallow the menu's presses.
        image.color = new Color(0f, 0f, 0f, 0f);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The menu's own panels that the arrays switch, filled once every panel exists.</summary>
    private void FillArrays()
    {
        // The array takes the references as they stand now; a field given another object later is
        // not followed here. The badge and rule arrays need at least three entries by this point,
        // or the indexing throws.
        _buttons.CreateRoom =
        [
            _buttons.CrObject, _buttons.CrGameObject, _buttons.OnlyOneText,
            _modeBadges[0], _modeBadges[1], _modeBadges[2], _modeRules[0], _modeRules[1], _modeRules[2],
            _menu.LoadingMenu, _menu.FailButton, _menu.FailButton2, _menu.FailButton3, _menu.FailButton4, _menu.ConnectedMenu,
        ];
        // Loobys needs two entries by now. The "!" marks check nothing at run time, so a null
        // panel would go into the array unnoticed. LoadingMenu is in both arrays, so switching
        // either one affects it.
        _menu.MainMenus = [_browserBar!, _menu.LoadingMenu!, _buttons.Loobys[0]!, _buttons.Loobys[1]!];
    }

    private void MainPanel(ADManager store)
    {
        var main = LobbyUi.Fill("MainPanel", _root);
        _buttons.MainObject = main;
        var t = main.transform;
        Label("Logo", t, 40, 468, 460, 64, "BRAKMOOR", 46, TextAnchor.MiddleLeft, Ink, true);
        Panel("LogoBar", t, 42, 462, 64, 4, MenuArt.Chip, Accent);
        Label("Tagline", t, 42, 436, 400, 20, "", 12, TextAnchor.MiddleLeft, Muted).Tr(ExtraText.Tagline);

        // The six buttons live in this box, so hiding Play hides them together. Below the first,
        // they step down by 46 pixels: 40 of button and 6 of gap.
        var column = Box("Play", t, 0, 0, 330, 430);
        _buttons.Play = column;
        var c = column.transform;
        // Every third opening of the play menu shows an interstitial (the store's game counter).
        Button("PlayButton", c, 40, 350, 260, 52, "", ButtonLook.Accent, 22, _buttons.PlayOn, () => store.PlayAdvertisement("play")).Tr(ExtraText.MenuPlay);
        Button("StoreButton", c, 40, 302, 260, 40, "", ButtonLook.Plain, 15, OpenStore).Tr(ExtraText.CoinStore);
        var boards = Button("LeaderboardsButton", c, 40, 256, 260, 40, "", ButtonLook.Plain, 15, OpenLeaderboards).Tr(ExtraText.Leaderboards);
        // LobbyScenes sets the panel before this runs when the boards are enabled. Without it the
        // button stays in the column but cannot be pressed.
        boards.interactable = _menu.LeaderboardPanel is not null;
        Button("ProfileButton", c, 40, 210, 260, 40, "PROFILE", ButtonLook.Plain, 15, () => _menu.OpenWindow(ConnectMenu.CurrentWindow.Profile)).Localised(17);
        Button("OptionsButton", c, 40, 164, 260, 40, "OPTIONS", ButtonLook.Plain, 15, _menu.OpenOptions).Localised(2);
        Button("CreditsButton", c, 40, 118, 260, 40, "CREDITS", ButtonLook.Plain, 15, () => _menu.OpenWindow(ConnectMenu.CurrentWindow.Credits)).Localised(4);

        // Placed on the main panel and not in the Play column, so it stays when that column is
        // switched off. MenuButtons handles it separately as CaseOnOff.
        var cases = Button("CaseOnOff", t, 40, 48, 260, 52, "", ButtonLook.Plain, 17, _buttons.CaseOnn).Tr(ExtraText.Cases);
        // DisabledLook looks for the button and the CanvasGroup in Awake and does nothing if
        // either is missing, so the group has to be added first.
        cases.gameObject.AddComponent<CanvasGroup>();
        cases.gameObject.AddComponent<DisabledLook>();
        Label("Subtitle", cases.transform, 14, 4, 232, 16, "", 10, TextAnchor.MiddleCenter, Color.white).Tr(ExtraText.OpenWeaponCases);
        // Label placed the caption at height 0 of the button. Raising it by 8 makes room for the
        // subtitle, which takes up 4 to 20.
        TextOf(cases).rectTransform.anchoredPosition = new Vector2(14, 8);
        _buttons.CaseOnOff = cases.gameObject;

        ProfileCard(t);
        BottomBar(t);
        InfoPanel(t);
    }

    private void OpenLeaderboards()
    {
        _menu.Click();
        if (!_menu.LeaderboardPanel) return;
        _fades.fadeOnOff();
        // The delay lets the fade darken the screen before the panel appears. It is tied to the
        // speed of FadeManager, so change the two together.
        _timer.ShowAfter(_menu.LeaderboardPanel, 0.75f);
    }

    private void BottomBar(Transform t)
    {
        var bar = Panel("BottomBar", t, 0, 0, 1000, 34, null, new Color(0f, 0f, 0f, 0.55f));
        bar.raycastTarget = false;
        // Two buttons share one rectangle and stand for the present state, so a press calls the
        // opposite: the "sound on" button calls FalseSounds. The "off" one starts hidden, because
        // two visible buttons would overlap.
        var on = Button("ButtonTrue", bar.transform, 16, 5, 120, 24, "", ButtonLook.Plain, 11, _buttons.FalseSounds).Tr(ExtraText.SoundOn);
        var off = Button("ButtonFalse", bar.transform, 16, 5, 120, 24, "", ButtonLook.Plain, 11, _buttons.TrueSounds).Tr(ExtraText.SoundOff);
        off.gameObject.SetActive(false);
        _buttons.ButtonTrue = on.gameObject;
        _buttons.ButtonFalse = off.gameObject;
        // The same pairing for the help. The closing button starts hidden, in step with the help
        // panel, which InfoPanel also leaves hidden.
        var infoOn = Button("İnfoOnn", bar.transform, 146, 5, 130, 24, "", ButtonLook.Plain, 11, _buttons.İnfoOn).Tr(ExtraText.HowToPlay);
        var infoOff = Button("İnfoOfff", bar.transform, 146, 5, 130, 24, "", ButtonLook.Plain, 11, _buttons.İnfoOff).Tr(ExtraText.CloseHelp);
        infoOff.gameObject.SetActive(false);
        _buttons.İnfoOnn = infoOn.gameObject;
        _buttons.İnfoOfff = infoOff.gameObject;
        Label("Version", bar.transform, 420, 5, 160, 24, GameInfo.GameVersion, 11, TextAnchor.MiddleCenter, Muted);
        _menu.onlinesayısı = Label("Online", bar.transform, 640, 5, 344, 24, "", 12, TextAnchor.MiddleRight, Muted);
    }

    private void InfoPanel(Transform t)
    {
        var panel = Panel("İnfo", t, 340, 44, 540, 316, MenuArt.Panel);
        _buttons.İnfo = panel.gameObject;
        var p = panel.transform;
        Label("Title", p, 20, 274, 500, 30, "", 18, TextAnchor.MiddleLeft, Accent).Tr(ExtraText.HowToPlay);
        // These are text ids, not words. The delegate below looks them up when it runs, so the
        // lines can be made again in another language.
        string[] keys = [ExtraText.HelpMove, ExtraText.HelpAim, ExtraText.HelpWeapons, ExtraText.HelpThrow, ExtraText.HelpBomb, ExtraText.HelpMore];
        string[] modes = [ExtraText.HelpModeBomb, ExtraText.HelpModeTeam, ExtraText.HelpModeOne];
        // One text, so that a line a language makes longer wraps without running into the next.
        var lines = Label("Lines", p, 20, 14, 500, 250, "", 12, TextAnchor.UpperLeft).Tr(() =>
            string.Join("\n", keys.Select(ExtraText.Of)) + "\n\n" + string.Join("\n", modes.Select(ExtraText.Of)));
        // Six key lines, a blank and three mode lines make ten. At 12 times 1.15, about 14 pixels
        // a line, they take some 140 of the 250 pixels and leave room for wrapping.
        lines.lineSpacing = 1.15f;
        panel.gameObject.SetActive(false);
    }
}

/// <summary>Dims a control and lets the pointer through while its button cannot be used.</summary>
public sealed class DisabledLook : Behaviour
{
    private Button? _button;
    private CanvasGroup? _group;

    public override void Awake()
    {
        _button = GetComponent<Button>();
        _group = GetComponent<CanvasGroup>();
    }

    /// <summary>
    /// Polls each frame, so code that sets interactable need not tell this component. The group's
    /// alpha also dims the button's children, such as the caption and subtitle.
    /// </summary>
    public override void Update()
    {
        if (_button is null || _group is null) return;
        _group.alpha = _button.interactable ? 1f : 0.4f;
        _group.blocksRaycasts = _button.interactable;
    }
}
