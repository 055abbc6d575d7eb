namespace Brakmoor.Game;

// Spawning, bots and money as far as the round state machine needs them. The spawning, bot and money
// steps hook in through the partial methods below.
public sealed partial class RoomController
{
    /// <summary>The local soldier, none while this device has no soldier.</summary>
    public PlayerNetwork? ourPlayer;
    public List<Transform> teamASpawnPoints = new(), teamBSpawnPoints = new();
    public List<Transform> teamANormalPoints = new(), teamBNormalPoints = new();
    /// <summary>The bomb-mode points still free this round.</summary>
    public List<Transform> spawnA = new(), spawnB = new();
    public List<IRoundBot> teamABots = new(), teamBBots = new();
    public float currentRespawnTime = -1f;

    public int timeToPurchase, timeToShield;
    public int SoundBas;
    public string scoreToAddTmp = "";
    public float redScreenFade, hitTopFade, hitBottomFade, hitLeftFade, hitRightFade;
    public bool doingHitDetector;
    public Color addingColorFadeTo = new(1f, 1f, 1f, 0f), addingColorKillTo = new(1f, 1f, 1f, 0f);
    public Color currentAddingCashColor, currentKilledColor, currentTotalCashColor;

    /// <summary>Soldiers this device has asked to spawn in this match scene.</summary>
    public int spawnRequests;

    partial void FeedTimersStep();
    partial void BotFillStep();
    /// <summary>Sets <paramref name="endStep"/> when the spectator camera started over and the fixed step ends there.</summary>
    partial void SpectatorStep(ref bool endStep);
    partial void RoundBonusStep();
    /// <summary>The round-win relay through the master's own soldier ("WonCT" or "WonT").</summary>
    partial void RoundWonRelay(int team);
    /// <summary>The reward of the local player who won an "FFA" match.</summary>
    partial void StartWinnerReward();
    partial void SpawningSoldier(int team, bool newRound);

    /// <summary>Spawns the local soldier for a team at the start of a round or match.</summary>
    public void SpawnPlayer(int team) => SpawnPlayer(team, newRound: true);

    /// <summary>
    /// Spawns the local soldier for a team. A bomb-mode spawn that starts a round starts the round's bomb and flags
    /// over; a respawn within the round (<paramref name="newRound"/> false) resets only this soldier's own controls,
    /// since the planted bomb, a decided round and its winner belong to the whole room.
    /// </summary>
    public void SpawnPlayer(int team, bool newRound)
    {
        SoundBas = 0;
        if (IsNormal && newRound) ResetRoundFlags();
        else if (IsNormal) ResetSoldierFlags();
        spawnRequests++;
        SpawningSoldier(team, newRound);
        currentRespawnTime = -1f;
    }

    /// <summary>The round's bomb and round flags back to their start values, with this soldier's controls.</summary>
    public void ResetRoundFlags()
    {
        GameSettings.C4on = false;
        GameSettings.TimeOff = false;
        GameSettings.WinTeam = "";
        GameSettings.Diffuse = false;
        GameSettings.C4Diffuse = false;
        ResetSoldierFlags();
    }

    /// <summary>What the local soldier was doing: held controls, the plant in hand, the defuse button.</summary>
    private void ResetSoldierFlags()
    {
        GameSettings.mobileFiring = false;
        GameSettings.mobileCrounch = false;
        GameSettings.C4CreateUI = false;
        GameSettings.C4idle = false;
        GameSettings.AnimOn = false;
        DiffuseCreateUI = false;
    }

    public void StopRespawnCountdown()
    {
        StopCoroutine("PrepareRespawnCoroutine");
        currentRespawnTime = -1f;
    }

    private void ResetMoneyAndFeedback()
    {
        totalCash = PlayerPrefs.GetInt(startMoneyPrefsName, 0);
        timeToPurchase = timeToShield = SoundBas = 0;
        redScreenFade = hitTopFade = hitBottomFade = hitLeftFade = hitRightFade = 0f;
        doingHitDetector = false;
        currentAddingCashColor = addingColorFadeTo;
        currentKilledColor = addingColorKillTo;
        currentTotalCashColor = GameSettings.HUDColor;
    }
}

/// <summary>What the round rules read and reset of a computer-controlled soldier.</summary>
public interface IRoundBot
{
    bool IsDead { get; }
    void ResetKillsDeaths();
}
