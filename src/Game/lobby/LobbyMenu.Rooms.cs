/*
 * Builds the room list, the panel for the selected room and the template for one row. RoomList
 * gives `_menu` the content transform and the template, and places the empty and refreshing
 * notices over the same area as the rows. A row's click goes to its RoomListSee component, and the
 * join button calls the menu. The outer panel and its four parts are separate switches: the parts
 * are listed in `_buttons.Loobys` and start hidden. Spinner is also used by the overlay panels.
 */
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Lobby.MenuUi;

namespace Brakmoor.Game.Lobby;

internal sealed partial class LobbyMenu
{
    /// <summary>
    /// The width is shared by the viewport, the notices and the rows, so rows fill the view
    /// exactly. With a margin of 8 on each side it gives the list panel's 420.
    /// </summary>
    public const float RowWidth = 404f, RowHeight = 26f;
    /// <summary>The list and selected-room panels end below the profile card (from y 374) that stays on screen beside them.</summary>
    private const float ListHeight = 326f;

    /// <summary>The room list with its rows and notices, the selected-room panel with its join, and the way back.</summary>
    private void RoomList()
    {
        var panel = LobbyUi.Fill("LobbyPanel", _root);
        _buttons.LobyObject = panel;
        var lobby = panel.transform;
        // The panel spans y 44 to 44 + 326 = 370, which stays 4 units under the profile card's
        // lower edge at 374.
        var list = Panel("RoomListPanel", lobby, 330, 44, 420, ListHeight, MenuArt.Panel);
        var l = list.transform;
        (int Caption, string Text, float X, float W, TextAnchor A)[] heads =
        [
            (12, "ROOM", 12, 152, TextAnchor.MiddleLeft), (28, "MODE", 168, 64, TextAnchor.MiddleLeft),
            (29, "PLAYERS", 236, 64, TextAnchor.MiddleLeft), (30, "MAP", 304, 70, TextAnchor.MiddleLeft), (0, "PING", 372, 40, TextAnchor.MiddleRight),
        ];
        // Caption number 0 marks a heading that has no entry in the caption table; it takes its
        // words from ExtraText in upper case. That heading is moved 8 to the left, so it runs from
        // 364 to 404, and its right edge meets that of the ping cells: 8 + 364 + 32 = 404.
        foreach (var h in heads)
        {
            if (h.Caption > 0) Caption("Head" + h.Text, l, h.X, 294, h.W, 22, h.Caption, h.Text, 11, h.A, Muted);
            else Label("Head" + h.Text, l, h.X - 8, 294, h.W, 22, "", 11, h.A, Muted).Tr(() => ExtraText.Upper(ExtraText.Of(ExtraText.Ping)));
        }
        Panel("HeadRule", l, 8, 290, 404, 1, null, new Color(1f, 1f, 1f, 0.12f));

        // The mask clips rows that are scrolled out of the 236-unit view. At 26 high with 2
        // between them, eight rows take 222, so a ninth is cut off and needs scrolling.
        var view = Box("Viewport", l, 8, 50, RowWidth, 236, typeof(RectMask2D));
        var content = LobbyUi.ListContent("Rows", view.transform, typeof(VerticalLayoutGroup));
        var layout = content.GetComponent<VerticalLayoutGroup>()!;
        layout.spacing = 2f;
        // Neither stretching nor controlling the height lets each row keep the 26 units set in the
        // template; otherwise the layout group would size the rows itself.
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.GetComponent<RectTransform>();
        scroll.horizontal = false;
        // Clamped movement stops at the first and last row instead of springing past them.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 2f;
        _menu.parentTransform = content.transform;
        _menu.RoomListPrefab = RowTemplate();

        // Covers the same rectangle as the viewport, as does the refreshing notice, so the two
        // should not be shown together.
        var none = Box("NoRooms", l, 8, 50, RowWidth, 236);
        Caption("Text", none.transform, 0, 88, RowWidth, 60, 33, "NO ROOMS ARE OPEN - CREATE ONE!", 13, TextAnchor.MiddleCenter, Muted);
        none.SetActive(false);
        _menu.NoRooms = none;
        var refreshing = Box("Refreshing", l, 8, 50, RowWidth, 236);
        Spinner(refreshing.transform, RowWidth / 2f - 18f, 138f, 36f);
        Caption("Text", refreshing.transform, 0, 88, RowWidth, 40, 42, "REFRESHING...", 13, TextAnchor.MiddleCenter, Muted);
        refreshing.SetActive(false);
        _menu.Refreshing = refreshing;
        Button("Refresh", l, 8, 8, 140, 34, "REFRESH", ButtonLook.Plain, 13, _menu.RefreshingRooms).Localised(27);

        var selected = SelectedRoom(lobby);
        // Takes two handlers: one leaves the list, the other is the same Zero call that is made
        // when the list is opened.
        var back = Button("RoomListBack", lobby, 40, 44, 160, 40, "BACK", ButtonLook.Plain, 15, _buttons.BackLooby, _menu.Zero).Localised(9);
        var title = Caption("RoomListTitle", lobby, 330, 374, 340, 32, 7, "ROOM LIST", 20);
        // A new part of this screen has to be added here, or it will stay visible when the rest of
        // the list is switched off.
        _buttons.Loobys = [list.gameObject, selected, back.gameObject, title.gameObject];
        foreach (var entry in _buttons.Loobys) entry!.SetActive(false);
    }

    /// <summary>
    /// Builds the details panel and stores its labels, picture and join button in `_menu`, which
    /// can then fill them for the row that was clicked. The panel is returned active; RoomList
    /// hides it with the other parts.
    /// </summary>
    private SceneObject SelectedRoom(Transform parent)
    {
        var panel = Panel("SelectedRoomPanel", parent, 760, 44, 220, ListHeight, MenuArt.Panel);
        var p = panel.transform;
        Label("Title", p, 12, 294, 196, 22, "", 11, TextAnchor.MiddleLeft, Accent).Tr(ExtraText.SelectedRoom);
        var frame = Panel("PreviewFrame", p, 8, 168, 204, 118, MenuArt.Chip, new Color(0f, 0f, 0f, 0.6f));
        // Starts with the menu's SelectImageNull picture, as no room is selected yet. The margins
        // are 2 and 3: 2 + 200 + 2 = 204 and 3 + 112 + 3 = 118.
        _menu.SelectImage = Panel("SelectImage", frame.transform, 2, 3, 200, 112, _menu.SelectImageNull);
        _menu.SelectRoomName = Label("SelectRoomName", p, 12, 132, 196, 30, "", 18);
        _menu.GameMode = Label("GameMode", p, 12, 108, 196, 22, "", 13, TextAnchor.MiddleLeft, Muted);
        _menu.SelectMapText = Label("SelectMapName", p, 12, 86, 196, 22, "", 13, TextAnchor.MiddleLeft, Muted);
        var join = Button("ConnectionButtons", p, 10, 10, 200, 44, "JOIN", ButtonLook.Accent, 18, _menu.LoobyListNowGame).Localised(14);
        join.gameObject.AddComponent<CanvasGroup>();
        join.gameObject.AddComponent<DisabledLook>();
        _menu.ConnectionButtons = join;
        return panel.gameObject;
    }

    /// <summary>One row of the list; a click shows its room in the selected-room panel.</summary>
    private static SceneObject RowTemplate()
    {
        // Created as a template for the menu to make rows from, so it gets no parent here.
        var row = SceneObject.CreateTemplate("RoomRow");
        var rt = row.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(RowWidth, RowHeight);
        var bg = row.AddComponent<Image>();
        bg.sprite = MenuArt.Chip;
        bg.type = Image.Type.Sliced;
        bg.color = new Color(1f, 1f, 1f, 0.06f);
        var button = row.AddComponent<Button>();
        button.targetGraphic = bg;
        var colors = ColorBlock.defaultColorBlock;
        // The button's tint multiplies the faint background, hence alphas above 1: 0.06 × 3 = 0.18
        // under the pointer, 0.06 × 4 = 0.24 when pressed and 0.06 × 2.5 = 0.15 when selected.
        colors.highlightedColor = new Color(1f, 0.8f, 0.5f, 3f);
        colors.pressedColor = new Color(1f, 0.7f, 0.3f, 4f);
        colors.selectedColor = new Color(1f, 0.8f, 0.5f, 2.5f);
        button.colors = colors;
        var see = row.AddComponent<RoomListSee>();
        // The cells repeat the column positions and widths of the headings in RoomList by hand, so
        // a column moved there has to be moved here too.
        see.RoomName = Label("RoomName", row.transform, 8, 0, 156, RowHeight, "", 13);
        see.GameMode = Label("GameMode", row.transform, 168, 0, 64, RowHeight, "", 12);
        see.Players = Label("Players", row.transform, 236, 0, 64, RowHeight, "", 12);
        see.Map = Label("Map", row.transform, 304, 0, 70, RowHeight, "", 12);
        see.Pings = Label("Pings", row.transform, 364, 0, 32, RowHeight, "", 12, TextAnchor.MiddleRight);
        // Another client's names can be 64 characters: wrapped, they ran over the rows below.
        foreach (var t in new[] { see.RoomName, see.GameMode, see.Players, see.Map, see.Pings }) t.verticalOverflow = VerticalWrapMode.Truncate;
        button.onClick.AddListener(see.Roomsİnfo);
        return row;
    }

    private static void Spinner(Transform parent, float x, float y, float size)
    {
        var ring = Panel("Spinner", parent, x, y, size, size, MenuArt.Ring);
        ring.raycastTarget = false;
        // The ring turns about its pivot, so the pivot goes to the middle; about a corner it would
        // swing round in a circle.
        ring.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot alone would shift the ring by half its size, so the position is moved
        // as well. For x 24 and size 36 the centre is at 42, and the ring still covers 24 to 60.
        ring.rectTransform.anchoredPosition = new Vector2(x + size / 2f, y + size / 2f);
        ring.gameObject.AddComponent<ConnectingImage>().speed = 240f;
    }
}
