using System.Collections;
using System.Globalization;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// The bot's shot at its first target, the damage it takes from humans, the bomb and other bots, its death and
// the kill lines and credits of that death.
public sealed partial class BotAi
{
    /// <summary>One shot: the flash for 0.1 s, the hit on the first target, then a pause of 1 or 2 s.</summary>
    public IEnumerator DoMuzzleFlash()
    {
        targets.RemoveAll(t => !t);
        if (targets.Count == 0)
        {
            shootOn = true;
            yield break;
        }
        ShowFlash(true);
        if (muzzleFlashTransform) muzzleFlashTransform!.transform.localRotation *= Quaternion.Euler(0f, Random.Range(-360, 360), 0f);
        if (ShootAudio) ShootAudio!.Stop();
        yield return new WaitForSeconds(0.1f);
        ShowFlash(false);
        // The first target may have died or changed during the flash; the shot goes to whatever is first now.
        targets.RemoveAll(t => !t);
        if (targets.Count > 0 && health > 0)
        {
            var target = targets[0];
            // A target that stepped behind a wall during the flash takes the bullet in the wall.
            var clear = ClearOfMap(target.transform);
            if (clear && target.GetComponent<PlayerNetwork>() is { } soldier) ShootSoldier(soldier);
            else if (clear && target.GetComponent<BotAi>() is { } bot)
            {
                bot.AiBotDamage(Random.Range(20, 60), BotName, WeaponName, team);
                bot.PlayerAITargetRadarAI(BotName);
            }
            if (ShootAudio) ShootAudio!.Play();
        }
        yield return new WaitForSeconds(Random.Range(1, 3));
        shootOn = true;
    }

    private void ShootSoldier(PlayerNetwork soldier)
    {
        int a = Random.Range(20, 60), b = Random.Range(20, 60);
        if (Network.IsMasterClient || !Network.InRoom || View is not { ViewID: not 0 } view) HitSoldier(soldier, a, b);
        // Hit points are the master's to write: a bot running elsewhere hands its hit to the master.
        else view.RPC(nameof(BotShotSoldier), RpcTarget.MasterClient, soldier.view.ViewID, a, b);
    }

    private void HitSoldier(PlayerNetwork soldier, int a, int b)
    {
        var wasKilled = soldier.playerKilled;
        soldier.DamageRemoteBot([-a, -b, HitDirection.Unknown], BotName, team, WeaponName);
        if (wasKilled || !soldier.playerKilled) return;
        // The soldier posted the kill line here; the bot counts the kill and every other device gets the line.
        KillAll++;
        shootOn = true;
        if (View is { ViewID: not 0 } view && Network.InRoom)
            view.RPC(nameof(BotKilledSoldier), RpcTarget.Others, soldier.MeName, soldier.view.Owner is { } o ? RoomController.IntOf(o, "Team") : 0);
    }

    /// <summary>A shot of this bot on a soldier, from the device that runs the bot, carried out by the master.</summary>
    [RemoteCall]
    private void BotShotSoldier(int soldierViewId, int a, int b, NetMessageInfo info)
    {
        if (!Network.IsMasterClient || View is not { } view || info.Sender is not { } sender || sender.ActorNumber != view.OwnerActor) return;
        if (a is < 20 or > 59 || b is < 20 or > 59) return;
        // Bots play only while one human has a team; a device that keeps its bots past that hits nobody with them.
        if (rc is not null && rc && rc.Humans > 1) return;
        if (Network.GetView(soldierViewId)?.GetComponent<PlayerNetwork>() is not { } soldier) return;
        HitSoldier(soldier, a, b);
    }

    /// <summary>The master's word that this bot killed a soldier: the kill and its line on this device.</summary>
    [RemoteCall]
    private void BotKilledSoldier(string victimName, int victimTeam, NetMessageInfo info)
    {
        if (info.Sender is not { IsMasterClient: true }) return;
        KillAll++;
        shootOn = true;
        if (rc is null || !rc) rc = SceneObject.Find(RoomController.ObjectName)?.GetComponent<RoomController>();
        rc?.PostActivityRemoteWeapons("  " + BotName, new string(' ', 10) + WeaponName, victimName, team, victimTeam);
    }

    /// <summary>Most a single bullet deals a bot: the heavy sniper rifle's shot.</summary>
    public const int MaxShotDamage = 101;

    /// <summary>
    /// A human's shot, sent to every device. The shooter is the server-stamped sender, so every device names the
    /// right killer even when the first shot kills; a call from the bot's own team or beyond a bullet's damage is
    /// refused, since any device may send it.
    /// </summary>
    [RemoteCall]
    private void AiDamage(int theDamage, string selectedWeapon, NetMessageInfo info)
    {
        if (info.Sender is not { } shooter || theDamage < 1 || theDamage > MaxShotDamage) return;
        var shooterTeam = RoomController.IntOf(shooter, "Team");
        if (shooterTeam is not (1 or 2) || shooterTeam == team) return;
        killedPlayerName = shooter.NickName;
        killedPlayerActor = shooter.ActorNumber;
        killedPlayerTeam = shooterTeam;
        AiDamage(theDamage, selectedWeapon);
    }

    /// <summary>A hit whose source this device knows: the bomb's blast, called directly on each device.</summary>
    public void AiDamage(int theDamage, string? selectedWeapon)
    {
        if (!TakeDamage(theDamage)) return;
        PostKillLine(" " + killedPlayerName, new string(' ', 15) + "[" + (selectedWeapon ?? "") + "]", BotName, killedPlayerTeam, team);
        // The killer's own device credits the kill and its money.
        // By the shooter's player, not his name: the first object of that name may be another (or the map's).
        if (killedPlayerActor != 0 && Network.LocalPlayer is { } me && me.ActorNumber == killedPlayerActor && OwnSoldier() is { } pn)
        {
            if (Network.IsMasterClient || !Network.InRoom) pn.AddKill();
            // Kills are the master's to write: off the master the kill goes to the master, which credits it.
            else if (View is { ViewID: not 0 } view) view.RPC(nameof(BotKillCredit), RpcTarget.MasterClient);
            CombatMatch.AddKillCash(1);
        }
    }

    private static PlayerNetwork? OwnSoldier() => EngineObject.FindObjectsOfType<PlayerNetwork>().FirstOrDefault(p => p.view.IsMine);

    /// <summary>The death of this bot that the device running it last announced, not yet credited to a killer.</summary>
    private bool _deathToCredit;

    /// <summary>
    /// The device that runs this bot killed it with its own player's shot; the master credits that player. Only that
    /// device decides the bot's deaths, and each announced death is credited once.
    /// </summary>
    [RemoteCall]
    private void BotKillCredit(NetMessageInfo info)
    {
        if (!Network.IsMasterClient || View is not { } view || info.Sender is not { } killer || killer.ActorNumber != view.OwnerActor) return;
        var killerTeam = RoomController.IntOf(killer, "Team");
        if (!_deathToCredit || killerTeam is not (1 or 2) || killerTeam == team) return;
        _deathToCredit = false;
        killer.SetCustomProperties(new PropertyTable { ["Kills"] = RoomController.IntOf(killer, "Kills") + 1 });
    }

    /// <summary>Another bot's shot on this device: <paramref name="killedname"/>, <paramref name="weapon"/> and <paramref name="Killedteam"/> are the shooter's.</summary>
    public void AiBotDamage(int theDamage, string killedname, string weapon, int Killedteam)
    {
        if (!TakeDamage(theDamage)) return;
        if (SceneObject.Find(killedname)?.GetComponent<BotAi>() is { } shooter)
        {
            shooter.KillAll++;
            shooter.shootOn = true;
        }
        PostKillLine(" " + killedname, new string(' ', 10) + weapon, BotName, Killedteam, team);
    }

    /// <summary>Takes the damage; true when it killed the bot. A dead bot ignores further damage.</summary>
    private bool TakeDamage(int damage)
    {
        if (health <= 0) return false;
        health -= damage;
        Debug.Log(BotName + " health " + health.ToString(CultureInfo.InvariantCulture));
        if (health > 0) return false;
        Die();
        return true;
    }

    private void Die()
    {
        targets.Clear();
        if (ShootAudio)
        {
            ShootAudio!.clip = DieAi;
            ShootAudio.Play();
        }
        DieAll++;
        // Shots and blasts no longer find a fallen bot.
        SetCapsule(solid: false);
        if (die.Length > 0) Play(die[Random.Range(0, die.Length)]);
        StopFootsteps();
        walkOnThis = false;
        if (nma) nma!.isStopped = true;
    }

    /// <summary>
    /// The creating device posts the line and sends it to the others, whose copies may be hidden or may not have
    /// seen the hit; each device thus shows the death once.
    /// </summary>
    private void PostKillLine(string left, string middle, string right, int leftColor, int rightColor)
    {
        if (View is not { } view || !view.IsMine) return;
        rc?.PostActivityRemoteWeapons(left, middle, right, leftColor, rightColor);
        if (view.ViewID != 0 && Network.InRoom) view.RPC(nameof(BotKillLine), RpcTarget.Others, left, middle, right, leftColor, rightColor);
    }

    /// <summary>
    /// The death of this bot with its line, accepted only from the device that runs it. A bot's shot hits only there,
    /// so this copy may still think the bot alive.
    /// </summary>
    [RemoteCall]
    public void BotKillLine(string left, string middle, string right, int leftColor, int rightColor, NetMessageInfo info)
    {
        if (View is not { } view || info.Sender is not { } sender || sender.ActorNumber != view.OwnerActor) return;
        _deathToCredit = true;
        if (health > 0)
        {
            health = 0;
            Die();
        }
        if (rc is null || !rc) rc = SceneObject.Find(RoomController.ObjectName)?.GetComponent<RoomController>();
        rc?.PostActivityRemoteWeapons(left, middle, right, leftColor, rightColor);
    }
}
