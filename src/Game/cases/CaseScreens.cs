/*
 * Assembles the scene's user interface and registers it with the objects that run it. Build
 * creates a Parts, passes it through the builders in a fixed order, and then turns what they left
 * there into pool items and entries of the main UIManager. The order matters: TopBar binds methods
 * of the inventory and settings components that earlier builders made, and Warnings completes the
 * settings component and adds the fade. A screen is known by its number throughout, which is its
 * index in Panels and Tabs and the position at which Build appends it to the switcher.
 */
using Brakmoor.Game.Content.Cases;
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Cases.CaseUiKit;

namespace Brakmoor.Game.Cases;

/// <summary>
/// The canvas of the case-opening scene: a top bar with the tabs, the coins and the way back to the lobby, the
/// eleven screens of the main switcher (7 unused), the quit and reset warnings and the fade.
/// </summary>
internal static partial class CaseScreens
{
    /// <summary>
    /// The screen area is shortened by this much and the spin window is shifted by half of it, so
    /// both follow when it changes.
    /// </summary>
    public const float BarHeight = 56f;

    // Captions of the language table the case screens share with the lobby.
    private const int BackCaption = 9, CancelCaption = 11, OwnedCaption = 71;

    /// <summary>What the builders hand each other while the scene is put together.</summary>
    internal sealed class Parts
    {
        public required SceneObject Root;
        public required Transform Canvas;
        public required Transform Screens;
        public required UIManager Main;
        public required CaseUI Cases;
        public required GameLogic Logic;
        public required CurrencyUI Coins;
        /// <summary>
        /// The null! fields are filled by builders as they run, while the required ones are given
        /// by Build at the start. A builder may read one of these only after the builder that sets
        /// it.
        /// </summary>
        public SettingsUI Settings = null!;
        public InventoryUI Inventory = null!;
        public FadeCase Fade = null!;
        public ApplicationFunctions App = null!;
        /// <summary>
        /// Indexed by screen number. Tabs has the same length, because Build walks both with one
        /// index.
        /// </summary>
        public readonly SceneObject?[] Panels = new SceneObject?[11];
        public readonly (SceneObject Marker, Image Tab)?[] Tabs = new (SceneObject, Image)?[11];
        public readonly List<PoolItem> Pools = new();
        public RuntimeManager Runtime = null!;
    }

    /// <summary>
    /// Returns the Parts with the scene put together, so that the caller can reach the components
    /// made on the way.
    /// </summary>
    public static Parts Build(SceneObject root, ObjectPooler pooler, GameLogic logic)
    {
        var canvas = new SceneObject("CaseCanvas", typeof(RectTransform), typeof(Canvas));
        var screens = Stretch("Screens", canvas.transform);
        // Pulls the top edge of the stretched area down by the bar's height, so the screens
        // measure their positions from below the bar.
        screens.GetComponent<RectTransform>()!.offsetMax = new Vector2(0f, -BarHeight);
        var main = new SceneObject("MainUIManager", root.transform).AddComponent<UIManager>();
        var p = new Parts
        {
            Root = root, Canvas = canvas.transform, Screens = screens.transform, Main = main,
            Cases = root.AddComponent<CaseUI>(), Logic = logic, Coins = root.AddComponent<CurrencyUI>(),
        };
        // One switcher is shared by the case screens, the game logic and the inventory, so a
        // change of screen from any of them acts on the same list of panels.
        p.Cases.objectPooler = pooler;
        p.Cases.mainUIManager = main;
        logic.mainUIManager = main;

        MainMenus(p);
        CaseList(p);
        CaseDetail(p);
        PreviewList(p);
        PreviewDetail(p);
        InventoryScreens(p, pooler);
        p.Panels[7] = Screen(p, "Unused", true);
        p.Panels[7]!.SetActive(false);
        SettingsScreen(p);
        SpinScreens(p);
        TopBar(p);
        Warnings(p);

        // Waits until the builders are done, since they add to p.Pools while they run.
        foreach (var item in p.Pools) pooler.poolItems.Add(item);
        for (var i = 0; i < p.Panels.Length; i++)
        {
            var ui = new UI { uiGameObject = p.Panels[i] };
            // A screen without a tab keeps the default navigation values. TopBar assigns none to 0
            // and 7.
            if (p.Tabs[i] is { } tab)
            {
                ui.hasNavigation = true;
                ui.navigationGameObject = tab.Marker;
                ui.activeNavigationImage = tab.Tab;
                ui.defaultNavigationColor = Raised;
                ui.activeNavigationColor = new Color(0.30f, 0.32f, 0.42f, 1f);
            }
            main.uiObjects.Add(ui);
        }
        return p;
    }

    /// <summary>A screen filling the area under the top bar, over a dark gradient unless it lets the strip show through.</summary>
    private static SceneObject Screen(Parts p, string name, bool background)
    {
        // Parented to the screens' area, so it ends under the bar, and returned switched off, so a
        // new screen stays hidden until it is asked for.
        var go = Stretch(name, p.Screens);
        if (background) Background(go);
        go.SetActive(false);
        return go;
    }

    /// <summary>A screen's title: text <paramref name="id"/> of the language file.</summary>
    private static Text Title(Transform parent, string id) => Label("Title", parent, TopLeft, new Vector2(28, -16), new Vector2(640, 40), "", 26, Ink, TextAnchor.MiddleLeft).Tr(id);

    /// <summary>
    /// Needs p.Inventory and p.Settings, whose methods are bound to the tabs here.
    /// </summary>
    private static void TopBar(Parts p)
    {
        var bar = Node("TopBar", p.Canvas, Top, Vector2.zero, new Vector2(1000, BarHeight), typeof(Image));
        bar.GetComponent<Image>()!.color = new Color(0.04f, 0.045f, 0.06f, 0.96f);
        Box("Rule", bar.transform, Bottom, Vector2.zero, new Vector2(1000, 2), new Color(1f, 0.72f, 0.22f, 0.35f), false);
        Label("Brand", bar.transform, Left, new Vector2(22, 0), new Vector2(200, 40), "", 20, Accent, TextAnchor.MiddleLeft).Tr(ExtraText.CaseOpening);

        (SceneObject, Image) Tab(string name, string caption, float x, Action open)
        {
            var b = Button(name, bar.transform, Centre, new Vector2(x, 0), new Vector2(128, 38), "", open).Tr(caption);
            // The button is 38 high in a bar of 56, which leaves 9 below it; the offset of -8 puts
            // the marker in that gap.
            var marker = Box("Marker", b.transform, Bottom, new Vector2(0, -8), new Vector2(96, 4), Accent, false).gameObject;
            marker.SetActive(false);
            return (marker, b.GetComponent<Image>()!);
        }
        var cases = Tab("Cases", ExtraText.TabCases, -150, p.Cases.LoadCasesUI);
        var inventory = Tab("Inventory", ExtraText.TabInventory, -10, p.Inventory.Open);
        var settings = Tab("Settings", ExtraText.TabSettings, 130, p.Settings.LoadAudioSettingsUI);
        // Several screens share one tab, so the Cases tab stays marked from the list through the
        // detail and previews to the spin and its result.
        foreach (var i in new[] { 1, 2, 3, 4, 9, 10 }) p.Tabs[i] = cases;
        foreach (var i in new[] { 5, 6 }) p.Tabs[i] = inventory;
        p.Tabs[8] = settings;

        var purse = Box("Coins", bar.transform, Right, new Vector2(-118, 0), new Vector2(132, 36), Raised);
        Icon("Coin", purse.transform, Left, new Vector2(8, 0), new Vector2(24, 24), CaseArt.Coin);
        // Once in this list the label needs no further care: CurrencyUI writes the balance into it
        // every frame.
        p.Coins.normalCurrencyTexts.Add(Label("Amount", purse.transform, Right, new Vector2(-12, 0), new Vector2(90, 30), "", 18, Ink, TextAnchor.MiddleRight));
        // The lambda looks up p.Fade when the button is pressed. Naming the method directly would
        // read the field now, before Warnings has set it.
        Button("Lobby", bar.transform, Right, new Vector2(-12, 0), new Vector2(96, 36), "", () => p.Fade.MenuOn()).Tr(ExtraText.ToLobby);
    }

    /// <summary>
    /// The overlays hang on the canvas and not on the screens' area, and are added after the bar,
    /// so they cover the bar too.
    /// </summary>
    private static void Warnings(Parts p)
    {
        p.App = p.Root.AddComponent<ApplicationFunctions>();
        p.App.mainUIManager = p.Main;
        p.App.quitWarningUI = Warning(p.Canvas, "QuitWarning", ExtraText.LeaveGame, ExtraText.LeaveDetail,
            ("Quit", () => ExtraText.Of(ExtraText.Quit), p.App.Quit, true), ("Stay", () => ExtraText.Of(ExtraText.Stay), p.App.HideQuitWarningUI, false));
        p.Settings.resetInventoryWarningUI = Warning(p.Canvas, "ResetWarning", ExtraText.ResetQuestion, ExtraText.ResetDetail,
            ("Reset", () => ExtraText.Of(ExtraText.Reset), p.Settings.ResetInventory, true),
            ("Cancel", () => xmlReader.BuiltInText(CancelCaption), p.Settings.HideResetInventoryWarningUI, false));

        var fadeCanvas = new SceneObject("FadeCanvas", typeof(RectTransform), typeof(Canvas));
        // A canvas with a higher sorting order is drawn over those with lower ones, so the fade
        // can darken the screens, the bar and the warnings together.
        fadeCanvas.GetComponent<Canvas>()!.sortingOrder = 100;
        p.Fade = fadeCanvas.AddComponent<FadeCase>();
        p.Fade.fadeImage = FillImage("Fade", fadeCanvas.transform, new Color(0f, 0f, 0f, 0f));
        // The image fills the canvas even while its alpha is 0, and would otherwise swallow every
        // press meant for the controls below.
        p.Fade.fadeImage.raycastTarget = false;
    }

    /// <summary>
    /// A dimmed overlay with a card, a question, a line of detail (both text ids) and two buttons, each named and
    /// captioned; hidden until asked for.
    /// </summary>
    private static SceneObject Warning(Transform parent, string name, string question, string detail,
        (string Name, Func<string> Caption, Action Act, bool Primary) yes, (string Name, Func<string> Caption, Action Act, bool Primary) no)
    {
        var go = Stretch(name, parent, typeof(Image));
        go.GetComponent<Image>()!.color = Shade;
        var card = Box("Card", go.transform, Centre, Vector2.zero, new Vector2(440, 210), Card);
        Label("Question", card.transform, Top, new Vector2(0, -22), new Vector2(400, 36), "", 24).Tr(question);
        Label("Detail", card.transform, Centre, new Vector2(0, 12), new Vector2(380, 56), "", 15, Muted).Tr(detail);
        // The buttons stand at -90 and 90 from the card's middle. At 150 wide they cover -165 to
        // -15 and 15 to 165, which leaves 30 between them.
        var b = yes.Primary ? Primary(yes.Name, card.transform, Bottom, new Vector2(-90, 22), new Vector2(150, 44), "", yes.Act)
            : Button(yes.Name, card.transform, Bottom, new Vector2(-90, 22), new Vector2(150, 44), "", yes.Act);
        b.Tr(yes.Caption);
        // The colour is chosen by the button's name, so renaming "Reset" in Warnings would lose
        // the danger colour.
        if (yes.Name == "Reset") b.GetComponent<Image>()!.color = Danger;
        Button(no.Name, card.transform, Bottom, new Vector2(90, 22), new Vector2(150, 44), "", no.Act).Tr(no.Caption);
        go.SetActive(false);
        return go;
    }
}
