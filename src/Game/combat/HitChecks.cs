using System.Globalization;
using Brakmoor.NetworkService.Client;

namespace Brakmoor.Game;

/// <summary>
/// What the master checks of a hit that another device reports, before it subtracts it: the shooter has a living
/// soldier that holds the weapon named, the victim is no team-mate (outside free for all) and is within that
/// weapon's reach, and the shooter's hits come no faster than the weapon fires. A refused hit is dropped and
/// counted; a shooter who keeps sending them is reported in the log once a minute.
/// </summary>
public static class HitChecks
{
    /// <summary>How far the network may bunch up or hold back one sender's messages.</summary>
    public const double JitterSeconds = 0.25;
    /// <summary>The fastest a soldier moves: a slide.</summary>
    public const float MaxSoldierSpeed = 12f;
    /// <summary>
    /// How much farther than a weapon reaches the master may see a victim: the shooter sees it 0.37 s late, and the
    /// master knows both soldiers from their last states, so each may have moved that long.
    /// </summary>
    public const float ReachMargin = 2f * MaxSoldierSpeed * 0.37f;
    public const double ReportSeconds = 60;
    /// <summary>Refused hits within a report period that make a shooter worth a log line.</summary>
    public const int ReportAfter = 5;

    private sealed class Shooter
    {
        public double credit = double.NaN, at;
        public int refused, unreported;
        public double reportedAt = double.NegativeInfinity;
    }

    private static readonly DeviceLocal<Dictionary<int, Shooter>> Shooters = new(() => new Dictionary<int, Shooter>());

    /// <summary>Hits this device refused from the player with that actor number.</summary>
    public static int Refused(int actor) => Shooters.Value.TryGetValue(actor, out var s) ? s.refused : 0;

    /// <summary>Whether the master takes a weapon hit on <paramref name="victim"/> reported by <paramref name="sender"/>.</summary>
    internal static bool Accept(PlayerNetwork victim, int[] values, NetPlayer sender)
    {
        var now = Network.Time;
        var shooter = ShooterOf(sender);
        var reason = Refusal(victim, values, sender, shooter, now);
        if (reason is null) return true;
        shooter.refused++;
        shooter.unreported++;
        if (shooter.unreported >= ReportAfter && now - shooter.reportedAt >= ReportSeconds)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Refused {0} hits from {1} (player {2}) since the last report; the last: {3}",
                shooter.unreported, sender.NickName, sender.ActorNumber, reason));
            shooter.reportedAt = now;
            shooter.unreported = 0;
        }
        return false;
    }

    /// <summary>
    /// Why the master refuses the hit whenever it comes, or null: no living soldier of the shooter's, a team-mate
    /// outside free for all, a weapon not in hand, a victim beyond its reach. Every device can tell, from the same states.
    /// </summary>
    internal static string? Implausible(PlayerNetwork victim, int[] values, NetPlayer sender)
    {
        if (SoldierOf(sender.ActorNumber) is not { } soldier) return "no living soldier";
        // The shooter's own device drops a team-mate's hit before sending; a changed client would not.
        if (victim.view.Owner is { } owner && owner.ActorNumber != sender.ActorNumber && GameSettings.currentGameMode != RoomController.ModeFfa
            && RoomController.IntOf(owner, "Team") == RoomController.IntOf(sender, "Team")) return "hit on a team-mate";
        var index = values[0];
        if (!soldier.Holds(index)) return "weapon " + index.ToString(CultureInfo.InvariantCulture) + " not in hand";
        // Every soldier carries the same list in the same order; the victim's is the one its damage comes from.
        var set = victim.playerWeapons!.totalWeapons[index];
        var distance = Vector3.Distance(soldier.LatestPosition, victim.LatestPosition);
        if (distance > Reach(set) + ReachMargin) return "out of reach at " + distance.ToString("0.0", CultureInfo.InvariantCulture);
        return null;
    }

    private static string? Refusal(PlayerNetwork victim, int[] values, NetPlayer sender, Shooter shooter, double now)
    {
        if (Implausible(victim, values, sender) is { } reason) return reason;
        var set = victim.playerWeapons!.totalWeapons[values[0]];
        // A store of firing time that refills as time goes by, holding one shot plus the jitter either way; each hit
        // takes its share of a shot, so the pellets of one shotgun shot pass together.
        var cost = set.fireRate / (set.fireType == PlayerWeapons.FireType.Shotgun ? FPSWeapon.ShotgunPellets : 1);
        var cap = set.fireRate + 2 * JitterSeconds;
        shooter.credit = double.IsNaN(shooter.credit) ? cap : Math.Min(cap, shooter.credit + (now - shooter.at));
        shooter.at = now;
        if (shooter.credit + 1e-6 < cost) return "faster than its weapon fires";
        shooter.credit -= cost;
        return null;
    }

    /// <summary>The farthest a hit of this weapon lands: a stab's reach, or a bullet's range and one wall's penetration.</summary>
    private static float Reach(PlayerWeapons.WeaponSet set)
    {
        // The victim's copy need not build a model to be asked: an unbuilt one has the default ranges.
        var weapon = set.BuiltFirstPerson;
        if (weapon is null ? set.modelName is null : !weapon) return 0f;
        var (knife, bullet) = weapon is null ? (FPSWeapon.DefaultKnifeRange, FPSWeapon.DefaultBulletRange) : (weapon.knifeRange, weapon.bulletRange);
        return set.fireType == PlayerWeapons.FireType.Knife ? knife : bullet * 1.5f;
    }

    private static Shooter ShooterOf(NetPlayer sender)
    {
        var all = Shooters.Value;
        if (all.TryGetValue(sender.ActorNumber, out var s)) return s;
        // Players who left are forgotten when someone new is first checked.
        var present = Network.PlayerList.Select(p => p.ActorNumber).ToHashSet();
        foreach (var gone in all.Keys.Where(a => !present.Contains(a)).ToList()) all.Remove(gone);
        return all[sender.ActorNumber] = new Shooter();
    }

    /// <summary>The living soldier of the player with that actor number on this device, if any.</summary>
    public static PlayerNetwork? SoldierOf(int actor)
    {
        var views = Device.Current.TryGetSystem<NetworkSystem>()?.Views;
        if (views is null) return null;
        foreach (var view in views.Values)
            if (view && view.OwnerActor == actor && view.GetComponent<PlayerNetwork>() is { playerKilled: false } soldier) return soldier;
        return null;
    }
}
