/*
 * Holds the skin, font and styles for drawing windows as part of each device's match state. The
 * static members return references into the State that S picks for the current device, so
 * assigning one replaces the object for that device alone.
 */
namespace Brakmoor.Game;

public static partial class GameSettings
{
    // Installed by SetupGUIStyles; the styles start as fresh defaults so windows drawn before it still work.
    public static ref GUISkin? guiSkin => ref S.guiSkin;
    public static ref Font? KillFont => ref S.KillFont;
    /// <summary>
    /// A style copied into a plain variable keeps pointing at the old object once this is assigned
    /// anew.
    /// </summary>
    public static ref GUIStyle headerStyle => ref S.headerStyle;
    public static ref GUIStyle closeButtonStyle => ref S.closeButtonStyle;
    public static ref GUIStyle roomBrowserHeadersStyle => ref S.roomBrowserHeadersStyle;
    public static ref GUIStyle createRoomOptionsStyle => ref S.createRoomOptionsStyle;
    public static ref GUIStyle timeStyle => ref S.timeStyle;
    public static ref GUIStyle finalScreenStyle => ref S.finalScreenStyle;
    public static ref GUIStyle hudInfoStyle => ref S.hudInfoStyle;
    public static ref GUIStyle weaponInfoStyle => ref S.weaponInfoStyle;
    public static ref GUIStyle keyPressStyle => ref S.keyPressStyle;
    public static ref GUIStyle buyMenuButtonStyle => ref S.buyMenuButtonStyle;
    public static ref GUIStyle actionReportStyle => ref S.actionReportStyle;

    private sealed partial class State
    {
        /// <summary>
        /// Unlike the styles, the skin and font start as null, so readers must handle that until
        /// they are assigned.
        /// </summary>
        public GUISkin? guiSkin;
        public Font? KillFont;
        /// <summary>
        /// Each field gets its own instance, so changing one default style leaves the others as
        /// they were.
        /// </summary>
        public GUIStyle headerStyle = new(), closeButtonStyle = new(), roomBrowserHeadersStyle = new(), createRoomOptionsStyle = new();
        public GUIStyle timeStyle = new(), finalScreenStyle = new(), hudInfoStyle = new(), weaponInfoStyle = new();
        public GUIStyle keyPressStyle = new(), buyMenuButtonStyle = new(), actionReportStyle = new();
    }
}
