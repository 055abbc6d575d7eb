using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// The round as it stands, shown by the master to a newcomer: what was told by calls before it came.
public sealed partial class RoomController
{
    /// <summary>
    /// The plant was replayed before a newcomer was in the room: the master hands it the bomb as it lies, with the
    /// fuse left and the clock the bomb holds. The devices that saw the plant have their bomb and pass.
    /// </summary>
    private void ShowPlantedBombToNewcomer()
    {
        if (!IsMaster || !IsNormal || currentGameStatus != 0 || C4.Planted()?.GetComponent<C4>() is not { enabled: true, diffuse: false } bomb) return;
        var p = bomb.transform.position;
        GetComponent<NetworkView>()?.RPC(nameof(BombPlantedBefore), RpcTarget.Others,
            p.x, p.y, p.z, bomb.transform.eulerAngles.y, bomb.bombTime, currentRoundTime);
    }

    [RemoteCall]
    private void BombPlantedBefore(float x, float y, float z, float yaw, float fuse, float clock, NetMessageInfo info)
    {
        if (info.Sender is not { IsMasterClient: true } || !RoomRoundOpen() || C4.Planted() is not null) return;
        var at = new Vector3(x, y, z);
        if (!float.IsFinite(at.sqrMagnitude) || !float.IsFinite(yaw) || !float.IsFinite(clock) || !(fuse > 0f)) return;
        var go = Instantiate(BombTemplate.Bomb, at, Quaternion.Euler(0f, yaw, 0f));
        go.SetActive(true);
        if (go.GetComponent<C4>() is { } c4) c4.bombTime = Math.Min(fuse, 1f);
        // The clock stands while the bomb lies, at what it showed at the plant.
        GameSettings.C4on = true;
        currentRoundTime = Math.Max(clock, 0f);
        roundTimeString = ClockText(currentRoundTime, out seconds, out minutes);
    }

    /// <summary>
    /// The deaths of the round were told before a newcomer was in the room: the master names the soldiers lying
    /// dead, by their views, so the newcomer does not see them stand. The devices that saw the deaths pass.
    /// </summary>
    private void ShowTheDeadToNewcomer()
    {
        var dead = PlayerNetwork.DeadViews();
        if (dead.Length > 0) GetComponent<NetworkView>()?.RPC(nameof(SoldiersKilledBefore), RpcTarget.Others, dead);
    }

    [RemoteCall]
    private void SoldiersKilledBefore(int[] views, NetMessageInfo info)
    {
        if (info.Sender is not { IsMasterClient: true }) return;
        foreach (var pn in FindObjectsOfType<PlayerNetwork>())
            if (Array.IndexOf(views, pn.view.ViewID) >= 0) pn.KilledBefore();
    }

    /// <summary>
    /// A dead carrier's bomb box was thrown before a newcomer was in the room: the master hands it the box where it
    /// lies. Only the newcomer takes it: a device that saw the throw may since have seen the box picked up.
    /// </summary>
    private void ShowDroppedBoxToNewcomer(NetPlayer newcomer)
    {
        if (!IsMaster || !IsNormal || currentGameStatus != 0 || GameSettings.C4on
            || SceneObject.FindWithTag(BombTemplate.BoxTag) is not { } box) return;
        var p = box.transform.position;
        GetComponent<NetworkView>()?.RPC(nameof(BombBoxDroppedBefore), RpcTarget.Others, newcomer.ActorNumber, p.x, p.y, p.z);
    }

    [RemoteCall]
    private void BombBoxDroppedBefore(int newcomer, float x, float y, float z, NetMessageInfo info)
    {
        if (info.Sender is not { IsMasterClient: true } || Network.LocalPlayer?.ActorNumber != newcomer || !RoomRoundOpen()
            || GameSettings.C4on || SceneObject.FindWithTag(BombTemplate.BoxTag) is not null) return;
        var at = new Vector3(x, y, z);
        if (!float.IsFinite(at.sqrMagnitude)) return;
        Instantiate(BombTemplate.DroppedBox, at, Quaternion.identity).SetActive(true);
    }

    /// <summary>A bomb round in play and undecided, read from the room: a newcomer is still in its set-up.</summary>
    private static bool RoomRoundOpen()
        => RoomValue("GameMode", out string mode) && mode == ModeNormal && RoomValue("GameStatus", out int status) && status == 0
            && !GameSettings.TimeOff && GameSettings.WinTeam == "";
}
