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
        Assert.Equal(damage, part switch { HitBox.BodyPart.Head => w.wSettings.headDamage, HitBox.BodyPart.Torso => w.wSettings.torsoDamage, _ => w.wSettings.limbsDamage });
        c.AimAt(1, c.Zone(0, 1, part));
        c.Shoot(1);
        Assert.Equal(100 - damage, c.Hp(0, 0));
        Assert.Equal(100 - damage, c.Hp(0, 1));
        Assert.Single(c.Room.On(0, () => CombatMatch.HitDirections));
        Assert.Equal(w.wSettings.bulletsPerClip, w.defaultBulletsPerClip - 1);
    }
}
