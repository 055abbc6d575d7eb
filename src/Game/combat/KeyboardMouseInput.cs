namespace Brakmoor.Game;

/// <summary>
/// Keyboard and mouse play: writes the same shared input the touch controls write, from the key table, and
/// gives the controls the table has no binding for keys of their own (<see cref="GrenadeKey"/> and the others).
/// Mouse look runs only under a locked cursor, which is locked while the local soldier lives, no window or advertisement is up
/// and the touch controls are not in use. Escape acts as the pause button. Keys are read through
/// <see cref="Input"/>, which holds them back while a text field has focus.
/// </summary>
public sealed class KeyboardMouseInput : DeviceSystem
{
    /// <summary>Mouse pixels per look unit; the touch look drag uses the same divisor.</summary>
    public const float PixelsPerLookUnit = 5.5f;

    /// <summary>Keys of the touch buttons the key table has no binding for.</summary>
    public const KeyCode GrenadeKey = KeyCode.Alpha4, FlashKey = KeyCode.Alpha5, InspectKey = KeyCode.V, AutomaticFireKey = KeyCode.X;

    private PlayerNetwork? _soldier;
    private bool _moving;
    private double _nextSearch;
    private Vector2 _lastLook;
    private bool _firePressed;

    /// <summary>Presses of this frame for the interface to act on (chat, use, buy, scoreboard).</summary>
    public bool chatPressed, usePressed, useHeld, useReleased, buyPressed, scoreboardPressed;
    /// <summary>Whether the cursor is locked this frame.</summary>
    public bool CursorLocked { get; private set; }

    public override void FrameStart()
    {
        var keys = GameSettings.playerKeys;
        var soldier = LocalSoldier();
        var alive = soldier is not null && !soldier.playerKilled;
        TouchControls.Observe();
        if (Input.GetKeyDown(KeyCode.Escape)) Pause();
        CursorLocked = alive && !GameSettings.menuOpened && !TouchControls.Shown && !Advertising.IsShowing;
        Cursor.lockState = CursorLocked ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !CursorLocked;

        // The keys steer only while one is held, and stop the soldier once when the last is let go,
        // so the touch stick keeps working beside them.
        var held = false;
        for (var i = 6; i <= 9; i++) held |= Input.GetKey(Key(keys, i));
        if (held || _moving)
        {
            var x = (Input.GetKey(Key(keys, 9)) ? 1f : 0f) - (Input.GetKey(Key(keys, 8)) ? 1f : 0f);
            var y = (Input.GetKey(Key(keys, 6)) ? 1f : 0f) - (Input.GetKey(Key(keys, 7)) ? 1f : 0f);
            GameSettings.moveDirection = new Vector2(x, y);
        }
        _moving = held;

        if (CursorLocked)
        {
            // Buttons only act while the cursor is locked; a free cursor belongs to the windows.
            if (Input.GetKeyDown(Key(keys, 0))) _firePressed = RoomUI.PressFireInput(soldier);
            if (Input.GetKeyDown(Key(keys, 1))) GameSettings.mobileAiming = true;
        }
        if (Input.GetKeyUp(Key(keys, 0)))
        {
            // Letting go throws a held grenade the press took, as the fire button does.
            if (_firePressed) RoomUI.ReleaseFireInput(soldier);
            else GameSettings.mobileFiring = false;
            _firePressed = false;
        }
        // Without a living soldier these requests would wait for the next one, which would act on them at its spawn.
        if (alive && Input.GetKeyDown(Key(keys, 5))) GameSettings.mobileReloading = true;
        if (alive && Input.GetKeyDown(Key(keys, 10))) GameSettings.mobileCrounch = true;
        if (alive && Input.GetKeyDown(InspectKey)) GameSettings.mobileLook = true;
        if (Input.GetKeyDown(AutomaticFireKey)) GameSettings.AutomaticFire = !GameSettings.AutomaticFire;
        var onLadder = soldier?.fpsController is { } fc && fc && fc.currentLadder;
        // On a ladder Space jumps off the ladder itself; a pending jump would fire again on landing.
        // Without a living soldier it moves the spectator camera on, as the camera button does.
        if (Input.GetKeyDown(Key(keys, 12)))
        {
            if (!alive) NextCamera();
            else if (!onLadder) GameSettings.mobileJumping = true;
        }
        SlotKeys(keys, soldier);
        if (alive && Input.GetKeyDown(GrenadeKey)) RoomUI.PressGrenade(soldier);
        if (alive && Input.GetKeyDown(FlashKey)) RoomUI.PressFlash(soldier);

        buyPressed = Input.GetKeyDown(Key(keys, 13));
        usePressed = Input.GetKeyDown(Key(keys, 14));
        useHeld = Input.GetKey(Key(keys, 14));
        useReleased = Input.GetKeyUp(Key(keys, 14));
        UseKey(soldier);
        chatPressed = Input.GetKeyDown(Key(keys, 15));
        scoreboardPressed = Input.GetKeyDown(KeyCode.Tab);
    }

    /// <summary>
    /// The mouse turns the view after the touch display has written this frame's drag and before the look step
    /// reads it; a value this system wrote last frame and nobody replaced is not counted twice.
    /// </summary>
    public override void AfterUpdate()
    {
        var current = GameSettings.lookDirection;
        var others = current == _lastLook ? Vector2.zero : current;
        var mouse = CursorLocked ? Device.Input.mouseDelta / PixelsPerLookUnit : Vector2.zero;
        GameSettings.lookDirection = others + mouse;
        _lastLook = GameSettings.lookDirection;
    }

    /// <summary>
    /// Escape in a match: closes the buy or options window when one is open, else opens or closes the scoreboard
    /// as the pause button does (an open chat input takes Escape itself).
    /// </summary>
    private static void Pause()
    {
        if (GameSettings.rc is not { } rc || !rc) return;
        if (rc.showBuyMenu || rc.showOptions) rc.showBuyMenu = rc.showOptions = false;
        else rc.ShowScoreboard();
    }

    private static void NextCamera()
    {
        if (GameSettings.rc is not { } rc || !rc || rc.FollowCamAll.Count == 0) return;
        rc.WFollowCam = rc.WFollowCam < rc.FollowCamAll.Count - 1 ? rc.WFollowCam + 1 : 0;
    }

    /// <summary>The slot keys press the display's slot buttons: knife, primary, pistol.</summary>
    private static void SlotKeys(KeyCode[] keys, PlayerNetwork? soldier)
    {
        if (Input.GetKeyDown(Key(keys, 4))) RoomUI.PressSlot(soldier, WeaponSlot.Knife);
        else if (Input.GetKeyDown(Key(keys, 2))) RoomUI.PressSlot(soldier, WeaponSlot.Primary);
        else if (Input.GetKeyDown(Key(keys, 3))) RoomUI.PressSlot(soldier, WeaponSlot.Pistol);
    }

    /// <summary>Holding the use key holds the display's bomb button, or its defuse button for a defender.</summary>
    private void UseKey(PlayerNetwork? soldier)
    {
        var display = soldier && GameSettings.rc is { } rc && rc && rc.ru is { } ui && ui ? ui : null;
        if (display is null) return;
        if (usePressed && CursorLocked && !display.PressBomb(RoomUI.KeyboardFinger)) display.PressDefuse(RoomUI.KeyboardFinger);
        // A key no longer held as the game sees it is let go, also when a text field took the keys before its
        // release came: a plant or defuse held on would otherwise finish by itself.
        if (useReleased || !useHeld)
        {
            display.ReleaseBomb(RoomUI.KeyboardFinger);
            display.ReleaseDefuse(RoomUI.KeyboardFinger);
        }
    }

    private static KeyCode Key(KeyCode[] keys, int index) => index < keys.Length ? keys[index] : KeyCode.None;

    private PlayerNetwork? LocalSoldier()
    {
        if (_soldier && _soldier!.teamWhoSelect) return _soldier;
        // Without a soldier (lobby, spectating) the scene is searched a few times a second, not every frame.
        var now = Device.Clock.realtimeSinceStartupAsDouble;
        if (now < _nextSearch) return null;
        _nextSearch = now + 0.25;
        _soldier = EngineObject.FindObjectsOfType<PlayerNetwork>().FirstOrDefault(p => p.teamWhoSelect && p.IsMine);
        return _soldier;
    }

    /// <summary>Takes the local soldier at once, as its set-up does.</summary>
    public void SoldierReady(PlayerNetwork soldier) => _soldier = soldier;
}
