using System.Collections;

namespace Brakmoor.Game;

// What other code asks of the body: shots, the bomb plant, reloads, hits and the death falls.
public partial class SoldierAnimation
{
    public const float TwitchInRate = 19f, TwitchOutRate = 7f;

    /// <summary>Rewinds and plays the shot of the weapon family in hand.</summary>
    public void PlayFireAnimation()
    {
        fireAnimations++;
        Restart(currentWeaponAnimationSet?.fire);
    }

    /// <summary>A remote soldier starts planting the bomb.</summary>
    public void PlayFireAnimationC4()
    {
        var anim = soldierAnimationComponent;
        var fire = State(C4Set.fire);
        if (anim is null || fire is null) return;
        anim.Stop(fire.name);
        if (State(C4Set.idle) is { } idle) anim.Rewind(idle.name);
        fire.speed = PlantSpeed;
        anim.Play(fire.name);
    }

    public void PlayFireC4Stop()
    {
        if (State(C4Set.fire) is { } fire) soldierAnimationComponent!.Stop(fire.name);
    }

    /// <summary>A remote soldier stops planting: back to holding the bomb.</summary>
    public void PlayIdleC4()
    {
        PlayFireC4Stop();
        Restart(C4Set.idle);
    }

    /// <summary>Plays the reload of the weapon in hand stretched to <paramref name="duration"/> seconds.</summary>
    public void PlayReloadAnimation(float duration)
    {
        reloadAnimations++;
        var weapon = playerWeapons ? playerWeapons!.currentSelectedWeapon : null;
        var clip = weapon ? ReloadClipOf(weapon!.wSettings.fireType) : reload;
        var s = State(clip);
        if (s is null) return;
        soldierAnimationComponent!.Rewind(s.name);
        // A zero or negative duration would give an endless or backward clip; play it at its own pace.
        s.speed = duration > 0f && s.length > 0f ? s.length / duration : 1f;
        soldierAnimationComponent.Play(s.name);
    }

    private void Restart(AnimationClip? clip)
    {
        if (!doneSetup) return;
        var s = State(clip);
        if (s is null) return;
        soldierAnimationComponent!.Rewind(s.name);
        soldierAnimationComponent.Play(s.name);
    }

    public void PlayKillAnimation() => Fall(false);
    public void PlayKillAnimationHead() => Fall(true);

    /// <summary>The death fall; also plays the local player's own fall, whose body was never set up.</summary>
    private void Fall(bool head)
    {
        if (!doneSetup)
        {
            soldierAnimationComponent ??= GetComponent<Animation>();
            foreach (var f in head ? new[] { HeadFalls } : killedFalls)
                if (State(f) is { } fall) fall.wrapMode = WrapMode.Once;
        }
        isKilled = true;
        var anim = soldierAnimationComponent;
        if (anim is null) return;
        anim.Stop();
        var clip = movementState == 2 && crouchSet.crouchDie is not null ? crouchSet.crouchDie : head ? HeadFalls : PickFall();
        var s = State(clip);
        if (s is null) return;
        if (clip == crouchSet.crouchDie) s.wrapMode = WrapMode.Once;
        anim.Play(s.name);
    }

    /// <summary>Any of the falls, each equally likely; none when there are none.</summary>
    private AnimationClip? PickFall() => killedFalls.Length == 0 ? null : killedFalls[Random.Range(0, killedFalls.Length)];

    /// <summary>Starts the hit twitch toward a new random offset, replacing one still running.</summary>
    public void DoHitMovement()
    {
        hitMovements++;
        hitPosition = new Vector2(Random.Range(-15, 15), Random.Range(-15, 15));
        StopCoroutine(nameof(DoHitMovementCoroutine));
        StartCoroutine(nameof(DoHitMovementCoroutine));
    }

    public IEnumerator DoHitMovementCoroutine()
    {
        while (MathF.Abs(hitPosition.magnitude - currentHitPosition.magnitude) > 0.25f)
        {
            currentHitPosition += (hitPosition - currentHitPosition) * Mathf.Clamp(Time.deltaTime * TwitchInRate, 0f, 1f);
            yield return null;
        }
        hitPosition = Vector2.zero;
        while (currentHitPosition.magnitude > 0.01f)
        {
            currentHitPosition += (Vector2.zero - currentHitPosition) * Mathf.Clamp(Time.deltaTime * TwitchOutRate, 0f, 1f);
            yield return null;
        }
    }
}
