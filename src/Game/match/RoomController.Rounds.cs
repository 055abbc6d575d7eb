using Brakmoor.NetworkService.Client;
using System.Collections;
using System.Globalization;

namespace Brakmoor.Game;

// The round state machine: the fixed step, the clock and the master's decisions.
public sealed partial class RoomController
{
    public const int RoundsToWin = 12;
    /// <summary>In the first round of a match eliminations count only once the clock is down to this.</summary>
    public const float FirstRoundGrace = 233f;
    /// <summary>GameStatus of a bomb-mode round that ended with no winner: a round result like the other two.</summary>
    public const int StatusNoWinner = 3;

    private static float NetTime => (float)Network.Time;

    public override void FixedUpdate()
    {
        if (!doneSetup) return;
        FeedTimersStep();
        if (currentGameStatus == 0)
        {
            BotRoundElimination();
            BotFillStep();
            RoundClock();
            if (IsMaster) ClockDecisions();
        }
        else if (!IsNormal)
        {
            ResultCountdown();
        }
        if (IsNormal)
        {
            var endStep = false;
            SpectatorStep(ref endStep);
            if (!endStep) RoundBonusStep();
        }
    }

    private void RoundClock()
    {
        // A decided round keeps its clock where it stands, also before the master's word reaches this device: the
        // clock held while the bomb lay would otherwise catch up and show again after the blast or the defuse.
        if (IsNormal && (GameSettings.C4on || GameSettings.TimeOff || GameSettings.WinTeam != "")) return;
        currentRoundTime = roundDuration - TenthsSince(referenceTime);
        roundTimeString = ClockText(currentRoundTime, out seconds, out minutes);
    }

    /// <summary>Seconds since a network time, rounded to tenths (halves to even).</summary>
    private static float TenthsSince(float origin) => (float)(Math.Round((NetTime - origin) * 10f, MidpointRounding.ToEven) / 10.0);

    /// <summary>"mm:ss" of the time left, rounded up to whole seconds; never below 00:00.</summary>
    public static string ClockText(float timeLeft, out float seconds, out float minutes)
    {
        var c = Math.Max(0, (int)MathF.Ceiling(timeLeft));
        seconds = c % 60;
        minutes = c / 60 % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    private void ResultCountdown()
    {
        currentRoundTime = 5f - TenthsSince(referenceTime);
        roundTimeString = "";
        if (!IsMaster || currentRoundTime >= 1f) return;
        ResetGameStatus(0, null);
        SoundBas = 0;
    }

    private void ClockDecisions()
    {
        // The explosion and the defuse decide the round whenever they happen: the clock, held while the bomb was
        // planted, catches up past zero the moment the bomb stops and must not turn either into a time-out.
        if (IsNormal && GameSettings.WinTeam == GameSettings.teamAName && !GameSettings.TimeOff)
        {
            DestroyPlantedBomb();
            DecideRound(1, 3f);
        }
        else if (IsNormal && GameSettings.WinTeam == GameSettings.teamBName && !GameSettings.TimeOff)
        {
            DecideRound(2, 3f);
        }
        else if (currentRoundTime < 1f && Network.Time > 0 && referenceTime > 0f)
        {
            switch (currentGameMode)
            {
                case ModeTdm:
                    GetTeamScores();
                    ResetGameStatus(teamAScore > teamBScore ? 1 : teamBScore > teamAScore ? 2 : 3, null);
                    break;
                case ModeFfa:
                    RefreshPlayerList();
                    ResetGameStatus(3, teamAPlayers.Count > 0 ? teamAPlayers[0] : null);
                    break;
                case ModeNormal when !GameSettings.TimeOff:
                    // Time ran out: team A held.
                    DecideRound(1, 1f, clearClock: false);
                    break;
            }
        }
        else
        {
            RepairMatchState();
        }
    }

    private void RepairMatchState()
    {
        if (referenceTime < 1f)
        {
            referenceTime = NetTime;
            Network.SetRoomProperties(new PropertyTable { ["ReferenceTime"] = referenceTime });
            Debug.Log("Reference time missing, setting it again");
        }
        if (teamBPlayers.Count > 0 && C4WHO == "" && IsNormal) WriteCarrier(DrawBombCarrier(), "C4 Who missing, setting it again");
        if (!CarrierWentStanding()) return;
        // A dead heir could not plant: no box would come from it either.
        if (DrawBombCarrier(livingOnly: true) is { Length: > 0 } heir) WriteCarrier(heir, "C4 Who left the room, setting it again");
        // With no attacker left the carrier is written as missing: a newcomer never saw the leave, and as master it
        // would keep the leaver's name; a missing one it draws again once the attackers have a player.
        else if (teamBPlayers.Count == 0) WriteCarrier("", "C4 Who left the room with no attacker left");
    }

    private void WriteCarrier(string who, string why)
    {
        C4WHO = who;
        GameSettings.C4Who = C4WHO;
        Network.SetRoomProperties(new PropertyTable { ["C4Who"] = C4WHO });
        Debug.Log(why);
    }

    /// <summary>Name of a carrier who left the room alive, kept on every device so that a new master knows it.</summary>
    private string? carrierWentStanding;

    /// <summary>The round's carrier went while standing and is not back, and the bomb is still to be planted.</summary>
    private bool CarrierWentStanding()
        => IsNormal && C4WHO is { Length: > 0 } who && who == carrierWentStanding && currentGameStatus == 0
            && !GameSettings.C4on && !GameSettings.TimeOff && Network.CurrentRoom?.Players.Any(p => p.NickName == who) != true;

    /// <summary>Ends a bomb-mode round once: later decisions of the same round are held back by TimeOff.</summary>
    private void DecideRound(int who, float delay, bool clearClock = true)
    {
        GameSettings.TimeOff = true;
        if (clearClock) roundTimeString = "";
        StartCoroutine(Restart(who, delay));
    }

    /// <summary>
    /// The bomb went off or was defused on this device: the round is decided on every device at that moment, and
    /// shows no clock, as on the master, which clears it as it decides.
    /// </summary>
    internal void BombEndedRound() => roundTimeString = "";

    private static void DestroyPlantedBomb()
    {
        var bomb = C4.Planted();
        if (bomb) EngineObject.Destroy(bomb);
    }

    /// <summary>A player of a team list is dead without hit points or below 1.</summary>
    private static bool IsDead(NetPlayer p) => !TryInt(p, "PlayerHP", out var hp) || hp < 1;

    private void BotRoundElimination()
    {
        if (teamAPlayers.Count + teamBPlayers.Count >= 2 || !IsNormal || !IsMaster || GameSettings.TimeOff) return;
        if (teamABots.Count + teamBBots.Count <= 4) return;
        var deadA = teamAPlayers.Count(IsDead) + teamABots.Count(b => b.IsDead);
        var deadB = teamBPlayers.Count(IsDead) + teamBBots.Count(b => b.IsDead);
        DecideElimination(deadA == teamAPlayers.Count + teamABots.Count, deadB == teamBPlayers.Count + teamBBots.Count);
    }

    /// <summary>The three elimination rules shared by the bot round and the player round.</summary>
    private bool DecideElimination(bool allADead, bool allBDead)
    {
        if (allADead && !allBDead)
        {
            if (GameSettings.C4on && C4.Planted() is { } bomb)
            {
                EngineObject.Destroy(bomb);
                GameSettings.C4on = false;
            }
            DecideRound(2, 3f);
            return true;
        }
        if (!allADead && allBDead)
        {
            // A planted bomb must still be defused.
            if (GameSettings.C4on) return false;
            DecideRound(1, 3f);
            return true;
        }
        if (allADead && allBDead)
        {
            DecideRound(0, 3f);
            return true;
        }
        return false;
    }

    private void PlayerElimination()
    {
        if (!IsNormal || teamAPlayers.Count == 0 || teamBPlayers.Count == 0) return;
        if (GameSettings.WinTeam == GameSettings.teamBName || GameSettings.WinTeam == GameSettings.teamAName || GameSettings.TimeOff) return;
        if (teamANormalScore == 0 && teamBNormalScore == 0 && currentRoundTime > FirstRoundGrace) return;
        var allADead = teamAPlayers.All(IsDead);
        var allBDead = teamBPlayers.All(IsDead);
        if (DecideElimination(allADead, allBDead)) return;
        // One against one: a round with a missing or dead soldier ends without a winner, unless already decided above.
        if (teamAPlayers.Count == 1 && teamBPlayers.Count == 1
            && !(TryInt(teamAPlayers[0], "PlayerHP", out _) && TryInt(teamBPlayers[0], "PlayerHP", out var hpB) && hpB > 0))
            DecideRound(0, 3f);
    }

    private void FfaKillLimit()
    {
        if (currentGameMode != ModeFfa || currentGameStatus != 0 || teamAPlayers.Count == 0) return;
        // A room without a kill limit plays to the clock.
        if (currentKillLimit <= 0 || NetTime - referenceTime <= 15f) return;
        var leader = teamAPlayers[0];
        if (IntOf(leader, "Kills") >= currentKillLimit) ResetGameStatus(3, leader);
    }

    /// <summary>Writes a new status with a fresh clock origin (master).</summary>
    public void ResetGameStatus(int statusIndex, NetPlayer? wp)
    {
        referenceTime = NetTime;
        howPlayer = teamAPlayers.Count + teamBPlayers.Count;
        var table = new PropertyTable
        {
            ["ReferenceTime"] = referenceTime,
            ["HowPlayer"] = howPlayer,
            ["GameStatus"] = statusIndex,
        };
        if (statusIndex == 0 && !IsNormal)
        {
            table["TeamAScore"] = 0;
            table["TeamBScore"] = 0;
        }
        table["WinningPlayer"] = wp;
        Network.SetRoomProperties(table);
    }

    /// <summary>The bomb-mode round restart on the master: credit the winner, show the result, then start the next round.</summary>
    public IEnumerator Restart(int Who, float delay)
    {
        spawnA.Clear();
        spawnA.AddRange(teamANormalPoints);
        spawnB.Clear();
        spawnB.AddRange(teamBNormalPoints);
        yield return new WaitForSeconds(delay);

        scoreToAddTmp = "";
        var table = new PropertyTable();
        if (Who is 1 or 2)
        {
            var key = Who == 1 ? "TeamANormalScore" : "TeamBNormalScore";
            table[key] = (RoomValue(key, out int wins) ? wins : 0) + 1;
            Network.SetRoomProperties(table);
            RoundWonRelay(Who);
        }
        ResetGameStatus(Who is 1 or 2 ? Who : StatusNoWinner, null);
        yield return new WaitForSeconds(5.75f);

        if (sb) sb!.CanvaOn();
        C4WHO = DrawBombCarrier();
        GameSettings.C4Who = C4WHO;
        table["C4Who"] = C4WHO;
        table["GameStatus"] = 0;
        Network.SetRoomProperties(table);
    }

    public IEnumerator ResetPlayersKillsDeaths()
    {
        while (Network.PlayerList.Length == 0) yield return null;
        foreach (var p in Network.PlayerList) Network.SetPlayerProperties(p, new PropertyTable { ["Kills"] = 0, ["Deaths"] = 0 });
        foreach (var bot in teamABots.Concat(teamBBots)) bot.ResetKillsDeaths();
    }

    private void RestartKillsDeathsReset()
    {
        StopCoroutine(nameof(ResetPlayersKillsDeaths));
        StartCoroutine(nameof(ResetPlayersKillsDeaths));
    }
}
