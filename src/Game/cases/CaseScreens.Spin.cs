/*
 * Builds the spin screen as two dark bands with an open window between them, and the result card
 * that offers to keep or sell the skin. SpinScreens works out the bands from the canvas height,
 * the bar height and StripHalf, so the window stays centred on the canvas although its parent area
 * is shorter. The result's widgets are stored on the GameLogic in Parts, whose SaveSkin and
 * SellSkin answer the two buttons.
 */
using Brakmoor.Game.Content.Cases;
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Cases.CaseUiKit;

namespace Brakmoor.Game.Cases;

// The spin (9), through which the strip in the world shows, and the result (10) over it.
internal static partial class CaseScreens
{
    /// <summary>Half the height, in canvas pixels, of the window onto the strip.</summary>
    private const float StripHalf = 96f;

    private static void SpinScreens(Parts p)
    {
        var spin = Screen(p, "Spin", false);
        // The screens' area is the canvas less the bar, so the strip, at the canvas's middle, sits half a bar above the area's.
        var centre = BarHeight / 2f;
        var middle = ScreenState.DefaultHeight / 2f;
        var band = new Color(0.05f, 0.055f, 0.075f, 0.97f);
        // The two bands leave exactly twice StripHalf open. For a canvas 600 high, the top band is
        // 600 - 56 - 300 - 96 = 148 and the bottom one 300 - 96 = 204; of the area's 544 that
        // leaves 192, centred 300 above the canvas's lower edge.
        var top = Node("Above", spin.transform, Top, Vector2.zero, new Vector2(1000, ScreenState.DefaultHeight - BarHeight - middle - StripHalf), typeof(Image));
        top.GetComponent<Image>()!.color = band;
        var bottom = Node("Below", spin.transform, Bottom, Vector2.zero, new Vector2(1000, middle - StripHalf), typeof(Image));
        bottom.GetComponent<Image>()!.color = band;
        Box("EdgeTop", spin.transform, Centre, new Vector2(0, centre + StripHalf), new Vector2(1000, 2), new Color(1f, 0.72f, 0.22f, 0.5f), false);
        Box("EdgeBottom", spin.transform, Centre, new Vector2(0, centre - StripHalf), new Vector2(1000, 2), new Color(1f, 0.72f, 0.22f, 0.5f), false);
        // The marker's middle lies 12 beyond the window's edge. At 20 high it stops 2 short of
        // that edge, so it points at the strip without covering it.
        Icon("MarkerTop", spin.transform, Centre, new Vector2(0, centre + StripHalf + 12), new Vector2(30, 20), CaseArt.Marker).color = Accent;
        Icon("MarkerBottom", spin.transform, Centre, new Vector2(0, centre - StripHalf - 12), new Vector2(30, 20), CaseArt.MarkerUp).color = Accent;
        Label("Opening", spin.transform, Top, new Vector2(0, -36), new Vector2(600, 40), "", 26).Tr(ExtraText.Opening);
        Label("Luck", spin.transform, Bottom, new Vector2(0, 60), new Vector2(600, 30), "", 16, Muted).Tr(ExtraText.Luck);
        p.Panels[9] = spin;

        var result = Screen(p, "Result", false);
        var shade = FillImage("Shade", result.transform, new Color(0.02f, 0.02f, 0.03f, 0.82f));
        // The shade takes the presses that miss the card, so they do not reach anything beneath
        // it.
        shade.raycastTarget = true;
        var card = Box("Card", result.transform, Centre, new Vector2(0, 0), new Vector2(520, 420), Card);
        var logic = p.Logic;
        logic.es_RarityImage = Box("Glow", card.transform, Top, new Vector2(0, -70), new Vector2(440, 200), Color.white);
        // Drawn over the rarity image and smaller by 8 each way, so a frame 4 wide of the rarity's
        // colour stays visible around it. It must be created after that image and before the icon.
        Box("Inset", card.transform, Top, new Vector2(0, -74), new Vector2(432, 192), new Color(0.10f, 0.11f, 0.15f, 0.9f));
        logic.es_IconImage = Icon("Icon", card.transform, Top, new Vector2(0, -84), new Vector2(360, 180));
        logic.es_NameText = Label("Name", card.transform, Top, new Vector2(0, -18), new Vector2(500, 40), "", 26);
        logic.es_RarityText = Label("Rarity", card.transform, Bottom, new Vector2(-110, 96), new Vector2(200, 32), "", 20, Muted);
        logic.es_WorthText = Label("Worth", card.transform, Bottom, new Vector2(110, 96), new Vector2(200, 32), "", 24, Accent);
        logic.es_SaveButton = Primary("Keep", card.transform, Bottom, new Vector2(-110, 26), new Vector2(200, 52), "", logic.SaveSkin).Tr(ExtraText.Keep);
        Button("Sell", card.transform, Bottom, new Vector2(110, 26), new Vector2(200, 52), "", logic.SellSkin, fontSize: 20).Tr(ExtraText.Sell);
        p.Panels[10] = result;
    }
}
