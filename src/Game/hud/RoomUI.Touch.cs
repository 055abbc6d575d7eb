using Brakmoor.Platform.UI;

namespace Brakmoor.Game;

public sealed partial class RoomUI
{
    private bool _stickWasHeld;

    /// <summary>
    /// The second half of the display's frame: the touches, then the move stick, then the look drag. With the
    /// controls hidden no touch reaches them.
    /// </summary>
    private void TouchStep(bool controls)
    {
        var h = ScreenHeight;
        for (var i = 0; controls && i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var x = touch.position.x;
            var y = touch.position.y;
            var f = touch.fingerId;
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    // The mouse is finger 0: a click on an open window belongs to that window, not to the controls.
                    if (f == 0 && GuiInput.PointerOverGui) break;
                    MobileButtonsCheck(new Vector2(x, h - y), f);
                    break;
                case TouchPhase.Moved:
                    if (moveTouch.isActive && moveTouch.touchID == f) moveTouch.currentTouchPos = new Vector2(x, y);
                    if (fpsLookTouch.isActive && fpsLookTouch.touchID == f) fpsLookTouch.currentTouchPos = new Vector2(x, y);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    MobileButtonStop(f);
                    break;
            }
        }
        MoveStick();
        LookDrag();
    }

    /// <summary>Whether a touch (x from the left, y from the top) lies in a button's hit square.</summary>
    public bool Hits(ActionButton b, Vector2 touchPos)
    {
        var m = b.mainArea;
        var left = ScreenWidth - m.x - m.width;
        var top = ScreenHeight - m.y - m.height;
        return touchPos.x >= left && touchPos.x < left + m.width && touchPos.y >= top && touchPos.y < top + m.height;
    }

    /// <summary>A new touch, with y measured from the top of the screen. Every step runs; one touch may do several things.</summary>
    public void MobileButtonsCheck(Vector2 touchPos, int touchID)
    {
        var w = ScreenWidth;
        var tx = touchPos.x;
        var ty = ScreenHeight - touchPos.y;
        var soldier = Soldier;
        var weapons = soldier is not null && soldier.playerWeapons ? soldier.playerWeapons : null;

        var area = moveTouch.defaultArea;
        if (!moveTouch.isActive && tx >= area.x && tx < area.x + area.width && ty >= area.y && ty < area.y + area.height)
        {
            moveTouch.isActive = true;
            moveTouch.touchOffset = new Vector2(tx - area.x, ty - area.y);
            moveTouch.currentTouchPos = new Vector2(tx, ty);
            moveTouch.touchID = touchID;
        }

        if (tx > w / 2 && !fpsLookTouch.isActive && !HitsAny(touchPos, crouchButton, reloadButton, aimButton, jumpButton, Gun1Button, Gun2Button, Gun3Button, LookWeaponButton, AutomaticFireButton))
        {
            initialTouchPos = new Vector2(tx, ty);
            swipeTime = 0f;
            fpsLookTouch.isActive = true;
            fpsLookTouch.touchID = touchID;
            fpsLookTouch.touchOffset = fpsLookTouch.currentTouchPos = initialTouchPos;
        }

        if (soldier is not null)
        {
            if (FiresByHand(TypeInHand(soldier))) Show(fireButton.icon, true);
            if (Hits(fireButton, touchPos) && PressFireInput(soldier))
            {
                fireButton.isActive = true;
                fireButton.touchID = touchID;
            }
        }

        // These requests wait for a soldier's next frame: made without a living one, the next soldier would
        // reload, inspect, aim, jump or crouch by itself at its spawn.
        var alive = soldier is not null && !soldier.playerKilled;
        if (alive && Hits(reloadButton, touchPos)) GameSettings.mobileReloading = true;
        if (alive && Hits(LookWeaponButton, touchPos)) GameSettings.mobileLook = true;
        if (alive && Hits(aimButton, touchPos)) GameSettings.mobileAiming = true;
        if (Hits(AutomaticFireButton, touchPos)) GameSettings.AutomaticFire = !GameSettings.AutomaticFire;
        if (alive && Hits(jumpButton, touchPos)) GameSettings.mobileJumping = true;
        if (alive && Hits(crouchButton, touchPos)) GameSettings.mobileCrounch = true;
        if (Hits(GrenadeButton, touchPos)) PressGrenade(soldier);
        if (Hits(FlashButton, touchPos)) PressFlash(soldier);
        if (soldier is not null && Hits(ChatButton, touchPos) && mpc) mpc!.ChatMenu();
        if (Hits(c4Button, touchPos)) PressBomb(touchID);
        if (Hits(DiffuseButton, touchPos)) PressDefuse(touchID);

        if (Hits(Gun1Button, touchPos)) PressSlot(soldier, WeaponSlot.Knife);
        if (Hits(Gun2Button, touchPos)) PressSlot(soldier, WeaponSlot.Primary);
        if (Hits(Gun3Button, touchPos)) PressSlot(soldier, WeaponSlot.Pistol);

        var s = buyMenuText.textShadow ? buyMenuText.textShadow!.rectTransform.position.y : 99f;
        if (rc && tx > w / 2 - 80 && tx < w / 2 + 80 && ty > s && ty < s + 80 && !GameSettings.menuOpened
            && (soldier is null || rc!.timeToPurchase >= 1))
            rc!.OpenBuyMenu();
    }

    private bool HitsAny(Vector2 touchPos, params ActionButton[] buttons)
    {
        foreach (var b in buttons)
            if (Hits(b, touchPos)) return true;
        return false;
    }

    /// <summary>A finger lifted: each of the stick, the look drag and the held buttons lets go if that finger held it.</summary>
    public void MobileButtonStop(int touchID)
    {
        if (moveTouch.isActive && moveTouch.touchID == touchID)
        {
            moveTouch.isActive = false;
            moveTouch.touchOffset = Vector2.zero;
            moveTouch.touchID = -1;
        }
        if (fpsLookTouch.isActive && fpsLookTouch.touchID == touchID)
        {
            fpsLookTouch.isActive = false;
            fpsLookTouch.touchOffset = Vector2.zero;
            fpsLookTouch.touchID = -1;
        }
        if (fireButton.isActive && fireButton.touchID == touchID)
        {
            ReleaseFireInput(Soldier);
            fireButton.isActive = false;
        }
        ReleaseBomb(touchID);
        ReleaseDefuse(touchID);
    }

    /// <summary>
    /// The knob follows the finger inside its limits and steers by its distance from rest, per axis with a dead zone.
    /// An idle stick writes no steering, only a stop once when let go, so the keys can steer beside it.
    /// </summary>
    private void MoveStick()
    {
        var knob = moveTouch.mainButton ? moveTouch.mainButton!.rectTransform : null;
        var rest = new Vector2(moveTouch.defaultArea.x, moveTouch.defaultArea.y);
        if (moveTouch.isActive)
        {
            var x = Mathf.Clamp(moveTouch.currentTouchPos.x - moveTouch.touchOffset.x, 45f, 250f);
            var y = Mathf.Clamp(moveTouch.currentTouchPos.y - moveTouch.touchOffset.y, 20f, 247.5f);
            if (knob is not null) knob.position = new Vector3(x, y, 0f);
            var d = new Vector2(x, y) - rest;
            GameSettings.moveDirection = new Vector2(Axis(d.x), Axis(d.y));
            _stickWasHeld = true;
        }
        else
        {
            if (knob is not null) knob.position = new Vector3(rest.x, rest.y, 0f);
            if (_stickWasHeld) GameSettings.moveDirection = Vector2.zero;
            _stickWasHeld = false;
        }
    }

    private static float Axis(float d) => MathF.Abs(d) < 19f ? 0f : Mathf.Clamp(d / 75f, -1f, 1f);

    /// <summary>The look follows the drag; a short sideways flick keeps the view turning for a while after it.</summary>
    private void LookDrag()
    {
        ref var look = ref GameSettings.lookDirection;
        if (fpsLookTouch.isActive)
        {
            if (fpsLookTouch.currentTouchPos == fpsLookTouch.touchOffset) look = Vector2.zero;
            else
            {
                var delta = fpsLookTouch.currentTouchPos - fpsLookTouch.touchOffset;
                look = new Vector2(Mathf.Clamp(delta.x / 5.5f, -5.5f, 5.5f), Mathf.Clamp(delta.y / 5.5f, -5.5f, 5.5f));
                fpsLookTouch.touchOffset = fpsLookTouch.currentTouchPos;
            }
            swipeTime += Time.deltaTime;
            return;
        }
        if (initialTouchPos.sqrMagnitude >= 1e-10f)
        {
            var dx = MathF.Abs(fpsLookTouch.currentTouchPos.x - initialTouchPos.x);
            var dy = MathF.Abs(fpsLookTouch.currentTouchPos.y - initialTouchPos.y);
            if (dx > 4f && swipeTime < 0.05f && dx > dy)
            {
                look = new Vector2(Mathf.Clamp(look.x, -1f, 1f), Mathf.Clamp(look.y, -1f, 1f));
                keepRotatingTime = 1.05f;
                previousTouchDirX = Mathf.Clamp(2f * look.x, -10f, 10f);
                look.y = 0f;
            }
            else keepRotatingTime = 0f;
            initialTouchPos = Vector2.zero;
        }
        if (keepRotatingTime > 0f)
        {
            // A frame rate of 0 would make the inertia infinite; one frame a second is the slowest counted.
            var k = MathF.Max(GameSettings.currentFPS, 1f) / 100f;
            keepRotatingTime += (-0.1f - keepRotatingTime) * Mathf.Clamp(Time.deltaTime / k, 0f, 1f);
            look.x = previousTouchDirX * keepRotatingTime / k;
        }
        else look = Vector2.zero;
    }
}
