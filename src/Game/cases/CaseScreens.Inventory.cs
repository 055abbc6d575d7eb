/*
 * Builds the two inventory screens in code and hands their labels, buttons and scroll area to one
 * InventoryUI component. InventoryScreens takes the shared Parts, stores the list as panel 5 and
 * the detail as panel 6, and queues a pool of tiles whose template comes from InventoryTile. The
 * value labels start blank or at 0, and are reached afterwards through the references kept on
 * InventoryUI and on the tile's own component. Background also serves the screens built elsewhere
 * in this class.
 */
using Brakmoor.Game.Content.Cases;
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Cases.CaseUiKit;

namespace Brakmoor.Game.Cases;

// The inventory list (5) and a skin's detail (6), under one holder that is switched on the first time the inventory opens.
internal static partial class CaseScreens
{
    /// <summary>
    /// Sets p.Inventory, which TopBar binds to its inventory tab, so Build has to call this before
    /// TopBar. The holder carries InventoryUI while the two panels are its children, so switching
    /// between 5 and 6 leaves the component's own object alone.
    /// </summary>
    private static void InventoryScreens(Parts p, ObjectPooler pooler)
    {
        var holder = Stretch("InventoryScreens", p.Screens);
        holder.SetActive(false);
        var ui = holder.AddComponent<InventoryUI>();
        p.Inventory = ui;
        ui.objectPooler = pooler;
        ui.mainUIManager = p.Main;

        var list = Stretch("InventoryList", holder.transform);
        Background(list);
        Title(list.transform, ExtraText.TabInventory);
        var size = Box("Size", list.transform, TopLeft, new Vector2(170, -20), new Vector2(90, 32), Raised);
        ui.s_InventorySizeText = Label("Text", size.transform, Centre, Vector2.zero, new Vector2(90, 32), "", 17);
        Label("Hint", list.transform, TopRight, new Vector2(-28, -16), new Vector2(460, 40), "", 15, Muted, TextAnchor.MiddleRight).Tr(ExtraText.InventoryHint);
        var (scroll, content) = Grid("InventoryGrid", list.transform, Bottom, new Vector2(0, 10), new Vector2(980, 430), new Vector2(200, 170));
        ui.s_ScrollRect = scroll;
        ui.s_Layout = content.gameObject;
        // Only queued here: Build copies p.Pools into the pooler after the builders have run. The
        // parent is the grid's content, which puts the pooled tiles inside the scroll area.
        p.Pools.Add(new PoolItem { gameObjectToPool = InventoryTile(), customParent = true, parentTransform = content, startingPool = 12 });
        list.SetActive(false);
        p.Panels[5] = list;

        var detail = Stretch("InventoryDetail", holder.transform);
        Background(detail);
        ui.is_NameText = Title(detail.transform, "");
        var card = Node("Showcase", detail.transform, TopLeft, new Vector2(60, -90), new Vector2(380, 340), typeof(Image));
        var cardImage = card.GetComponent<Image>()!;
        cardImage.sprite = CaseArt.RoundedCard(190, 170, 8);
        cardImage.color = new Color(0.14f, 0.15f, 0.20f, 1f);
        cardImage.raycastTarget = false;
        ui.is_RarityImage = Box("Band", card.transform, Top, new Vector2(0, -14), new Vector2(340, 10), Color.white);
        ui.is_IconImage = Icon("Icon", card.transform, Centre, new Vector2(0, 0), new Vector2(340, 170));

        var side = Node("Side", detail.transform, TopLeft, new Vector2(480, -84), new Vector2(480, 360));
        ui.is_SkinRarityText = Label("Rarity", side.transform, TopLeft, Vector2.zero, new Vector2(220, 34), "", 26, Ink, TextAnchor.MiddleLeft);
        Label("WorthCaption", side.transform, TopLeft, new Vector2(240, 0), new Vector2(100, 34), "", 15, Muted, TextAnchor.MiddleRight).Tr(ExtraText.Each);
        ui.is_SkinWorthText = Label("Worth", side.transform, TopLeft, new Vector2(350, 0), new Vector2(120, 34), "", 24, Accent, TextAnchor.MiddleLeft);
        Label("OwnedCaption", side.transform, TopLeft, new Vector2(0, -44), new Vector2(90, 28), "", 15, Muted, TextAnchor.MiddleLeft).Tr(() => xmlReader.BuiltInText(OwnedCaption));
        ui.is_SkinAmountText = Label("Owned", side.transform, TopLeft, new Vector2(90, -44), new Vector2(100, 28), "", 22, Ink, TextAnchor.MiddleLeft);

        var sell = Box("SellBox", side.transform, TopLeft, new Vector2(0, -88), new Vector2(460, 120), Card);
        Label("Caption", sell.transform, TopLeft, new Vector2(16, -10), new Vector2(200, 24), "", 15, Muted, TextAnchor.MiddleLeft).Tr(ExtraText.SellCopies);
        // The row is laid out by hand inside the 460 wide box: minus covers 16 to 68, the amount
        // 74 to 146, plus 152 to 204 and Sell 228 to 440. Widening one of them means moving those
        // to its right.
        ui.is_DecreaseSellAmountButton = Button("Minus", sell.transform, TopLeft, new Vector2(16, -46), new Vector2(52, 52), "-", ui.DecreaseSellAmount, fontSize: 28);
        ui.is_SellAmountText = Label("Amount", sell.transform, TopLeft, new Vector2(74, -46), new Vector2(72, 52), "0", 28);
        ui.is_IncreaseSellAmountButton = Button("Plus", sell.transform, TopLeft, new Vector2(152, -46), new Vector2(52, 52), "+", ui.IncreaseSellAmount, fontSize: 28);
        ui.is_SellButton = Primary("Sell", sell.transform, TopLeft, new Vector2(228, -46), new Vector2(212, 52), "", ui.SellSkins).Tr(ExtraText.Sell);

        ui.is_WearButton = Button("Wear", side.transform, TopLeft, new Vector2(0, -224), new Vector2(220, 50), "", ui.WearSkin, new Color(0.22f, 0.46f, 0.34f, 1f), fontSize: 20).Tr(ExtraText.Wear);
        // The caption is looked up inside the finished button, so that InventoryUI can change its
        // words. The true argument includes inactive objects, which matters because the holder
        // above has been off since it was made.
        ui.is_WearText = ui.is_WearButton.GetComponentInChildren<Text>(true);
        ui.is_DefaultButton = Button("Default", side.transform, TopLeft, new Vector2(240, -224), new Vector2(220, 50), "", ui.DefaultSkin).Tr(ExtraText.DefaultLook);
        Button("Back", side.transform, TopLeft, new Vector2(0, -290), new Vector2(220, 44), "", ui.LoadInventoryUI).Tr(ExtraText.BackToInventory);
        detail.SetActive(false);
        p.Panels[6] = detail;
    }

    /// <summary>
    /// Call this before adding anything else to the screen: siblings are drawn in order, so a
    /// background added later would cover the title and the controls.
    /// </summary>
    private static void Background(SceneObject screen)
    {
        var bg = FillImage("Background", screen.transform, Color.white);
        var g = bg.gameObject.AddComponent<Quenwick.Gradient>();
        g.color1 = new Color(0.11f, 0.12f, 0.17f, 1f);
        g.color2 = new Color(0.05f, 0.05f, 0.07f, 1f);
    }

    /// <summary>
    /// The InventoryPool constant names both the template and the tile inside it, so the two stay
    /// in step when it changes.
    /// </summary>
    private static SceneObject InventoryTile() => Template(InventoryUI.InventoryPool, () =>
    {
        var (go, icon, name, band) = SkinTile(InventoryUI.InventoryPool);
        var entry = go.AddComponent<ThisInventorySkinUI>();
        (entry.skinIconImage, entry.skinNameText, entry.skinRarityImage) = (icon, name, band);
        var badge = Box("Count", go.transform, TopRight, new Vector2(-8, -8), new Vector2(46, 26), new Color(0f, 0f, 0f, 0.55f));
        entry.skinAmountText = Label("Text", badge.transform, Centre, Vector2.zero, new Vector2(46, 26), "", 16);
        // The press goes to the component on the same object as the button, so the tile itself
        // says which skin to inspect.
        go.GetComponent<Button>()!.onClick.AddListener(entry.InspectSkin);
        return go;
    });
}
