using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// The round-win relay of the master's round restart, and the round as it stands shown to a newcomer.
public sealed partial class RoomController
{
    /// <summary>
    /// The master tells every device who won through its own soldier; without one it uses the controller's own
    /// view, so the winner, the bonus and the banner are not lost.
    /// </summary>
    partial void RoundWonRelay(int team)
    {
        if (ourPlayer && ourPlayer!.IsMine)
        {
            if (team == 1) ourPlayer.WonCounter();
            else ourPlayer.WonTeror();
            return;
        }
        GetComponent<NetworkView>()?.RPC(team == 1 ? nameof(WonCT) : nameof(WonT), RpcTarget.All);
    }

    [RemoteCall]
    public void WonCT(NetMessageInfo info) => AcceptRoundWin(info, GameSettings.teamAName);

    [RemoteCall]
    public void WonT(NetMessageInfo info) => AcceptRoundWin(info, GameSettings.teamBName);

    /// <summary>Only the master announces round winners.</summary>
    internal static void AcceptRoundWin(NetMessageInfo info, string team)
    {
        if (info.Sender is { IsMasterClient: true }) GameSettings.WinTeam = team;
    }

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
        // A newcomer is still in its set-up: the mode and status are read from the room.
        if (info.Sender is not { IsMasterClient: true } || !RoomValue("GameMode", out string mode) || mode != ModeNormal
            || !RoomValue("GameStatus", out int status) || status != 0
            || GameSettings.TimeOff || GameSettings.WinTeam != "" || C4.Planted() is not null) return;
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
}
