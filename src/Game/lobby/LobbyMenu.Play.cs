/*
 * Builds the ways into a match: the play column, the bar under the window room browser, the choice
 * of mode and the form that creates a room. The buttons call handlers of `_menu` and `_buttons`,
 * and the objects built here are stored in their fields so that those handlers can switch them. A
 * mode is an index from 0 to 2 shared by the cards, badges, rule boxes and the menu's own mode
 * arrays, so their orders must agree. Picking a card runs the menu's mode handlers and ShowMode,
 * which selects the matching parts of the form.
 */
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Lobby.MenuUi;

namespace Brakmoor.Game.Lobby;

internal sealed partial class LobbyMenu
{
    /// <summary>
    /// Set by BrowserBar and read when the browser button is clicked, so PlayMenu does not depend
    /// on the bar having been built first.
    /// </summary>
    private SceneObject? _browserBar;
    /// <summary>
    /// Indexed by mode and filled by CreateForm. ShowMode switches these entries, so they have to
    /// exist before a card's choice can be seen in the form.
    /// </summary>
    private readonly SceneObject?[] _modeBadges = new SceneObject?[3];
    private readonly SceneObject?[] _modeRules = new SceneObject?[3];

    /// <summary>The play menu in place of the main column: the ways into a match.</summary>
    private void PlayMenu()
    {
        var plays = LobbyUi.Fill("PlayMenu", _buttons.MainObject!.transform);
        _menu.Plays = plays;
        var t = plays.transform;
        // Each entry is listed separately because the column is switched entry by entry. A control
        // added to the column but left out of this list would stay visible when the others are
        // hidden.
        _buttons.Creates =
        [
            Label("PlayHeader", t, 40, 408, 260, 22, "", 14, TextAnchor.MiddleLeft, Accent).Tr(ExtraText.MenuPlay).gameObject,
            Button("QuickPlayButton", t, 40, 350, 260, 52, "QUICK PLAY", ButtonLook.Accent, 20, _menu.QuickPlay).Localised(5).gameObject,
            Button("RoomListButton", t, 40, 300, 260, 40, "ROOM LIST", ButtonLook.Plain, 15, () =>
            {
                // The panel is activated before the refresh is requested at the end, after the
                // selection calls and the switch of entries, so the refresh finds the list's
                // objects active.
                Show(_buttons.LobyObject, true);
                _menu.Zero();
                _menu.RoomListNull();
                _buttons.CreatesLobi();
                _menu.RefreshingRooms();
            }).Localised(7).gameObject,
            Button("CreateRoomButton", t, 40, 254, 260, 40, "CREATE ROOM", ButtonLook.Plain, 15, _buttons.CreateRoomEnabled).Localised(8).gameObject,
            Button("JoinByNameButton", t, 40, 208, 260, 40, "JOIN BY NAME", ButtonLook.Plain, 15,
                () => _menu.OpenWindow(ConnectMenu.CurrentWindow.RoomNameW)).Localised(6).gameObject,
            Button("BrowserButton", t, 40, 162, 260, 40, "ROOM BROWSER", ButtonLook.Plain, 15, () =>
            {
                // Hides the column's root rather than its entries, so the entries keep their own
                // active flags and return as they were once the root is shown again.
                _menu.Looby();
                Show(plays, false);
                Show(_browserBar, true);
            }).Localised(31).gameObject,
            Button("BackButton", t, 40, 108, 260, 40, "BACK", ButtonLook.Plain, 15, _buttons.OffAll).Localised(9).gameObject,
            Label("PlayHint", t, 40, 66, 300, 30, "", 11, TextAnchor.MiddleLeft, Muted).Tr(ExtraText.PlayHint).gameObject,
        ];
        // The root stays active and only the entries are off, so showing the column later means
        // activating the entries.
        foreach (var entry in _buttons.Creates) entry!.SetActive(false);
    }

    /// <summary>Under the window room browser: the canvas join of the room picked in it.</summary>
    private void BrowserBar()
    {
        // Placed under the lobby root, not under the play column, since the column is hidden at
        // the moment this bar appears.
        var bar = Panel("BrowserBar", _root, 125, 8, 750, 52, MenuArt.Panel);
        _browserBar = bar.gameObject;
        Label("Hint", bar.transform, 16, 4, 480, 44, "", 13, TextAnchor.MiddleLeft, Muted).Tr(ExtraText.BrowserHint);
        Button("JoinSelected", bar.transform, 520, 6, 220, 40, "JOIN", ButtonLook.Accent, 16, _menu.fadeonSelect).Localised(14);
        bar.gameObject.SetActive(false);
    }

    // Text ids: each mode's name, line and rules.
    private static readonly (string Title, string Line, string[] Rules)[] Modes =
    [
        (ExtraText.ModeBomb, ExtraText.ModeBombLine, [ExtraText.RuleBombPlant, ExtraText.RuleBombWipe, ExtraText.RuleBombRounds]),
        (ExtraText.ModeTeam, ExtraText.ModeTeamLine, [ExtraText.RuleRespawn, ExtraText.RuleTeamKills, ExtraText.RuleTenMinutes]),
        (ExtraText.ModeOne, ExtraText.ModeOneLine, [ExtraText.RuleRespawn, ExtraText.RuleThirtyKills, ExtraText.RuleFifteenMinutes]),
    ];
    /// <summary>
    /// Used only in the names of the card objects, such as "CardBOMB MODE"; the words on the card
    /// come from the mode's text ids. It is indexed along with Modes and needs an entry for each.
    /// </summary>
    private static readonly string[] CardNames = ["BOMB MODE", "TEAM MODE", "ONLY ONE"];

    /// <summary>The create flow's first step: three mode cards, each opening the form with its mode chosen.</summary>
    private void ModeChoice()
    {
        var choice = LobbyUi.Fill("ModeChoice", _root);
        _buttons.CrObject = choice;
        var t = choice.transform;
        Shade("Shade", t, new Color(0.02f, 0.03f, 0.04f, 0.78f));
        Caption("Title", t, 40, 478, 600, 44, 8, "CREATE ROOM", 28);
        Label("Subtitle", t, 40, 452, 600, 24, "", 13, TextAnchor.MiddleLeft, Muted).Tr(ExtraText.ChooseMode);
        // Row i holds the handlers for mode i, in the order of Modes: bomb, team, one. A row out
        // of place would create a different mode from the one its card describes.
        Action[][] pick =
        [
            [_buttons.CreaterBombMode, _menu.GameModeBomb],
            [_buttons.CreaterTeamMode, _menu.GameModeTeam],
            [_buttons.CreaterOnlyOne, _menu.GameModeOne],
        ];
        for (var i = 0; i < Modes.Length; i++)
        {
            // The handler runs after the loop has ended, and a for loop has a single variable for
            // all its closures. Without this copy each card would pass 3 to ShowMode, which
            // matches no mode.
            var mode = i;
            var (title, line, rules) = Modes[i];
            // Cards are 250 wide at a step of 280, so they start at x 95, 375 and 655 with gaps of
            // 30. ShowMode is added after the mode's own handlers.
            var card = Button("Card" + CardNames[i], t, 95 + 280 * i, 150, 250, 260, "", ButtonLook.Plain, 1,
                [.. pick[i], () => ShowMode(mode)]);
            var c = card.transform;
            Label("Name", c, 20, 196, 210, 40, "", 22, TextAnchor.MiddleLeft, Color.white).Tr(title);
            Label("Line", c, 20, 170, 210, 24, "", 13, TextAnchor.MiddleLeft, Color.white).Tr(line);
            // The index sets the height of each line: three rules land at y 120, 94 and 68. Each
            // label captures its own rule, because a foreach variable is new on every pass.
            foreach (var (rule, r) in rules.Select((rule, r) => (rule, r)))
                Label("Rule" + r, c, 20, 120 - r * 26, 210, 24, "", 12, TextAnchor.MiddleLeft, Color.white).Tr(() => "- " + ExtraText.Of(rule));
            // Beside the card, not in it: the card's tint takes every image of its own, and the mode's colour went
            // white for good once the pointer had crossed the card.
            var stripe = Panel("Stripe" + i, t, 95 + 280 * i, 400, 250, 10, MenuArt.Chip,
                i == 2 ? Accent : i == 0 ? new Color(0.9f, 0.25f, 0.2f, 1f) : new Color(0.3f, 0.55f, 0.85f, 1f));
            // The stripe covers y 400 to 410, the top edge of a card that runs from 150 to 410. As
            // a raycast target it would keep clicks there from the button.
            stripe.raycastTarget = false;
        }
        var frame = Panel("MapFrame", t, 773, 36, 132, 76, MenuArt.Chip, new Color(0f, 0f, 0f, 0.6f));
        // Two units of frame show around the picture: 2 + 128 + 2 = 132 across and 2 + 72 + 2 = 76
        // up.
        _menu.MapText2 = Panel("MapText2", frame.transform, 2, 2, 128, 72, null);
        Caption("MapLabel", t, 455, 80, 306, 22, 40, "MAP", 11, TextAnchor.MiddleRight, Muted);
        _menu.MapName2 = Label("MapName2", t, 455, 50, 306, 30, "", 20, TextAnchor.MiddleRight);
        Button("Back", t, 95, 40, 160, 40, "BACK", ButtonLook.Plain, 15, _buttons.MainMenuEnabled).Localised(9);
        choice.SetActive(false);
    }

    /// <summary>The chosen mode's badge and rules in the form; the free-for-all note only for that mode.</summary>
    private void ShowMode(int mode)
    {
        // Sets all three entries on every call, so the previous choice is cleared without being
        // remembered. For mode 1 the flags become off, on, off; an index outside 0 to 2 would turn
        // everything off.
        for (var i = 0; i < 3; i++)
        {
            Show(_modeBadges[i], i == mode);
            Show(_modeRules[i], i == mode);
        }
        Show(_buttons.OnlyOneText, mode == 2);
    }

    /// <summary>
    /// Builds the form once for all modes; the parts that differ are made three times in the same
    /// place, and ShowMode leaves one set visible. It reads the menu's player limits, maps, modes
    /// and durations while building or later in text delegates, so those lists must be filled
    /// beforehand.
    /// </summary>
    private void CreateForm()
    {
        var form = LobbyUi.Fill("CreateForm", _root);
        _buttons.CrGameObject = form;
        Shade("Shade", form.transform, new Color(0.02f, 0.03f, 0.04f, 0.78f));
        var panel = Panel("Form", form.transform, 120, 46, 760, 460, MenuArt.Panel);
        var p = panel.transform;
        // The title is computed from `_buttons.ModeLabel` by a delegate, so the form need not be
        // rebuilt for another mode.
        _buttons.ModeTex = Label("ModeTex", p, 28, 404, 400, 44, "", 28, TextAnchor.MiddleLeft, Color.white, true).Tr(() => ExtraText.ModeTitle(_buttons.ModeLabel));
        string[] badges = [ExtraText.BadgeBomb, ExtraText.BadgeTeam, ExtraText.BadgeOne];
        for (var i = 0; i < 3; i++)
        {
            // The three badges share one rectangle, so they are legible only after ShowMode has
            // hidden two of them.
            var badge = Panel("Badge" + i, p, 440, 414, 292, 26, MenuArt.Chip, new Color(1f, 1f, 1f, 0.1f));
            Label("Text", badge.transform, 0, 0, 292, 26, "", 11, TextAnchor.MiddleCenter, Muted).Tr(badges[i]);
            _modeBadges[i] = badge.gameObject;
        }

        Caption("RoomNameLabel", p, 28, 362, 330, 22, 35, "ROOM NAME", 12, TextAnchor.MiddleLeft, Muted);
        _menu.RoomNames = TextField("RoomNames", p, 28, 326, 340, 34, 13, 12);
        Caption("PlayerLimitLabel", p, 28, 290, 160, 22, 36, "MAX PLAYERS", 12, TextAnchor.MiddleLeft, Muted);
        Button("PlayerLimitE", p, 28, 254, 34, 32, "<", ButtonLook.Plain, 16, _menu.PlayerLimitE);
        // Starts on the first entry of the limits, which must therefore not be empty.
        _menu.PlayerLimit = Label("PlayerLimit", p, 66, 254, 72, 32, ConnectMenu.Decimal(_menu.playerLimits[0]), 18, TextAnchor.MiddleCenter);
        Button("PlayerLimitA", p, 142, 254, 34, 32, ">", ButtonLook.Plain, 16, _menu.PlayerLimitA);
        Caption("PrivacyLabel", p, 212, 290, 160, 22, 37, "PRIVACY", 12, TextAnchor.MiddleLeft, Muted);
        _menu.PriToogle = PrivateToggle(p, 212, 254);

        Caption("MapLabel", p, 28, 218, 330, 22, 40, "MAP", 12, TextAnchor.MiddleLeft, Muted);
        _menu.BackMap = Button("BackMap", p, 28, 182, 34, 32, "<", ButtonLook.Plain, 16, _menu.MapE).gameObject;
        _menu.MapName = Label("MapName", p, 66, 182, 264, 32, "", 18, TextAnchor.MiddleCenter);
        _menu.NextMap = Button("NextMap", p, 334, 182, 34, 32, ">", ButtonLook.Plain, 16, _menu.MapA).gameObject;
        // With a single map, or none, there is nothing to step to and the button is hidden.
        _menu.NextMap.SetActive(_menu.availableMaps.Count > 1);

        for (var i = 0; i < 3; i++)
        {
            var box = Panel("Rules" + i, p, 28, 60, 340, 110, MenuArt.Chip, new Color(1f, 1f, 1f, 0.05f));
            // Copied for the same reason as in ModeChoice: the text delegate outlives the loop and
            // would otherwise index the mode arrays with 3.
            var mode = i;
            // Mode name and duration go by the mode's index, while the first kill limit is passed
            // for all three. Blank lines are squeezed out, so "A\n\nB" becomes "A\nB" and takes
            // two lines instead of three in a label 98 high.
            var text = Label("Text", box.transform, 12, 6, 316, 98, "", 11, TextAnchor.UpperLeft, Muted).Tr(() =>
                ConnectMenu.RulesText(_menu.gameModes[mode], _menu.roundDurations[mode], _menu.killLimits[0]).Replace("\n\n", "\n", StringComparison.Ordinal));
            text.lineSpacing = 0.95f;
            _modeRules[i] = box.gameObject;
        }
        _buttons.OnlyOneText = Label("OnlyOneText", p, 28, 28, 340, 26, "", 12, TextAnchor.MiddleLeft, Accent).Tr(ExtraText.FriendlyFireNote).gameObject;

        var frame = Panel("PreviewFrame", p, 398, 130, 338, 196, MenuArt.Chip, new Color(0f, 0f, 0f, 0.6f));
        // Leaves 4 units of frame on each side: 338 - 8 = 330 and 196 - 8 = 188.
        _menu.MapText = Panel("MapText", frame.transform, 4, 4, 330, 188, null);
        Label("PreviewLabel", p, 398, 332, 338, 22, "", 11, TextAnchor.MiddleLeft, Muted).Tr(ExtraText.MapPreview);

        Button("Back", p, 398, 24, 150, 46, "BACK", ButtonLook.Plain, 16, _buttons.CreateGameRoomEnabled).Localised(9);
        Button("CreateButton", p, 566, 24, 170, 46, "CREATE", ButtonLook.Accent, 18, () =>
        {
            _menu.fadeon();
            // The loading screen comes up while the screen is black.
            _timer.ShowAfter(_menu.LoadingMenu, 0.85f);
        }).Localised(41);
        form.SetActive(false);
    }

    /// <summary>A text field whose empty hint is caption <paramref name="hint"/> of the language table.</summary>
    internal static InputField TextField(string name, Transform parent, float x, float y, float w, float h, int limit, int hint)
    {
        // The background image carries the InputField and is also its target graphic, so the whole
        // box reacts to the pointer. Text and placeholder share one area inset by 10 on both
        // sides; a field 340 wide leaves 320 for words.
        var bg = Panel(name, parent, x, y, w, h, MenuArt.Chip, new Color(0f, 0f, 0f, 0.45f));
        var field = bg.gameObject.AddComponent<InputField>();
        field.characterLimit = limit;
        field.textComponent = Label("Text", bg.transform, 10, 0, w - 20, h, "", 16);
        // Looked up through a delegate, not as a fixed string, so the hint can be read again for
        // another language.
        field.placeholder = Label("Placeholder", bg.transform, 10, 0, w - 20, h, "", 16, TextAnchor.MiddleLeft, Muted).Tr(() => xmlReader.BuiltInText(hint));
        field.targetGraphic = bg;
        return field;
    }

    private Toggle PrivateToggle(Transform parent, float x, float y)
    {
        var bg = Panel("PriToogle", parent, x, y, 156, 32, MenuArt.Chip, new Color(0f, 0f, 0f, 0.45f));
        var box = Panel("Box", bg.transform, 6, 6, 20, 20, MenuArt.Chip, new Color(1f, 1f, 1f, 0.2f));
        var check = Panel("Checkmark", box.transform, 4, 4, 12, 12, MenuArt.Chip, Accent);
        Label("Label", bg.transform, 34, 0, 118, 32, "", 13).Tr(() => xmlReader.BuiltInText(34));
        var toggle = bg.gameObject.AddComponent<Toggle>();
        // The toggle shows this mark when it is on and hides it when off, so no code here needs to
        // switch it.
        toggle.graphic = check;
        toggle.targetGraphic = bg;
        // The start value is set silently and before the listener is added, so building the form
        // does not call PriRoomOnOf.
        toggle.SetIsOnWithoutNotify(false);
        // The new value is dropped, and PriRoomOnOf runs on every change in either direction.
        toggle.onValueChanged.AddListener(_ => _menu.PriRoomOnOf());
        return toggle;
    }
}
