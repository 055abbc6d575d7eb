/*
 * Turns a soldier's movement state into a repeating timer whose ticks each play one step clip
 * while the soldier moves. The interval is fixed when PlayWalkingSound runs, so it must be called
 * again after movementStateLocal or a speed changes.
 */
namespace Brakmoor.Game;

public sealed partial class PlayerNetwork
{
    public float stepLength;
    public AudioSource? walkingAudio, playerAudio;
    public AudioClip? hitSound;
    public AudioClip[] walkingSounds = [], ladderSounds = [];

    /// <summary>Sets the footstep interval for the movement state: none while crouched or in the air.</summary>
    public void PlayWalkingSound()
    {
        // Without this, each call would add another repeating timer and the steps would overlap.
        CancelInvoke(nameof(PlayWalkingSoundInvoke));
        stepLength = 0f;
        var fc = fpsController ? fpsController : GetComponent<FPSController>();
        if (fc is null) return;
        switch (movementStateLocal)
        {
            // Distance per step over speed gives seconds between steps: at a walkSpeed of 7, 3.5 /
            // 7 is one every 0.5 s.
            case 0: stepLength = 3.5f / fc.walkSpeed; break;
            case 1: stepLength = 3.5f / fc.runSpeed; break;
            case 4: stepLength = 2.5f / fc.ladderSpeed; break;
            default: return;
        }
        if (stepLength > 0f) InvokeRepeating(nameof(PlayWalkingSoundInvoke), 0.09f, stepLength);
    }

    public void PlayWalkingSoundInvoke()
    {
        if (walkingAudio is null) return;
        walkingAudio.Stop();
        var fc = fpsController ? fpsController : GetComponent<FPSController>();
        // A remote copy's movement comes from the animation flag, which InterpolatedPosition sets
        // when the copy is over 0.1 from its newest streamed position.
        var moving = (fc && fc!.isMoving) || (soldierAnimation is not null && soldierAnimation.isMoving);
        if (!moving) return;
        // Other states, such as running, pick nothing and replay the clip already set.
        if (movementStateLocal == 4) walkingAudio.clip = PickClip(ladderSounds) ?? walkingAudio.clip;
        else if (movementStateLocal == 0 && !(fc && fc!.isCrouching)) walkingAudio.clip = PickClip(walkingSounds) ?? walkingAudio.clip;
        if (walkingAudio.clip is not null) walkingAudio.Play();
    }

    /// <summary>A clip drawn from the whole list; none from an empty one.</summary>
    public static T? PickClip<T>(T[] clips) where T : class => clips.Length == 0 ? null : clips[Random.Range(0, clips.Length)];

    private void StopWalkingSound()
    {
        if (walkingAudio is not null && walkingAudio.isPlaying) walkingAudio.Stop();
    }
}
