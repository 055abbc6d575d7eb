/*
 * Checks reloading and the two throwables, the grenade and the flashbang, from plain arithmetic up
 * to what other devices see. Reload tests call FPSWeapon.Refill directly or press the reload input
 * on an armed soldier. Burst tests copy a template from WeaponRig.Throwables, shorten its
 * timeLeft, activate it and then run the room until it has gone off. The last test makes a real
 * throw on one device and inspects its replay on the other.
 */
using Brakmoor.Game.Content.Weapons;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class ReloadAndThrowTests
{
    /// <summary>
    /// The rounds moved are the smaller of the clip's free space and the reserve. With 10 of 30
    /// left and 50 in reserve, 20 move and 30 remain; with 5 in reserve, those 5 move and the clip
    /// stops at 15.
    /// </summary>
    [Theory]
    [InlineData(30, 10, 50, 30, 30)]
    [InlineData(30, 10, 5, 15, 0)]
    [InlineData(30, 0, 12, 12, 0)]
    [InlineData(30, 0, 90, 30, 60)]
    public void AReloadMovesRoundsFromTheReserveToTheClip(int clip, int left, int reserve, int leftAfter, int reserveAfter)
        => Assert.Equal((leftAfter, reserveAfter), FPSWeapon.Refill(clip, left, reserve));

    [Fact]
    public void TheReloadKeyRefillsTheClipAfterTheReloadTimeAndTellsTheOthers()
    {
        var c = new CombatRoom();
        var w = c.Arm(0, "MP5");
        c.Room.On(0, () => GameSettings.AutomaticFire = false);
        c.AimAt(0, new Vector3(0f, 50f, 0f));
        // With automatic fire off, each call spends one round, which takes the clip from 30 to 26.
        for (var i = 0; i < 4; i++) c.Shoot(0, 0.1f);
        Assert.Equal((26, 120), c.Room.On(0, () => (w.bulletsLeft, w.reserveBulletsLeft)));
        c.Room.On(0, () => GameSettings.mobileReloading = true);
        // This stops 0.3 seconds before the reload is due and the next run ends 0.2 after it, so a
        // refill that comes too early or too late is noticed.
        c.Room.Run(w.wSettings.reloadTime - 0.3f);
        Assert.True(c.Room.On(0, () => w.isReloading));
        c.Room.Run(0.5f);
        // Four rounds move, 26 + 4 = 30 and 120 - 4 = 116. The same numbers must appear in
        // wSettings, so the two records of the ammunition stay equal.
        Assert.Equal((30, 116, 30, 116), c.Room.On(0, () => (w.bulletsLeft, w.reserveBulletsLeft, w.wSettings.bulletsPerClip, w.wSettings.reserveBullets)));
        Assert.Equal(1, c.Room.On(1, () => c.Copy(0, 1).soldierAnimation!.reloadAnimations));
    }

    /// <summary>
    /// Sets off a grenade at a chosen point without a throw. The name is replaced because the
    /// grenade's side is told from it, and the killer and the short fuse are set before activation
    /// so that they are in place when it starts to run.
    /// </summary>
    private static SceneObject Burst(CombatRoom c, int device, Vector3 at, string name, int killer)
        => c.Room.On(device, () =>
        {
            var g = EngineObject.Instantiate(WeaponRig.Throwables.Grenade, at, Quaternion.identity);
            g.name = name;
            if (g.GetComponent<Grenade>() is { } gr) { gr.kilrID = killer; gr.timeLeft = 0.05f; }
            if (g.GetComponent<FlashBang>() is { } fb) fb.timeLeft = 0.05f;
            g.SetActive(true);
            return g;
        });

    /// <summary>
    /// A Grenade2 burst kills at 5 units, takes 33 at 15 and nothing at 25. The 67 left at 15 also
    /// shows that the soldier was hit once, as two hits would leave 34. Grenade1 at 5 units is of
    /// the soldier's own side and does no harm.
    /// </summary>
    [Theory]
    [InlineData(5f, "Grenade2(Clone)", "TDM", true, 0)]
    [InlineData(15f, "Grenade2(Clone)", "TDM", false, 67)]
    [InlineData(25f, "Grenade2(Clone)", "TDM", false, 100)]
    [InlineData(5f, "Grenade1(Clone)", "TDM", false, 100)]
    public void AGrenadeHurtsByDistanceOnceASoldierAndSparesTheThrowersTeam(float distance, string name, string mode, bool dies, int hp)
    {
        var c = new CombatRoom(mode);
        c.PastShield();
        Burst(c, 0, new Vector3(distance, 0.2f, 0f), name, c.Actor(1));
        c.Room.Run(0.5f);
        Assert.Equal(dies, c.Room.On(0, () => c.Soldiers[0].playerKilled));
        if (!dies) Assert.Equal(hp, c.Hp(0, 0));
        else Assert.Equal(1, c.Prop(1, 0, "Kills"));
    }

    [Theory]
    [InlineData(WeaponList.Grenade)]
    [InlineData(WeaponList.Flash)]
    public void AThrownGrenadeShowsItsOwnModelCentredOnItsBall(WeaponList list)
    {
        var room = new SoldierRoom("TDM", 1);
        room.On(0, () =>
        {
            var template = list == WeaponList.Grenade ? WeaponRig.Throwables.Grenade : WeaponRig.Throwables.Flashbang;
            // The position is away from the origin, so a shell placed in world space instead of
            // relative to the ball would fail the centring check.
            var thrown = EngineObject.Instantiate(template, new Vector3(3f, 1f, 2f), Quaternion.identity);
            var row = WeaponTable.In(list).First(r => r.Name.Length > 0);
            var shell = thrown.transform.Find("Shell")!;
            var mesh = shell.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.Same(WeaponPaints.Meshes(row).Body, mesh);
            // The mesh's own centre need not be at its origin, so the shell has to be shifted
            // until that centre, taken to world space, falls on the ball.
            Assert.True((shell.TransformPoint(mesh.boundsCenter) - thrown.transform.position).magnitude < 1e-4f);
            // The shell is what the burst hides.
            Assert.Same(shell.GetComponent<MeshRenderer>(), (Renderer?)thrown.GetComponent<Grenade>()?.GrenadeTp ?? thrown.GetComponent<FlashBang>()!.FlashTP);
        });
    }

    /// <summary>
    /// The soldier stands at the origin facing +z: a burst at z = 5 is in view, one at -5 is behind
    /// him, and the wall at 2.5 stands between him and the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, false, true)]
    [InlineData(0f, 0f, -5f, false, false)]
    [InlineData(0f, 0f, 5f, true, false)]
    public void AFlashbangBlindsOnlyASoldierThatSeesIt(float x, float y, float z, bool wall, bool blinded)
    {
        var room = new SoldierRoom("TDM", 1);
        var pn = room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        // The controller is switched off so that the soldier keeps his place and the geometry
        // stays as given.
        room.On(0, () => { pn.fpsController!.enabled = false; if (wall) SoldierRoom.Solid("Wall", new Vector3(0f, 2f, 2.5f), new Vector3(8f, 6f, 0.3f)); });
        room.On(0, () =>
        {
            var f = EngineObject.Instantiate(WeaponRig.Throwables.Flashbang, new Vector3(x, 0.2f + y, z), Quaternion.identity);
            f.GetComponent<FlashBang>()!.timeLeft = 0.05f;
            f.SetActive(true);
        });
        room.Run(0.3f);
        var effect = room.On(0, () => pn.GetComponent<FlashbangEffectScript>()!);
        Assert.Equal(blinded, room.On(0, () => effect.isBlinded));
        if (blinded)
        {
            // About a quarter of a second after the burst the white image may have started to
            // fade, so a range is accepted instead of exactly 1.
            Assert.InRange(room.On(0, () => effect.imageAlphaValue), 0.9f, 1f);
            Assert.True(room.On(0, () => effect.blur!.enabled && effect.blur.blurAmount > 0.8f));
        }
    }

    [Fact]
    public void AReplayedThrowLeavesThisDevicesInputAlone()
    {
        var c = new CombatRoom();
        c.Room.On(1, () =>
        {
            var pw = c.Soldiers[1].playerWeapons!;
            pw.selectedGrenade = WeaponTable.GrenadeIndex;
            pw.SwitchWeaponGrenade();
        });
        c.Room.Run(1f);
        // Both throw inputs are held on the watching device beforehand; a replay that ran the
        // local throwing code would consume them.
        c.Room.On(0, () => GameSettings.grenadeShoot = GameSettings.flashShoot = true);
        c.Room.On(1, () => GameSettings.grenadeShoot = true);
        c.Room.Run(0.6f);
        // The thrower's selection has gone back to 0, which shows that the throw took place and
        // that the checks below are not passing for want of one.
        Assert.Equal(0, c.Room.On(1, () => c.Soldiers[1].playerWeapons!.selectedGrenade));
        Assert.True(c.Room.On(0, () => c.Copy(1, 0).soldierAnimation!.fireAnimations) >= 1);
        Assert.True(c.Room.On(0, () => GameSettings.grenadeShoot && GameSettings.flashShoot));
        Assert.True(c.Room.On(0, () => EngineObject.FindObjectsOfType<Grenade>().Length) == 1, "the replay throws this device's own grenade");
    }
}
