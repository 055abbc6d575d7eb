/*
 * Feeds touches to the match display and checks what they leave in GameSettings, the match
 * controller and the display's own touch areas. Each test builds a fresh RoomUIRig, adds a soldier
 * if the case needs one, sends frames of touches and then reads the state back through rig.On,
 * which runs on the rig's device. Positions are pixels from the lower left on the rig's default
 * 1000 by 562 screen, so they hold only for that size. A press and its release need separate
 * frames, and many checks depend on reading between the two.
 */
using Brakmoor.Platform;
using FireType = Brakmoor.Game.PlayerWeapons.FireType;

namespace Brakmoor.Game.Tests.Hud;

public class RoomUITouchTests
{
    /// <summary>What one new touch (screen pixels, y up) turns on, with a rifle in hand and a primary weapon owned.</summary>
    [Theory]
    [InlineData(850f, 150f, "fire look")]      // the fire button does not keep the look drag away
    [InlineData(760f, 50f, "reload")]          // reload is excluded from the look drag
    [InlineData(850f, 50f, "crouch")]
    [InlineData(950f, 250f, "jump")]
    [InlineData(950f, 320f, "aim")]
    [InlineData(920f, 420f, "inspect")]
    [InlineData(970f, 160f, "auto")]
    [InlineData(700f, 300f, "look")]
    [InlineData(500f, 130f, "buy")]            // the buy zone above the slots
    [InlineData(450f, 300f, "")]               // the left half starts no look drag
    [InlineData(200f, 200f, "stick")]
    public void ANewTouchRaisesTheFlagsOfEverythingItHits(float x, float y, string expected)
    {
        var rig = new RoomUIRig();
        rig.Soldier();
        // Set for the buy row, which expects the touch to turn showBuyMenu on.
        rig.On(() => rig.Rc.timeToPurchase = 10);
        // The touch begins and is not ended, so flags that last only while a finger is down are
        // still up when they are read.
        rig.Frame((3, TouchPhase.Began, x, y));
        var on = rig.On(() => new Dictionary<string, bool>
        {
            ["fire"] = GameSettings.mobileFiring,
            ["look"] = rig.Ui.fpsLookTouch.isActive,
            ["reload"] = GameSettings.mobileReloading,
            ["crouch"] = GameSettings.mobileCrounch,
            ["jump"] = GameSettings.mobileJumping,
            ["aim"] = GameSettings.mobileAiming,
            ["inspect"] = GameSettings.mobileLook,
            ["auto"] = GameSettings.AutomaticFire,
            ["buy"] = rig.Rc.showBuyMenu,
            ["stick"] = rig.Ui.moveTouch.isActive,
        });
        // "fire look" becomes two names, so one touch can be required to raise several flags.
        var want = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Compared both ways: a flag raised without being named fails the row just as a missing
        // one does.
        foreach (var (flag, value) in on) Assert.True(want.Contains(flag) == value, flag + (value ? " was raised" : " was not raised"));
    }

    /// <summary>A tap on a control while the local soldier is dead or missing leaves no request for the next soldier.</summary>
    [Theory]
    [InlineData(false, 850f, 50f)]    // crouch
    [InlineData(false, 760f, 50f)]    // reload
    [InlineData(false, 950f, 250f)]   // jump
    [InlineData(false, 950f, 320f)]   // aim
    [InlineData(true, 920f, 420f)]    // inspect
    [InlineData(true, 850f, 50f)]
    [InlineData(true, 600f, 80f)]     // knife slot
    public void ATapWithoutALivingSoldierAsksNothingOfTheNextOne(bool dead, float x, float y)
    {
        var rig = new RoomUIRig();
        // With dead false no soldier is made at all, so the rows cover both a missing player and a
        // killed one.
        if (dead) rig.On(() => rig.Soldier().playerKilled = true);
        // 7 is a marker that no slot row expects from a real write; finding it afterwards shows
        // that the tap wrote no slot.
        rig.On(() => GameSettings.switchWeaponIndex = 7);
        rig.Tap(x, y);
        Assert.Equal((false, false, false, false, false, 7), rig.On(() => (GameSettings.mobileCrounch, GameSettings.mobileReloading,
            GameSettings.mobileJumping, GameSettings.mobileAiming, GameSettings.mobileLook, GameSettings.switchWeaponIndex)));
    }

    /// <summary>
    /// The number written depends on whether a primary is owned: the tap at x 600 gives 3 with one
    /// and 2 without.
    /// </summary>
    [Theory]
    [InlineData(true, 600f, 3)]   // knife
    [InlineData(true, 430f, 1)]   // primary
    [InlineData(true, 520f, 2)]   // pistol
    [InlineData(false, 600f, 2)]
    [InlineData(false, 430f, 7)]  // no primary: nothing written
    [InlineData(false, 520f, 3)]  // folds to the pistol in the inventory
    public void TheSlotButtonsWriteTheInventorysNumbering(bool primary, float x, int index)
    {
        var rig = new RoomUIRig();
        // selectedPrimary 0 stands for owning no primary.
        rig.Soldier(primary: primary ? 2 : 0);
        rig.On(() => GameSettings.switchWeaponIndex = 7);
        rig.Tap(x, 80f);
        Assert.Equal(index, rig.On(() => GameSettings.switchWeaponIndex));
    }

    /// <summary>
    /// Each row checks the press and the release, so a row that never fires must also end with both
    /// values down.
    /// </summary>
    [Theory]
    [InlineData(FireType.MachineGun, false, true)]
    [InlineData(FireType.MachineGun, true, false)]   // automatic fire fires firearms by itself
    [InlineData(FireType.Knife, true, true)]
    [InlineData(FireType.C4, false, false)]          // the bomb goes only through its own button
    public void TheFireButtonHonoursAutomaticFireAndNeverFiresTheBomb(FireType inHand, bool automatic, bool fires)
    {
        var rig = new RoomUIRig();
        rig.Soldier(inHand);
        rig.On(() => GameSettings.AutomaticFire = automatic);
        rig.Frame((1, TouchPhase.Began, 850f, 150f));
        // The setting and the button's own state must agree.
        Assert.Equal((fires, fires), rig.On(() => (GameSettings.mobileFiring, rig.Ui.fireButton.isActive)));
        rig.Frame((1, TouchPhase.Ended, 850f, 150f));
        Assert.Equal((false, false), rig.On(() => (GameSettings.mobileFiring, rig.Ui.fireButton.isActive)));
    }

    [Fact]
    public void LettingGoOfFireWithAGrenadeInHandThrowsIt()
    {
        var rig = new RoomUIRig();
        var pn = rig.Soldier(FireType.GRENADE_LAUNCHER);
        rig.On(() => pn.playerWeapons!.selectedGrenade = 1);
        rig.Tap(850f, 150f);
        // Both are read after the release frame: unlike the firearm rows above, mobileFiring is
        // still up here, together with grenadeShoot.
        Assert.Equal((true, true), rig.On(() => (GameSettings.grenadeShoot, GameSettings.mobileFiring)));
    }

    [Fact]
    public void ATouchWhereTheGrenadeAndFireSquaresOverlapPressesBoth()
    {
        var rig = new RoomUIRig();
        var pn = rig.Soldier();
        var grenade = rig.On(() =>
        {
            var w = pn.playerWeapons!;
            var g = new SceneObject("HEGrenade", pn.transform).AddComponent<FPSWeapon>();
            g.wSettings.fireType = FireType.GRENADE_LAUNCHER;
            // Entry 0 is left blank so that selectedGrenade 1 points at the grenade made here.
            w.Grenade = [new(), new(g, null)];
            w.selectedGrenade = 1;
            return g;
        });
        rig.Frame((1, TouchPhase.Began, 800f, 210f));
        Assert.True(rig.On(() => GameSettings.mobileFiring && rig.Ui.fireButton.isActive));
        // The fire flag alone would not prove that the grenade button was hit; the change of
        // weapon in hand does.
        Assert.Same(grenade, rig.On(() => pn.playerWeapons!.currentSelectedWeapon));
    }

    /// <summary>
    /// The drag counts from where the finger came down. It starts at 160 while the knob rests at
    /// 148.75, yet 30 and -30 give equal and opposite results; measured from the rest position they
    /// would be 41.25 and -18.75. A drag of 18 still gives nothing.
    /// </summary>
    [Theory]
    [InlineData(18f, 0f)]
    [InlineData(30f, 0.4f)]
    [InlineData(-30f, -0.4f)]
    [InlineData(200f, 1f)]   // stopped at the knob's limit
    public void TheStickSteersByTheKnobsDistanceFromRest(float dx, float expected)
    {
        var rig = new RoomUIRig();
        rig.Frame((2, TouchPhase.Began, 160f, 150f));
        rig.Frame((2, TouchPhase.Moved, 160f + dx, 150f));
        Assert.Equal(expected, rig.On(() => GameSettings.moveDirection.x), 4);
        Assert.Equal(0f, rig.On(() => GameSettings.moveDirection.y));
        rig.Frame((2, TouchPhase.Ended, 160f + dx, 150f));
        Assert.Equal(Vector2.zero, rig.On(() => GameSettings.moveDirection));
        // Letting go must also bring the knob back to its resting place.
        Assert.Equal(new Vector3(148.75f, 133.75f, 0f), rig.On(() => rig.Ui.moveTouch.mainButton!.transform.position));
    }

    /// <summary>
    /// The result is not proportional all the way: 11 pixels give 2, at which rate 40 would give
    /// about 7.3, but 5.5 is expected.
    /// </summary>
    [Theory]
    [InlineData(11f, 2f)]
    [InlineData(40f, 5.5f)]
    [InlineData(0f, 0f)]
    public void TheLookFollowsTheDragOfOneFrame(float dx, float expected)
    {
        var rig = new RoomUIRig();
        rig.Frame((4, TouchPhase.Began, 700f, 300f));
        rig.Frame((4, TouchPhase.Moved, 700f + dx, 300f));
        Assert.Equal(expected, rig.On(() => GameSettings.lookDirection.x), 4);
    }

    [Theory]
    [InlineData(0.01f, 20f, 0f, true)]
    [InlineData(0.1f, 20f, 0f, false)]   // too slow
    [InlineData(0.01f, 10f, 20f, false)] // mostly vertical
    public void OnlyAShortSidewaysFlickKeepsTheViewTurning(float frame, float dx, float dy, bool spins)
    {
        var rig = new RoomUIRig();
        // Agrees with the 0.01 second steps of the first and last rows.
        rig.On(() => GameSettings.currentFPS = 100f);
        rig.Frame((4, TouchPhase.Began, 700f, 300f));
        // Stepped directly because Frame takes no frame length, and speed decides the outcome: 20
        // pixels in 0.01 s is 2000 a second, in 0.1 s only 200.
        rig.Host.Step(frame);
        rig.Device.Input.SetTouches([new Touch { fingerId = 4, phase = TouchPhase.Moved, position = new Vector2(700f + dx, 300f + dy) }]);
        rig.Host.Step(frame);
        rig.Frame((4, TouchPhase.Ended, 700f + dx, 300f + dy));
        // A frame with no finger down, so a look direction above zero can come only from the view
        // turning on by itself.
        rig.Frame();
        Assert.Equal(spins, rig.On(() => GameSettings.lookDirection.x) > 0f);
        Assert.Equal(spins, rig.On(() => rig.Ui.keepRotatingTime) > 0f);
    }
}
