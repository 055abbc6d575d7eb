using System.Collections;
using Brakmoor.NetworkService.Client;
namespace Brakmoor.Game;

// What every device does when the room's or a player's properties change.
public sealed partial class RoomController
{
    public void OnPlayerPropertiesUpdate(NetPlayer target, IReadOnlyDictionary<string, object?> changed)
    {
        var switched = changed.ContainsKey("Team") && OnATeam(target);
        RefreshPlayerList();
        if (Network.LocalPlayer is { } me && TryInt(me, "PlayerHP", out var hp)) currentHP = hp;
        if (IsMaster) FfaKillLimit();
        // A player of another device left its team: its soldier is gone, and it counts as dead until its spawn. Hit
        // points are the master's to write, so the master writes them for it; its own choice writes them itself.
        if (switched && IsMaster && IsNormal && !target.IsLocal)
            Network.SetPlayerProperties(target, new PropertyTable { ["PlayerHP"] = -1 });
    }

    /// <summary>Whether the player is in a team list as this device last drew them up.</summary>
    private bool OnATeam(NetPlayer p)
        => teamAPlayers.Exists(x => x.ActorNumber == p.ActorNumber) || teamBPlayers.Exists(x => x.ActorNumber == p.ActorNumber);

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        GetTeamScores();
        if (RoomValue("ReferenceTime", out float reference)) referenceTime = reference;
        if (RoomValue("GameStatus", out int status)) currentGameStatus = status;
        if (RoomValue("GameMode", out string mode)) currentGameMode = mode;
        if (IsNormal)
        {
            C4WHO = RoomValue("C4Who", out string who) ? who : null;
            if (RoomValue("HowPlayer", out int players)) howPlayer = players;
            GameSettings.C4Who = C4WHO ?? "";
        }
        if (IsMaster) PlayerElimination();
        if (RoomValue("KillLimit", out int limit)) currentKillLimit = limit;
        winningPlayer = RoomValue("WinningPlayer", out NetPlayer wp) ? wp : null;
        StatusTransitions();
    }

    public void OnMasterClientSwitched(NetPlayer newMaster)
    {
        if (doneSetup && newMaster.IsLocal) TakeOverRound();
    }

    /// <summary>What a new master takes on of the bomb-mode round the old master was running.</summary>
    private void TakeOverRound()
    {
        if (!IsNormal) return;
        // The old master's restart left with it; without this the round result would stand for good.
        if (currentGameStatus != 0) StartCoroutine(FinishRoundOfLostMaster());
        // A round it had decided, or one its going decides, is this device's to end now.
        else PlayerElimination();
    }

    private IEnumerator FinishRoundOfLostMaster()
    {
        yield return new WaitForSeconds(5.75f);
        if (!IsMaster || currentGameStatus == 0) yield break;
        if (sb) sb!.CanvaOn();
        C4WHO = DrawBombCarrier();
        GameSettings.C4Who = C4WHO;
        Network.SetRoomProperties(new PropertyTable { ["C4Who"] = C4WHO, ["GameStatus"] = 0 });
    }

    private void StatusTransitions()
    {
        var s = currentGameStatus;
        if (s is 1 or 2 or 3)
        {
            StopRespawnCountdown();
            if (s != previousGameStatus)
            {
                showScoreBoard = false;
                if (IsNormal && sb) sb!.ScoreBoardFinishOn();
                if (winningPlayer is not null && winningPlayer.IsLocal) StartWinnerReward();
                previousGameStatus = s;
            }
            return;
        }
        if (s != 0 || previousGameStatus == 0) return;

        if (!IsNormal)
        {
            if (IsMaster) RestartKillsDeathsReset();
        }
        else if (teamANormalScore >= RoundsToWin || teamBNormalScore >= RoundsToWin)
        {
            admob?.ShowInterstitialAd();
            // The master alone writes the reset; marking the transition handled first keeps the nested
            // handler run from respawning a second time.
            previousGameStatus = 0;
            if (IsMaster)
            {
                C4WHO = DrawBombCarrier();
                GameSettings.C4Who = C4WHO;
                Network.SetRoomProperties(new PropertyTable
                {
                    ["TeamANormalScore"] = 0,
                    ["TeamBNormalScore"] = 0,
                    ["TeamAScore"] = 0,
                    ["TeamBScore"] = 0,
                    ["C4Who"] = C4WHO,
                });
                RestartKillsDeathsReset();
            }
        }
        RespawnStep();
    }

    private void RespawnStep()
    {
        if (Network.LocalPlayer is { } me && TryInt(me, "Team", out var team))
        {
            ourTeam = team;
            GameSettings.ourTeam = team;
        }
        // Every device's bomb-mode points start over with the round, not only the master's.
        if (IsNormal) RefillRoundPoints();
        if (ourTeam is 1 or 2) SpawnPlayer(ourTeam);
        // Without a soldier to spawn, the round flags still start over, so this device's clock and decisions go on.
        else if (IsNormal)
        {
            ResetRoundFlags();
            // The last round's bomb and box go here too: left down by a drawn round, the bomb would hold back every
            // plant replayed here and, on the master, go off in the new round.
            ResetBombRound(newRound: true);
            CanvaOn();
        }
        previousGameStatus = 0;
    }
}
