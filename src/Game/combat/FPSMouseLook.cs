/*
 * Adds the shared look vector to two stored angles and rebuilds the rotation from them in
 * LateUpdate, for a yaw, a pitch or an orbit camera depending on axes. AssignTarget sets the
 * orbit's start angles and starts MoveToTarget, which flies the camera in. Until that coroutine
 * sets reachedTarget, LateUpdate leaves the orbit camera alone. Recoil feeds the same pitch angle,
 * so its kick shows on the next LateUpdate in pitch mode.
 */
using System.Collections;

namespace Brakmoor.Game;

/// <summary>
/// Turns the look vector of the shared input into rotation: the body's yaw, the first-person camera's pitch,
/// or an orbit camera that circles a target (the spectator and death camera). Also a small smoothed recoil kick.
/// </summary>
public sealed class FPSMouseLook : Behaviour
{
    public enum RotationAxes { MouseX = 0, MouseY = 1, MouseOrbit = 2 }

    public RotationAxes axes = RotationAxes.MouseX;
    public Transform? target;

    private float currentSensitivityX = 1.5f, currentSensitivityY = 1.5f;
    private float sensitivityX = 1.5f, sensitivityY = 1.5f;
    private const float minimumX = -360f, maximumX = 360f, minimumY = -60f, maximumY = 60f;
    public float rotationX, rotationY;
    private Quaternion originalRotation = Quaternion.identity;
    private bool doingRecoil;
    private const float recoilAmount = 0.15f;
    private float tempRecoil;
    public float distance = 5f;
    public bool reachedTarget;

    /// <summary>Fastest fly-in of the orbit camera, units per second.</summary>
    public const float FlySpeed = 79f;

    public override void Start()
    {
        // The look owns the rotation; a body on the object must not turn it.
        if (GetComponent<Rigidbody>() is { } body) body.freezeRotation = true;
        // Yaw and pitch are applied on top of this start pose each frame, so rounding errors do
        // not build up in the transform.
        originalRotation = transform.localRotation;
    }

    public override void LateUpdate()
    {
        if (GameSettings.menuOpened) return;
        if (currentSensitivityX != GameSettings.mouseSensitivity || currentSensitivityY != GameSettings.mouseSensitivity)
            currentSensitivityX = currentSensitivityY = GameSettings.mouseSensitivity;
        // Aiming slows the look in step with the view: a field of view of 30 against a default of
        // 60 halves the sensitivity. A default of 0 would divide by zero and counts as no zoom.
        var zoom = GameSettings.defaultFOV != 0f ? GameSettings.currentFOV / GameSettings.defaultFOV : 1f;
        sensitivityX = currentSensitivityX * zoom;
        sensitivityY = currentSensitivityY * zoom;
        var look = GameSettings.lookDirection;
        switch (axes)
        {
            case RotationAxes.MouseX:
                rotationX = ClampAngle(rotationX + look.x * sensitivityX, minimumX, maximumX);
                transform.localRotation = originalRotation * Quaternion.AngleAxis(rotationX, Vector3.up);
                break;
            case RotationAxes.MouseY:
                rotationY = ClampAngle(rotationY + look.y * sensitivityY, minimumY, maximumY);
                // The minus makes a growing rotationY look up.
                transform.localRotation = originalRotation * Quaternion.AngleAxis(-rotationY, Vector3.right);
                break;
            case RotationAxes.MouseOrbit:
                if (!reachedTarget || target is null || !target) break;
                rotationY = ClampAngle(rotationY + look.y * sensitivityY, minimumY, maximumY);
                rotationX = ClampAngle(rotationX + look.x * sensitivityX, minimumX, maximumX);
                var q = Quaternion.Euler(rotationY, rotationX, 0f);
                transform.rotation = q;
                // Placed back along the view direction, so the target stays centred: pitch 25 at
                // distance 5 puts the camera about 2.1 units above and 4.5 behind it.
                transform.position = target.position + q * new Vector3(0f, 0f, -distance);
                break;
        }
    }

    /// <summary>Wraps once past a full turn, then clamps.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // 365 becomes 5, so yaw can keep turning past its limits. One turn is taken off at most:
        // 725 becomes 365 and is then clamped to the maximum.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    public void Recoil()
    {
        // A shot during a running kick restarts its progress instead of adding a second coroutine.
        tempRecoil = 0f;
        if (!doingRecoil) StartCoroutine(SmoothRecoil());
    }

    private IEnumerator SmoothRecoil()
    {
        doingRecoil = true;
        while (tempRecoil < recoilAmount - 0.05f)
        {
            var rate = tempRecoil < recoilAmount / 1.5f ? 15f : 9f;
            tempRecoil += (recoilAmount - tempRecoil) * Mathf.Clamp01(rate * Time.deltaTime);
            // Adds the growing value each frame: at 60 frames per second 0.038, 0.066, 0.087 and
            // 0.103, about 0.29 degrees in four frames. The loop does not take the kick back.
            rotationY += tempRecoil;
            yield return null;
        }
        doingRecoil = false;
    }

    /// <summary>Points the orbit camera at a target (flying in first), or leaves it where it is for none.</summary>
    public void AssignTarget(Transform? t)
    {
        if (t is not null && t)
        {
            // Starts behind the target, looking 25 degrees down. The angles must be set before
            // MoveToTarget starts, because it reads them once.
            rotationX = t.eulerAngles.y;
            rotationY = 25f;
            reachedTarget = false;
        }
        else
        {
            rotationX = transform.eulerAngles.y;
            rotationY = 0f;
            // With a null target the orbit branch still skips, so the camera rests, and a fly-in
            // under way ends at its next check.
            reachedTarget = true;
            t = null;
        }
        target = t;
        if (t is not null)
        {
            StopCoroutine(nameof(MoveToTarget));
            StartCoroutine(nameof(MoveToTarget));
        }
    }

    private IEnumerator MoveToTarget()
    {
        var q = Quaternion.Euler(rotationY, rotationX, 0f);
        transform.rotation = q;
        while (target is not null && target)
        {
            // The goal is recomputed each frame to follow a moving target, while the angle stays
            // fixed during the flight. At 60 frames per second a step is at most about 1.3 units.
            var goal = target.position + q * new Vector3(0f, 0f, -distance);
            if (Vector3.Distance(transform.position, goal) <= 0.1f) break;
            transform.position = Vector3.MoveTowards(transform.position, goal, FlySpeed * Time.deltaTime);
            yield return null;
        }
        // Also reached when the target disappears in flight; LateUpdate checks the target again
        // before it orbits.
        reachedTarget = true;
    }
}
