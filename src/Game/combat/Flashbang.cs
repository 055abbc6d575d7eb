/*
 * Runs a thrown flashbang from fuse to burst and shows its effect on a soldier's view. FlashBang
 * counts down in Update, collects the soldiers in range and tests lines of sight to each, setting
 * isBlinded on the FlashbangEffectScript of those it reaches. That script notices the flag in its
 * own Update and starts FlashbangEffect, which raises the overlay and blur to their peaks. Update
 * then fades both, while the coroutine only holds the flags until its timer ends.
 */
using Brakmoor.Platform.UI;
using System.Collections;

namespace Brakmoor.Game;

/// <summary>A thrown flashbang, local on every device: it blinds the soldiers within 40 that can see it.</summary>
public sealed class FlashBang : Behaviour
{
    public Collider[] ArroundNear = [], Arround = [];
    /// <summary>
    /// Fuse in seconds, counted down by Update, which reuses it after the burst to prevent a second
    /// one.
    /// </summary>
    public float timeLeft = 1.6f;
    public SceneObject? particleEffect;
    public Rigidbody? rb;
    public Renderer? FlashTP, FlashDw;
    /// <summary>
    /// The angle is taken from the soldier's forward direction, so 110 also catches a burst
    /// slightly behind the shoulder.
    /// </summary>
    public const float Radius = 40f, BlindAngle = 110f;

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (FlashTP) FlashTP!.enabled = true;
        if (FlashDw) FlashDw!.enabled = true;
        // With the default fuse the burst comes at about 1.6 s and removal 1.1 s later, so the
        // shell disappears shortly before the object does.
        Invoke(nameof(FlashFalse), 2.25f);
    }

    public void FlashFalse()
    {
        if (FlashTP) FlashTP!.enabled = false;
        if (FlashDw) FlashDw!.enabled = false;
    }

    public override void Update()
    {
        Physics.IgnoreLayerCollision(9, 11);
        timeLeft -= Time.deltaTime;
        if (timeLeft > 0f) return;
        if (particleEffect) Destroy(Instantiate(particleEffect!, transform.position, transform.rotation), 0.75f);
        if (rb) rb!.velocity = Vector3.zero;
        Arround = Physics.OverlapSphere(transform.position, Radius);
        foreach (var pn in Grenade.Soldiers(Arround)) AreaOfEffectLongDamage(pn.gameObject);
        // The object outlives its burst by 1.1 s and Update keeps running. The new fuse of 2.25 is
        // longer than that, so it cannot burst twice.
        Destroy(gameObject, 1.1f);
        timeLeft = 2.25f;
    }

    /// <summary>Four lines from the burst to the soldier; one clear line while the burst is in view blinds.</summary>
    public void AreaOfEffectLongDamage(SceneObject Longplayers)
    {
        var pn = Longplayers.GetComponent<PlayerNetwork>();
        var effect = Longplayers.GetComponent<FlashbangEffectScript>();
        // Both components are required; a soldier without the effect script is passed over.
        if (!pn || !effect) return;
        var f = transform.position;
        // The soldier's position is at its feet; the lines go to its chest.
        var p = Longplayers.transform.position + Vector3.up * SoldierTemplate.EyeHeight;
        // One line starts at the burst and three start 0.5 higher, shifted by 0.75 along world
        // axes. A low obstacle that hides the burst itself may thus still leave a line clear.
        foreach (var from in new[] { f, f + new Vector3(0.75f, 0.5f, 0f), f + new Vector3(-0.75f, 0.5f, 0f), f + new Vector3(0f, 0.5f, -0.75f) })
        {
            if (Blocked(from, p, pn!))
            {
                Debug.Log("Blocked");
                continue;
            }
            var forward = Longplayers.transform.forward;
            // Measured from the burst itself, not the shifted start, so the angle is the same for
            // all four lines. If either vector has almost no length, the angle counts as 0 and the
            // soldier as facing the flash.
            var toFlash = f - p;
            var angle = forward.sqrMagnitude < 1e-12f || toFlash.sqrMagnitude < 1e-12f ? 0f : Vector3.Angle(forward, toFlash);
            if (angle < BlindAngle) effect!.isBlinded = true;
        }
    }

    /// <summary>Whether anything but the soldier itself lies on the line.</summary>
    private static bool Blocked(Vector3 from, Vector3 to, PlayerNetwork soldier)
    {
        var d = to - from;
        var len = d.magnitude;
        // Almost no distance leaves nothing to block, and returning here avoids dividing by zero
        // below.
        if (len < 1e-5f) return false;
        // The ray ends at the soldier's chest, so things behind do not count. Flashbangs are
        // ignored as well as the soldier's own colliders, but another soldier in between does
        // block.
        foreach (var h in Physics.RaycastAll(from, d / len, len))
            if (h.collider && h.collider.GetComponentInParent<PlayerNetwork>() != soldier && !h.collider.GetComponentInParent<FlashBang>()) return true;
        return false;
    }
}

/// <summary>The blinding of the local player's view: a white overlay and a motion blur that fade away.</summary>
public partial class FlashbangEffectScript : Behaviour
{
    /// <summary>
    /// isBlinded is the request set by FlashBang; routineStarted keeps Update from starting a
    /// second coroutine while one runs.
    /// </summary>
    public bool isBlinded, routineStarted;
    public PlayerNetwork? pn;
    /// <summary>
    /// Seconds before a new flash can start the effect again; the fading does not depend on it.
    /// </summary>
    public float effectTimer = 10f;
    /// <summary>
    /// Loss of opacity per second: from 1 at 0.15 the overlay is gone after about 6.7 s.
    /// </summary>
    public float alphaTransitionMultiplier = 0.15f, imageAlphaValue;
    /// <summary>
    /// The blur fades more slowly: from 0.92 at 0.05 it takes about 18.4 s, outlasting both the
    /// overlay and effectTimer.
    /// </summary>
    public float blurTransitionMultiplier = 0.05f, motionBlurValue;
    public Camera? effectCamera;
    public MotionBlur? blur;
    public AudioSource? flashbangAudio;
    public CanvasGroup? flashbangImage;
    public AudioClip? FlashBang;

    /// <summary>
    /// Scene objects that are not found leave their fields null, and the later steps skip them, so
    /// the effect works with whatever exists.
    /// </summary>
    public override void Start()
    {
        pn = GetComponent<PlayerNetwork>();
        var overlay = SceneObject.Find("FlashBang");
        flashbangImage = overlay ? overlay!.GetComponent<CanvasGroup>() : null;
        var cam = pn && pn!.playerWeapons ? pn.playerWeapons!.playerCamera : null;
        effectCamera = cam ? cam!.GetComponent<Camera>() : null;
        if (effectCamera) blur = effectCamera!.GetComponent<MotionBlur>() ?? effectCamera.gameObject.AddComponent<MotionBlur>();
        var tw = SceneObject.Find("Tamblewick");
        flashbangAudio = tw ? tw!.GetComponent<AudioSource>() : null;
        FlashBang ??= WeaponSounds.Flash();
        imageAlphaValue = 0f;
        Apply(0f, 0f);
    }

    /// <summary>
    /// At zero the blur component is switched off rather than left running with no strength.
    /// </summary>
    private void Apply(float alpha, float blurAmount)
    {
        if (flashbangImage) flashbangImage!.alpha = alpha;
        if (blur)
        {
            blur!.blurAmount = blurAmount;
            blur.enabled = blurAmount > 0f;
        }
    }

    public override void Update()
    {
        // Death clears the view at once and disables this component, so Update stops until
        // something enables it again.
        if (pn && pn!.playerKilled)
        {
            Apply(0f, 0f);
            enabled = false;
            return;
        }
        // The camera may not have existed at Start, so the search repeats until a blur component
        // is found.
        if (!blur && pn && pn!.playerWeapons && pn.playerWeapons!.playerCamera is { } cam && cam)
        {
            effectCamera = cam.GetComponent<Camera>();
            if (effectCamera) blur = effectCamera!.GetComponent<MotionBlur>() ?? effectCamera.gameObject.AddComponent<MotionBlur>();
        }
        // Shows the values left by the last frame, which were clamped at its end, so no negative
        // opacity or blur is applied.
        Apply(imageAlphaValue, motionBlurValue);
        motionBlurValue -= Time.deltaTime * blurTransitionMultiplier;
        imageAlphaValue -= Time.deltaTime * alphaTransitionMultiplier;
        // Comes after the fade, so a new flash keeps its full strength for its first display in
        // the next frame.
        if (isBlinded && !routineStarted)
        {
            routineStarted = true;
            StartCoroutine(FlashbangEffect());
        }
        if (motionBlurValue < 0f) motionBlurValue = 0f;
        if (imageAlphaValue < 0f) imageAlphaValue = 0f;
    }

    /// <summary>
    /// Sets the peaks and leaves the fading to Update. A flash that lands during the wait neither
    /// restarts nor extends the effect, because routineStarted is still set and the flag is cleared
    /// at the end.
    /// </summary>
    public IEnumerator FlashbangEffect()
    {
        if (flashbangAudio)
        {
            flashbangAudio!.clip = FlashBang;
            flashbangAudio.Play();
        }
        imageAlphaValue = 1f;
        motionBlurValue = 0.92f;
        yield return new WaitForSeconds(effectTimer);
        isBlinded = false;
        routineStarted = false;
    }
}
