/*
 * Plays damage between in-process devices and checks hit points, deaths, scores and kill reports.
 * Most tests build a CombatRoom, wait out the spawn shield with PastShield, arm device 1, aim at a
 * zone of device 0's soldier and shoot. Others skip the weapon and send DamageRemote or
 * ApplyDamage records directly. Results are read through Room.On on the device that should hold
 * them. Hp, Prop, Copy and Zone take the soldier first and the reading device second, so c.Prop(0,
 * 1, "Deaths") is player 0's count as device 1 sees it.
 */
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class DeathAndKillTests
{
    [Fact]
    public void AKillMarksTheSoldierDeadEverywhereCreditsTheKillerAndCountsBothSides()
    {
        var c = new CombatRoom();
        c.PastShield();
        c.Arm(1, "MP5");
        c.AimAt(1, c.Zone(0, 1, HitBox.BodyPart.Head));
        c.Shoot(1);
        // An MP5 head hit takes 66, so 100 drops to 34 and the soldier must still be alive; the
        // second hit takes it below 1.
        Assert.Equal(34, c.Hp(0, 0));
        Assert.False(c.Room.On(0, () => c.Soldiers[0].playerKilled));
        c.Shoot(1, 0.5f);

        Assert.True(c.Hp(0, 0) < 1);
        Assert.All(new[] { 0, 1 }, d => Assert.True(c.Room.On(d, () => c.Copy(0, d).playerKilled), "dead on device " + d));
        // Each player's counts are read on the other player's device, so they pass only if the
        // properties also travelled there.
        Assert.Equal((1, 0), (c.Prop(0, 1, "Deaths"), c.Prop(0, 1, "Kills")));
        Assert.Equal((0, 1), (c.Prop(1, 0, "Deaths"), c.Prop(1, 0, "Kills")));
        Assert.Equal(1, c.Room.On(1, () => Network.CurrentRoom!.Get("TeamBScore")));
        // The killer's device reports the line; the victim's device counts its own death and respawns.
        var line = Assert.Single(c.Room.On(1, () => CombatMatch.KillLines.ToList()));
        // The tuple is compared whole, so the spaces around P0 and the fifteen before [MP5] are
        // part of the expected line.
        Assert.Equal((" P0 ", new string(' ', 15) + "[MP5]Hd", 1), line);
        Assert.Equal([0], c.Room.On(1, () => CombatMatch.KillCash.ToList()));
        // The victim's device records the respawn with the killer's actor number negated.
        Assert.Equal([-c.Actor(1)], c.Room.On(0, () => CombatMatch.Respawns.ToList()));
        Assert.Equal((1, 0), (c.Room.On(0, () => PlayerPrefs.GetInt("DeathSayScore")), c.Room.On(1, () => PlayerPrefs.GetInt("DeathSayScore"))));
        Assert.True(c.Room.On(0, () => c.Soldiers[0].soldierAnimation!.killed));
        Assert.All(new[] { 0, 1 }, d => Assert.Empty(c.Room.Errors(d)));
    }

    [Fact]
    public void TheSpawnShieldLetsShotsPassForFourSeconds()
    {
        var c = new CombatRoom();
        c.Arm(1, "MP5");
        c.AimAt(1, c.Zone(0, 1, HitBox.BodyPart.Torso));
        c.Shoot(1);
        Assert.Equal(100, c.Hp(0, 0));
        // These 3.5 s come on top of the time already spent arming and firing the first shot,
        // which carries the second shot past the shield; it then takes the MP5's 24 for the torso.
        c.Room.Run(3.5f);
        c.Shoot(1);
        Assert.Equal(76, c.Hp(0, 0));
    }

    [Fact]
    public void TheKillerIsTheSenderAndForgedOrMalformedHitsChangeNothing()
    {
        var c = new CombatRoom();
        c.PastShield();
        var ak = c.WeaponIndex("AK47");
        // This is device 1's own copy of the victim, so calls through its view reach the others
        // with device 1 as sender, whatever the arguments claim.
        var victimOnShooter = c.Copy(0, 1);
        c.Room.On(1, () =>
        {
            // Raw damage on someone else's soldier, a record of the wrong length, a weapon index past the table.
            victimOnShooter.view.RPC("DamageRemote", RpcTarget.All, new[] { -90, -35, -1 }, 0);
            victimOnShooter.view.RPC("DamageRemote", RpcTarget.All, new[] { 5, 1 }, 0);
            victimOnShooter.view.RPC("DamageRemote", RpcTarget.All, new[] { 5000, 1, 0 }, 0);
            // The master's verdict sent by someone else.
            victimOnShooter.view.RPC("KillPlayer", RpcTarget.All, 0);
        });
        c.Room.Run(0.3f);
        Assert.Equal(100, c.Hp(0, 0));
        Assert.False(c.Room.On(0, () => c.Soldiers[0].playerKilled));

        // A head shot naming the victim as its own killer still credits the shooter (who holds the weapon it names).
        c.Arm(1, "AK47");
        // The last argument claims the victim's actor as killer while device 1 sends the call. The
        // kill must follow the sender, so player 1 gets it.
        c.Room.On(1, () => victimOnShooter.view.RPC("DamageRemote", RpcTarget.All, new[] { ak, 0, 1 }, c.Actor(0)));
        c.Room.Run(0.3f);
        Assert.True(c.Room.On(0, () => c.Soldiers[0].playerKilled));
        Assert.Equal(1, c.Prop(1, 0, "Kills"));
        Assert.All(new[] { 0, 1 }, d => Assert.Empty(c.Room.Errors(d)));
    }

    [Fact]
    public void AFallOnTheOwnSoldierIsBoundedAndCreditsNobody()
    {
        var c = new CombatRoom();
        // PastShield is not called, so the fall costs hit points even while the spawn shield would
        // let shots pass. Fall(12) takes 36, leaving 64.
        c.Room.On(0, () => c.Soldiers[0].ApplyDamage(DamageValues.Fall(12)));
        c.Room.Run(0.3f);
        Assert.Equal(64, c.Hp(0, 0));
        // Raw damage travels as a negative number, here 3 past the bound. The record is refused
        // whole and not cut down to the maximum, so 64 stays.
        c.Room.On(0, () => c.Soldiers[0].ApplyDamage([-DamageValues.MaxFallDamage - 3, DamageValues.FallPart, -1]));
        c.Room.Run(0.3f);
        Assert.Equal(64, c.Hp(0, 0));
        // Another device's claim for its own soldier: the least int is beyond the bound too, and no error on the master.
        c.Room.On(1, () => c.Soldiers[1].ApplyDamage([int.MinValue, DamageValues.FallPart, -1]));
        // Negating int.MinValue overflows, so a bound check that negates first could let it
        // through or throw; the unchanged 100 and the empty error log rule out both.
        c.Room.Run(0.3f);
        Assert.Equal(100, c.Hp(1, 0));
        Assert.Empty(c.Room.Errors(0));
        c.Room.On(0, () => c.Soldiers[0].ApplyDamage(DamageValues.Fall(30)));
        c.Room.Run(0.3f);
        Assert.True(c.Room.On(1, () => c.Copy(0, 1).playerKilled));
        // The death is counted, but neither the fallen soldier nor the other player gains a kill,
        // and no kill line is written.
        Assert.Equal((1, 0, 0), (c.Prop(0, 1, "Deaths"), c.Prop(0, 1, "Kills"), c.Prop(1, 0, "Kills")));
        Assert.Empty(c.Room.On(0, () => CombatMatch.KillLines.ToList()));
    }

    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(1, 0, 150)]
    [InlineData(1, 1, 200)]
    public void StartingHitPointsFollowTheOwnersArmourNotTheMasters(int head, int body, int hp)
    {
        var room = new SoldierRoom("TDM", 1, 2);
        // The master owns both armour pieces in all rows. If its preferences were used, each row
        // would give 200, so 100 and 150 prove that the owner's were read: 100 plus 50 for each
        // piece.
        room.On(0, () => { PlayerPrefs.SetInt("HeadArmor", 1); PlayerPrefs.SetInt("BodyArmor", 1); });
        room.On(1, () => { PlayerPrefs.SetInt("HeadArmor", head); PlayerPrefs.SetInt("BodyArmor", body); });
        room.Spawn(1, new Vector3(0f, 0.05f, 5f));
        room.Run(0.3f);
        Assert.Equal(hp, room.On(0, () => Network.PlayerList.First(p => !p.IsLocal).Get("PlayerHP")));
        Assert.Equal(head == 1, room.On(0, () => room.CopyOn(1, 0).ArmorHealt1!.activeSelf));
    }

    [Theory]
    [InlineData("MP5", 0, 66)]
    [InlineData("M3", 1, 20)]
    [InlineData("M3", 0, 26)]
    [InlineData("XM1014", 2, 12)]
    public void OneHitTakesTheTableDamageAndAShotgunPelletASixth(string weapon, int part, int expected)
    {
        var room = new SoldierRoom("TDM", 1);
        var pn = room.Spawn(0, Vector3.zero);
        var (dmg, outside, raw) = room.On(0, () =>
        {
            var i = pn.playerWeapons!.totalWeapons.FindIndex(s => s.firstPersonWeapon?.name == weapon);
            // The second call uses an index past the table and expects that number back as the
            // damage. The third passes a negative number and expects it with its sign turned, 36
            // for -36.
            return (pn.GetDMG(i, part), pn.GetDMG(pn.playerWeapons.totalWeapons.Count + 3, 1), pn.GetDMG(-36, -35));
        });
        Assert.Equal((expected, 3 + room.On(0, () => pn.playerWeapons!.totalWeapons.Count), 36), (dmg, outside, raw));
    }

    /// <summary>
    /// Behind (negative z) gives 2, left 3, right 4 and straight ahead 1. At x 0.14, between ahead
    /// and right, the result is 0, equal to the second argument passed.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -0.2f, 2)]
    [InlineData(-0.5f, 0.3f, 3)]
    [InlineData(0.5f, 0.3f, 4)]
    [InlineData(0f, 0.3f, 1)]
    [InlineData(0.14f, 0.3f, 0)]
    public void TheHitSideComesFromTheHitPointInTheSoldiersSpace(float x, float z, int direction)
        => Assert.Equal(direction, HitDirection.FromLocal(new Vector3(x, 1f, z), 0));

    [Theory]
    [InlineData("TDM", false, 100)]
    [InlineData("NORMAL", false, 100)]
    [InlineData("FFA", false, 76)]
    // The same hit sent straight to the victim, past the shooter's own gate, as a changed client would.
    [InlineData("TDM", true, 100)]
    [InlineData("NORMAL", true, 100)]
    [InlineData("FFA", true, 76)]
    public void ATeamMatesBulletIsDroppedOutsideFreeForAll(string mode, bool sentPastTheGate, int hp)
    {
        // Both soldiers are put on team 1, so only the mode decides whether the 24 torso damage
        // counts.
        var c = new CombatRoom(mode, 1, 1);
        c.PastShield();
        c.Arm(1, "MP5");
        if (sentPastTheGate)
        {
            var hit = DamageValues.Hit(c.WeaponIndex("MP5"), HitBox.BodyPart.Torso);
            // The call skips the shooter's own team check, so a full 100 here shows that the
            // receiving side refuses team damage by itself.
            c.Room.On(1, () => c.Copy(0, 1).view.RPC("DamageRemote", RpcTarget.All, hit, c.Actor(1)));
            c.Room.Run(0.3f);
        }
        else
        {
            c.AimAt(1, c.Zone(0, 1, HitBox.BodyPart.Torso));
            c.Shoot(1);
        }
        Assert.Equal(hp, c.Hp(0, 0));
    }
}
