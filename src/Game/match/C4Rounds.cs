using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// The round-win relay of the master's round restart.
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
}
