/*
 * Builds the panels that cover the lobby while a room is being made, joined or has failed. Overlay
 * puts them on a canvas of its own under `menuAll`, creates each one hidden and stores it in
 * `_menu`, whose code shares these references. The loading screen has to be built first, because
 * the creating banner takes a reference to it. Failure is the common builder of the four failure
 * panels, and all of them close through the same menu method.
 */
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Lobby.MenuUi;

namespace Brakmoor.Game.Lobby;

internal sealed partial class LobbyMenu
{
    /// <summary>
    /// The panels that ride with "MenuAll": the loading screen, the connecting and creating notices, the failure
    /// panels and the notice of the last visit's error. Their canvas lies over the menu's.
    /// </summary>
    private void Overlay(Transform menuAll)
    {
        var canvas = LobbyUi.Canvas("LobbyOverlay", 20);
        // Parenting the canvas here makes its panels disappear whenever this object is
        // deactivated, with no separate call for each.
        canvas.transform.SetParent(menuAll, false);
        var t = canvas.transform;
        // Sets `_menu.LoadingMenu`, which the banner below copies into its target list. Built in
        // the other order, that list would hold whatever the field contained before, not this
        // screen.
        LoadingScreen(t);

        var creating = LobbyUi.Fill("ConnectedMenu", t);
        var banner = Panel("Banner", creating.transform, 300, 498, 400, 44, MenuArt.Panel);
        Label("Text", banner.transform, 0, 0, 400, 44, "", 15, TextAnchor.MiddleCenter).Tr(ExtraText.MakingRoom);
        // The list holds the object itself, not the field, so replacing `_menu.LoadingMenu` later
        // would not update it.
        creating.AddComponent<ShowWith>().targets = [_menu.LoadingMenu];
        creating.SetActive(false);
        _menu.ConnectedMenu = creating;

        var connecting = LobbyUi.Fill("FailButton4CloseConnecting", t);
        Shade("Shade", connecting.transform);
        var box = Panel("Panel", connecting.transform, 320, 236, 360, 90, MenuArt.Modal);
        // A 36-unit ring at y 27 in a box 90 high has its centre at 27 + 18 = 45, the vertical
        // middle.
        Spinner(box.transform, 24, 27, 36);
        Caption("Text", box.transform, 76, 0, 270, 90, 43, "JOINING THE ROOM...", 15);
        connecting.SetActive(false);
        _menu.FailButton4CloseConnecting = connecting;

        // The four panels differ only in object name and message id. A change to the layout in
        // Failure reaches them all.
        _menu.FailButton = Failure(t, "FailButton", ExtraText.FailQuickPlay);
        _menu.FailButton2 = Failure(t, "FailButton2", ExtraText.FailCreate);
        _menu.FailButton3 = Failure(t, "FailButton3", ExtraText.FailJoin);
        _menu.FailButton4 = Failure(t, "FailButton4", ExtraText.FailJoinSlow);

        var notice = LobbyUi.Fill("ErrorNotice", t);
        Shade("Shade", notice.transform);
        var panel = Panel("Panel", notice.transform, 300, 196, 400, 170, MenuArt.Modal);
        Label("Title", panel.transform, 20, 122, 360, 34, "", 18, TextAnchor.MiddleLeft, Accent).Tr(ExtraText.Connection);
        // Built empty and kept in the menu, because the message is known only when there is an
        // error to report.
        _menu.ErrorNoticeText = Label("Text", panel.transform, 20, 62, 360, 56, "", 14, TextAnchor.UpperLeft);
        Button("Close", panel.transform, 240, 14, 140, 38, "", ButtonLook.Accent, 15, _menu.CloseErrorNotice).Tr(ExtraText.Ok);
        notice.SetActive(false);
        _menu.ErrorNotice = notice;
    }

    /// <summary>A failure panel whose message is text <paramref name="message"/> (until a lost server replaces it).</summary>
    private SceneObject Failure(Transform parent, string name, string message)
    {
        // Returns the root hidden; the caller stores it. The root spans its parent and carries the
        // shade, so switching this one object shows or hides shade, panel and button together.
        var root = LobbyUi.Fill(name, parent);
        Shade("Shade", root.transform);
        var panel = Panel("Panel", root.transform, 300, 190, 400, 182, MenuArt.Modal);
        var p = panel.transform;
        Label("Title", p, 20, 132, 360, 36, "", 20, TextAnchor.MiddleLeft, new Color(1f, 0.45f, 0.35f, 1f)).Tr(ExtraText.CouldNotJoin);
        Label("Message", p, 20, 96, 360, 30, "", 14).Tr(message);
        Label("Hint", p, 20, 70, 360, 26, "", 12, TextAnchor.MiddleLeft, Muted).Tr(ExtraText.CheckConnection);
        Button("Back", p, 240, 14, 140, 40, "BACK", ButtonLook.Accent, 15, _menu.CloseFailure).Localised(9);
        root.SetActive(false);
        return root;
    }

    /// <summary>The map's preview over the whole screen, its name and the mode's rules, and the overview beside them.</summary>
    private void LoadingScreen(Transform parent)
    {
        // The image, map name, rules and overview start without content and are exposed through
        // `_menu`, so they need filling for the chosen map before the screen is shown.
        var screen = LobbyUi.Fill("LoadingMenu", parent);
        var s = screen.transform;
        var back = LobbyUi.Fill("LoadingBack", s, typeof(Image)).GetComponent<Image>()!;
        back.color = new Color(0.62f, 0.63f, 0.68f, 1f);
        _menu.LoadingBack = back;
        var shade = LobbyUi.Fill("Shade", s, typeof(Image));
        // The gradient is decoration over the full screen; as a raycast target it would take
        // pointer events meant for what lies beneath.
        shade.GetComponent<Image>()!.raycastTarget = false;
        var gradient = shade.AddComponent<GradientEffect>();
        // Both colours are black and differ only in alpha, 0.15 against 0.85, so the preview is
        // dimmed by degrees and keeps its hues.
        gradient.color1 = new Color(0f, 0f, 0f, 0.15f);
        gradient.color2 = new Color(0f, 0f, 0f, 0.85f);

        Label("Loading", s, 40, 168, 400, 24, "", 13, TextAnchor.MiddleLeft, Accent).Tr(ExtraText.NowEntering);
        _menu.LoadinMapName = Label("LoadinMapName", s, 40, 106, 600, 64, "", 46, TextAnchor.MiddleLeft, Color.white, true);
        var rules = Panel("Rules", s, 40, 208, 340, 190, MenuArt.Panel);
        _menu.LoadinModInfo = Label("LoadinModInfo", rules.transform, 18, 10, 310, 170, "", 14, TextAnchor.UpperLeft);
        var frame = Panel("OverviewFrame", s, 690, 134, 270, 270, MenuArt.Panel);
        // The 256-unit picture sits 7 units inside its frame on each side: 7 + 256 + 7 = 270.
        // Change the two sizes together.
        _menu.MapMapImage = Panel("MapMapImage", frame.transform, 7, 7, 256, 256, null);
        Label("OverviewLabel", s, 690, 408, 270, 22, "", 11, TextAnchor.MiddleLeft, Muted).Tr(ExtraText.Overview);
        Spinner(s, 40, 40, 40);
        Caption("Status", s, 92, 40, 420, 40, 43, "JOINING THE ROOM...", 15, TextAnchor.MiddleLeft, Ink);
        screen.SetActive(false);
        _menu.LoadingMenu = screen;
    }
}
