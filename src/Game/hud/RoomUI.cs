using Brakmoor.Platform.UI;

namespace Brakmoor.Game;

/// <summary>
/// The touch display of the match, built in code on one canvas when the component starts. Every frame it first
/// redraws itself from the match state and then reads the touches into the shared input of <see cref="GameSettings"/>.
/// </summary>
public sealed partial class RoomUI : Behaviour
{
    /// <summary>One touch button: two images shown apart, its hit square and the finger holding it.</summary>
    public sealed class ActionButton
    {
        public Image? background;
        public Image? icon;
        /// <summary>The hit square: x from the right screen edge, y from the bottom, width and height.</summary>
        public Rect mainArea;
        public bool isActive;
        public int touchID;
    }

    /// <summary>The move stick or the look drag.</summary>
    public sealed class TouchMovements
    {
        public Image? backgroundCircle;
        public Image? mainButton;
        public Rect defaultArea;
        public Vector2 touchOffset;
        public Vector2 currentTouchPos;
        public int touchID;
        public bool isActive;
    }

    /// <summary>A text with a shadow copy drawn under it; both always carry the same string.</summary>
    public sealed class ActionReports
    {
        public Text? mainText;
        public Text? textShadow;
    }

    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    // Pictures and fonts of the display; generated ones fill what a scene leaves empty.
    public Sprite? whiteTexture, hitDetectorTexture, buyTexture, roundTexture, roundFFATexture, Bomb, BombBorder;
    public Font? Ammo;
    public Sprite? navigationCircle, navigationSke, navigationButton;
    public Sprite? gunFireIcon, gunReloadIcon, gunAimIcon, jumpIcon, crouchIcon, Lookicon, AutomaticFire;
    public Sprite? C4Icon, C4IconBack, DiffuseIcon, GrenadeIcon, FlashIcon, ChatSp, KnifeIcon;
    public Sprite? Gun1, Gun2, Gun3, Gun4, Gun5;
    /// <summary>Crosshair colour; the automatic-fire aim check turns it red over an enemy.</summary>
    public Color aColor;
    /// <summary>Plant and defuse progress, 0..1.</summary>
    public float C4Create, DiffuseCreate;
    /// <summary>A blink run is under way: bomb icon, bomb button, defuse button.</summary>
    public bool pip1, colorC4, colorDiffuse;
    /// <summary>Share of the bomb fuse left, as the display counts it.</summary>
    public float bombTime = 1f;
    public string languagesPrefsName = "SelectedLanguages";

    public Canvas? mainCanvas;
    /// <summary>The parent of every touch control; inactive while touch input is not in use.</summary>
    public SceneObject? touchControlsRoot;
    public Image? FlashImage;
    public CanvasGroup? FlashCanvas;
    public Image? roundHow, roundHowFFA, roundBombIcon, BombBorderI, BombI, HpBack, HpI;
    public Text? roundTimeText, roundCounterScoreText, roundTerorScoreText, cashText, addMoreCashText;
    public Text? KillText, killedShowText, weaponAndAmmoText, Gun1Ammo, Gun2Ammo;
    public Outline? KilledOut;
    public SceneObject? crosshairRoot;
    public Image?[] crosshairSet = new Image?[4];
    /// <summary>Hit-direction markers: 0 top, 1 bottom, 2 left, 3 right.</summary>
    public Image?[] hitDetectorSet = new Image?[4];
    public Image? redScreen, shopBuyT, sniperScope;
    /// <summary>Beside the weapon slots while automatic fire is on and the touch controls (whose button shows it) are hidden.</summary>
    public Image? autoFireMark;
    public ActionReports respawnTimeText = new(), buyMenuText = new(), shieldText = new();
    public TouchMovements moveTouch = new(), fpsLookTouch = new();
    public ActionButton fireButton = new(), reloadButton = new(), aimButton = new(), jumpButton = new(), crouchButton = new(),
        c4Button = new(), DiffuseButton = new(), GrenadeButton = new(), FlashButton = new(), Gun1Button = new(),
        Gun2Button = new(), Gun3Button = new(), ChatButton = new(), LookWeaponButton = new(), AutomaticFireButton = new();

    public RoomController? rc;
    public MultiplayerChat? mpc;
    public xmlReader? xml;

    public Vector2 initialTouchPos;
    public float swipeTime, keepRotatingTime, previousTouchDirX;
    public bool diffuseSound;

    public Sprite? scopeTextureTmp;
    public float scopeTextureRatio;
    public bool previousHitDetector;

    /// <summary>Whether the display has been built.</summary>
    public bool built => mainCanvas is not null;

    public override void Start()
    {
        aColor = Yellow;
        diffuseSound = false;
        xml = GetComponent<xmlReader>();
        if (xml) xml!.currentLanguage = PlayerPrefs.GetInt(languagesPrefsName, 0);
        rc = GetComponent<RoomController>();
        mpc = GetComponent<MultiplayerChat>();
        InitializeGUI();
    }

    public override void Update()
    {
        if (!built) return;
        Refresh();
        TouchControls.Observe();
        var shown = TouchControls.Shown;
        if (touchControlsRoot && touchControlsRoot!.activeSelf != shown) touchControlsRoot.SetActive(shown);
        // Automatic fire holds back the fire button for firearms, so a player without the touch button must see it is on.
        Show(autoFireMark, !shown && GameSettings.AutomaticFire && Soldier is { } soldier && !soldier.playerKilled);
        TouchStep(shown);
    }

    public override void OnDestroy()
    {
        if (mainCanvas) Destroy(mainCanvas!.gameObject);
    }

    /// <summary>The local soldier, or null.</summary>
    private PlayerNetwork? Soldier => rc && rc!.ourPlayer ? rc.ourPlayer : null;

    private static int ScreenWidth => Screen.width;
    private static int ScreenHeight => Screen.height;

    private static void Show(Component? c, bool on)
    {
        if (c && c!.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    private static void Show(SceneObject? go, bool on)
    {
        if (go && go!.activeSelf != on) go.SetActive(on);
    }

    private static void Paint(Graphic? g, Color c)
    {
        if (g) g!.color = c;
    }

    private static void Say(ActionReports r, string text)
    {
        if (r.mainText) r.mainText!.text = text;
        if (r.textShadow) r.textShadow!.text = text;
    }
}
