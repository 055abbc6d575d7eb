/*
 * Fires weapons in a CombatRoom, where device 0 owns the victim and device 1 shoots, and checks
 * the damage that results. A test arms the shooter, aims at a body zone and shoots, then compares
 * hit points and hit records. The indicator test skips the shot and sends the hit calls directly,
 * to see that the victim's record stays bounded.
 */
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;
namespace Brakmoor.Game.Tests.Combat;

public class ShotDamageTests
{
    [Theory]
    [InlineData(HitBox.BodyPart.Head, 66)]
    [InlineData(HitBox.BodyPart.Torso, 24)]
    [InlineData(HitBox.BodyPart.Limbs, 18)]
    public void AShotTakesTheTablesDamageOnTheMasterAndReachesTheVictim(HitBox.BodyPart part, int damage)
    {
        // Device 0 is the master and the victim; device 1 shoots.
        var c = new CombatRoom();
        c.PastShield();
        var w = c.Arm(1, "MP5");
        // Pins the weapon's table first, so a changed table fails here and not as a puzzling
        // hit-point difference below.
        Assert.Equal(damage, part switch { HitBox.BodyPart.Head => w.wSettings.headDamage, HitBox.BodyPart.Torso => w.wSettings.torsoDamage, _ => w.wSettings.limbsDamage });
        c.AimAt(1, c.Zone(0, 1, part));
        c.Shoot(1);
        Assert.Equal(100 - damage, c.Hp(0, 0));
        Assert.Equal(100 - damage, c.Hp(0, 1));
        Assert.Single(c.Room.On(0, () => CombatMatch.HitDirections));
        Assert.Equal(w.wSettings.bulletsPerClip, w.defaultBulletsPerClip - 1);
    }

    [Fact]
    public void HitCallsFromAnotherDeviceLeaveOnlyTheNewestIndicatorRecords()
    {
        // Any member may call hits on any soldier; each lit the indicator and was recorded for good.
        var c = new CombatRoom();
        c.Arm(1, "MP5");
        var mp5 = c.WeaponIndex("MP5");
        var victim = c.Copy(0, 1);
        for (var round = 0; round < 12; round++)
        {
            var last = round;
            c.Room.On(1, () =>
            {
                // The third value changes with the round, so the surviving records show their age:
                // the last round sends 11 % 5 = 1.
                for (var i = 0; i < 30; i++) victim.view.RPC("DamageRemote", RpcTarget.Others, new[] { mp5, 1, last % 5 }, 0);
            });
            c.Room.Run(0.2f);
        }
        var record = c.Room.On(0, () => CombatMatch.HitDirections.ToList());
        Assert.Equal(CombatMatch.RecordLength, record.Count);
        Assert.Equal(11 % 5, record[^1]);
    }

    [Fact]
    public void EachShotgunPelletIsItsOwnHitOfASixth()
    {
        var c = new CombatRoom();
        c.PastShield();
        c.Room.On(1, () => c.Soldiers[1].transform.position = new Vector3(0f, 0.05f, 3f));
        c.Room.Run(0.6f);
        var w = c.Arm(1, "M3");
        c.AimAt(1, c.Zone(0, 1, HitBox.BodyPart.Torso));
        c.Shoot(1);
        var pellets = c.Room.On(1, () => c.Copy(0, 1).appliedDamage.ToList());
        Assert.InRange(pellets.Count, 1, 7);
        Assert.All(pellets, p => Assert.Equal(w.weaponIndex, p[0]));
        // By the zone in p[1] a pellet takes 26, 20 or 15. Six torso pellets make 120, more than
        // the victim has, so both sides are clamped at zero.
        var expected = pellets.Sum(p => p[1] switch { 0 => 156 / 6, 1 => 120 / 6, _ => 90 / 6 });
        Assert.Equal(Math.Max(0, 100 - expected), Math.Max(0, c.Hp(0, 0)));
    }
}
