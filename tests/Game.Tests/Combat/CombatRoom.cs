using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>
/// Soldiers facing each other 10 units apart with scripted aim: the shooter's look and movement are switched off,
/// its camera is pointed at a point and its fire flag pressed for one frame.
/// </summary>
public sealed class CombatRoom
{
    public SoldierRoom Room { get; }
    public List<PlayerNetwork> Soldiers { get; } = new();

    public CombatRoom(string mode = "TDM", params int[] teams)
    {
        Room = new SoldierRoom(mode, teams.Length == 0 ? [1, 2] : teams);
        for (var i = 0; i < Room.Devices.Count; i++)
        {
            var pn = Room.Spawn(i, new Vector3(i * 0.01f, 0.05f, i * 10f), i % 2 == 0 ? 0f : 180f);
            Room.On(i, () =>
            {
                GameSettings.ourTeam = teams.Length == 0 ? (i == 0 ? 1 : 2) : teams[i];
                if (pn.fpsController) pn.fpsController!.enabled = false;
                foreach (var look in pn.GetComponentsInChildren<FPSMouseLook>(true)) look.enabled = false;
            });
            Soldiers.Add(pn);
        }
    }

    public PlayerNetwork Copy(int owner, int on) => Room.CopyOn(owner, on);

    /// <summary>Waits out every spawn shield.</summary>
    public void PastShield() => Room.Run(4.3f);

    /// <summary>Takes the named weapon into the hand of device <paramref name="d"/>'s soldier and waits for the take-in.</summary>
    public FPSWeapon Arm(int d, string weapon)
    {
        var w = Room.On(d, () =>
        {
            var pw = Soldiers[d].playerWeapons!;
            var primary = pw.primaryWeapons.FindIndex(s => s.firstPersonWeapon?.name == weapon);
            var secondary = pw.secondaryWeapons.FindIndex(s => s.firstPersonWeapon?.name == weapon);
            if (primary >= 0) { pw.selectedPrimary = primary; pw.GetWeaponToSelect(1); }
            else if (secondary >= 0) { pw.selectedPrimary = 0; pw.selectedSecondary = secondary; pw.GetWeaponToSelect(1); }
            else { pw.selectedPrimary = 0; pw.GetWeaponToSelect(2); }
            GameSettings.switchWeaponIndex = pw.previousWeaponIndex = 1;
            return pw.currentSelectedWeapon!;
        });
        Assert.Equal(weapon, Room.On(d, () => w.name));
        Room.Run(w.wSettings.timeToDeploy + 0.1f);
        return w;
    }

    /// <summary>The world centre of a hit zone of <paramref name="owner"/>'s soldier as device <paramref name="on"/> holds it.</summary>
    public Vector3 Zone(int owner, int on, HitBox.BodyPart part) => Room.On(on, () =>
    {
        var pn = Copy(owner, on);
        var zones = part switch { HitBox.BodyPart.Head => pn.headHitBoxes, HitBox.BodyPart.Torso => pn.torsoHitBoxes, _ => pn.limbsHitBoxes };
        return zones[0].transform.position;
    });

    public void AimAt(int d, Vector3 point) => Room.On(d, () => Soldiers[d].playerWeapons!.playerCamera!.LookAt(point));

    /// <summary>Holds the fire flag for one frame, then lets go and lets the messages travel.</summary>
    public void Shoot(int d, float settle = 0.3f)
    {
        Room.On(d, () => GameSettings.mobileFiring = true);
        Room.Host.Step();
        Room.On(d, () => GameSettings.mobileFiring = false);
        Room.Run(settle);
    }

    public int Hp(int owner, int on) => Room.On(on, () => Network.PlayerList.First(p => p.ActorNumber == Actor(owner)).Get("PlayerHP") is int h ? h : 100);

    public int Prop(int owner, int on, string key) => Room.On(on, () => Network.PlayerList.First(p => p.ActorNumber == Actor(owner)).Get(key) is int v ? v : 0);

    public int Actor(int d) => Room.On(d, () => Network.LocalPlayer!.ActorNumber);

    /// <summary>The named weapon's place in the joined weapon list, the same on every soldier.</summary>
    public int WeaponIndex(string weapon)
        => Room.On(0, () => Soldiers[0].playerWeapons!.totalWeapons.FindIndex(s => s.firstPersonWeapon?.name == weapon));
}
