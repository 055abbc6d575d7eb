using Brakmoor.Game;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>A soldier takes its owner's network name, which a player may pick to be that of an object made before it.</summary>
public class BotAndPlayerNameTests
{
    public static TheoryData<string> EarlierNames => new() { " Ann ", RoomController.ObjectName, "AiBotWaY" };

    /// <summary>Ann plays alone against one bot, standing still in the open on the test floor.</summary>
    private static (BotRoom R, BotAi Bot, SceneObject Soldier) AnnAgainstOneBot(string nickName)
    {
        var r = new BotRoom();
        r.Join("Ann", howPlayerBot: 2, nickName: nickName);
        var rc = r.Room.Rc(0);
        r.Room.On(0, () => rc.PrepareRespawn(1, true, false));
        Assert.True(r.Room.RunUntil(() => r.Room.On(0, () => Network.LocalPlayer!.Get("PlayerHP") is int h && h > 0), 3), "no soldier");
        var bot = (BotAi)rc.teamBBots.Single();
        var soldier = rc.ourPlayer!.gameObject;
        Assert.Equal(nickName, r.Room.On(0, () => soldier.name));
        return (r, bot, soldier);
    }

    [Theory]
    [MemberData(nameof(EarlierNames))]
    public void ABotTakesTheHumanForItsTargetWhateverHisName(string nickName)
    {
        foreach (var seen in new[] { true, false })
        {
            var (r, bot, soldier) = AnnAgainstOneBot(nickName);
            r.Room.On(0, () =>
            {
                bot.nma!.Warp(new Vector3(-12f, 0f, -12f));
                bot.nma.speed = 0f;
                // Within sight the bot finds him itself; beyond it, only his shot turns it on him.
                soldier.transform.position = new Vector3(-12f, 0.1f, seen ? -2f : 30f);
            });
            // Past the bot's wait before it acts.
            r.Run(BotAi.WaitBeforeActing + 0.5f);
            if (!seen)
            {
                Assert.Empty(r.Room.On(0, () => bot.targets.ToList()));
                r.Room.On(0, () => ((IShootableBot)bot).ShotBy(Network.NickName, 1));
                r.Run(0.2f);
            }
            r.Room.On(0, () => Assert.Same(soldier, Assert.Single(bot.targets)));
        }
    }

    [Theory]
    [MemberData(nameof(EarlierNames))]
    public void AHumansKillOfABotIsCreditedToHimWhateverHisName(string nickName)
    {
        var (r, bot, _) = AnnAgainstOneBot(nickName);
        r.Room.On(0, () => bot.View!.RPC("AiDamage", RpcTarget.All, 101, "AWP"));
        r.Run(0.5f);
        Assert.Equal(1, r.Room.Player(0, 0).Get("Kills"));
        Assert.Equal([1], r.Room.On(0, () => CombatMatch.KillCash.ToList()));
    }
}
