using System.Collections;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// The death of a soldier on every device, the counts, the kill line, the spawn shield and the starting hit points.
public sealed partial class PlayerNetwork
{
    /// <summary>The master's verdict: this soldier is dead, killed by <paramref name="killerID"/>.</summary>
    [RemoteCall]
    public void KillPlayer(int killerID, NetMessageInfo info)
    {
        if (info.Sender is not { IsMasterClient: true }) return;
        KillSay = 1;
        var firstTime = !deathShown;
        deathShown = true;
        playerKilled = true;
        var owner = Owner;
        if (IsMine)
        {
            soldierAnimation?.gameObject.SetActive(true);
            firstPersonView?.SetActive(false);
            if (localMouseLook) localMouseLook!.enabled = false;
            if (playerWeapons)
            {
                playerWeapons!.enabled = false;
                playerWeapons.isFiring = false;
            }
            CombatMatch.PrepareRespawn(-killerID, false, false);
            // Each device counts its own player's deaths for its own leaderboard row.
            if (firstTime)
                foreach (var key in new[] { DeathPrefsName, DeathDailyPrefsName, DeathMonthPrefsName })
                    PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 0) + 1);
        }
        if (Network.IsMasterClient && owner is not null) CountDeath(owner, killerID);
        if (killerID == LocalId && owner is not null) KillLine(owner, killerID);
        if (lastBodyPart != 0) soldierAnimation?.PlayKillAnimation();
        else soldierAnimation?.PlayKillAnimationHead();
        DropBombOnDeath();
    }

    private bool deathShown;

    /// <summary>The master said this soldier fell before this device came; shown once its set-up has run.</summary>
    private bool killedBefore;

    /// <summary>
    /// The master's word to a newcomer that this soldier fell before it came: the death call went out before, so the
    /// copy stood as if alive. Only shown: the death was counted, lined and paid for when it happened.
    /// </summary>
    internal void KilledBefore()
    {
        if (IsMine || playerKilled) return;
        killedBefore = true;
        if (teamWhoSelect) ShowKilledBefore();
    }

    private void ShowKilledBefore()
    {
        killedBefore = false;
        deathShown = playerKilled = true;
        soldierAnimation?.PlayKillAnimation();
    }

    /// <summary>The views of the soldiers lying dead on this device.</summary>
    internal static int[] DeadViews()
        => FindObjectsOfType<PlayerNetwork>().Where(pn => pn.playerKilled && pn.view.ViewID != 0).Select(pn => pn.view.ViewID).ToArray();

    private static void CountDeath(NetPlayer owner, int killerID)
    {
        owner.SetCustomProperties(new PropertyTable { ["Deaths"] = (owner.Get("Deaths") is int d ? d : 0) + 1 });
        if (killerID == owner.ActorNumber) return;
        var killer = Network.PlayerList.FirstOrDefault(p => p.ActorNumber == killerID);
        if (killer is null) return;
        killer.SetCustomProperties(new PropertyTable { ["Kills"] = (killer.Get("Kills") is int k ? k : 0) + 1 });
        var mode = GameSettings.currentGameMode;
        if (mode is not (RoomController.ModeTdm or RoomController.ModeNormal)) return;
        var key = TeamOf(killer) switch { 1 => "TeamAScore", 2 => "TeamBScore", _ => null };
        if (key is null) return;
        var room = Network.CurrentRoom;
        var total = room?.Get(key) is int s ? s : 0;
        Network.SetRoomProperties(new PropertyTable { [key] = total + 1 });
    }

    /// <summary>On the killer's device: the kill line and the kill money.</summary>
    private void KillLine(NetPlayer owner, int killerID)
    {
        var text = new string(' ', 15) + "[" + lastWeaponName + "]";
        var name = owner.NickName;
        var team = TeamOf(owner);
        if (lastBodyPart == DamageValues.FallPart)
        {
            allPlayer = Network.PlayerList.Length;
            Network.SetRoomProperties(new PropertyTable { ["HowPlayer"] = allPlayer });
            text = new string(' ', 22) + "[SK]";
            team = 0;
            name = "FALL";
        }
        else if (lastBodyPart == 0) text += "Hd";
        if (killerID == owner.ActorNumber) return;
        CombatMatch.ReportKill(name, text, team);
        CombatMatch.AddKillCash(lastBodyPart);
    }

    /// <summary>A remote soldier's hit zones stay off for 4 s after its set-up.</summary>
    private IEnumerator ShieldOnNow()
    {
        yield return new WaitForSeconds(4f);
        SetupBoxes(headHitBoxes, 0);
        SetupBoxes(torsoHitBoxes, 1);
        SetupBoxes(limbsHitBoxes, 2);
    }

    public void SetupBoxes(Collider[] tmpBoxes, int bp2)
    {
        foreach (var c in tmpBoxes)
        {
            if (!c) continue;
            c.enabled = true;
            c.isTrigger = true;
            var box = c.gameObject.GetComponent<HitBox>() ?? c.gameObject.AddComponent<HitBox>();
            box.bodyPart = (HitBox.BodyPart)bp2;
            box.playerNetwork = this;
            c.gameObject.tag = "Body";
        }
    }

    public void SetupShield(Collider[] tmpBoxes)
    {
        foreach (var c in tmpBoxes) if (c) c.enabled = false;
    }

    /// <summary>The owner's armour bits from its own preferences; the owner publishes them for the master.</summary>
    private int OwnArmour()
        => (PlayerPrefs.GetInt(HeadPrefsName) == 1 ? 1 : 0) | (PlayerPrefs.GetInt(BodyPrefsName) == 1 ? 2 : 0);

    /// <summary>The owner publishes its armour as its soldier is created, before the master sets the soldier up.</summary>
    public override void Awake()
    {
        // A copy asks its own view afresh.
        _askedClient = null;
        if (!IsMine) return;
        var bits = OwnArmour();
        if (!(Network.LocalPlayer?.Get(ArmorKey) is int published && published == bits))
            Network.LocalPlayer?.SetCustomProperties(new PropertyTable { [ArmorKey] = bits });
    }

    /// <summary>Starting hit points and armour pieces from the owner's armour, not this device's preferences.</summary>
    public void StartArmour()
    {
        int bits;
        if (IsMine)
        {
            bits = OwnArmour();
            if (!(Network.LocalPlayer?.Get(ArmorKey) is int published && published == bits))
                Network.LocalPlayer?.SetCustomProperties(new PropertyTable { [ArmorKey] = bits });
        }
        else bits = Owner?.Get(ArmorKey) is int b ? b : 0;
        var head = (bits & 1) != 0;
        var body = (bits & 2) != 0;
        HealtHp = 100 + (head ? 50 : 0) + (body ? 50 : 0);
        ArmorHealt1?.SetActive(head);
        ArmorHealt2?.SetActive(head);
        ArmorBody1?.SetActive(body);
        ArmorBody2?.SetActive(body);
    }
}
