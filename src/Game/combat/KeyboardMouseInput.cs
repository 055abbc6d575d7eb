namespace Brakmoor.Game;

/// <summary>
/// Keyboard and mouse play: writes the same shared input the touch controls write, from the key table.
/// Mouse look runs only under a locked cursor, which is locked while the local soldier lives and no window
/// is open. Keys are read through <see cref="Input"/>, which holds them back while a text field has focus.
/// </summary>
public sealed class KeyboardMouseInput : DeviceSystem
{
    /// <summary>Mouse pixels per look unit; the touch look drag uses the same divisor.</summary>
    public const float PixelsPerLookUnit = 5.5f;

    private PlayerNetwork? _soldier;

    /// <summary>Presses of this frame for the interface to act on (chat, use, buy, scoreboard).</summary>
    public bool chatPressed, usePressed, useHeld, useReleased, buyPressed, scoreboardPressed;
    /// <summary>Whether the cursor is locked this frame.</summary>
    public bool CursorLocked { get; private set; }

    public override void FrameStart()
    {
        var keys = GameSettings.playerKeys;
        var soldier = LocalSoldier();
        var alive = soldier is not null && !soldier.playerKilled;
        CursorLocked = alive && !GameSettings.menuOpened;
        Cursor.lockState = CursorLocked ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !CursorLocked;

        var x = (Input.GetKey(Key(keys, 9)) ? 1f : 0f) - (Input.GetKey(Key(keys, 8)) ? 1f : 0f);
        var y = (Input.GetKey(Key(keys, 6)) ? 1f : 0f) - (Input.GetKey(Key(keys, 7)) ? 1f : 0f);
        GameSettings.moveDirection = new Vector2(x, y);
        var delta = Device.Input.mouseDelta;
        GameSettings.lookDirection = CursorLocked ? delta / PixelsPerLookUnit : Vector2.zero;

        if (CursorLocked)
        {
            // Buttons only act while the cursor is locked; a free cursor belongs to the windows.
            if (Input.GetKeyDown(Key(keys, 0))) GameSettings.mobileFiring = true;
            if (Input.GetKeyDown(Key(keys, 1))) GameSettings.mobileAiming = true;
        }
        if (Input.GetKeyUp(Key(keys, 0))) GameSettings.mobileFiring = false;
        if (Input.GetKeyDown(Key(keys, 5))) GameSettings.mobileReloading = true;
        if (Input.GetKeyDown(Key(keys, 10))) GameSettings.mobileCrounch = true;
        var onLadder = soldier?.fpsController is { } fc && fc && fc.currentLadder;
        // On a ladder Space jumps off the ladder itself; a pending jump would fire again on landing.
        if (Input.GetKeyDown(Key(keys, 12)) && !onLadder) GameSettings.mobileJumping = true;
        SlotKeys(keys, soldier);

        buyPressed = Input.GetKeyDown(Key(keys, 13));
        usePressed = Input.GetKeyDown(Key(keys, 14));
        useHeld = Input.GetKey(Key(keys, 14));
        useReleased = Input.GetKeyUp(Key(keys, 14));
        chatPressed = Input.GetKeyDown(Key(keys, 15));
        scoreboardPressed = Input.GetKeyDown(KeyCode.Tab);
    }

    /// <summary>The slots number 1 primary, 2 pistol, 3 knife with a primary weapon, else 1 pistol, 2 knife.</summary>
    private static void SlotKeys(KeyCode[] keys, PlayerNetwork? soldier)
    {
        var primary = soldier?.playerWeapons is { } w && w && w.selectedPrimary >= 2;
        if (Input.GetKeyDown(Key(keys, 4))) GameSettings.switchWeaponIndex = primary ? 3 : 2;
        else if (Input.GetKeyDown(Key(keys, 2)) && primary) GameSettings.switchWeaponIndex = 1;
        else if (Input.GetKeyDown(Key(keys, 3))) GameSettings.switchWeaponIndex = primary ? 2 : 3;
    }

    private static KeyCode Key(KeyCode[] keys, int index) => index < keys.Length ? keys[index] : KeyCode.None;

    private PlayerNetwork? LocalSoldier()
    {
        if (_soldier && _soldier!.teamWhoSelect) return _soldier;
        _soldier = EngineObject.FindObjectsOfType<PlayerNetwork>().FirstOrDefault(p => p.teamWhoSelect && p.IsMine);
        return _soldier;
    }
}
