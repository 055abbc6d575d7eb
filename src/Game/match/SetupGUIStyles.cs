/*
 * Resolves a skin, a font and two close-button pictures, then publishes the skin, the font and the
 * styles built from them through static members of GameSettings, where windows such as the
 * scoreboard pick up the skin. Awake only calls Install, which can be run again: assets already
 * resolved are kept and the styles are set once more. Some shared styles are edited in place,
 * while others are replaced by new objects, so a reference held to one of those goes stale after
 * another run.
 */
namespace Brakmoor.Game;

/// <summary>
/// Installs the skin of every immediate-mode window and builds the shared styles when its object is created.
/// Left empty, the skin, kill font and close icons are the game's defaults.
/// </summary>
public sealed class SetupGUIStyles : Behaviour
{
    public GUISkin? guiSkin;
    public Font? KillFont;
    public Texture2D? closeIcon;
    public Texture2D? closeIconHover;

    private static readonly DeviceLocal<GUISkin?> DefaultGameSkin = new(() => null);

    public override void Awake() => Install();

    public void Install()
    {
        // A skin set on the field wins; otherwise the cached one is used, and only when that is
        // null too is one created, which then fills both the cache and the field.
        guiSkin ??= DefaultGameSkin.Value ??= DefaultSkin.Create();
        KillFont ??= DefaultSkin.FontAt(26);
        closeIcon ??= DefaultSkin.CloseIcon;
        closeIconHover ??= DefaultSkin.CloseIconHover;
        var skin = guiSkin;
        var white = new Color(1f, 1f, 1f, 1f);

        GameSettings.KillFont = KillFont;
        GameSettings.guiSkin = skin;

        var header = GameSettings.headerStyle;
        header.font = skin.font;
        header.normal.textColor = white;
        header.alignment = TextAnchor.MiddleCenter;
        header.fontSize = 35;

        GameSettings.closeButtonStyle.normal.background = closeIcon;
        GameSettings.closeButtonStyle.hover.background = closeIconHover;

        var headers = GameSettings.roomBrowserHeadersStyle;
        headers.font = skin.font;
        headers.normal.textColor = white;
        headers.alignment = TextAnchor.MiddleLeft;
        headers.fontSize = skin.label.fontSize;
        headers.normal.background = skin.scrollView.normal.background;
        headers.padding = new RectOffset(7, 7, 7, 7);

        GameSettings.createRoomOptionsStyle = new GUIStyle(skin.label) { alignment = TextAnchor.MiddleCenter };

        var time = GameSettings.timeStyle;
        time.font = skin.font;
        time.normal.textColor = white;
        time.fontSize = 22;
        time.alignment = TextAnchor.UpperCenter;

        var final = GameSettings.finalScreenStyle;
        final.normal.textColor = white;
        final.normal.background = skin.box.normal.background;
        final.fontSize = 15;
        final.alignment = TextAnchor.UpperCenter;
        final.padding = new RectOffset(15, 15, 15, 15);

        var hud = GameSettings.hudInfoStyle;
        hud.font = skin.font;
        hud.normal.textColor = white;
        hud.fontSize = 22;
        hud.alignment = TextAnchor.LowerLeft;

        // Copies hud, so it must follow the block above: the font, white text and size 22 carry
        // over and only the alignment differs.
        GameSettings.weaponInfoStyle = new GUIStyle(hud) { alignment = TextAnchor.LowerRight };
        GameSettings.keyPressStyle = new GUIStyle(skin.label) { alignment = TextAnchor.MiddleCenter };
        GameSettings.buyMenuButtonStyle = new GUIStyle(skin.button) { alignment = TextAnchor.MiddleLeft, padding = new RectOffset(7, 7, 7, 7) };
        GameSettings.actionReportStyle = new GUIStyle(skin.label) { alignment = TextAnchor.UpperRight };
    }
}
