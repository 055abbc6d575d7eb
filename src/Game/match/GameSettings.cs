using System.Globalization;

namespace Brakmoor.Game;

/// <summary>
/// The shared state of a match: the touch input bus, round and bomb flags, team names and colours, key bindings,
/// feed limits and the current match controller. Each device holds its own copy, made on first use and never
/// reset as a whole, so values carry over from one match to the next unless their owner resets them.
/// Members return references so callers read and assign them like plain fields.
/// </summary>
public static partial class GameSettings
{
    private static readonly DeviceLocal<State> Local = new(() => new State());
    private static State S => Local.Value;

    // Touch input bus: the display writes, the soldier consumes.
    public static ref Vector2 moveDirection => ref S.moveDirection;
    public static ref Vector2 lookDirection => ref S.lookDirection;
    public static ref bool mobileFiring => ref S.mobileFiring;
    public static ref bool mobileReloading => ref S.mobileReloading;
    public static ref bool mobileLook => ref S.mobileLook;
    public static ref bool mobileAiming => ref S.mobileAiming;
    public static ref bool AutomaticFire => ref S.AutomaticFire;
    public static ref bool mobileJumping => ref S.mobileJumping;
    public static ref bool mobileCrounch => ref S.mobileCrounch;
    public static ref bool grenadeShoot => ref S.grenadeShoot;
    public static ref bool flashShoot => ref S.flashShoot;
    public static ref int switchWeaponIndex => ref S.switchWeaponIndex;

    // Bomb and round flags.
    public static ref bool C4on => ref S.C4on;
    public static ref bool TimeOff => ref S.TimeOff;
    public static ref string WinTeam => ref S.WinTeam;
    public static ref string C4Who => ref S.C4Who;
    public static ref bool ShowMessageBombMe => ref S.ShowMessageBombMe;
    public static ref bool ShowBombPlace => ref S.ShowBombPlace;
    public static ref bool C4CreateUI => ref S.C4CreateUI;
    public static ref bool AB => ref S.AB;
    public static ref bool C4Fire => ref S.C4Fire;
    public static ref bool C4idle => ref S.C4idle;
    public static ref bool Diffuse => ref S.Diffuse;
    public static ref bool MoveOn => ref S.MoveOn;
    public static ref bool AnimOn => ref S.AnimOn;
    public static ref bool C4Diffuse => ref S.C4Diffuse;

    // Match references and readings.
    public static ref RoomController? rc => ref S.rc;
    public static ref string? currentGameMode => ref S.currentGameMode;
    public static ref int ourTeam => ref S.ourTeam;
    public static ref bool menuOpened => ref S.menuOpened;
    public static ref float currentFPS => ref S.currentFPS;
    public static ref string errorText => ref S.errorText;

    // View and look.
    public static ref float defaultFOV => ref S.defaultFOV;
    public static ref float currentFOV => ref S.currentFOV;
    public static ref Sprite? currentScopeTexture => ref S.currentScopeTexture;
    public static ref float mouseSensitivity => ref S.mouseSensitivity;

    // Teams and colours.
    public static ref string teamAName => ref S.teamAName;
    public static ref string teamBName => ref S.teamBName;
    public static ref Color teamAColor => ref S.teamAColor;
    public static ref Color teamBColor => ref S.teamBColor;
    public static ref Color drawColor => ref S.drawColor;
    public static ref Color HUDColor => ref S.HUDColor;
    public static ref Color buyColor => ref S.buyColor;
    public static ref Color shieldColor => ref S.shieldColor;
    public static ref Color roundtColor => ref S.roundtColor;
    public static ref Color whitetColor => ref S.whitetColor;
    public static ref Color textShadowColor => ref S.textShadowColor;
    public static ref Color customRedColor => ref S.customRedColor;
    public static ref Color otherPlayerGUIBoxColor => ref S.otherPlayerGUIBoxColor;

    /// <summary>The 17 key bindings; index 13 is the buy window.</summary>
    public static KeyCode[] playerKeys => S.playerKeys;

    /// <summary>The label of each binding, in the order of <see cref="playerKeys"/>.</summary>
    public static IReadOnlyList<string> playerKeyLabels => KeyLabels;

    public const int BuyMenuKeyIndex = 13;

    // Kill feed, activity lines and chat.
    public static ref int actionReportsLimit => ref S.actionReportsLimit;
    public static ref int actionWeaponReportsLimit => ref S.actionWeaponReportsLimit;
    public static ref int chatMessagesLimit => ref S.chatMessagesLimit;
    public static ref bool updateActionReports => ref S.updateActionReports;
    public static ref bool updateWeaponActionReports => ref S.updateWeaponActionReports;
    public static ref bool updateChatMessages => ref S.updateChatMessages;

    private static readonly string[] KeyLabels =
    [
        "Fire", "Aim", "Primary Weapon", "Secondary Weapon", "Special Weapon", "Reload", "Move Front", "Move Backward",
        "Move Left", "Move Right", "Crouch", "Sprint/Slow Walk", "Jump", "Buy Menu", "Use", "All Chat", "Team Chat",
    ];

    private static readonly KeyCode[] DefaultKeys =
    [
        KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Alpha3, KeyCode.Alpha2, KeyCode.Alpha1, KeyCode.R, KeyCode.W, KeyCode.S,
        KeyCode.A, KeyCode.D, KeyCode.C, KeyCode.LeftShift, KeyCode.Space, KeyCode.B, KeyCode.F, KeyCode.T, KeyCode.Y,
    ];

    public static readonly Color DefaultTeamAColor = new(0.24705882f, 0.5058824f, 0.7294118f, 1f);
    public static readonly Color DefaultTeamBColor = new(1f, 0.5686275f, 0f, 1f);

    /// <summary>
    /// A name's colour made light enough to read on the dark rows and boxes it is drawn on: mixed with white until its
    /// brightness reaches a floor, so each team keeps its hue.
    /// </summary>
    public static Color ReadableName(Color c)
    {
        static float Luminance(Color k) => 0.2126f * k.r + 0.7152f * k.g + 0.0722f * k.b;
        const float floor = 0.5f;
        var l = Luminance(c);
        if (l >= floor - 0.005f) return c;
        // Luminance is linear in the mix: solve for the white share that reaches the floor.
        var t = (floor - l) / (1f - l);
        return new Color(c.r + (1f - c.r) * t, c.g + (1f - c.g) * t, c.b + (1f - c.b) * t, c.a);
    }

    /// <summary>Six upper-case hexadecimal digits, red first; alpha is ignored.</summary>
    public static string ColorToHex(Color32 color)
        => color.r.ToString("X2", CultureInfo.InvariantCulture) + color.g.ToString("X2", CultureInfo.InvariantCulture)
           + color.b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Reads six hexadecimal digits (either case) as an opaque colour.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length < 6) throw new FormatException("A colour needs six hexadecimal digits: '" + hex + "'");
        byte Part(int at) => byte.Parse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return new Color(Part(0) / 255f, Part(2) / 255f, Part(4) / 255f, 1f);
    }

    private sealed partial class State
    {
        public Vector2 moveDirection, lookDirection;
        public bool mobileFiring, mobileReloading, mobileLook, mobileAiming, AutomaticFire, mobileJumping, mobileCrounch;
        public bool grenadeShoot, flashShoot;
        public int switchWeaponIndex = 1;

        public bool C4on, TimeOff;
        public string WinTeam = "", C4Who = "";
        public bool ShowMessageBombMe, ShowBombPlace, C4CreateUI, AB, C4Fire, C4idle, Diffuse, MoveOn, AnimOn, C4Diffuse;

        public RoomController? rc;
        public string? currentGameMode;
        public int ourTeam;
        public bool menuOpened;
        public float currentFPS = 100f;
        public string errorText = "";

        public float defaultFOV = 60f, currentFOV = 60f;
        public Sprite? currentScopeTexture;
        public float mouseSensitivity = 1.7f;

        public string teamAName = "Counter", teamBName = "Terorist";
        public Color teamAColor = DefaultTeamAColor;
        public Color teamBColor = DefaultTeamBColor;
        public Color drawColor = new(0.254f, 1f, 0.395f, 1f);
        public Color HUDColor = new(1f, 0.9137255f, 0.35686275f, 1f);
        public Color buyColor = new(0.32156864f, 0.8392157f, 0.22745098f, 1f);
        public Color shieldColor = new(0.43529412f, 0.6627451f, 0.8901961f, 1f);
        public Color roundtColor = new(1f, 1f, 1f, 1f);
        public Color whitetColor = new(1f, 1f, 1f, 1f);
        public Color textShadowColor = new(0f, 0f, 0f, 0.85f);
        public Color customRedColor = new(0.858f, 0.352f, 0.388f, 1f);
        public Color otherPlayerGUIBoxColor = new(1f, 1f, 1f, 0.5f);

        public readonly KeyCode[] playerKeys = (KeyCode[])DefaultKeys.Clone();

        public int actionReportsLimit = 3, actionWeaponReportsLimit = 5, chatMessagesLimit = 3;
        public bool updateActionReports, updateWeaponActionReports, updateChatMessages;
    }
}
