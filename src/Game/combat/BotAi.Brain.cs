using System.Collections;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// The deciding copy's loop: targets, chase and fire, the planted bomb (team 1), the waypoint route; and the
// removal of every copy once a second human or another soldier is present.
public sealed partial class BotAi
{
    /// <summary>Height of the line of fire above the feet of the bot and of its target.</summary>
    public const float ChestHeight = 1.4f;
    public const float FireRayLength = 20f;
    private int _sentWay = -1;
    private bool _hidden;

    public override void Update()
    {
        if (timeVayne < 6f) timeVayne += Time.deltaTime;
        if (!isMine || _hidden || timeVayne <= WaitBeforeActing || !nma || rc is null || !rc || rc.Humans > 1) return;
        nma!.isStopped = false;
        // A target whose object is gone (a soldier removed at respawn) is dropped rather than chased.
        targets.RemoveAll(t => !t);

        if (health > 0)
        {
            FindTargets(team == 1 ? rc.teamBPlayers : rc.teamAPlayers, team == 1 ? rc.teamBBots : rc.teamABots);
            DropDeadTarget();
            if (team == 1) targetC4 = SceneObject.FindWithTag("C4");
            if (team == 1 && targetC4 && targets.Count == 0) Defuse();
            else if (targets.Count > 0) Chase();
            else Patrol();
        }

        if (walkOn && walkOnThis && health > 0)
        {
            walkOn = false;
            StartCoroutine(PlayWalkingSound());
        }
        if (ShotSuccessful && shootOn && health > 0)
        {
            shootOn = false;
            StartCoroutine(DoMuzzleFlash());
        }
        if (health < 1) nma.isStopped = true;
    }

    /// <summary>The first enemy within sight in the controller's list order, humans before bots; walls do not matter.</summary>
    private void FindTargets(List<NetPlayer> humans, List<IRoundBot> bots)
    {
        if (targets.Count == 0)
            foreach (var p in humans)
            {
                // By the owner, not the name: a player may be named after any object of the map.
                if (HitChecks.SoldierOf(p.ActorNumber) is not { } soldier) continue;
                distance = Vector3.Distance(transform.position, soldier.transform.position);
                if (distance <= playerDistance && RoomController.TryInt(p, "PlayerHP", out var hp) && hp > 0)
                {
                    targets.Add(soldier.gameObject);
                    break;
                }
            }
        if (targets.Count == 0)
            foreach (var bot in bots.OfType<BotAi>())
            {
                if (!bot || bot == this) continue;
                distance = Vector3.Distance(transform.position, bot.transform.position);
                if (distance <= playerDistance && bot.health > 0)
                {
                    targets.Add(bot.gameObject);
                    break;
                }
            }
    }

    private void DropDeadTarget()
    {
        if (targets.Count == 0) return;
        var first = targets[0];
        if (first.GetComponent<PlayerNetwork>() is { } soldier)
        {
            var owner = soldier.view.Owner;
            if (owner is null || !RoomController.TryInt(owner, "PlayerHP", out var hp) || hp < 1)
            {
                targets.RemoveAt(0);
                shootOn = true;
            }
        }
        else if (first.GetComponent<BotAi>() is { } bot && bot.health < 1)
        {
            targets.RemoveAt(0);
            shootOn = true;
        }
    }

    private void Defuse()
    {
        setTargetC4();
        Play(Walk);
        walkOnThis = true;
        if (Vector3.Distance(transform.position, targetC4!.transform.position) >= 2.5f) return;
        Play(crounc);
        StopFootsteps();
        walkOnThis = false;
        diffuse += Time.deltaTime;
        if (diffuse <= DefuseSeconds) return;
        // Off the master the defuse goes to the master, whose bomb decides the round.
        if (targetC4.GetComponent<IBotDefusable>() is { } bomb) bomb.Difuse2();
        Play(idle);
        StopFootsteps();
        diffuse = 0f;
        walkOnThis = false;
    }

    private void Chase()
    {
        if (ShotSuccessful)
        {
            // Close enough to fire: the bot stands where it is.
            nma!.stoppingDistance = 75f;
            Play(idle);
            StopFootsteps();
            walkOnThis = false;
        }
        else
        {
            nma!.stoppingDistance = 3f;
            Play(Walk);
            walkOnThis = true;
            setTargetPlayers();
        }
        RotateTowards(targets[0].transform);
    }

    private void Patrol()
    {
        nma!.stoppingDistance = 2f;
        if (WayObjects.Count > 0)
        {
            howWay = Math.Clamp(howWay, 0, WayObjects.Count - 1);
            if (Vector3.Distance(transform.position, WayObjects[howWay].transform.position) < 3f)
            {
                Play(idle);
                howWay = RandomWaypoint();
                StopFootsteps();
                walkOnThis = false;
            }
            else
            {
                Play(Walk);
                walkOnThis = true;
                SendSetTarget(howWay);
            }
        }
        ShotSuccessful = false;
    }

    /// <summary>Only a new waypoint goes out; the same destination every frame would flood the room.</summary>
    private void SendSetTarget(int index)
    {
        if (index == _sentWay && nma!.hasPath)
        {
            setTarget(index);
            return;
        }
        _sentWay = index;
        if (View is { } view && view.ViewID != 0) view.RPC(nameof(setTarget), RpcTarget.All, index);
        else setTarget(index);
    }

    /// <summary>Turns toward the target and casts the line of fire.</summary>
    public void RotateTowards(Transform target)
    {
        var delta = target.position - transform.position;
        var d = delta.magnitude < 0.00001f ? Vector3.zero : delta.normalized;
        var flat = new Vector3(d.x, 0f, d.z);
        if (flat.sqrMagnitude > 1e-8f)
            transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(flat), Time.deltaTime * rotationSpeed);
        if (d == Vector3.zero) return;
        if (FirstHit(transform.position + Vector3.up * ChestHeight, d, FireRayLength) is { } hit) ShotSuccessful = IsEnemyHit(hit);
        // The short ray may miss a wall beyond it, or meet another enemy in front of one: the line to the target
        // itself must be clear of the map, or a clear shot from before would go on through the wall.
        if (ShotSuccessful && !ClearOfMap(target)) ShotSuccessful = false;
    }

    /// <summary>Whether nothing solid but soldiers and bots stands between this bot's chest and the target's.</summary>
    public bool ClearOfMap(Transform target)
    {
        var from = transform.position + Vector3.up * ChestHeight;
        var line = target.position + Vector3.up * ChestHeight - from;
        var length = line.magnitude;
        if (length < 0.00001f) return true;
        foreach (var hit in Physics.RaycastAll(from, line / length, length))
        {
            var c = hit.collider;
            if (c.isTrigger || c.GetComponentInParent<BotAi>() is not null || c.GetComponentInParent<PlayerNetwork>() is not null) continue;
            return false;
        }
        return true;
    }

    /// <summary>The nearest collider along the ray that is not this bot's own and not a map's trigger zone.</summary>
    private Collider? FirstHit(Vector3 origin, Vector3 direction, float length)
    {
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var hit in Physics.RaycastAll(origin, direction, length))
        {
            var c = hit.collider;
            if (c.GetComponentInParent<BotAi>() == this) continue;
            if (c.isTrigger && c.GetComponentInParent<PlayerNetwork>() is null && c.tag != "PlayerAI") continue;
            if (hit.distance < bestDistance)
            {
                bestDistance = hit.distance;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Any human soldier counts, whatever its team; a bot only of the other team.</summary>
    private bool IsEnemyHit(Collider c)
    {
        if (c.tag == "PlayerAI" || c.GetComponentInParent<PlayerNetwork>() is not null) return true;
        return (team == 1 && c.tag == BotTemplates.TagB) || (team == 2 && c.tag == BotTemplates.TagA)
            || (c.GetComponentInParent<BotAi>() is { } other && other.team != team);
    }

    /// <summary>The human who fired the last shot on this bot becomes its target.</summary>
    public void PlayerAITargetRadar() => TurnOn(HitChecks.SoldierOf(killedPlayerActor)?.gameObject);

    /// <summary>The bot named <paramref name="name"/> shot this bot and becomes its target.</summary>
    public void PlayerAITargetRadarAI(string name) => TurnOn(SceneObject.Find(name));

    // A bot with a clear shot keeps its target; one without turns on its attacker. An attacker not found, or a bot
    // that is already down, changes nothing.
    private void TurnOn(SceneObject? attacker)
    {
        if (health <= 0 || attacker is null || !attacker || attacker == gameObject) return;
        if (targets.Count == 0)
        {
            targets.Add(attacker);
            return;
        }
        if (!ShotSuccessful)
        {
            targets.RemoveAt(0);
            targets.Add(attacker);
        }
    }

    [RemoteCall]
    public void setTarget(int index)
    {
        if (!nma || index < 0 || index >= WayObjects.Count || !WayObjects[index]) return;
        nma!.SetDestination(WayObjects[index].transform.position);
    }

    [RemoteCall]
    public void setTargetPlayers()
    {
        if (!nma || targets.Count == 0 || !targets[0]) return;
        nma!.SetDestination(targets[0].transform.position);
    }

    [RemoteCall]
    public void setTargetC4()
    {
        if (!nma || !targetC4) return;
        nma!.stoppingDistance = 2f;
        nma.SetDestination(targetC4!.transform.position);
    }

    private IEnumerator PlayWalkingSound()
    {
        StopFootsteps();
        yield return new WaitForSeconds(0.2f);
        if (walkingAudio) walkingAudio!.Play();
        yield return new WaitForSeconds(0.5f);
        walkOn = true;
    }

    public override void FixedUpdate()
    {
        if (rc is not null && rc && (rc.Humans > 1 || rc.otherPlayers.Any(p => p))) Remove();
        if (nma && nma!.hasPath)
            nma.acceleration = nma.remainingDistance < nma.stoppingDistance ? deceleration : acceleration;
    }

    /// <summary>
    /// The creator destroys the bot on every device and forgets its bots; another device only hides its copy, since
    /// a networked object is its owner's to destroy.
    /// </summary>
    private void Remove()
    {
        StopAllCoroutines();
        if (View is { } view && view.IsMine)
        {
            if (rc is not null && rc)
            {
                rc.FollowCamAll.Clear();
                rc.teamABots.Clear();
                rc.teamBBots.Clear();
            }
            Network.Destroy(gameObject);
            return;
        }
        Hide();
    }

    private void Hide()
    {
        if (_hidden) return;
        _hidden = true;
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.enabled = false;
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.enabled = false;
        if (nma) nma!.enabled = false;
        if (walkingAudio) walkingAudio!.Stop();
    }

    /// <summary>Hidden on this device because another human's soldier is here.</summary>
    public bool Hidden => _hidden;
}

/// <summary>A planted bomb a bot can defuse.</summary>
public interface IBotDefusable
{
    void Difuse2();
}
