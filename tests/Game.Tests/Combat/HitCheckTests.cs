using Brakmoor.Game;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>Damage calls of a client (device 1) on the master's soldier (device 0), the master deciding.</summary>
public class HitCheckTests
{
    /// <summary>Device 1 sends the damage call on its copy of the master's soldier, as its shot would.</summary>
    private static void Hit(CombatRoom c, int weapon, int part = 2)
        => c.Room.On(1, () => c.Copy(0, 1).view.RPC("DamageRemote", RpcTarget.All, new[] { weapon, part, 0 }, 0));

    private static void SetHp(CombatRoom c, int hp)
        => c.Room.On(0, () => Network.LocalPlayer!.SetCustomProperties(new PropertyTable { ["PlayerHP"] = hp }));

    private static int Reports(CombatRoom c)
        => c.Room[0].Log.Count(l => l.Type == LogType.Warning && l.Message.StartsWith("Refused", StringComparison.Ordinal) && l.Message.Contains(" P1 ", StringComparison.Ordinal));

    /// <summary>Sends the shooter's calls at twenty times its weapon's rate for the given seconds.</summary>
    private static int Burst(CombatRoom c, int weapon, float rate, float seconds)
    {
        var sent = 0;
        for (var t = 0f; t < seconds; t += HeadlessHost.DefaultFrame)
        {
            while (sent < (t + HeadlessHost.DefaultFrame) * 20f / rate)
            {
                Hit(c, weapon);
                sent++;
            }
            c.Room.Host.Step();
        }
        c.Room.Run(0.3f);
        return sent;
    }

    [Fact]
    public void ABurstAtTwentyTimesTheFireRateSubtractsNoMoreThanTheRateAllowsAndTheShooterIsReportedOnceAMinute()
    {
        var c = new CombatRoom();
        var mp5 = c.Arm(1, "MP5").wSettings;
        var index = c.WeaponIndex("MP5");
        SetHp(c, 100_000);
        c.Room.Run(0.3f);

        var sent = Burst(c, index, mp5.fireRate, 2f);
        var hits = (100_000 - c.Hp(0, 0)) / mp5.limbsDamage;
        // The weapon's own rate over the burst, plus one shot and the jitter allowance on top.
        Assert.InRange(hits, (int)(2f / mp5.fireRate) - 1, (int)((2f + mp5.fireRate + 2 * HitChecks.JitterSeconds) / mp5.fireRate) + 1);
        Assert.Equal(sent - hits, c.Room.On(0, () => HitChecks.Refused(c.Actor(1))));
        Assert.Equal(100_000 - hits * mp5.limbsDamage, c.Hp(0, 1));
        Assert.Equal(1, Reports(c));

        // Within the minute the shooter is not reported again; after it, once more.
        c.Room.Run(30f);
        Burst(c, index, mp5.fireRate, 0.5f);
        Assert.Equal(1, Reports(c));
        c.Room.Run(30f);
        Burst(c, index, mp5.fireRate, 0.5f);
        Assert.Equal(2, Reports(c));
    }

    [Theory]
    [InlineData("in reach", true)]
    [InlineData("knife at arm's length", true)]
    [InlineData("knife from afar", false)]
    [InlineData("beyond the range", false)]
    [InlineData("another weapon", false)]
    [InlineData("dead shooter", false)]
    [InlineData("absent shooter", false)]
    public void TheMasterSubtractsAHitOnlyFromALivingShooterHoldingTheWeaponWithinItsReach(string shot, bool subtracts)
    {
        var c = new CombatRoom();
        var weapon = shot.StartsWith("knife", StringComparison.Ordinal) ? "Knife" : "MP5";
        c.Arm(1, weapon);
        var z = shot switch { "knife at arm's length" => 2f, "knife from afar" => 30f, "beyond the range" => 800f, _ => 10f };
        c.Room.On(1, () => c.Soldiers[1].transform.position = new Vector3(0f, 0.05f, z));
        if (shot == "dead shooter")
        {
            var killer = c.Actor(0);
            c.Room.On(0, () => c.Copy(1, 0).view.RPC("KillPlayer", RpcTarget.All, killer));
        }
        if (shot == "absent shooter") c.Room.On(1, () => Network.Destroy(c.Soldiers[1].gameObject));
        c.Room.Run(0.5f);

        Hit(c, c.WeaponIndex(shot == "another weapon" ? "AK47" : weapon));
        c.Room.Run(0.3f);
        Assert.Equal(subtracts, c.Hp(0, 0) < 100);
        Assert.Equal(subtracts ? 0 : 1, c.Room.On(0, () => HitChecks.Refused(c.Actor(1))));
        // The victim feels only a hit that counts: any member may send these, and each lit the indicator and slowed it.
        Assert.Equal(subtracts ? 1 : 0, c.Room.On(0, () => CombatMatch.HitDirections.Count));
    }
}
