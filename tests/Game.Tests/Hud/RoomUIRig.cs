using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

/// <summary>
/// The display on a stand-in match controller (its own set-up not started) and, on request, a stand-in soldier whose
/// weapon in hand and inventory the test sets; touches are fed frame by frame as the window would.
/// </summary>
public sealed class RoomUIRig
{
    public HeadlessHost Host { get; } = new();
    public Device Device { get; }
    public RoomUI Ui { get; private set; } = null!;
    public RoomController Rc { get; private set; } = null!;

    public RoomUIRig(int width = 1000, int height = 562)
    {
        Device = Host.AddDevice(new DeviceOptions { EchoLog = false });
        Device.Run(() =>
        {
            Screen.State.width = width;
            Screen.State.height = height;
            GameSettings.AutomaticFire = false;
            var ctl = new SceneObject("ctl");
            ctl.SetActive(false);
            Rc = ctl.AddComponent<RoomController>();
            Rc.enabled = false;
            ctl.AddComponent<xmlReader>();
            Ui = ctl.AddComponent<RoomUI>();
            ctl.SetActive(true);
        });
        // Built in the first frame; the canvas is fitted again on the frames after.
        Host.RunFrames(3);
    }

    public T On<T>(Func<T> f) => Device.Run(f);
    public void On(Action a) => Device.Run(a);

    /// <summary>A soldier with one weapon of the given type in hand, held by the controller as the local one.</summary>
    public PlayerNetwork Soldier(PlayerWeapons.FireType inHand = PlayerWeapons.FireType.MachineGun, int team = 1, int primary = 2) => On(() =>
    {
        var go = new SceneObject("soldier");
        go.SetActive(false);
        var pn = go.AddComponent<PlayerNetwork>();
        var pw = go.AddComponent<PlayerWeapons>();
        pn.playerWeapons = pw;
        pn.playerTeam = team;
        pw.selectedPrimary = primary;
        var weapon = new SceneObject("AK47", go.transform).AddComponent<FPSWeapon>();
        weapon.weaponName = "AK47";
        weapon.wSettings.fireType = inHand;
        pw.currentSelectedWeapon = weapon;
        Rc.ourPlayer = pn;
        return pn;
    });

    /// <summary>One frame with these touches (x, y from the lower left) delivered to it.</summary>
    public void Frame(params (int Finger, TouchPhase Phase, float X, float Y)[] touches)
    {
        var input = Device.Input;
        input.BeginFrame();
        input.SetTouches(touches.Select(t => new Touch { fingerId = t.Finger, phase = t.Phase, position = new Vector2(t.X, t.Y) }));
        Host.Step();
        input.SetTouches([]);
    }

    /// <summary>A tap: down in one frame, up in the next.</summary>
    public void Tap(float x, float y, int finger = 1)
    {
        Frame((finger, TouchPhase.Began, x, y));
        Frame((finger, TouchPhase.Ended, x, y));
    }
}
