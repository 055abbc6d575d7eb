/*
 * Creates the match display's objects in code: a canvas in screen pixels, then the texts,
 * pictures, crosshair, touch stick and buttons, whose references go into fields that the rest of
 * the class updates. InitializeGUI is the entry and its order matters: missing sprites are filled
 * first, the canvas is sized before its children are placed, and the buttons exist before they are
 * grouped. Picture and Label both build on Element, which takes an absolute screen position for
 * the object's pivot. Siblings draw in creation order, so later elements cover earlier ones.
 */
using System.Globalization;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game;

public sealed partial class RoomUI
{
    public const string CanvasName = "CanvasAna";
    public const string FlashName = "FlashBang";
    public const string TouchControlsName = "TouchControls";
    /// <summary>The layer of interface objects.</summary>
    public const int UiLayer = 5;

    /// <summary>
    /// Used both as anchors and as pivots, in fractions of the rectangle measured from its lower
    /// left corner.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), LowerLeft = Vector2.zero,
        LowerRight = new(1f, 0f), TopLeft = new(0f, 1f);

    /// <summary>Builds the whole display on a new canvas, for the screen size of this moment.</summary>
    public void InitializeGUI()
    {
        // Must come before any Picture call, since each picture takes its sprite from these fields
        // once, when it is built.
        FillMissingSprites();
        var w = ScreenWidth;
        var h = ScreenHeight;
        // Whole-number division: a width of 1365 gives hw 682, while cw below is 682.5. Elements
        // placed from hw can therefore sit half a pixel away from those placed from cw.
        float hw = w / 2, hh = h / 2;

        var canvasObject = new SceneObject(CanvasName, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        mainCanvas = canvasObject.GetComponent<Canvas>()!;
        mainCanvas.renderMode = RenderMode.ScreenSpaceOverlay;
        mainCanvas.pixelPerfect = true;
        var scaler = canvasObject.GetComponent<CanvasScaler>()!;
        // With a constant pixel size and a scale of 1, one canvas unit is one screen pixel, which
        // all the positions below rely on.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 1f;
        var root = canvasObject.transform;
        // The canvas is fitted to the screen before anything is placed on it, so the children's screen positions
        // stay where they are put when the canvas is fitted again on drawing.
        mainCanvas.rectTransform.sizeDelta = new Vector2(w, h);
        root.localPosition = new Vector3(w / 2f, h / 2f, 0f);
        var cw = w / 2f;
        var ch = h / 2f;

        // The first child of the canvas, so it draws beneath the rest of the display. It is
        // created without a size and then stretched: anchors at opposite corners with a zero
        // sizeDelta make it follow the canvas's size.
        var flash = Element(FlashName, root, Vector2.zero, Centre, Vector2.zero, Vector2.zero, typeof(Image), typeof(CanvasGroup));
        var flashRect = flash.GetComponent<RectTransform>()!;
        flashRect.anchorMin = Vector2.zero;
        flashRect.anchorMax = Vector2.one;
        flashRect.sizeDelta = Vector2.zero;
        flashRect.anchoredPosition = Vector2.zero;
        FlashImage = flash.GetComponent<Image>()!;
        FlashImage.raycastTarget = false;
        FlashCanvas = flash.GetComponent<CanvasGroup>()!;
        // Invisible until something raises the group's alpha; the settings below keep it from
        // catching pointer input even while it is visible.
        FlashCanvas.alpha = 0f;
        FlashCanvas.interactable = false;
        FlashCanvas.blocksRaycasts = false;
        FlashCanvas.ignoreParentGroups = false;

        roundHow = Picture("RoundIcon", root, roundTexture, Color.white, Top, Top, new Vector2(520, 57), new Vector2(hw - 15, h + 2.4f));
        // The frame is 291 wide and centred on hw, so its left edge is at hw - 145.5. The bar
        // below starts at hw - 141, which leaves 4.5 pixels of frame, and a full bar of 282.5 ends
        // at hw + 141.5, inside the right edge at hw + 145.5.
        BombBorderI = Picture("BombBorder", root, BombBorder, Yellow, Bottom, Top, new Vector2(291, 15), new Vector2(hw, hh * 0.75f));
        // The pivot is the top left corner, so a change of sizeDelta.x in BombBars grows the bar
        // to the right only.
        BombI = Picture("BombI", root, Bomb, Yellow, Bottom, TopLeft, BombBarSize, new Vector2(hw - 141, hh * 0.75f - 3.5f));
        BombBorderI.gameObject.SetActive(false);
        BombI.gameObject.SetActive(false);
        // Shares the top centre with the round clock; BombClock shows one and hides the other.
        roundBombIcon = Picture("BombRoundIcon", root, C4Icon, Color.white, Top, Top, new Vector2(80, 65), new Vector2(hw - 15, h + 11));
        roundHowFFA = Picture("FFARound", root, roundFFATexture, Color.white, Top, Top, new Vector2(520, 57), new Vector2(hw - 15, h + 2.4f));
        roundTimeText = Label("RoundTimeText", root, SkinFont(25), 25, GameSettings.roundtColor, "00:00", TextAnchor.UpperCenter, Top, Top, new Vector2(100, 50), new Vector2(hw - 13, h - 10));
        roundCounterScoreText = Label("RoundCounterScoreText", root, SkinFont(24), 24, Color.white, "", TextAnchor.UpperCenter, Top, Top, new Vector2(60, 35), new Vector2(hw - 112, h - 10));
        roundTerorScoreText = Label("RoundTerorScoreText", root, SkinFont(24), 24, Color.white, "", TextAnchor.UpperCenter, Top, Top, new Vector2(60, 35), new Vector2(hw + 80.5f, h - 10));
        cashText = Label("CashText", root, SkinFont(20), 20, Yellow, "", TextAnchor.LowerLeft, LowerLeft, LowerLeft, new Vector2(200, 50), new Vector2(hw * 0.3f, 10));
        KillText = Label("KillText", root, GameSettings.KillFont ?? DefaultSkin.FontAt(50), 50, Color.white, "", TextAnchor.UpperCenter, Centre, Centre, new Vector2(hw, h / 8.5f), Vector2.zero);
        // Copied instead of built, so it takes over the cash text's font, size, colour and box;
        // only its name and place differ.
        addMoreCashText = Copy(cashText, "AddMoreCashText", root, new Vector2(275, 35));
        killedShowText = Copy(KillText, "KilledShowText", root, Vector2.zero);
        killedShowText.fontStyle = FontStyle.Italic;
        KilledOut = killedShowText.gameObject.AddComponent<Outline>();
        KilledOut.effectDistance = new Vector2(1.5f, -1.5f);
        var killRect = killedShowText.rectTransform;
        // A copy keeps the anchors of its original, here the centre, so they are moved to the top
        // before the final placing. Place comes last because a change of anchors can shift an
        // object already placed.
        killRect.anchorMin = killRect.anchorMax = Top;
        killRect.pivot = Top;
        // 1.7 half heights is 85% of the screen's height: at 1000 pixels the text's top edge is at
        // 850.
        Place(killedShowText, new Vector2(hw, hh * 1.7f));
        weaponAndAmmoText = Label("WeaponAndAmmo", root, SkinFont(22), 22, GameSettings.HUDColor, "", TextAnchor.LowerRight, LowerRight, LowerRight, new Vector2(350, 50), new Vector2(w - 10, 10));
        HpBack = Picture("Hp Back", root, BombBorder, Color.white, Bottom, Top, new Vector2(305, 15), new Vector2(hw - 3.97f, hh * 0.1f));
        // As with the bomb bar, the top left pivot keeps the left end fixed, one pixel inside the
        // frame, when the width changes.
        HpI = Picture("Hp Image", root, Bomb, Color.white, Bottom, TopLeft, new Vector2(5, 15), new Vector2(hw - 155.5f, hh * 0.1f - 1));

        crosshairRoot = new SceneObject("CrosshairRoot", root);
        // Size and turn of each arm, in the order up, down, left, right, which is also the index
        // order of crosshairSet. The pivot is at an arm's bottom edge, so each turns about its
        // inner end.
        var arms = new[] { (new Vector2(2.5f, 8f), 0f), (new Vector2(2.5f, 8.5f), 180f), (new Vector2(2f, 8.5f), 90f), (new Vector2(2f, 8.5f), -90f) };
        for (var i = 0; i < 4; i++)
        {
            var arm = Picture("Crosshair " + i.ToString(CultureInfo.InvariantCulture), crosshairRoot.transform, whiteTexture, aColor, Centre, Bottom, arms[i].Item1, Vector2.zero);
            arm.transform.localEulerAngles = new Vector3(0, 0, arms[i].Item2);
            crosshairSet[i] = arm;
        }
        // The same order of directions as the crosshair arms, each marker 156 pixels from the
        // screen's centre. They start fully transparent and stay active, so showing one is a
        // matter of its colour's alpha.
        var markers = new[] { (new Vector2(cw, ch + 156), 0f), (new Vector2(cw, ch - 156), 180f), (new Vector2(cw - 156, ch), 90f), (new Vector2(cw + 156, ch), -90f) };
        for (var i = 0; i < 4; i++)
        {
            var marker = Picture("HitDetector " + i.ToString(CultureInfo.InvariantCulture), root, hitDetectorTexture, new Color(1, 1, 1, 0), Centre, Bottom, new Vector2(128, 31), markers[i].Item1);
            marker.transform.localEulerAngles = new Vector3(0, 0, markers[i].Item2);
            hitDetectorSet[i] = marker;
        }
        redScreen = Picture("Red Screen", root, whiteTexture, new Color(1, 1, 1, 0), Centre, Centre, new Vector2(64, 64), new Vector2(cw, ch));
        shopBuyT = Picture("BuyIcon", root, buyTexture, GameSettings.buyColor, Bottom, Bottom, new Vector2(25, 25), new Vector2(cw, 159));

        // A style with no font size of its own reports 0, which would make the text unreadable; 14
        // is used then.
        var reportSize = GameSettings.actionReportStyle.fontSize > 0 ? GameSettings.actionReportStyle.fontSize : 14;
        respawnTimeText = Shadowed("RrespawnTimeText", root, reportSize, GameSettings.buyColor, "Respawn time text", TextAnchor.LowerLeft, Top, TopLeft, new Vector2(350, 25), new Vector2(cw - 135, h - 75));
        buyMenuText = Shadowed("BuyMenuText", root, reportSize, GameSettings.buyColor, "Buy Menu Text", TextAnchor.MiddleCenter, Bottom, Bottom, new Vector2(400, 50), new Vector2(cw, 100));
        shieldText = Shadowed("ShieldText", root, reportSize, GameSettings.shieldColor, "Shield Text", TextAnchor.MiddleCenter, Bottom, Bottom, new Vector2(400, 50), new Vector2(cw, h * 0.31f));

        sniperScope = Picture("Sniper Scope", root, null, Color.white, Centre, Centre, new Vector2(64, 64), new Vector2(cw, ch));
        sniperScope.gameObject.SetActive(false);
        // The ring and the knob are placed by their lower left corners so that both centres fall
        // on (188.75, 173.75): 108.75 + 80 and 148.75 + 40 across, 93.75 + 80 and 133.75 + 40 up.
        moveTouch.backgroundCircle = Picture("Moviment Circle", root, navigationCircle, Color.white, LowerLeft, LowerLeft, new Vector2(160, 160), new Vector2(108.75f, 93.75f));
        moveTouch.mainButton = Picture("Moviment Button", root, navigationSke, Color.white, LowerLeft, LowerLeft, new Vector2(80, 80), new Vector2(148.75f, 133.75f));
        var knob = moveTouch.mainButton.rectTransform;
        // Taken while the knob is at rest. The position is its lower left corner, so the area is
        // exactly the knob's picture, with x counted from the left edge of the screen, unlike the
        // buttons' mainArea.
        moveTouch.defaultArea = new Rect(knob.position.x, knob.position.y, knob.sizeDelta.x, knob.sizeDelta.y);

        BuildButtons(root, w);
        GatherTouchControls(root);
        // Goes last because it walks the tree as it stands; an object added to the canvas
        // afterwards keeps its own layer.
        SetLayer(root, UiLayer);
    }

    /// <summary>
    /// Puts the stick and the action buttons under one object covering the canvas, so they show and hide together.
    /// The weapon slots stay out: they also show the weapons owned and their ammunition, which is information, like
    /// everything else on the display.
    /// </summary>
    private void GatherTouchControls(Transform root)
    {
        // Stretched over the whole canvas, so its children's anchors refer to the same area as
        // before they were moved under it.
        var group = Element(TouchControlsName, root, Vector2.zero, Centre, Vector2.zero, Vector2.zero);
        var rt = group.GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        touchControlsRoot = group;
        // The order of this list becomes the drawing order in the group: ring before knob, and
        // each button's background before its icon.
        var parts = new List<Graphic?> { moveTouch.backgroundCircle, moveTouch.mainButton };
        foreach (var b in ActionButtons) parts.AddRange([b.background, b.icon]);
        // The true keeps each part at its screen position while its parent changes.
        foreach (var g in parts)
            if (g) g!.transform.SetParent(group.transform, true);
    }

    /// <summary>The touch buttons other than the weapon slots.</summary>
    private ActionButton[] ActionButtons =>
    [
        fireButton, reloadButton, aimButton, jumpButton, crouchButton, c4Button, DiffuseButton, GrenadeButton, FlashButton,
        ChatButton, LookWeaponButton, AutomaticFireButton,
    ];

    /// <summary>The plant and defuse bar's size as built; a release puts it back.</summary>
    public static readonly Vector2 BombBarSize = new(4f, 7.5f);

    private void BuildButtons(Transform root, int w)
    {
        // The fire button's corner is the base for the others, whose x is a share of fx plus an
        // offset and so moves with the screen's width. At a width of 1280, fx is 1180 and the
        // reload button's right edge is at 0.74 * 1180 + 110 = 983.2.
        var f = new Vector2(w - 100, 109.375f);
        float fx = f.x, fy = f.y;
        var back = navigationButton;
        var twoUp = new Vector2(-2, 2);
        Button(fireButton, root, "Fire button", back, 90, f, gunFireIcon, 90, twoUp, 110, w);
        Button(reloadButton, root, "Reload button", back, 75, new Vector2(0.74f * fx + 110, 0.01f * fy + 3), gunReloadIcon, 75, twoUp, 90, w);
        Button(aimButton, root, "Aim button", back, 75, new Vector2(1.254f * fx - 135, 1.4f * fy + 135), gunAimIcon, 75, Vector2.zero, 75, w);
        Button(AutomaticFireButton, root, "Auto button", back, 50, new Vector2(1.254f * fx - 135, 0.001f * fy + 135), AutomaticFire, 50, Vector2.zero, 50, w);
        Button(LookWeaponButton, root, "look button", back, 50, new Vector2(1.2f * fx - 135, 2.4f * fy + 135), Lookicon, 50, Vector2.zero, 50, w);
        Button(jumpButton, root, "Jump button", back, 75, new Vector2(1.254f * fx - 135, 0.5f * fy + 135), jumpIcon, 75, twoUp, 90, w);
        Button(crouchButton, root, "Crounch button", back, 75, new Vector2(0.86f * fx + 110, 0.01f * fy + 3), crouchIcon, 75, twoUp, 90, w);
        // The same place as the defuse button below. BombButtonsShown gives this one to team 2 and
        // the other to team 1, so the two are not shown together.
        Button(c4Button, root, "C4 button", C4IconBack, 60, new Vector2(0.125f * fx, 0.05f * fy + 25), C4Icon, 55, twoUp, 90, w);
        Button(GrenadeButton, root, "Grenadebutton", back, 50, new Vector2(0.9f * fx, fy + 95), GrenadeIcon, 45, twoUp, 90, w);
        // One sprite serves as background and icon; the icon, painted black below, lies two pixels
        // to the left over the white one.
        Button(ChatButton, root, "Chats", ChatSp, 35, new Vector2(0.27f * fx, 3.55f * fy), ChatSp, 35, new Vector2(-2, 0), 35, w, "Chats", "Chats icon");
        ChatButton.icon!.color = Color.black;
        Button(FlashButton, root, "FlashButton", back, 50, new Vector2(0.99f * fx, fy + 120), FlashIcon, new Vector2(29, 40), twoUp, 90, w);
        Button(DiffuseButton, root, "Diffuse button", C4IconBack, 65, new Vector2(0.125f * fx, 0.05f * fy + 25), DiffuseIcon, 60, twoUp, 90, w);
        // The row runs from left to right as Gun2, Gun3, Gun1, not by number: at a width of 1280
        // their right edges are at 582, 700 and 818. Gun2 and Gun3 are built without a weapon
        // picture, while this slot starts with the knife.
        Button(Gun1Button, root, "Gun1 Weapon", Gun1, new Vector2(75, 50), new Vector2(0.6f * fx + 110, 0.01f * fy + 43), KnifeIcon, new Vector2(75, 50), twoUp, 85, w, "Gun1 Weapon Background", "Gun1 Weapon icon");
        Button(Gun2Button, root, "Gun2 Weapon", Gun2, new Vector2(125, 50), new Vector2(0.4f * fx + 110, 0.01f * fy + 43), null, new Vector2(120, 50), twoUp, 85, w, "Gun2 Weapon Background", "Gun2 Weapon icon");
        Button(Gun3Button, root, "Gun3 Weapon", Gun3, new Vector2(75, 50), new Vector2(0.5f * fx + 110, 0.01f * fy + 43), null, new Vector2(75, 50), twoUp, 85, w, "Gun3 Weapon Background", "Gun3 Weapon icon");
        // Slicing stretches only the middle of the frame, so a frame sprite with borders keeps its
        // corners undistorted in both the 75 and the 125 wide slots.
        foreach (var slot in new[] { Gun1Button, Gun2Button, Gun3Button }) slot.background!.type = Image.Type.Sliced;
        // Weapon pictures keep their proportions inside the slot.
        foreach (var slot in new[] { Gun1Button, Gun2Button, Gun3Button }) slot.icon!.preserveAspect = true;

        // Position is the background's lower right corner, its pivot, so the ammunition texts sit
        // a few pixels inside that corner. They are created after the slots and so draw over them.
        var p3 = (Vector2)Gun3Button.background!.rectTransform.position;
        var p2 = (Vector2)Gun2Button.background!.rectTransform.position;
        // The names cross here: Gun1Ammo belongs to the slot of Gun3Button, while Gun2Ammo stays
        // with Gun2Button.
        Gun1Ammo = Label("Gun1Ammo", root, Ammo ?? DefaultSkin.FontAt(10), 10, GameSettings.HUDColor, "", TextAnchor.LowerRight, LowerRight, LowerRight, new Vector2(75, 50), new Vector2(p3.x - 6.5f, p3.y + 6.5f));
        Gun2Ammo = Label("Gun2Ammo", root, Ammo ?? DefaultSkin.FontAt(10), 10, GameSettings.HUDColor, "", TextAnchor.LowerRight, LowerRight, LowerRight, new Vector2(75, 50), new Vector2(p2.x - 7f, p2.y + 6f));

        // Left of the primary slot, the row's first.
        var corners = new Vector3[4];
        // The corners come as lower left, upper left, upper right, lower right. The first two give
        // the slot's left edge and, averaged, its middle height; the mark's pivot is the middle of
        // its right side, so it ends 8 pixels before the slot.
        Gun2Button.background!.rectTransform.GetWorldCorners(corners);
        autoFireMark = Picture("Auto fire mark", root, AutomaticFire, Green, LowerLeft, new Vector2(1f, 0.5f), new Vector2(36, 36),
            new Vector2(corners[0].x - 8f, (corners[0].y + corners[1].y) / 2f));
        autoFireMark.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shorthand for a square background and a square icon; the overload below it takes an icon of
    /// any proportions.
    /// </summary>
    private static void Button(ActionButton b, Transform root, string name, Sprite? back, float backSide, Vector2 position, Sprite? icon, float iconSide,
        Vector2 iconOffset, float hitSide, int w, string? backName = null, string? iconName = null)
        => Button(b, root, name, back, new Vector2(backSide, backSide), position, icon, new Vector2(iconSide, iconSide), iconOffset, hitSide, w, backName, iconName);

    private static void Button(ActionButton b, Transform root, string name, Sprite? back, float backSide, Vector2 position, Sprite? icon, Vector2 iconSize,
        Vector2 iconOffset, float hitSide, int w)
        => Button(b, root, name, back, new Vector2(backSide, backSide), position, icon, iconSize, iconOffset, hitSide, w, null, null);

    /// <summary>
    /// The overload that does the work. The position is the lower right corner of the background,
    /// and the icon's own lower right corner is offset from there, so a smaller icon is not centred
    /// by itself. Names left null become the button's name with " background" or " icon".
    /// </summary>
    private static void Button(ActionButton b, Transform root, string name, Sprite? back, Vector2 backSize, Vector2 position, Sprite? icon, Vector2 iconSize,
        Vector2 iconOffset, float hitSide, int w, string? backName, string? iconName)
    {
        b.background = Picture(backName ?? name + " background", root, back, Color.white, LowerRight, LowerRight, backSize, position);
        b.icon = Picture(iconName ?? name + " icon", root, icon, Color.white, LowerRight, LowerRight, iconSize, position + iconOffset);
        // Here x is the distance from the right edge of the screen, not from the left: the fire
        // button at w - 100 gets 100. The side is given apart from the picture's size, so the
        // touch area can be larger than what is drawn.
        b.mainArea = new Rect(w - position.x, position.y, hitSide, hitSide);
    }

    private static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, params Type[] types)
    {
        // A RectTransform is always put first, so callers list only the further components they
        // need.
        var go = new SceneObject(name, parent, [typeof(RectTransform), .. types]);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        // Set after anchors, pivot and size, so that none of them moves the object again. This is
        // a world position, which on this canvas means screen pixels whatever the parent is; the
        // anchor only decides which point of the parent the object follows later.
        go.transform.position = new Vector3(position.x, position.y, 0f);
        return go;
    }

    private static Image Picture(string name, Transform parent, Sprite? sprite, Color color, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var image = Element(name, parent, anchor, pivot, size, position, typeof(Image)).GetComponent<Image>()!;
        image.sprite = sprite;
        image.color = color;
        // Display pictures take no pointer hits, so they do not block what lies under them.
        image.raycastTarget = false;
        return image;
    }

    private static Text Label(string name, Transform parent, Font font, int size, Color color, string text, TextAnchor alignment, Vector2 anchor, Vector2 pivot, Vector2 box, Vector2 position)
    {
        var t = Element(name, parent, anchor, pivot, box, position, typeof(Text)).GetComponent<Text>()!;
        t.font = font;
        t.fontSize = size;
        t.color = color;
        t.text = text;
        t.alignment = alignment;
        t.raycastTarget = false;
        // The buy text runs to three lines in its box; nothing is cut.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    /// <summary>A copy of a whole text object, attached to the canvas and placed.</summary>
    private static Text Copy(Text original, string name, Transform root, Vector2 position)
    {
        // Clones the object with its components and any children, so a text must be copied before
        // something is attached to it.
        var go = EngineObject.Instantiate(original.gameObject);
        go.name = name;
        go.transform.SetParent(root, false);
        var t = go.GetComponent<Text>()!;
        Place(t, position);
        return t;
    }

    private static void Place(Graphic g, Vector2 position) => g.transform.position = new Vector3(position.x, position.y, 0f);

    /// <summary>The main text over a copy of itself in the shadow colour, one pixel right and down; the shadow is the parent.</summary>
    private ActionReports Shadowed(string name, Transform root, int size, Color color, string text, TextAnchor alignment, Vector2 anchor, Vector2 pivot, Vector2 box, Vector2 position)
    {
        // The copy has to be made while the main text still stands alone on the canvas. Once the
        // main text is a child of its shadow, moving or hiding the shadow object does the same to
        // both.
        var main = Label(name, root, SkinFont(size), size, color, text, alignment, anchor, pivot, box, position);
        var shadow = Copy(main, name + "Shadow", root, position + new Vector2(1, -1));
        shadow.color = GameSettings.textShadowColor;
        // The shadow draws first: it goes where the main text was among the siblings.
        shadow.transform.SetSiblingIndex(main.transform.GetSiblingIndex());
        // Keeps the main text where it is on the screen, so the offset of one pixel to its shadow
        // remains; as a child it draws over its parent.
        main.transform.SetParent(shadow.transform, true);
        return new ActionReports { mainText = main, textShadow = shadow };
    }

    private static Font SkinFont(int size) => DefaultSkin.FontAt(size);

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        // Children that are switched off are counted too, so the hidden bars, scope and mark also
        // get the layer.
        for (var i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>Scene pictures left empty get the generated ones.</summary>
    private void FillMissingSprites()
    {
        // Only an empty field is filled, so a picture set in the scene wins, and a second build
        // keeps what the first one filled in.
        whiteTexture ??= HudSprites.White;
        hitDetectorTexture ??= HudSprites.HitDetector;
        buyTexture ??= HudSprites.Buy;
        roundTexture ??= HudSprites.Round;
        roundFFATexture ??= HudSprites.RoundFfa;
        Bomb ??= HudSprites.Bar;
        BombBorder ??= HudSprites.BarFrame;
        navigationCircle ??= HudSprites.StickRing;
        navigationSke ??= HudSprites.StickKnob;
        navigationButton ??= HudSprites.ButtonBack;
        gunFireIcon ??= HudSprites.Fire;
        gunReloadIcon ??= HudSprites.Reload;
        gunAimIcon ??= HudSprites.Aim;
        jumpIcon ??= HudSprites.Jump;
        crouchIcon ??= HudSprites.Crouch;
        Lookicon ??= HudSprites.Look;
        AutomaticFire ??= HudSprites.Auto;
        C4Icon ??= HudSprites.C4;
        C4IconBack ??= HudSprites.C4Back;
        DiffuseIcon ??= HudSprites.Defuse;
        GrenadeIcon ??= HudSprites.Grenade;
        FlashIcon ??= HudSprites.Flash;
        ChatSp ??= HudSprites.Chat;
        // The knife slot shows the chat window's knife picture, so the slot and the kill feed agree.
        if (KnifeIcon is null && mpc && mpc!.Icon("KNIFE") is { } knife)
            KnifeIcon = Sprite.Create(knife, new Rect(0, 0, knife.width, knife.height), new Vector2(0.5f, 0.5f), 100f);
        // Still empty only when neither the scene nor the chat window supplied a knife picture.
        KnifeIcon ??= HudSprites.Knife;
        Gun1 ??= HudSprites.SlotFrame;
        Gun2 ??= HudSprites.SlotFrame;
        Gun3 ??= HudSprites.SlotFrame;
    }
}
