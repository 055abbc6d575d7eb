/*
 * Builds the case game's main menus and the four screens that lead from the case list to one case,
 * its skins and one skin. Each screen method creates its widgets, hands the ones that change later
 * to p.Cases or to a tile's entry component, and stores its root in p.Panels at the screen's
 * index. The two list screens also add a pool item to p.Pools, with a tile made through Template.
 * p.Cases has to be set before these methods run, since they write its fields and bind its
 * methods.
 */
using Brakmoor.Game.Content.Cases;
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Cases.CaseUiKit;

namespace Brakmoor.Game.Cases;

// The main menus and the case screens (0 to 4) with their list tiles.
internal static partial class CaseScreens
{
    /// <summary>
    /// Builds the same menu twice, for desktop and phone, and gives both to a RuntimeManager. Panel
    /// 0 is the desktop one.
    /// </summary>
    private static void MainMenus(Parts p)
    {
        var desktop = Screen(p, "NoMobileMainMenu", true);
        var phone = Screen(p, "NormalMainMenu", true);
        foreach (var (menu, compact) in new[] { (desktop, false), (phone, true) })
        {
            Label("Headline", menu.transform, Top, new Vector2(0, -40), new Vector2(800, 50), "", 34).Tr(ExtraText.CasesHeadline);
            Label("Lead", menu.transform, Top, new Vector2(0, -86), new Vector2(800, 30), "", 17, Muted).Tr(ExtraText.CasesLead);
            var row = CaseCatalogue.Cases;
            // Centres the row on x 0 with 150 between crates: five cases give -300, -150, 0, 150
            // and 300. Dividing by 2f keeps the half for even counts, so four cases start at -225.
            for (var i = 0; i < row.Count; i++)
                Icon("Crate" + i, menu.transform, Top, new Vector2((i - (row.Count - 1) / 2f) * 150f, -140), new Vector2(120, 96), CaseArt.CaseIcon(row[i].Name, row[i].Color));
            var y = compact ? -270f : -262f;
            // p.Cases is read right here, while the lambdas on the buttons below read p.Inventory,
            // p.Settings, p.Fade and p.App only on a click, so those may be filled in after this
            // method.
            Primary("OpenCases", menu.transform, Top, new Vector2(0, y), new Vector2(280, 48), "", p.Cases.LoadCasesUI).Tr(ExtraText.OpenCases);
            Button("Inventory", menu.transform, Top, new Vector2(0, y - 58), new Vector2(280, 44), "", () => p.Inventory.Open()).Tr(ExtraText.TabInventory);
            Button("Settings", menu.transform, Top, new Vector2(0, y - 110), new Vector2(280, 44), "", () => p.Settings.LoadAudioSettingsUI()).Tr(ExtraText.TabSettings);
            Button("BackToLobby", menu.transform, Top, new Vector2(-72, y - 162), new Vector2(136, 40), "", () => p.Fade.MenuOn(), fontSize: 16).Tr(ExtraText.BackToLobby);
            Button("QuitGame", menu.transform, Top, new Vector2(72, y - 162), new Vector2(136, 40), "", () => p.App.ShowQuitWarningUI(), fontSize: 16).Tr(ExtraText.Quit);
        }
        var runtime = p.Root.AddComponent<RuntimeManager>();
        runtime.mainUIManager = p.Main;
        runtime.normalMainMenu = phone;
        runtime.noMobileMainMenu = desktop;
        desktop.SetActive(true);
        p.Panels[0] = desktop;
        p.Runtime = runtime;
    }

    private static void CaseList(Parts p)
    {
        var screen = Screen(p, "CaseList", true);
        Title(screen.transform, ExtraText.TabCases);
        Label("Hint", screen.transform, TopRight, new Vector2(-28, -16), new Vector2(420, 40), "", 15, Muted, TextAnchor.MiddleRight).Tr(ExtraText.CaseListHint);
        var (scroll, content) = Grid("CaseGrid", screen.transform, Bottom, new Vector2(0, 10), new Vector2(980, 430), new Vector2(220, 280));
        p.Cases.c_ScrollRect = scroll;
        p.Cases.c_Layout = content;
        // Starts with one tile per catalogue case, parented to the grid's content so that they
        // scroll with it.
        p.Pools.Add(new PoolItem { gameObjectToPool = CaseTile(), customParent = true, parentTransform = content, startingPool = CaseCatalogue.Cases.Count });
        p.Panels[1] = screen;
    }

    private static SceneObject CaseTile() => Template(CaseUI.CasePool, () =>
    {
        // CaseList passes the same 220 by 280 to its grid, so the two sizes have to change
        // together.
        var go = Tile(CaseUI.CasePool, new Vector2(220, 280));
        var entry = go.AddComponent<ThisCaseUI>();
        entry.caseIconImage = Icon("Icon", go.transform, Top, new Vector2(0, -34), new Vector2(180, 144));
        entry.caseNameText = Label("Name", go.transform, Bottom, new Vector2(0, 66), new Vector2(200, 30), "", 22);
        entry.caseCostText = Label("Cost", go.transform, Bottom, new Vector2(0, 38), new Vector2(200, 24), "", 16, Accent);
        entry.caseRarityImage = Box("Band", go.transform, Bottom, new Vector2(0, 12), new Vector2(180, 6), Color.white);
        // The handler is bound to this object's own entry, which therefore has to be added first.
        // Tile has to supply the Button, as the ! makes no check at run time.
        go.GetComponent<Button>()!.onClick.AddListener(entry.InspectCase);
        return go;
    });

    private static void CaseDetail(Parts p)
    {
        var screen = Screen(p, "CaseDetail", true);
        var ui = p.Cases;
        // Detail writes straight into these members through its out parameters, so they have to
        // stay fields; a property cannot be passed that way. The 300 by 240 picture keeps the 5 to
        // 4 shape of the 180 by 144 one on the case tile.
        var side = Detail(screen.transform, new Vector2(300, 240), out ui.ic_NameText, out ui.ic_RarityOutline, out ui.ic_RarityGradient, out ui.ic_IconImage);
        Label("CostCaption", side, TopLeft, Vector2.zero, new Vector2(200, 24), "", 15, Muted, TextAnchor.MiddleLeft).Tr(ExtraText.OpeningCost);
        ui.ic_CostText = Label("Cost", side, TopLeft, new Vector2(0, -26), new Vector2(300, 48), "", 38, Accent, TextAnchor.MiddleLeft);
        ui.ic_OpenButton = Primary("Open", side, TopLeft, new Vector2(0, -96), new Vector2(220, 54), "", ui.Spin).Tr(ExtraText.Open);
        // Sits beside the Open button: that one is 220 wide, so x 236 leaves a gap of 16. Counted
        // down from their top edges, the button spans -96 to -150 and the badge -108 to -138, so
        // both centre on -123.
        ui.FreeSpin = Box("FreeSpin", side, TopLeft, new Vector2(236, -108), new Vector2(120, 30), new Color(0.25f, 0.75f, 0.45f, 1f)).gameObject;
        Label("Text", ui.FreeSpin.transform, Centre, Vector2.zero, new Vector2(120, 30), "", 15).Tr(ExtraText.FreeSpin);
        // Starts hidden, so the badge shows only once ui.FreeSpin is activated.
        ui.FreeSpin.SetActive(false);
        Button("Skins", side, TopLeft, new Vector2(0, -164), new Vector2(220, 44), "", ui.LoadPreviewSkinsUI).Tr(ExtraText.ViewSkins);
        Button("Back", side, TopLeft, new Vector2(0, -218), new Vector2(220, 44), "", ui.LoadCasesUI).Tr(ExtraText.BackToCases);
        var full = Box("InventoryFull", side, TopLeft, new Vector2(0, -276), new Vector2(420, 52), new Color(0.45f, 0.14f, 0.14f, 0.95f));
        Label("Text", full.transform, Centre, Vector2.zero, new Vector2(400, 48), "", 15).Tr(ExtraText.InventoryFull);
        ui.ic_InventoryFullPanel = full.gameObject;
        p.Panels[2] = screen;
    }

    /// <summary>
    /// An inspect screen's common parts: the title with its rarity outline, a large card whose gradient takes a colour
    /// at its top with a picture on it, and the side column beside it (returned) for the screen's own lines.
    /// </summary>
    private static Transform Detail(Transform screen, Vector2 iconSize, out Text title, out Outline outline,
        out Quenwick.Gradient gradient, out Image icon)
    {
        // Left empty and passed back, so that the caller can keep it for the name of the case or
        // skin on show.
        title = Title(screen, "");
        outline = title.gameObject.AddComponent<Outline>();
        outline.effectDistance = new Vector2(1f, -1f);
        var frame = Node("Showcase", screen, TopLeft, new Vector2(60, -90), new Vector2(380, 340), typeof(Image));
        var image = frame.GetComponent<Image>()!;
        // Exactly half of the frame's 380 by 340, so the picture stretches by 2 both ways and its
        // corners stay even. Changing the frame's proportions means changing these numbers too.
        image.sprite = CaseArt.RoundedCard(190, 170, 8);
        image.raycastTarget = false;
        gradient = frame.AddComponent<Quenwick.Gradient>();
        gradient.color2 = new Color(0.10f, 0.11f, 0.15f, 1f);
        icon = Icon("Icon", frame.transform, Centre, new Vector2(0, -10), iconSize);
        // The showcase ends at x 440 (60 + 380), so the column starts 40 to its right, with the
        // same top and height.
        return Node("Side", screen, TopLeft, new Vector2(480, -90), new Vector2(460, 340)).transform;
    }

    private static void PreviewList(Parts p)
    {
        var screen = Screen(p, "PreviewList", true);
        p.Cases.s_CaseNameText = Title(screen.transform, "");
        // This caption comes from the built-in texts and not from ExtraText, so it is given as a
        // function that looks it up.
        Button("Back", screen.transform, TopRight, new Vector2(-28, -16), new Vector2(150, 40), "", p.Cases.InspectCaseUI).Tr(() => xmlReader.BuiltInText(BackCaption));
        var (scroll, content) = Grid("SkinGrid", screen.transform, Bottom, new Vector2(0, 10), new Vector2(980, 430), new Vector2(200, 170));
        p.Cases.s_ScrollRect = scroll;
        p.Cases.s_Layout = content;
        // Ten is a fixed starting size, not taken from the number of skins in a case.
        p.Pools.Add(new PoolItem { gameObjectToPool = PreviewTile(), customParent = true, parentTransform = content, startingPool = 10 });
        p.Panels[3] = screen;
    }

    private static SceneObject PreviewTile() => Template(CaseUI.PreviewPool, () =>
    {
        // SkinTile makes the visible parts; the entry component and its click handler are what
        // this list adds.
        var (go, icon, name, band) = SkinTile(CaseUI.PreviewPool);
        var entry = go.AddComponent<ThisPreviewSkinUI>();
        (entry.skinIconImage, entry.skinNameText, entry.skinRarityImage) = (icon, name, band);
        go.GetComponent<Button>()!.onClick.AddListener(entry.PreviewSkin);
        return go;
    });

    /// <summary>A skin's tile: its picture, its name and a band in its rarity's colour.</summary>
    private static (SceneObject Go, Image Icon, Text Name, Image Band) SkinTile(string name)
    {
        // PreviewList passes the same 200 by 170 to its grid, so the two sizes have to change
        // together.
        var go = Tile(name, new Vector2(200, 170));
        // 176 by 88 keeps the 2 to 1 shape of the skin icons, which are 256 by 128 pixels, so they
        // are not distorted.
        return (go, Icon("Icon", go.transform, Top, new Vector2(0, -18), new Vector2(176, 88)),
            Label("Name", go.transform, Bottom, new Vector2(0, 28), new Vector2(190, 26), "", 17),
            Box("Band", go.transform, Bottom, new Vector2(0, 10), new Vector2(160, 6), Color.white));
    }

    private static void PreviewDetail(Parts p)
    {
        var screen = Screen(p, "PreviewDetail", true);
        var ui = p.Cases;
        // The picture is 340 by 170 here, again 2 to 1 for a skin icon, where the case screen uses
        // 5 to 4.
        var side = Detail(screen.transform, new Vector2(340, 170), out ui.is_NameText, out ui.is_RarityOutline, out ui.is_RarityGradient, out ui.is_IconImage);
        Label("RarityCaption", side, TopLeft, Vector2.zero, new Vector2(200, 24), "", 15, Muted, TextAnchor.MiddleLeft).Tr(ExtraText.Rarity);
        ui.is_RarityText = Label("Rarity", side, TopLeft, new Vector2(0, -26), new Vector2(300, 40), "", 30, Ink, TextAnchor.MiddleLeft);
        Label("WorthCaption", side, TopLeft, new Vector2(0, -86), new Vector2(200, 24), "", 15, Muted, TextAnchor.MiddleLeft).Tr(ExtraText.SellsFor);
        ui.is_WorthText = Label("Worth", side, TopLeft, new Vector2(0, -112), new Vector2(300, 40), "", 30, Accent, TextAnchor.MiddleLeft);
        // Goes up one level, to the skin list, whose own Back button leads on to the case.
        Button("Back", side, TopLeft, new Vector2(0, -190), new Vector2(220, 44), "", ui.LoadPreviewSkinsUI).Tr(ExtraText.BackToSkins);
        p.Panels[4] = screen;
    }

    /// <summary>A list entry template, defined once per process and built once per device.</summary>
    private static SceneObject Template(string name, Func<SceneObject> build)
    {
        // The name alone decides: once it is defined, a later call ignores its build function and
        // gets the first one's template. Each kind of tile therefore needs a name of its own.
        if (!Templates.IsDefined(name)) Templates.Define(name, build);
        return Templates.Get(name)!;
    }
}
