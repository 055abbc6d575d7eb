using Brakmoor.NetworkService.Client;
using System.Collections;

namespace Brakmoor.Game;

// Team choice and death into a respawn countdown, the local soldier's spawn and its two per-spawn counters.
public sealed partial class RoomController
{
    /// <summary>The soldier template; networked instantiation goes by its name.</summary>
    public SceneObject? playerPrefab;
    /// <summary>Soldiers of other players present on this device.</summary>
    public List<PlayerNetwork> otherPlayers = new();
    /// <summary>Soldiers the spectator camera can follow.</summary>
    public List<SceneObject> FollowCamAll = new();
    public int waitBeforeRespawn = 6;
    /// <summary>The team last chosen on this device.</summary>
    public int meTeam;
    public AudioClip? KillNormalDie;

    /// <summary>Seconds of the buy window and of the shown spawn shield after a spawn.</summary>
    public const int PurchaseSeconds = 15, ShieldSeconds = 6;

    private string SoldierTemplateName => playerPrefab ? playerPrefab!.name : SoldierTemplate.Name;

    /// <summary>Players on either team ("humans").</summary>
    public int Humans => teamAPlayers.Count + teamBPlayers.Count;
    public bool HasBots => teamABots.Count + teamBBots.Count > 0;

    /// <summary>The local soldier's component, none while this device has no soldier.</summary>
    public PlayerNetwork? OurSoldier => ourPlayer ? ourPlayer : null;

    /// <summary>
    /// A team choice (<paramref name="team"/> 1 or 2, <paramref name="wasSwitched"/> true) or the local soldier's
    /// death (<paramref name="team"/> = minus the killer's player id): the camera, the team property and the countdown.
    /// </summary>
    public void PrepareRespawn(int team, bool wasSwitched, bool ResetOn)
    {
        if (wasSwitched)
        {
            showBuyMenu = showOptions = showScoreBoard = false;
        }
        else
        {
            EnsureSounds();
            var announcer = Announcer;
            announcer.Stop();
            announcer.clip = KillNormalDie;
            announcer.Play();
            if (bm) bm!.ResetSelectedWeapons();
        }

        if (team < 0) DeathCamera(-team);
        else
        {
            meTeam = team;
            DestroyOurSoldier();
            WelcomeCameraHome();
            SetOwnTeam(team);
            if (IsNormal && !ResetOn)
            {
                // Counts as dead until the master hands out hit points at the spawn. Both keys are the
                // master's to write; another device's write would be refused by the server.
                howPlayer = Humans;
                if (IsMaster)
                {
                    Network.SetPlayerProperties(Network.LocalPlayer!, new PropertyTable { ["PlayerHP"] = -1 });
                    Network.SetRoomProperties(new PropertyTable { ["HowPlayer"] = howPlayer });
                }
            }
        }

        if (currentGameStatus == 0 && (!IsNormal || Humans > 1 || !HasBots))
        {
            StopCoroutine(nameof(PrepareRespawnCoroutine));
            StartCoroutine(nameof(PrepareRespawnCoroutine));
        }

        if (wasSwitched) JoinedTeam(team);
    }

    private void DeathCamera(int killerId)
    {
        if (IsNormal)
        {
            SetWelcomeCameraActive(true);
            return;
        }
        Transform? target = null;
        for (var i = otherPlayers.Count - 1; i >= 0; i--)
        {
            var other = otherPlayers[i];
            if (!other) otherPlayers.RemoveAt(i);
            else if (other.playerID == killerId && other.playerAudio) target = other.playerAudio!.transform;
        }
        if (OurSoldier is { } own)
        {
            if (welcomeCameraTransform is not null) welcomeCameraTransform.position = own.transform.position;
            if (target is null && own.playerAudio) target = own.playerAudio!.transform;
        }
        SetWelcomeCameraActive(true);
        LookAt(target);
    }

    public IEnumerator PrepareRespawnCoroutine()
    {
        if (Humans < 2)
        {
            yield return new WaitForSeconds(0.5f);
        }
        else
        {
            currentRespawnTime = waitBeforeRespawn;
            while (currentRespawnTime > 1)
            {
                currentRespawnTime -= 1;
                yield return new WaitForSeconds(1f);
            }
        }
        // A death or a team choice: the round goes on.
        SpawnPlayer(Network.LocalPlayer is { } me && TryInt(me, "Team", out var t) ? t : 0, newRound: false);
    }

    /// <summary>The soldier part of a spawn; the round flags were reset before.</summary>
    partial void SpawningSoldier(int team, bool newRound)
    {
        // Every device showed the podium; the spawn takes it away and brings the display back.
        CanvaOn();
        if (IsNormal) ResetBombRound(newRound);

        if (team is not (1 or 2))
        {
            team = 0;
            WelcomeCameraHome();
            LookAt(null);
        }
        else
        {
            var (position, rotation) = ChooseSpawnPoint(team);
            var go = Network.Instantiate(SoldierTemplateName, position, rotation, 0);
            if (go is null) Debug.LogError("The soldier could not be created");
            ourPlayer = go ? go!.GetComponent<PlayerNetwork>() : null;
            if (bm) bm!.lastSelectedWeapon = 1;
            SetWelcomeCameraActive(false);
            RestartRoutine(nameof(PurchaseTimer));
            RestartRoutine(nameof(ShieldTimer));
            GameSettings.MoveOn = false;
        }

        if (Network.LocalPlayer is { } me && (!TryInt(me, "Team", out var current) || current != team)) SetOwnTeam(team);
        FollowCamAll.Clear();
        PlaceBotsForRound();
    }

    private void ResetBombRound(bool newRound)
    {
        if (newRound)
        {
            var bomb = C4.Planted();
            if (bomb) EngineObject.Destroy(bomb);
            foreach (var box in SceneObject.FindGameObjectsWithTag(BombTemplate.BoxTag)) EngineObject.Destroy(box);
            CashOn = false;
        }
        DiffuseCreateUI = C4XTag = C4Tag = DiffuseTag = false;
        if (ru) ru!.C4Create = ru.DiffuseCreate = 0f;
        GameSettings.MoveOn = true;
    }

    /// <summary>
    /// A bomb-mode round point of a team no soldier of this device took this round, drawn from the working list and
    /// taken off it; none when the scene has no point for the team.
    /// </summary>
    private Transform? TakeRoundPoint(int team)
    {
        var working = team == 1 ? spawnA : spawnB;
        // More spawns in a round than points: start over on the scene's list instead of running dry.
        if (working.Count == 0) working.AddRange(team == 1 ? teamANormalPoints : teamBNormalPoints);
        if (working.Count == 0) return null;
        var i = Random.Range(0, working.Count);
        var point = working[i];
        working.RemoveAt(i);
        return point;
    }

    /// <summary>The pose of the next spawn of this device's soldier for a team, by game mode.</summary>
    private (Vector3, Quaternion) ChooseSpawnPoint(int team)
    {
        Transform? point;
        switch (currentGameMode)
        {
            case ModeNormal:
                {
                    point = TakeRoundPoint(team);
                    DestroyOurSoldier();
                    RestartRoutine(nameof(SpawnDelay));
                    break;
                }
            case ModeFfa:
                DestroyOurSoldier();
                point = FfaPoint();
                break;
            default:
                {
                    // The old soldier goes first: a new match respawns players whose soldier is still alive.
                    DestroyOurSoldier();
                    var list = team == 1 ? teamASpawnPoints : teamBSpawnPoints;
                    point = list.Count > 0 ? list[Random.Range(0, list.Count - 1)] : null;
                    break;
                }
        }
        if (point is not null && point) return (point.position, point.rotation);
        Debug.LogWarning("No spawn point for team " + team + " in " + currentGameMode + ": spawning at the welcome camera");
        return (defaultCamPos, defaultCamRot);
    }

    /// <summary>One index over team A's then team B's points; the last point is never drawn, the two ends half as often.</summary>
    private Transform? FfaPoint()
    {
        var countA = teamASpawnPoints.Count;
        var n = countA + teamBSpawnPoints.Count;
        if (n == 0) return null;
        var index = n == 1 ? 0 : Math.Abs(Random.Range(2 - n, n - 2));
        return index < countA ? teamASpawnPoints[index] : teamBSpawnPoints[index - countA];
    }

    /// <summary>Holds the spawn's end a random moment; the old soldier is already gone.</summary>
    public IEnumerator SpawnDelay()
    {
        yield return new WaitForSeconds(Random.Range(0f, 0.5f));
    }

    public IEnumerator PurchaseTimer()
    {
        timeToPurchase = PurchaseSeconds;
        while (timeToPurchase > 0)
        {
            timeToPurchase -= 1;
            yield return new WaitForSeconds(1f);
        }
    }

    public IEnumerator ShieldTimer()
    {
        timeToShield = ShieldSeconds;
        while (timeToShield > 0)
        {
            timeToShield -= 1;
            yield return new WaitForSeconds(1f);
        }
    }

    private void RestartRoutine(string name)
    {
        StopCoroutine(name);
        StartCoroutine(name);
    }

    private void DestroyOurSoldier()
    {
        if (ourPlayer) Network.Destroy(ourPlayer!.gameObject);
        ourPlayer = null;
    }

    private static void SetOwnTeam(int team)
        => Network.LocalPlayer?.SetCustomProperties(new PropertyTable { ["Team"] = team });

    /// <summary>The welcome camera back at its set-up pose, switched on.</summary>
    private void WelcomeCameraHome()
    {
        if (welcomeCameraTransform is not null) welcomeCameraTransform.SetPositionAndRotation(defaultCamPos, defaultCamRot);
        SetWelcomeCameraActive(true);
    }

    private void SetWelcomeCameraActive(bool on)
    {
        if (!welcomeCamera) return;
        // A camera on the controller's own object is switched, not its object, which carries the controller.
        if (welcomeCamera!.gameObject == gameObject) welcomeCamera.enabled = on;
        else welcomeCamera.gameObject.SetActive(on);
    }

    private void LookAt(Transform? target)
    {
        if (cameraMouseLook is FPSMouseLook look) look.AssignTarget(target);
    }

    /// <summary>The controller's own welcome camera (an orbit camera at its pose) when the scene set none.</summary>
    private void EnsureWelcomeCamera()
    {
        if (welcomeCamera) return;
        var go = new SceneObject("WelcomeCamera", transform);
        welcomeCamera = go.AddComponent<Camera>();
        go.AddComponent<FPSMouseLook>().axes = FPSMouseLook.RotationAxes.MouseOrbit;
    }

    /// <summary>The bomb-mode working lists back to every point of the scene's lists.</summary>
    public void RefillRoundPoints()
    {
        spawnA.Clear();
        spawnA.AddRange(teamANormalPoints);
        spawnB.Clear();
        spawnB.AddRange(teamBNormalPoints);
    }

    /// <summary>The display canvas is shown again and the podium hidden.</summary>
    public void CanvaOn()
    {
        if (sb) sb!.CanvaOn();
    }

    /// <summary>A remote soldier finished its set-up on this device.</summary>
    public void AddOtherPlayer(PlayerNetwork soldier)
    {
        otherPlayers.RemoveAll(p => !p);
        if (!otherPlayers.Contains(soldier)) otherPlayers.Add(soldier);
    }
}
