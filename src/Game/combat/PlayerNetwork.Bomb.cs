using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// The bomb relays of the soldier: the defuse report, the round wins and the bomb dropped by a dead carrier.
// Each receiver checks the stamped sender: the server lets a soldier's owner call anything on it.
public sealed partial class PlayerNetwork
{
    /// <summary>Template of the bomb box a dead carrier drops.</summary>
    public SceneObject? C4Box4;

    /// <summary>The display's defuse bar completed: the own soldier reports the defuse to every device.</summary>
    public void DiffuseC4()
    {
        if (IsMine) view.RPC(nameof(DiffuseC4Now), RpcTarget.All);
    }

    /// <summary>
    /// A defender's owner reports a defuse of the planted bomb; the bomb's master copy confirms it. A report from
    /// anyone else, or from a defender away from the bomb, changes nothing.
    /// </summary>
    [RemoteCall]
    public void DiffuseC4Now(NetMessageInfo info)
    {
        if (info.Sender is not { } sender || Owner is not { } owner || owner.ActorNumber != sender.ActorNumber) return;
        if (TeamOf(owner) != 1 || !GameSettings.C4on || !AtBomb()) return;
        GameSettings.C4Diffuse = true;
    }

    /// <summary>This copy stands within reach of this device's planted bomb (ground distance; the bomb lies above the feet).</summary>
    private bool AtBomb()
    {
        if (C4.Planted() is not { } bomb) return false;
        var d = bomb.transform.position - transform.position;
        return new Vector2(d.x, d.z).magnitude <= C4.DefuseReach;
    }

    /// <summary>The master's round win for team A, sent from its own soldier.</summary>
    public void WonCounter()
    {
        if (IsMine) view.RPC(nameof(WonCT), RpcTarget.All);
    }

    /// <summary>The master's round win for team B, sent from its own soldier.</summary>
    public void WonTeror()
    {
        if (IsMine) view.RPC(nameof(WonT), RpcTarget.All);
    }

    [RemoteCall]
    public void WonCT(NetMessageInfo info) => RoomController.AcceptRoundWin(info, GameSettings.teamAName);

    [RemoteCall]
    public void WonT(NetMessageInfo info) => RoomController.AcceptRoundWin(info, GameSettings.teamBName);

    /// <summary>This soldier carried the bomb: team B, bomb mode, not planted, round still open.</summary>
    public bool CarriesBomb
        => playerTeam == 2 && GameSettings.currentGameMode == RoomController.ModeNormal && !GameSettings.C4on && !GameSettings.TimeOff
            && (string.Equals(MeName, GameSettings.C4Who, StringComparison.Ordinal) || (fpsController && fpsController!.C4XTG));

    /// <summary>
    /// A dead carrier's owner alone throws the bomb box, so each device gets one box, its own too: a master that
    /// carried holds a box to hand to a newcomer, as any other master does.
    /// </summary>
    private void DropBombOnDeath()
    {
        if (IsMine && CarriesBomb) view.RPC(nameof(BoxC4Fire), RpcTarget.All);
    }

    /// <summary>This copy has thrown its dead carrier's bomb box.</summary>
    private bool boxThrown;

    /// <summary>The dead carrier's bomb box flies from its throw point.</summary>
    [RemoteCall]
    public void BoxC4Fire(NetMessageInfo info)
    {
        if (info.Sender is not { } sender || Owner is not { } owner || owner.ActorNumber != sender.ActorNumber) return;
        // The owner sends it once, after the master's verdict on a bomb-mode attacker has reached every device;
        // taken from a living soldier or again, it would strew bombs anyone could pick up.
        if (!playerKilled || boxThrown || playerTeam != 2 || GameSettings.currentGameMode != RoomController.ModeNormal) return;
        boxThrown = true;
        var template = C4Box4 ? C4Box4! : BombTemplate.DroppedBox;
        var box = Instantiate(template, transform.position, transform.rotation);
        var at = ThrowPoint ? ThrowPoint! : transform;
        box.transform.position = at.position;
        box.transform.rotation = at.rotation;
        box.SetActive(true);
        box.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(0f, UpwardThrowForce, ForwardThrowForce), ForceMode.Impulse);
    }
}
