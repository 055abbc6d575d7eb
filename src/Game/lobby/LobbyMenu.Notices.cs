/*
 * Builds the modal notices of the lobby and stores them in the fields of `_menu`, through which
 * other code reaches them. Notices makes one full-screen layer, and Notice and Rename fill it with
 * panels that start hidden; a panel's own button hides it again. The two popup buttons and the ban
 * strip go under the main menu object instead, so `_buttons.MainObject` must be set before Notices
 * runs. LiveText keeps a notice's message current by calling a delegate on each update, while
 * titles and buttons go through Tr with a text id.
 */
using Brakmoor.Game.Services;
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Lobby.MenuUi;

namespace Brakmoor.Game.Lobby;

internal sealed partial class LobbyMenu
{
    /// <summary>
    /// Null until Rename has run. The profile card's rename button reads this field when it is
    /// clicked, not when it is built, so the card may be created before the panel.
    /// </summary>
    private SceneObject? _rename;

    /// <summary>
    /// What the profile's handlers show over the menu: the level-up and mission panels, the two switched popups with
    /// their buttons, the ban notice and the name change.
    /// </summary>
    private void Notices(Transform canvas, ADManager store, AdmobAds ads)
    {
        var layer = LobbyUi.Fill("Notices", canvas).transform;
        // The level is read inside the delegate, so the message shows the value of the moment and
        // not the one at build time.
        _menu.Odul = Notice(layer, "Odul", ExtraText.LevelUp, () => ExtraText.Format(ExtraText.LevelUpText, _menu.leveltext), ExtraText.Collect5, store.OdulLvlCoin);
        _menu.RewardCase1 = Notice(layer, "RewardCase1", ExtraText.MissionComplete, () => ExtraText.Of(ExtraText.MissionLevel), ExtraText.Collect5, store.OdulMission);
        _menu.RewardCase2 = Notice(layer, "RewardCase2", ExtraText.MissionComplete, () => ExtraText.Of(ExtraText.MissionBoard), ExtraText.Collect5, store.OdulMission);
        Store(layer, store, ads);

        // Children of the main menu object vanish with it, which is why the reopen buttons and the
        // ban strip hang here and not on the notice layer.
        var main = _buttons.MainObject!.transform;
        _menu.popup1Object = Notice(layer, "popup1Object", ExtraText.News, () => ExtraText.Of(ExtraText.NewsText));
        _menu.popup2Object = Notice(layer, "popup2Object", ExtraText.Tip, () => ExtraText.Of(ExtraText.TipText));
        // The handler reads the popup field on click, so it opens whatever object the field holds
        // by then.
        _menu.popup1Button = Button("popup1Button", main, 690, 342, 90, 24, "", ButtonLook.Plain, 10, () => Reopen(_menu.popup1Object)).Tr(ExtraText.News).gameObject;
        _menu.popup2Button = Button("popup2Button", main, 786, 342, 90, 24, "", ButtonLook.Plain, 10, () => Reopen(_menu.popup2Object)).Tr(ExtraText.Tip).gameObject;
        _menu.popup1Button.SetActive(false);
        _menu.popup2Button.SetActive(false);

        var ban = Panel("BanPlayerScreen", main, 330, 42, 340, 30, MenuArt.Chip, new Color(0.55f, 0.1f, 0.08f, 0.9f));
        Label("Text", ban.transform, 0, 0, 340, 30, "", 12, TextAnchor.MiddleCenter, Color.white).Tr(ExtraText.Banned);
        ban.gameObject.SetActive(false);
        _menu.BanPlayerScreen = ban.gameObject;

        Rename(layer);
    }

    /// <summary>
    /// Opens a popup again after the player has closed it; closing only deactivates the object, so
    /// the same one can be shown any number of times.
    /// </summary>
    private void Reopen(SceneObject? panel)
    {
        _menu.Click();
        Show(panel, true);
    }

    /// <summary>
    /// A modal notice with a title, a line that is read when it shows, and a button that closes it (collecting a reward
    /// first); the title and the button are text ids.
    /// </summary>
    private SceneObject Notice(Transform parent, string name, string title, Func<string> line, string button = ExtraText.Ok, Action? collect = null)
    {
        var root = LobbyUi.Fill(name, parent);
        Shade("Shade", root.transform);
        var panel = Panel("Panel", root.transform, 320, 190, 360, 180, MenuArt.Modal);
        var p = panel.transform;
        Label("Title", p, 20, 124, 320, 40, "", 24, TextAnchor.MiddleLeft, Accent, true).Tr(title);
        var text = Label("Text", p, 20, 70, 320, 50, "", 14, TextAnchor.UpperLeft);
        // The delegate is assigned after the component is added, so LiveText has to cope with an
        // update while it is still null.
        text.gameObject.AddComponent<LiveText>().read = line;
        Button("Close", p, 200, 16, 140, 40, "", ButtonLook.Accent, 15, () =>
        {
            // A collect action takes the place of the menu click, so a reward notice makes no
            // Click call of its own. The panel is hidden only after the action returns; an
            // exception in it would leave the notice open.
            if (collect is null) _menu.Click();
            else collect();
            root.SetActive(false);
        }).Tr(button);
        root.SetActive(false);
        return root;
    }

    /// <summary>The canvas name change: the field, the check's two results and the button that starts it.</summary>
    private void Rename(Transform parent)
    {
        var root = LobbyUi.Fill("RenamePanel", parent);
        Shade("Shade", root.transform);
        var panel = Panel("Panel", root.transform, 320, 180, 360, 200, MenuArt.Modal);
        var p = panel.transform;
        Label("Title", p, 20, 150, 320, 36, "", 20, TextAnchor.MiddleLeft, Accent).Tr(ExtraText.ChangeName);
        var field = TextField("NameInput", p, 20, 106, 320, 34, 13, 18);
        // Mirrors each edit into the menu, so NameInputText follows the field without being read
        // from it when the change is requested.
        field.onValueChanged.AddListener(text => _menu.NameInputText = text);
        _menu.NameInput = field;
        // The refusal and success labels occupy the same rectangle, so showing one requires hiding
        // the other or their words overlap.
        var failed = Label("NameFailedtext", p, 20, 72, 320, 28, "", 12, TextAnchor.MiddleLeft, new Color(1f, 0.45f, 0.35f, 1f)).Tr(ExtraText.NameRefused);
        failed.gameObject.SetActive(false);
        _menu.NameFailedtext = failed.gameObject;
        var done = Label("NameSuccesstext", p, 20, 72, 320, 28, "", 12, TextAnchor.MiddleLeft, new Color(0.45f, 0.9f, 0.45f, 1f)).Tr(ExtraText.NameSet);
        done.gameObject.SetActive(false);
        _menu.NameSuccesstext = done.gameObject;
        Button("Close", p, 20, 16, 150, 40, "BACK", ButtonLook.Plain, 15, () =>
        {
            _menu.Click();
            root.SetActive(false);
        }).Localised(9);
        Button("NameChange", p, 190, 16, 150, 40, "", ButtonLook.Accent, 15, () =>
        {
            _menu.Click();
            _menu.NameChange();
        }).Tr(ExtraText.Change);
        root.SetActive(false);
        _rename = root;
    }
}

/// <summary>A text that reads its words from the game each frame it is shown.</summary>
public sealed class LiveText : Behaviour
{
    public Func<string>? read;
    private Text? _text;

    public override void Awake() => _text = GetComponent<Text>();

    public override void Update()
    {
        // Does nothing until both the label and the delegate are present. An object without a Text
        // component therefore stays silent instead of throwing.
        if (_text is not null && read is not null) _text.text = read();
    }
}
