/*
 * Plays a match through a won round and checks the slot icons of a survivor who starts the next
 * one with the bomb in hand. Bob buys an MP5, both defenders are killed, and his new soldier's
 * display is read.
 */
using Brakmoor.Game;
using Brakmoor.Game.Tests.Match;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

public class WeaponSlotTests
{
    [Fact]
    public void ANewRoundWithTheBombInHandAndAPrimaryCarriedOverShowsThePistolsIcon()
    {
        var room = BombTests.Round(cid: true);
        const int bob = BombTests.Bob;
        room.Open(bob, 16000);
        Assert.True(room.Buy(bob, BuyMenu.TypePrimary, BuyRooms.Index(WeaponList.Primary, "MP5")));
        room.AfterHandOver();
        var first = room.Soldier(bob);

        // Both defenders fall once eliminations count: Bob's team wins with Bob alive, so he keeps the MP5.
        Assert.True(room.RunUntil(() => room.Rc(0).currentRoundTime <= RoomController.FirstRoundGrace - 1f, 30));
        var by = room.On(bob, () => Network.LocalPlayer!.ActorNumber);
        foreach (var victim in new[] { BombTests.Ann, BombTests.Cid })
        {
            // Health goes to zero on the master before the kill call, which names Bob as the
            // killer.
            room.MasterSets(0, victim, "PlayerHP", 0);
            room.On(0, () => BombTests.Copy(room, victim, 0).view.RPC("KillPlayer", RpcTarget.All, by));
            room.Frames(3);
        }
        Assert.True(room.RunUntil(() => room.Rc(bob).currentGameStatus != 0, 6), "the round is not decided");
        Assert.True(room.RunUntil(() => room.Rc(bob).currentGameStatus == 0, 8), "no next round");
        // Must differ from the earlier soldier, or the old one could end the wait at once.
        Assert.True(room.RunUntil(() => room.Soldier(bob) is { } s && s != first && s.teamWhoSelect, 8), "Bob is not back");
        room.Host.RunFor(1f);

        var ru = room.Rc(bob).ru!;
        Assert.Equal(PlayerWeapons.FireType.C4, room.On(bob, () => room.Weapons(bob).currentSelectedWeapon!.wSettings.fireType));
        // Gun4 keeps the pistol's icon although the bomb is the selected weapon.
        Assert.Same(HudSprites.WeaponIcon("Glock"), room.On(bob, () => ru.Gun4));
        Assert.Same(HudSprites.WeaponIcon("MP5"), room.On(bob, () => ru.Gun5));
    }
}
