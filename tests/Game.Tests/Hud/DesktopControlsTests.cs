/*
 * Drives one match device with keys, mouse buttons and touches, and checks the effect on the
 * soldier, the windows, the cursor lock and the on-screen controls. Frame is the base of all input
 * here: it begins an input frame, applies the given input and steps the host, and Key makes a full
 * press and release out of two such frames. State that belongs to a device, such as settings and
 * scene objects, is mostly read and set inside room.On. Effects that take time are awaited with
 * RunUntil or RunFor.
 */
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Game.Tests.Match;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

/// <summary>The keys and mouse reach every touch control, Escape pauses, and the touch controls show only for touch.</summary>
public class DesktopControlsTests
{
    private static void Frame(MatchRoom room, Action<InputState>? input = null)
    {
        var s = room[0].Input;
        // Starts the input frame even when no input is given, so presses of the frame before do
        // not count as new again.
        s.BeginFrame();
        input?.Invoke(s);
        room.Host.Step();
    }

    private static void Key(MatchRoom room, KeyCode k)
    {
        // The release in a second frame keeps the key from staying held into the steps that
        // follow.
        Frame(room, s => s.Press(k));
        Frame(room, s => s.Release(k));
    }

    [Fact]
    public void BoughtThrowablesAreTakenByTheirKeysAndThrownByTheFireButton()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var rc = room.Open(0, 16000);
        Assert.True(room.Buy(0, BuyMenu.TypeGrenade, 1));
        Assert.True(room.Buy(0, BuyMenu.TypeFlash, 2));
        room.AfterHandOver();
        // The buy window keeps selling throwables; Escape closes it and the cursor locks for play.
        Key(room, KeyCode.Escape);
        room.Frames(2);
        Assert.False(rc.showBuyMenu);
        Assert.Equal(CursorLockMode.Locked, room[0].Input.lockState);

        // Each row gives the key, the name expected in the hand and the proof of a throw. The
        // proof wants both an empty stock and exactly one live projectile, as either alone could
        // come about without a proper throw.
        foreach (var (key, name, thrown) in new (KeyCode, string, Func<PlayerWeapons, bool>)[]
        {
            (KeyboardMouseInput.GrenadeKey, "HEGrenade", w => w.selectedGrenade == 0 && EngineObject.FindObjectsOfType<Grenade>().Length == 1),
            (KeyboardMouseInput.FlashKey, "Flashbang", w => w.selectedFlash == 0 && EngineObject.FindObjectsOfType<FlashBang>().Length == 1),
        })
        {
            Key(room, key);
            // Taking a weapon lasts more than one frame, so the hand is polled instead of checked
            // at once.
            Assert.True(room.RunUntil(() => room.InHand(0) == name, 3), name + " not taken by its key");
            room.Host.RunFor(1.5f);
            // The button is held for 0.3 seconds before it is released, and the throw is then
            // awaited, because the projectile need not exist on the frame of the release.
            Frame(room, s => s.Press(KeyCode.Mouse0));
            room.Host.RunFor(0.3f);
            Frame(room, s => s.Release(KeyCode.Mouse0));
            Assert.True(room.RunUntil(() => room.On(0, () => thrown(room.Weapons(0))), 4), name + " not thrown");
            // After a throw the inventory takes another weapon itself.
            room.Host.RunFor(1f);
        }
    }

    [Fact]
    public void KeysPressedWhileDeadAskNothingOfTheNextSoldier()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var rc = room.Rc(0);
        var first = room.On(0, () => rc.ourPlayer!);
        // Ann is named as her own killer, since she is the only player in the room.
        room.On(0, () => first.view.RPC("KillPlayer", RpcTarget.All, Network.LocalPlayer!.ActorNumber));
        Assert.True(room.RunUntil(() => room.On(0, () => first.playerKilled), 2), "not killed");
        // Noted before the keys are pressed, so that the end of the test can show that none of
        // them changed the weapon.
        var hand = room.InHand(0);
        foreach (var k in new[] { KeyCode.C, KeyCode.V, KeyCode.R, KeyCode.Alpha1 }) Key(room, k);
        // Waits for a soldier that exists, is not the one that died and has its team set. The bare
        // p asks the engine object itself whether it is alive, which a plain null pattern does
        // not.
        Assert.True(room.RunUntil(() => room.On(0, () => rc.ourPlayer is { } p && p && p != first && p.teamWhoSelect), 15), "no new soldier");
        // A few frames of life give a wrongly remembered key press the chance to show itself
        // before the checks.
        room.Frames(5);
        room.On(0, () =>
        {
            var next = rc.ourPlayer!;
            Assert.False(next.fpsController!.isCrouching, "the new soldier crouched for a key pressed before it lived");
            Assert.False(next.playerWeapons!.currentSelectedWeapon!.isLooking, "the new soldier inspected its weapon unasked");
        });
        Assert.Equal(hand, room.InHand(0));
    }

    [Fact]
    public void EscapeOpensAndClosesTheScoreboardAndClosesAnOpenChatUnsent()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var rc = room.Rc(0);
        room.Frames(2);
        // The locked cursor shows that play has the mouse. Without this check, the later return to
        // Locked would prove less.
        Assert.Equal(CursorLockMode.Locked, room[0].Input.lockState);
        Key(room, KeyCode.Escape);
        room.Frames(1);
        Assert.True(rc.showScoreBoard);
        Assert.Equal(CursorLockMode.None, room[0].Input.lockState);
        Key(room, KeyCode.Escape);
        room.Frames(2);
        Assert.False(rc.showScoreBoard);
        Assert.Equal(CursorLockMode.Locked, room[0].Input.lockState);

        var mc = rc.mc!;
        Key(room, KeyCode.T);
        room.Frames(1);
        Assert.Equal(ChatState.Public, mc.chatState);
        // Text has to be in the field first, or closing the chat without sending would prove
        // nothing.
        Frame(room, s => s.inputString = "never sent");
        Key(room, KeyCode.Escape);
        room.Frames(2);
        Assert.Equal(ChatState.None, mc.chatState);
        // Escape is used up by the chat. If it also reached the pause handling, the scoreboard
        // would now be open.
        Assert.False(rc.showScoreBoard);
        // The list is copied on the device, and the search covers part of the text, so even a
        // shortened line would be found.
        Assert.DoesNotContain(room.On(0, () => mc.messages.ToList()), m => m.text.Contains("never", StringComparison.Ordinal));
    }

    // A newcomer's first match has no soldier of its own until a team is picked; the keys must work there too.
    [Fact]
    public void BeforeTheFirstTeamPickEscapeClosesTheBuyWindowAndBringsTheTeamChoiceBack()
    {
        var room = new MatchRoom("NORMAL");
        room.Join("Ann");
        var rc = room.Rc(0);
        room.Frames(2);
        Assert.True(rc.showScoreBoard, "the team choice is not up");
        // The buy window takes the place of the team choice, so the two are not up together.
        Key(room, KeyCode.B);
        room.Frames(1);
        Assert.True(rc.showBuyMenu);
        Assert.False(rc.showScoreBoard);
        // One press does one thing: the first Escape just closes the buy window, and the second
        // brings the scoreboard back.
        Key(room, KeyCode.Escape);
        room.Frames(1);
        Assert.False(rc.showBuyMenu, "Escape left the buy window open");
        Key(room, KeyCode.Escape);
        room.Frames(1);
        Assert.True(rc.showScoreBoard, "Escape did not bring the team choice back");
        // The cursor must be free here, since the team is picked with the mouse.
        Assert.Equal(CursorLockMode.None, room[0].Input.lockState);
    }

    [Fact]
    public void AutomaticFireToggledByItsKeyShowsBesideTheSlotsWhileNoTouchButtonShowsIt()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var ui = room.Rc(0).ru!;
        // activeInHierarchy is also false when a parent is hidden, so this tells whether the mark
        // can really be seen.
        bool Marked() => room.On(0, () => ui.autoFireMark!.gameObject.activeInHierarchy);
        // Sets the starting state explicitly, because the key toggles the setting and the test
        // relies on which way it goes.
        room.On(0, () => GameSettings.AutomaticFire = false);
        room.Frames(2);
        Assert.False(Marked());
        // With it on the fire button leaves firearms to the aim check, so the player must see why a click does not shoot.
        Key(room, KeyboardMouseInput.AutomaticFireKey);
        room.Frames(1);
        Assert.True(room.On(0, () => GameSettings.AutomaticFire));
        Assert.True(Marked());
        // With the touch controls up the mark gives way, although automatic fire is still on.
        room.On(0, () => TouchControls.Mode = TouchControlsMode.On);
        room.Frames(2);
        Assert.False(Marked());
        // The touch controls go off first, so the missing mark at the end is due to the setting
        // and not to them.
        room.On(0, () => TouchControls.Mode = TouchControlsMode.Off);
        Key(room, KeyboardMouseInput.AutomaticFireKey);
        room.Frames(1);
        Assert.False(Marked());
    }

    /// <summary>
    /// Auto shows the controls only after a direct touch, and an indirect one does not count. On
    /// needs no touch, and Off wins even over a direct one.
    /// </summary>
    public static TheoryData<TouchControlsMode, TouchType?, bool> Modes => new()
    {
        { TouchControlsMode.Auto, null, false },
        { TouchControlsMode.Auto, TouchType.Indirect, false },
        { TouchControlsMode.Auto, TouchType.Direct, true },
        { TouchControlsMode.On, null, true },
        { TouchControlsMode.Off, TouchType.Direct, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void TheTouchControlsShowOnlyWhileTouchIsInUse(TouchControlsMode mode, TouchType? touch, bool shown)
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        room.On(0, () => TouchControls.Mode = mode);
        var ui = room.Rc(0).ru!;
        room.Frames(2);
        // The soldier's first shots come after the spawn's hold.
        room.Host.RunFor(2f);
        // The area's x is measured from the right edge, so the centre is mirrored: on a screen
        // 1000 wide, an x of 50 and a width of 100 give 900.
        var (x, y) = room.On(0, () =>
        {
            var m = ui.fireButton.mainArea;
            return (Screen.width - m.x - m.width / 2f, m.y + m.height / 2f);
        });
        var ammo = room.On(0, () => room.Weapons(0).currentSelectedWeapon!.bulletsLeft);
        if (touch is { } type)
        {
            // One finger id over three frames makes a single touch that begins, rests and ends on
            // the button.
            Frame(room, s => s.SetTouches([new Touch { fingerId = 0, phase = TouchPhase.Began, position = new Vector2(x, y), type = type }]));
            Frame(room, s => s.SetTouches([new Touch { fingerId = 0, phase = TouchPhase.Stationary, position = new Vector2(x, y), type = type }]));
            Frame(room, s => s.SetTouches([new Touch { fingerId = 0, phase = TouchPhase.Ended, position = new Vector2(x, y), type = type }]));
        }
        room.Frames(2);
        Assert.Equal(shown, room.On(0, () => ui.fireButton.background!.gameObject.activeInHierarchy && ui.moveTouch.mainButton!.gameObject.activeInHierarchy));
        // The information of the display always shows.
        Assert.True(room.On(0, () => ui.HpI!.gameObject.activeInHierarchy && ui.cashText!.gameObject.activeInHierarchy && ui.weaponAndAmmoText!.gameObject.activeInHierarchy));
        // A finger on the fire button fires only while the controls are in use; then the cursor stays free for it.
        var fired = room.On(0, () => room.Weapons(0).currentSelectedWeapon!.bulletsLeft) < ammo;
        // Mode On without a touch shows the controls but fires nothing, so the expected result
        // needs both conditions.
        Assert.Equal(shown && touch is not null, fired);
        Assert.Equal(shown ? CursorLockMode.None : CursorLockMode.Locked, room[0].Input.lockState);
    }
}
