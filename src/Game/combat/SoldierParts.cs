using System.Collections;

namespace Brakmoor.Game;

/// <summary>
/// The third-person body's animation; the soldier writes the streamed movement state into it. Until the clip
/// player of the body lands, shots, reloads and hits are counted and a death topples the body.
/// </summary>
public partial class SoldierAnimation : Behaviour
{
    public int movementState;
    public bool isMoving;
    public PlayerWeapons? playerWeapons;
    public PlayerNetwork? playerNetwork;
    public bool setUp;
    public int fireAnimations, reloadAnimations, hitMovements;
    public bool killed, killedByHead;

    public void Setup() => setUp = true;

    public void PlayFireAnimation() => fireAnimations++;
    public void PlayFireC4Stop() { }
    public void PlayFireAnimationC4() { }
    public void PlayIdleC4() { }
    public void PlayReloadAnimation(float duration) => reloadAnimations++;
    public void DoHitMovement() => hitMovements++;
    public void PlayKillAnimation() => Fall(false);
    public void PlayKillAnimationHead() => Fall(true);

    private void Fall(bool head)
    {
        killed = true;
        killedByHead = head;
        StartCoroutine(Topple());
    }

    /// <summary>The body tips over backwards in half a second.</summary>
    private IEnumerator Topple()
    {
        var t = 0f;
        var start = transform.localRotation;
        while (t < 0.5f)
        {
            t += Time.deltaTime;
            transform.localRotation = start * Quaternion.Euler(-90f * Mathf.Clamp01(t / 0.5f), 0f, 0f);
            yield return null;
        }
    }
}

/// <summary>The radar of the soldier object.</summary>
public partial class RadarSystem : Behaviour
{
}

/// <summary>A fire marker of the radar: tagged while the soldier fires, back to "Null" a while after.</summary>
public partial class TagFire : Behaviour
{
    public void AllClear()
    {
        CancelInvoke(nameof(Clear));
        Invoke(nameof(Clear), 7.5f);
    }

    public void Clear() => gameObject.tag = "Null";
}

/// <summary>Marks a ladder trigger; its object's up direction is the climbing direction.</summary>
public sealed class LadderScript : Behaviour
{
    public Transform? thisT;

    public override void Start() => thisT = transform;
}
