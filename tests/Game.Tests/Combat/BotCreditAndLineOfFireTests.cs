using Brakmoor.Game;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class BotCreditAndLineOfFireTests
{
    /// <summary>Cid (master) watches; Ann plays alone with the bots on her device and has a soldier.</summary>
    private static (BotRoom R, RoomController Rc) AnnWithBotsOffTheMaster(int? bots = null)
    {
        var r = new BotRoom();
        r.Join("Cid");
        r.Join("Ann", howPlayerBot: bots);
        var rc = r.Room.Rc(1);
        r.Room.On(1, () => rc.PrepareRespawn(1, true, false));
        Assert.True(r.Room.RunUntil(() => r.Room.On(1, () => Network.LocalPlayer!.Get("PlayerHP") is int h && h > 0), 3), "no soldier");
        Assert.True(r.Room.RunUntil(() => rc.teamBBots.Count > 0, 3), "no bots");
        return (r, rc);
    }

    private static int Kills(BotRoom r, int on) => r.Room.Player(on, 1).Get("Kills") is int k ? k : 0;

    [Fact]
    public void ABotKilledFromADeviceThatIsNotTheMasterCreditsThatPlayerOnEveryDeviceOnce()
    {
        var (r, rc) = AnnWithBotsOffTheMaster();
        var victim = (BotAi)rc.teamBBots[0];
        r.Room.On(1, () => victim.View!.RPC("AiDamage", RpcTarget.All, 101, "AWP"));
        r.Run(0.5f);
        Assert.Equal((1, 1), (Kills(r, 0), Kills(r, 1)));
        Assert.Equal([1], r.Room.On(1, () => CombatMatch.KillCash.ToList()));

        // The same death asked for again, and a shot at the fallen bot, add nothing.
        r.Room.On(1, () =>
        {
            victim.View!.RPC("BotKillCredit", RpcTarget.MasterClient);
            victim.View.RPC("AiDamage", RpcTarget.All, 101, "AWP");
        });
        r.Run(0.5f);
        Assert.Equal((1, 1), (Kills(r, 0), Kills(r, 1)));

        // A second bot's death is a second kill.
        var second = (BotAi)rc.teamBBots[1];
        r.Room.On(1, () => second.View!.RPC("AiDamage", RpcTarget.All, 101, "AWP"));
        r.Run(0.5f);
        Assert.Equal((2, 2), (Kills(r, 0), Kills(r, 1)));
    }

    [Theory]
    [InlineData(-12f, 5f)]
    // The wall stands beyond the bot's 20-unit ray: a bot that has fired once must still not fire through it.
    [InlineData(-25f, 8f)]
    public void ABotWithAWallOfTheMapBetweenItAndTheHumanDoesNotFire(float botZ, float hiddenZ)
    {
        var r = new BotRoom();
        r.Join("Ann", howPlayerBot: 2);
        var rc = r.Room.Rc(0);
        r.Room.On(0, () => rc.PrepareRespawn(1, true, false));
        Assert.True(r.Room.RunUntil(() => r.Room.On(0, () => Network.LocalPlayer!.Get("PlayerHP") is int h && h > 0), 3), "no soldier");
        var bot = (BotAi)rc.teamBBots.Single();
        var soldier = rc.ourPlayer!;
        const float x = -12f;
        r.Room.On(0, () =>
        {
            // A wall across the line at z = 0, taller than a soldier, in the many-box collider a map is built of.
            new SceneObject("SolidWalo") { tag = "Walo" }.AddComponent<MapCollider>().AddBox(new Vector3(x, 2f, 0f), new Vector3(14f, 4f, 1f));
            bot.nma!.Warp(new Vector3(x, 0f, botZ));
            bot.nma.speed = 0f;
            soldier.transform.position = new Vector3(x, 0.1f, botZ + 10f);
        });
        int Hp() => r.Room.On(0, () => Network.LocalPlayer!.Get("PlayerHP") is int h ? h : 100);
        var full = Hp();
        // In the open the bot fires.
        Assert.True(r.Room.RunUntil(() => Hp() < full, 12), "never shot in the open");
        r.Room.On(0, () => soldier.transform.position = new Vector3(x, 0.1f, hiddenZ));
        var hit = Hp();
        r.Run(6f);
        Assert.Equal(hit, Hp());
        r.Room.On(0, () =>
        {
            Assert.Same(soldier.gameObject, bot.targets.Single());
            Assert.False(bot.ShotSuccessful);
        });
    }
    /// <summary>
    /// The bots' device hands their shots at humans to the master. Bots play only while one human has a team, so once
    /// Cid has one too, a device that kept its bots (its own removal switched off here) hits nobody with them.
    /// </summary>
    [Fact]
    public void TheMasterCarriesOutABotsShotOnlyWhileItsDeviceHasTheOnlyHumanWithATeam()
    {
        var (r, rc) = AnnWithBotsOffTheMaster();
        var bot = (BotAi)rc.teamBBots[0];
        r.Room.On(1, () =>
        {
            foreach (var b in rc.Bots) b.enabled = false;
        });
        int Hp(int owner) => r.Room.Player(0, owner).Get("PlayerHP") is int h ? h : 100;
        void Shoot(int owner)
        {
            var target = r.Room.On(owner, () => r.Room.Rc(owner).ourPlayer!.GetComponent<PlayerNetwork>()!.view.ViewID);
            r.Room.On(1, () => bot.View!.RPC("BotShotSoldier", RpcTarget.MasterClient, target, 30, 30));
            r.Run(0.3f);
        }
        var ann = Hp(1);
        Shoot(1);
        Assert.Equal(ann - 30, Hp(1));

        r.Room.On(1, () => rc.enabled = false);
        r.Room.SetTeam(0, 2);
        r.Room.On(0, () => r.Room.Rc(0).PrepareRespawn(2, true, false));
        Assert.True(r.Room.RunUntil(() => r.Room.On(0, () => Network.LocalPlayer!.Get("PlayerHP") is int h && h > 0), 10), "Cid has no soldier");
        r.Run(0.5f);
        var cid = Hp(0);
        Shoot(0);
        Shoot(1);
        Assert.Equal((cid, ann - 30), (Hp(0), Hp(1)));
    }
}
