using System.Collections;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// Hits to hit points, deaths and kills. The shooter's device detects a hit and sends it; only the master keeps
// hit points and decides deaths; every device shows the hit and the death.
public sealed partial class PlayerNetwork
{
    public string lastWeaponName = "";
    public int lastBodyPart = -1;
    public int allPlayer;
    public string DeathPrefsName = "DeathSayScore", DeathDailyPrefsName = "DeathSayScoreDaily", DeathMonthPrefsName = "DeathSayScoreMonth";

    /// <summary>The owner's armour, published by the owner: 1 helmet, 2 body armour.</summary>
    public const string ArmorKey = "Armor";

    /// <summary>Damage records this device handed to the hit path for this soldier, newest last.</summary>
    public readonly List<int[]> appliedDamage = new();

    /// <summary>Hands a hit to every device unless it is a team-mate's or the soldier is dead.</summary>
    public void ApplyDamage(int[] values)
    {
        if (playerKilled || !DamageValues.IsValid(values)) return;
        appliedDamage.Add(values);
        if (TeamOf(Owner) == GameSettings.ourTeam && !IsMine && GameSettings.currentGameMode != RoomController.ModeFfa) return;
        view.RPC(nameof(DamageRemote), RpcTarget.All, values, Network.LocalPlayer?.ActorNumber ?? 0);
    }

    /// <summary>
    /// A hit on this soldier. The killer is the stamped sender, never the id in the arguments; raw damage counts
    /// only as a bounded fall of the sender's own soldier.
    /// </summary>
    [RemoteCall]
    public void DamageRemote(int[] values, int killerID, NetMessageInfo info)
    {
        if (!DamageValues.IsValid(values) || info.Sender is not { } sender) return;
        var fromOwner = Owner is { } o && o.ActorNumber == sender.ActorNumber;
        if (DamageValues.IsRaw(values))
        {
            // Compared unnegated: the least int has no positive, and its claim threw on the master.
            if (!fromOwner || values[1] != DamageValues.FallPart || values[0] < -DamageValues.MaxFallDamage) return;
        }
        else if (values[0] >= WeaponCount || values[1] is < 0 or > 2) return;
        var killer = sender.ActorNumber;
        // Any member may call hits on any soldier: one the master refuses whenever it comes is shown nowhere, or it
        // would light the victim's indicator and slow the victim down with no hit at all.
        if (!sender.IsLocal && !DamageValues.IsRaw(values) && HitChecks.Implausible(this, values, sender) is not null)
        {
            // The master still counts it against the shooter, as it counts every refused hit on a living soldier.
            if (Network.IsMasterClient && !playerKilled) HitChecks.Accept(this, values, sender);
            return;
        }

        Feedback(values[2]);
        if (playerKilled) return;
        if (killer == LocalId)
        {
            var hand = LocalSoldierWeapon();
            lastWeaponName = hand?.weaponName ?? "";
            lastBodyPart = values[1];
        }
        if (!Network.IsMasterClient || Owner is not { } owner) return;
        // Another device's weapon hit is checked before it counts; the master's own and a fall are not.
        if (!sender.IsLocal && !DamageValues.IsRaw(values) && !HitChecks.Accept(this, values, sender)) return;
        var hp = HitPoints(owner, 100) - GetDMG(values[0], values[1]);
        owner.SetCustomProperties(new PropertyTable { ["PlayerHP"] = hp });
        if (hp <= 0)
        {
            view.RPC(nameof(KillPlayer), RpcTarget.All, killer);
            playerKilled = true;
        }
    }

    private int WeaponCount => playerWeapons ? playerWeapons!.totalWeapons.Count : 0;
    private static int LocalId => Network.LocalPlayer?.ActorNumber ?? 0;
    private static int HitPoints(NetPlayer p, int missing) => p.Get("PlayerHP") is int hp ? hp : missing;

    private static FPSWeapon? LocalSoldierWeapon()
    {
        var rc = CombatMatch.Controller;
        var ours = rc && rc!.ourPlayer ? rc.ourPlayer!.GetComponent<PlayerNetwork>() : EngineObject.FindObjectsOfType<PlayerNetwork>().FirstOrDefault(p => p.IsMine);
        var w = ours && ours!.playerWeapons ? ours.playerWeapons!.currentSelectedWeapon : null;
        return w ? w : null;
    }

    /// <summary>The hit as each device shows it: indicator, slow-down and sound for the owner, a twitch elsewhere.</summary>
    private void Feedback(int direction)
    {
        if (IsMine)
        {
            CombatMatch.DoHitDetector(direction);
            if (fpsController) fpsController!.fallSlowDown = 0.5f;
            PlayHitSound();
        }
        else soldierAnimation?.DoHitMovement();
    }

    /// <summary>Hit points of one hit; an index outside the weapon list is raw damage.</summary>
    public int GetDMG(int weaponIndex, int bodyPart)
    {
        var list = playerWeapons ? playerWeapons!.totalWeapons : null;
        if (weaponIndex < 0 || list is null || weaponIndex >= list.Count) return Math.Abs(weaponIndex);
        var set = list[weaponIndex];
        var b = bodyPart switch { 0 => set.headDamage, 1 => set.torsoDamage, _ => set.limbsDamage };
        return set.fireType == PlayerWeapons.FireType.Shotgun ? b / 6 : b;
    }

    public void PlayHitSound()
    {
        if (!playerAudio) return;
        playerAudio!.Stop();
        if (playerAudio.clip != hitSound) playerAudio.clip = hitSound;
        playerAudio.Play();
    }

    /// <summary>Near and far blast of a hand grenade, on every device's copy; the thrower is the killer.</summary>
    public void BombDmg(int killerID) => Blast(killerID, 101, -1, "GRENADE", killerID == LocalId, killerID);
    public void BombDmgLong(int killerID) => Blast(killerID, 33, 67, "GRENADE", killerID == LocalId, killerID);
    /// <summary>Near and far blast of the bomb; the victim is his own killer.</summary>
    public void C4Dmg() => Blast(0, 101, -1, "C4", true, OwnerId);
    public void C4DmgLong() => Blast(0, 33, 67, "C4", true, OwnerId);

    private int OwnerId => Owner?.ActorNumber ?? 0;

    private void Blast(int killerID, int damage, int ifMissing, string weapon, bool record, int creditTo)
    {
        Feedback(HitDirection.Behind);
        if (playerKilled) return;
        if (record)
        {
            lastWeaponName = weapon;
            lastBodyPart = 2;
        }
        if (!Network.IsMasterClient || Owner is not { } owner) return;
        var hp = owner.Get("PlayerHP") is int h ? h - damage : ifMissing;
        owner.SetCustomProperties(new PropertyTable { ["PlayerHP"] = hp });
        if (hp > 0) return;
        view.RPC(nameof(KillPlayer), RpcTarget.All, creditTo);
        playerKilled = true;
    }

    /// <summary>A bot's shot, on the device that runs the bots.</summary>
    public void DamageRemoteBot(int[] values, string killerName, int team, string WepName)
    {
        if (!DamageValues.IsValid(values)) return;
        Feedback(HitDirection.Unknown);
        if (playerKilled || !Network.IsMasterClient || Owner is not { } owner) return;
        var hp = HitPoints(owner, 100) - GetDMG(values[0], values[1]);
        owner.SetCustomProperties(new PropertyTable { ["PlayerHP"] = hp });
        if (hp > 0) return;
        // The bot's kill line is shown on this device only, which runs the bots.
        CombatMatch.Controller?.PostActivityRemoteWeapons("  " + killerName, new string(' ', 10) + WepName, MeName, team, TeamOf(owner));
        // No human killed this soldier: the victim stands as its own killer, so a master that carries out the hit
        // for a bot on another device is not credited with it.
        view.RPC(nameof(KillPlayer), RpcTarget.All, OwnerId);
        playerKilled = true;
    }

    /// <summary>A kill of a bot by this soldier's owner; only the master writes kill counts.</summary>
    public void AddKill()
    {
        if (!Network.IsMasterClient || Owner is not { } owner) return;
        owner.SetCustomProperties(new PropertyTable { ["Kills"] = (owner.Get("Kills") is int k ? k : 0) + 1 });
    }
}
