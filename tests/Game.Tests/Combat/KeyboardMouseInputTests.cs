/*
 * Checks how keyboard and mouse state becomes the shared GameSettings input that movement, look
 * and inventory read. Solo spawns one soldier, and Frame writes key or mouse changes and steps the
 * host once, after which the tests read the flags or their effect on the soldier. Where the
 * inventory would use up a flag in the same frame, the test disables it first. The focus test goes
 * through a headless window instead, since losing focus is reported there.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class KeyboardMouseInputTests
{
    private static (SoldierRoom Room, PlayerNetwork Pn) Solo(Action? scene = null)
    {
        var room = new SoldierRoom("TDM", 1);
        // The scene is built before the spawn, so that a soldier spawning at z -0.3 finds a ladder
        // already in front of it.
        if (scene is not null) room.On(0, scene);
        var pn = room.Spawn(0, new Vector3(0f, 0.05f, -0.3f));
        room.Run(0.3f);
        return (room, pn);
    }

    /// <summary>One frame whose input the callback writes, as the window does before the frame.</summary>
    private static void Frame(SoldierRoom room, Action<InputState>? input = null)
    {
        var s = room[0].Input;
        // BeginFrame must come before the callback, so that the presses, releases and mouse
        // movement it writes belong to the frame that Step runs.
        s.BeginFrame();
        input?.Invoke(s);
        room.Host.Step();
    }

    [Fact]
    public void HeldKeysSteerAndLettingGoStopsOnceLeavingTheStickAlone()
    {
        var (room, _) = Solo();
        Frame(room, s => { s.Press(KeyCode.W); s.Press(KeyCode.D); });
        Assert.Equal(new Vector2(1f, 1f), room.On(0, () => GameSettings.moveDirection));
        Frame(room, s => { s.Release(KeyCode.W); s.Release(KeyCode.D); s.Press(KeyCode.S); });
        Assert.Equal(new Vector2(0f, -1f), room.On(0, () => GameSettings.moveDirection));
        // Releasing the last key writes zero once. After that, a frame without keys must not write
        // at all, or it would wipe the stick's (0.3, 0.4) set below.
        Frame(room, s => s.Release(KeyCode.S));
        Assert.Equal(Vector2.zero, room.On(0, () => GameSettings.moveDirection));
        room.On(0, () => GameSettings.moveDirection = new Vector2(0.3f, 0.4f));
        Frame(room);
        Assert.Equal(new Vector2(0.3f, 0.4f), room.On(0, () => GameSettings.moveDirection));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheMouseTurnsOnlyUnderALockedCursor(bool windowOpen, bool dead, bool locked)
    {
        var (room, pn) = Solo();
        room.On(0, () => { GameSettings.menuOpened = windowOpen; pn.playerKilled = dead; GameSettings.mouseSensitivity = 1f; });
        // One frame without input lets the cursor lock follow the menu and death state before the
        // mouse moves.
        Frame(room);
        Assert.Equal(locked ? CursorLockMode.Locked : CursorLockMode.None, room[0].Input.lockState);
        var before = room.On(0, () => pn.localMouseLook!.rotationX);
        Frame(room, s => s.mouseDelta = new Vector2(55f, 0f));
        // The extra frame lets the look take effect and shows that the movement is not applied
        // twice: 55 units of mouse turn 10 degrees in total at sensitivity 1.
        Frame(room);
        Assert.Equal(locked ? 10f : 0f, room.On(0, () => pn.localMouseLook!.rotationX) - before, 3);
    }

    [Fact]
    public void ButtonsAndKeysRaiseTheirFlags()
    {
        var (room, pn) = Solo();
        // The inventory consumes these flags in the frame they are raised.
        room.On(0, () => pn.playerWeapons!.enabled = false);
        Frame(room, s => { s.Press(KeyCode.Mouse0); s.Press(KeyCode.R); s.Press(KeyCode.Mouse1); });
        Assert.Equal((true, true, true), room.On(0, () => (GameSettings.mobileFiring, GameSettings.mobileReloading, GameSettings.mobileAiming)));
        Frame(room, s => s.Release(KeyCode.Mouse0));
        Assert.False(room.On(0, () => GameSettings.mobileFiring));
        Frame(room, s => s.Press(KeyCode.C));
        Frame(room, s => s.Release(KeyCode.C));
        // Crouching is still on after C was released, so the key toggles it and need not be held.
        Assert.True(room.On(0, () => room.CopyOn(0, 0).fpsController!.isCrouching));
        // The inspect and automatic-fire buttons have keys of their own.
        room.On(0, () => GameSettings.AutomaticFire = false);
        Frame(room, s => { s.Press(KeyboardMouseInput.InspectKey); s.Press(KeyboardMouseInput.AutomaticFireKey); });
        Assert.Equal((true, true), room.On(0, () => (GameSettings.mobileLook, GameSettings.AutomaticFire)));
    }

    [Fact]
    public void SpaceJumpsOnTheGroundButLeavesNoJumpPendingOnALadder()
    {
        var (room, pn) = Solo(() =>
        {
            SoldierRoom.Solid("Wall", new Vector3(0f, 5f, 1f), new Vector3(4f, 10f, 1f));
            Content.Maps.MapFeatures.Ladder(new Content.Maps.MapLadder("Ladder", new Vector3(0f, 4f, 0.2f), new Vector3(1.2f, 8f, 0.6f)), null);
        });
        var fc = room.On(0, () => pn.fpsController!);
        Assert.NotNull(room.On(0, () => fc.currentLadder));
        room.On(0, () => GameSettings.moveDirection = new Vector2(0f, 1f));
        // Climbs for 0.4 s, so that the soldier is off the ground when Space makes it let go of
        // the ladder.
        room.Run(0.4f);
        room.On(0, () => GameSettings.moveDirection = Vector2.zero);
        Frame(room, s => s.Press(KeyCode.Space));
        Assert.Null(room.On(0, () => fc.currentLadder));
        // A jump flag left raised here would make the soldier jump as soon as it lands.
        Assert.False(room.On(0, () => GameSettings.mobileJumping));
        Frame(room, s => s.Release(KeyCode.Space));
        room.Run(2f);
        Assert.True(room.On(0, () => fc.isGrounded));

        // Moves clear of the wall and ladder, so that the next Space is a plain jump from the
        // ground.
        room.On(0, () => pn.transform.position = new Vector3(10f, 0.05f, -5f));
        room.Run(0.3f);
        Frame(room, s => s.Press(KeyCode.Space));
        Frame(room, s => s.Release(KeyCode.Space));
        room.Run(0.15f);
        Assert.True(room.On(0, () => pn.transform.position.y) > 0.5f, "no jump on the ground");
    }

    [Fact]
    public void NothingIsDeliveredWhileATextFieldHasFocus()
    {
        var (room, _) = Solo();
        room[0].Input.textFocus = true;
        Frame(room, s => { s.Press(KeyCode.W); s.Press(KeyCode.Space); s.Press(KeyCode.R); });
        Assert.Equal((Vector2.zero, false, false), room.On(0, () => (GameSettings.moveDirection, GameSettings.mobileJumping, GameSettings.mobileReloading)));
    }

    [Fact]
    public void LosingTheWindowsFocusLetsGoOfEverything()
    {
        var (room, _) = Solo();
        var (_, window) = Brakmoor.Platform.Backends.Headless.HeadlessBackend.Install(room[0]);
        // Keys are held on the window's state and not through Frame, because the backend supplies
        // the input on each step.
        window.Next.held.Add(KeyCode.W);
        window.Next.held.Add(KeyCode.Mouse0);
        room.Run(0.1f);
        Assert.Equal((new Vector2(0f, 1f), true), room.On(0, () => (GameSettings.moveDirection, GameSettings.mobileFiring)));
        // W and the mouse button stay in the held set, so the zero direction and lowered fire flag
        // can come only from the lost focus.
        window.Next.focused = false;
        room.Host.Step();
        Assert.Equal((Vector2.zero, false), room.On(0, () => (GameSettings.moveDirection, GameSettings.mobileFiring)));
    }

    /// <summary>
    /// Key 1 asks for the knife, slot 3 with a primary and 2 without. Key 3 asks for the primary in
    /// slot 1, or nothing without one. Key 2 gives slot 2 with a primary and 3 without, which the
    /// inventory wraps to the Glock in slot 1.
    /// </summary>
    [Theory]
    [InlineData(0, KeyCode.Alpha1, 2)]
    [InlineData(2, KeyCode.Alpha1, 3)]
    [InlineData(2, KeyCode.Alpha3, 1)]
    [InlineData(0, KeyCode.Alpha3, 5)]
    [InlineData(2, KeyCode.Alpha2, 2)]
    [InlineData(0, KeyCode.Alpha2, 3)]
    public void SlotKeysAskForTheSlotsTheInventoryNumbers(int selectedPrimary, KeyCode key, int slot)
    {
        var (room, pn) = Solo();
        // The disabled inventory cannot consume or wrap the request. The starting 5 is a slot no
        // key asks for, so finding it again means nothing was written.
        room.On(0, () => { pn.playerWeapons!.enabled = false; pn.playerWeapons.selectedPrimary = selectedPrimary; GameSettings.switchWeaponIndex = 5; });
        Frame(room, s => s.Press(key));
        Assert.Equal(slot, room.On(0, () => GameSettings.switchWeaponIndex));
    }
}
