/*
 * Checks what the display shows after a frame, given the state of the room controller and the
 * soldier. Armed builds a soldier with a rifle and a pistol and steps once; each test then changes
 * some values, steps the host again and reads the widgets. That step matters, because the widgets
 * take up new values during a frame and not when the values are set. Several tests make a second
 * change to check that a widget also clears or comes back.
 */
using Brakmoor.Platform;
using FireType = Brakmoor.Game.PlayerWeapons.FireType;

namespace Brakmoor.Game.Tests.Hud;

public class RoomUIRefreshTests
{
    private static (RoomUIRig Rig, PlayerNetwork Pn) Armed(FireType inHand = FireType.MachineGun, string mode = "TDM")
    {
        var rig = new RoomUIRig();
        var pn = rig.Soldier(inHand);
        rig.On(() =>
        {
            rig.Rc.currentGameMode = mode;
            rig.Rc.currentHP = 100;
            pn.soldierAnimation = pn.gameObject.AddComponent<SoldierAnimation>();
            var w = pn.playerWeapons!;
            // Slots 0 and 1 are empty and only slot 2 holds the rifle with 30 / 90. A test can
            // therefore select slot 1 to get a primary slot with no weapon.
            w.primaryWeapons = [new(), new(), new(w.currentSelectedWeapon, null) { bulletsPerClip = 30, reserveBullets = 90 }];
            var usp = new SceneObject("USP", pn.transform).AddComponent<FPSWeapon>();
            usp.weaponName = "USP";
            w.secondaryWeapons = [new(usp, null) { bulletsPerClip = 12, reserveBullets = 100 }];
        });
        rig.Host.Step();
        return (rig, pn);
    }

    /// <summary>The bar is drawn in steps of the full width; nothing at no hit points, full above full, red from 25 down.</summary>
    [Theory]
    [InlineData(100, 100, 304f, false)]
    [InlineData(100, 51, 304f, false)]
    [InlineData(100, 50, 152f, false)]
    [InlineData(100, 26, 101.333f, false)]
    [InlineData(100, 25, 76f, true)]
    [InlineData(100, 1, 3.04f, true)]
    [InlineData(100, 0, 0f, true)]
    [InlineData(100, -20, 0f, true)]
    [InlineData(100, 150, 304f, false)]
    [InlineData(200, 100, 152f, false)]
    public void TheHealthBarReadsTheControllersHitPointsAgainstTheSoldiersFullOnes(int full, int current, float width, bool red)
    {
        var (rig, pn) = Armed();
        rig.On(() => { pn.HealtHp = full; rig.Rc.currentHP = current; });
        rig.Host.Step();
        rig.On(() =>
        {
            Assert.Equal(width, rig.Ui.HpI!.rectTransform.sizeDelta.x, 2);
            Assert.Equal(13f, rig.Ui.HpI.rectTransform.sizeDelta.y);
            // Red depends on the current points, not on the bar's width: 26 is still white and 25
            // is red.
            Assert.Equal(red ? new Color(1, 0, 0, 1) : Color.white, rig.Ui.HpBack!.color);
        });
    }

    [Fact]
    public void TheArmedFaceShowsControlsSlotsAndMoneyAndTheUnarmedFaceHidesThem()
    {
        var (rig, pn) = Armed();
        rig.On(() => rig.Rc.totalCash = 1600);
        rig.Host.Step();
        rig.On(() =>
        {
            var ui = rig.Ui;
            Assert.True(ui.fireButton.icon!.gameObject.activeSelf && ui.HpI!.gameObject.activeSelf && ui.moveTouch.mainButton!.gameObject.activeSelf);
            Assert.Equal("$ 1600", ui.cashText!.text);
            Assert.Equal("30 / 90", ui.Gun2Ammo!.text);
            // The numbering differs between texts and buttons: the pistol's ammunition is in
            // Gun1Ammo, but its picture is on Gun3Button. The rifle uses Gun2 for both.
            Assert.Equal("12 / 100", ui.Gun1Ammo!.text);
            Assert.True(ui.Gun2Button.icon!.enabled);
            Assert.Equal("AK47", ui.Gun2Button.icon.sprite!.name);
            Assert.Equal("USP", ui.Gun3Button.icon!.sprite!.name);
            Assert.False(ui.GrenadeButton.icon!.gameObject.activeSelf);
            // The empty slot is chosen together with the kill, so its effect is checked only once
            // the soldier is alive again.
            pn.playerWeapons!.selectedPrimary = 1;
            pn.playerKilled = true;
        });
        rig.Host.Step();
        rig.On(() =>
        {
            var ui = rig.Ui;
            Assert.False(ui.fireButton.icon!.gameObject.activeSelf || ui.HpI!.gameObject.activeSelf || ui.cashText!.gameObject.activeSelf);
            Assert.False(ui.crosshairRoot!.activeSelf);
            Assert.Equal(("", ""), (ui.Gun1Ammo!.text, ui.Gun2Ammo!.text));
            // The round clock is not part of the armed face and stays visible after the kill.
            Assert.True(ui.roundTimeText!.gameObject.activeSelf);
            pn.playerKilled = false;
        });
        rig.Host.Step();
        rig.On(() =>
        {
            // With the armed face back, the empty primary slot must show no ammunition text and no
            // picture, instead of keeping the rifle's.
            Assert.Equal("", rig.Ui.Gun2Ammo!.text);
            Assert.False(rig.Ui.Gun2Button.icon!.enabled);
        });
    }

    [Theory]
    [InlineData(FireType.MachineGun, false, false, 284f)]
    [InlineData(FireType.MachineGun, true, false, 286f)]   // moving draws the arms 2 px further out
    [InlineData(FireType.SniperRifle, false, false, null)]
    [InlineData(FireType.C4, false, false, null)]
    [InlineData(FireType.MachineGun, false, true, null)]   // aiming
    public void TheCrosshairOpensByTheGapAndHidesForScopesTheBombAndAiming(FireType inHand, bool moving, bool aiming, float? top)
    {
        var (rig, pn) = Armed(inHand);
        rig.On(() =>
        {
            rig.Rc.distance = 5f;
            pn.soldierAnimation!.isMoving = moving;
            GameSettings.currentFOV = aiming ? 40f : GameSettings.defaultFOV;
        });
        rig.Host.Step();
        rig.On(() =>
        {
            Assert.Equal(top is not null, rig.Ui.crosshairRoot!.activeSelf);
            // A hidden crosshair has no expected position, so only its visibility is checked.
            if (top is null) return;
            Assert.Equal(new Vector3(500f, top.Value, 0f), rig.Ui.crosshairSet[0]!.transform.position);
            // The arms open evenly around the centre (500, 281). A top of 284 is 3 above it, so
            // arm 3 must be at x = 503; when moving, 286 gives 505.
            Assert.Equal(new Vector3(500f + top.Value - 281f, 281f, 0f), rig.Ui.crosshairSet[3]!.transform.position);
        });
    }

    [Theory]
    [InlineData("TDM", false, true, "3", "4")]
    [InlineData("NORMAL", false, true, "1", "2")]
    [InlineData("FFA", false, false, null, null)]
    [InlineData("TDM", true, false, null, null)]     // a raised sniper scope takes the free-for-all look
    public void TheHeaderShowsTheModesScores(string mode, bool scoped, bool teams, string? a, string? b)
    {
        var (rig, _) = Armed(scoped ? FireType.SniperRifle : FireType.MachineGun, mode);
        // Four different scores show which pair was read: TDM must show 3 and 4, and NORMAL must
        // show 1 and 2.
        rig.On(() =>
        {
            (rig.Rc.teamAScore, rig.Rc.teamBScore, rig.Rc.teamANormalScore, rig.Rc.teamBNormalScore) = (3, 4, 1, 2);
            rig.Rc.totalCash = 800;
            // The raised scope needs both the sniper rifle in hand and a scope texture. It
            // replaces the team header and blanks the money text, although 800 is set.
            if (scoped) GameSettings.currentScopeTexture = HudSprites.White;
        });
        rig.Host.Step();
        rig.On(() =>
        {
            var ui = rig.Ui;
            Assert.Equal((teams, !teams), (ui.roundHow!.gameObject.activeSelf, ui.roundHowFFA!.gameObject.activeSelf));
            Assert.Equal(teams, ui.roundCounterScoreText!.gameObject.activeSelf);
            if (teams) Assert.Equal((a, b), (ui.roundCounterScoreText.text, ui.roundTerorScoreText!.text));
            Assert.Equal(scoped ? "" : "$ 800", ui.cashText!.text);
            Assert.Equal(scoped, ui.sniperScope!.gameObject.activeSelf);
        });
    }

    [Fact]
    public void RespawnBuyAndShieldTextsFollowTheirCounters()
    {
        var (rig, _) = Armed();
        // A respawn time of -1 means no countdown, so that text stays empty while the buying and
        // shield texts show their numbers.
        rig.On(() => { rig.Rc.currentRespawnTime = -1f; rig.Rc.timeToPurchase = 12; rig.Rc.timeToShield = 4; });
        rig.Host.Step();
        rig.On(() =>
        {
            var x = rig.Ui.xml!;
            Assert.Equal("", rig.Ui.respawnTimeText.mainText!.text);
            Assert.Equal(x.button76 + "\n\n12" + x.button77, rig.Ui.buyMenuText.mainText!.text);
            // The shadow repeats the main text exactly; a change to only one of them would leave
            // the two out of step.
            Assert.Equal(rig.Ui.buyMenuText.mainText.text, rig.Ui.buyMenuText.textShadow!.text);
            Assert.Equal(x.button86 + "4" + x.button77, rig.Ui.shieldText.textShadow!.text);
            Assert.True(rig.Ui.shopBuyT!.enabled);
            rig.Rc.currentRespawnTime = 3f;
            rig.Rc.timeToPurchase = 0;
        });
        rig.Host.Step();
        rig.On(() =>
        {
            var x = rig.Ui.xml!;
            Assert.Equal(x.button74 + "3" + x.button75, rig.Ui.respawnTimeText.textShadow!.text);
            // The shield text is expected to be empty as well, although the test itself changes
            // only the respawn and purchase times.
            Assert.Equal(("", ""), (rig.Ui.buyMenuText.mainText!.text, rig.Ui.shieldText.mainText!.text));
            Assert.False(rig.Ui.shopBuyT!.enabled);
        });
    }

    [Fact]
    public void TheHitIndicatorFadesWithTheControllerAndClearsOnceAfter()
    {
        var (rig, _) = Armed();
        // A redScreenFade of 3.5 comes out as an alpha of 0.5, while hitLeftFade is used unchanged
        // as the alpha of detector 2.
        rig.On(() => { rig.Rc.doingHitDetector = true; rig.Rc.redScreenFade = 3.5f; rig.Rc.hitLeftFade = 0.6f; });
        rig.Host.Step();
        rig.On(() =>
        {
            Assert.Equal(new Color(1f, 0f, 0f, 0.5f), rig.Ui.redScreen!.color);
            Assert.Equal(new Vector2(1000f, 562f), rig.Ui.redScreen.rectTransform.sizeDelta);
            Assert.Equal(0.6f, rig.Ui.hitDetectorSet[2]!.color.a);
            // Only the flag is dropped and the fade values are left as set, so the clearing must
            // come from the flag and not from faded numbers.
            rig.Rc.doingHitDetector = false;
        });
        rig.Host.Step();
        rig.On(() => Assert.Equal(0f, rig.Ui.redScreen!.color.a + rig.Ui.hitDetectorSet[2]!.color.a));
    }

    [Fact]
    public void LeavingTheRoomFreezesTheControlsButNotTheMoney()
    {
        var (rig, pn) = Armed();
        // A killed soldier would normally lose both the health bar and the money text. While the
        // room is being left, the bar keeps its earlier state and the money still updates, so both
        // are expected to be visible.
        rig.On(() => { rig.Rc.leavingRoom = true; pn.playerKilled = true; rig.Rc.totalCash = 50; });
        rig.Host.Step();
        rig.On(() =>
        {
            Assert.True(rig.Ui.HpI!.gameObject.activeSelf);
            Assert.Equal("$ 50", rig.Ui.cashText!.text);
        });
    }
}
