/*
 * Turns the eased stick input into one controller move per frame and applies gravity, ladder,
 * slope, crouch, jump and landing rules on the way. Update does nothing until startWhoTeam has set
 * the controller, then takes the dead, ladder, air or ground path, and MoveMover ends each of
 * them. The isGrounded value that picks the path comes from the move before. FixedUpdate probes
 * the slope between frames and leaves hit, slopeAngle and sliding for OnGround to read.
 */
using System.Collections;
using System.Globalization;

namespace Brakmoor.Game;

public sealed partial class FPSController
{
    public override void Update()
    {
        Physics.IgnoreLayerCollision(2, 8);
        if (controller is null || !controller) return;
        var dt = Time.deltaTime;
        if (Dead)
        {
            if (isGrounded)
            {
                moveDirection = Vector3.Lerp(moveDirection, Vector3.zero, Mathf.Min(1f, 1.5f * dt));
                MoveMover(dt);
            }
            else
            {
                ApplyGravity(dt);
                MoveMover(dt);
            }
            return;
        }
        // Must run before TakeStick, which copies walkSpeed into speed for this frame's move.
        WalkSpeedByWeapon();
        TakeStick();
        inputY = Toward(inputY, inputYSet, 19f);
        inputX = Toward(inputX, inputXSet, 19f);
        // Both axes at full stick would give a length of 1.41; the factor 0.75 brings that to
        // about 1.06, so a diagonal gains little speed.
        inputModifyFactor = Toward(inputModifyFactor, inputXSet != 0f && inputYSet != 0f && limitDiagonalSpeed ? 0.75f : 1f, 19f);
        fallSlowDown = Toward(fallSlowDown, 1f, 5f);
        inputModifyFactor *= fallSlowDown;
        firstPersonViewRotation = Toward(firstPersonViewRotation, Vector3.zero, 5f);
        if (firstPersonView) firstPersonView!.transform.localEulerAngles = firstPersonViewRotation;

        // Gravity is skipped on a ladder. Climb may clear currentLadder, but the move it computed
        // is still made this frame.
        if (currentLadder)
        {
            Climb();
            MoveMover(dt);
            return;
        }
        if (!isGrounded)
        {
            if (!falling)
            {
                // The height is stored once, on the first airborne frame, so a drop is measured
                // from the take-off and not from the peak of a jump.
                falling = true;
                fallStartLevel = transform.position.y;
            }
            // Without air control the take-off motion is kept.
            movementState = 3;
        }
        else OnGround();
        // On the ground OnGround has just rewritten moveDirection, so gravity does not pile up
        // there; in the air moveDirection is kept and the fall speeds up.
        ApplyGravity(dt);
        MoveMover(dt);
    }

    private void WalkSpeedByWeapon()
    {
        // The crouch speed doubles as the mark for crouched or in water, and the weapon must not
        // replace it. A weapon speed equal to CrouchWalkSpeed would stick here.
        if (walkSpeed == CrouchWalkSpeed) return;
        var weapon = pn?.playerWeapons?.currentSelectedWeapon;
        if (weapon is null || !weapon) return;
        walkSpeed = weapon.wSettings.fireType switch
        {
            PlayerWeapons.FireType.Knife => 7.1f,
            PlayerWeapons.FireType.m246 => 6.0f,
            _ => StandWalkSpeed,
        };
    }

    private void TakeStick()
    {
        if (GameSettings.menuOpened)
        {
            inputXSet = inputYSet = 0f;
            return;
        }
        if (!(GameSettings.currentGameMode == "NORMAL" && !GameSettings.MoveOn))
        {
            inputXSet = GameSettings.moveDirection.x;
            inputYSet = GameSettings.moveDirection.y;
        }
        var slow = Mathf.Abs(inputXSet) < 0.5f && Mathf.Abs(inputYSet) < 0.5f && walkSpeed > runSpeed;
        movementState = slow ? 1 : 0;
        isSprintingSlowly = slow;
        speed = walkSpeed;
    }

    private void Climb()
    {
        // Refreshed on each ladder frame, so a fall after letting go counts from the last height
        // on the ladder.
        falling = true;
        fallStartLevel = transform.position.y;
        if (!GameSettings.menuOpened)
        {
            var ladder = currentLadder!.transform;
            // Forward on the stick climbs down once the camera looks about 24 degrees or more
            // below the horizon (forward.y of -0.4 or less).
            var down = playerCamera && playerCamera!.transform.forward.y <= climbDownThreshold;
            var local = new Vector3(
                inputModifyFactor * inputX * ladderSpeed / 1.75f,
                climbingDirection.y * inputY * ladderSpeed * inputModifyFactor * (down ? -1f : 1f),
                inputModifyFactor * ladderSpeed * inputY / 1.75f);
            moveDirection = ladder.TransformDirection(local);
            var away = transform.position - ladder.position;
            var facing = transform.forward;
            ladderAngle = away.sqrMagnitude < 1e-8f || facing.sqrMagnitude < 1e-8f ? 0f : Vector3.Angle(facing, away);
            // Facing the ladder gives an angle near 180, as "away" points from the ladder to the
            // soldier. Below 90 the soldier has turned its back and lets go; the 0 used for
            // vectors too short to measure lets go as well.
            if (ladderAngle < 90f) currentLadder = null;
            if (Input.GetKeyDown(KeyCode.Space))
            {
                moveDirection = ladder.TransformDirection(new Vector3(moveDirection.x, jumpSpeed, -3.5f));
                currentLadder = null;
            }
        }
        movementState = 4;
    }

    private void OnGround()
    {
        if (falling)
        {
            falling = false;
            var y = transform.position.y;
            // With the threshold at 10, a drop of exactly 10 units costs nothing and one of 12.7
            // is reported.
            if (y < fallStartLevel - fallingDamageThreshold) FallingDamageAlert(fallStartLevel - y);
        }
        if (sliding && slideWhenOverSlopeLimit)
        {
            var n = hit.normal;
            slidingDirection = new Vector3(n.x, -n.y, n.z);
            // Flipping the normal's y and projecting onto the slope gives the downhill direction:
            // a 60 degree slope with normal (0.87, 0.5, 0) yields (0.5, -0.87, 0). Stick input has
            // no part in the motion while sliding.
            moveDirection = Vector3.ProjectOnPlane(slidingDirection, n).normalized;
            slidingSpeedTmp = Toward(slidingSpeedTmp, slideSpeed, slopeAngle * 0.015f);
            moveDirection *= slidingSpeedTmp;
        }
        else
        {
            // The downward part, 0.75 x 6.75 or about 5 units per second at standing speed,
            // presses the soldier onto the ground so that the next move still reports a contact
            // below.
            var v = transform.TransformDirection(new Vector3(inputX * inputModifyFactor, -antiBumpFactor, inputY * inputModifyFactor));
            moveDirection = slidingDirection * slidingSpeedTmp + v * speed;
            slidingDirection = Toward(slidingDirection, Vector3.zero, 1.5f);
            slidingSpeedTmp = Toward(slidingSpeedTmp, 0f, 1.5f);
        }
        if (GameSettings.mobileCrounch && !GameSettings.menuOpened)
        {
            // The request toggles the crouch; without head room the soldier stays crouched.
            if (!isCrouching) isCrouching = true;
            else if (CanGetUp()) StandUp();
            RestartCrouchCamera();
        }
        if (isCrouching)
        {
            movementState = 2;
            // speed was copied earlier in the frame, so the crouch speed takes effect on the next
            // one.
            walkSpeed = CrouchWalkSpeed;
        }
        GameSettings.mobileCrounch = false;
        if (GameSettings.mobileJumping && !GameSettings.menuOpened)
        {
            // Has to follow the ground motion above, which would overwrite it. At 8 units per
            // second against a gravity of 20 the jump rises about 1.6 units. A crouched soldier
            // only stands up.
            if (!isCrouching) moveDirection.y = jumpSpeed;
            else if (CanGetUp())
            {
                StandUp();
                RestartCrouchCamera();
            }
        }
        GameSettings.mobileJumping = false;
    }

    private void StandUp()
    {
        movementState = 0;
        // Leaving the crouch value also lets WalkSpeedByWeapon set the speed again.
        walkSpeed = StandWalkSpeed;
        isCrouching = false;
    }

    private void RestartCrouchCamera()
    {
        // camHeight is a field, so an older easing would chase the new height too, and two loops
        // would move the camera twice per frame.
        StopCoroutine(nameof(MoveCameraCrouch));
        StartCoroutine(nameof(MoveCameraCrouch));
    }

    private void ApplyGravity(float dt) => moveDirection.y -= gravity * dt;

    private void MoveMover(float dt)
    {
        var flags = controller!.Move(moveDirection * dt);
        isGrounded = (flags & CollisionFlags.Below) != 0;
        isMoving = controller.velocity.magnitude > 0.15f;
    }

    /// <summary>Probes the ground under a standing soldier for the slope it stands on.</summary>
    public override void FixedUpdate()
    {
        // In the air the last slope values are kept until the soldier is grounded again.
        if (!isGrounded || controller is null) return;
        if (Physics.Raycast(transform.position, -Vector3.up, out hit, rayDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            slopeAngle = hit.normal.sqrMagnitude < 1e-8f ? 0f : Vector3.Angle(hit.normal, Vector3.up);
            sliding = slopeAngle > slideLimit;
        }
        else sliding = false;
    }

    /// <summary>Whether there is head room to stand up.</summary>
    public bool CanGetUp()
    {
        if (controller is null) return true;
        var origin = transform.position;
        // The sphere is slightly wider than the capsule, so a nearby edge counts too. No hit means
        // room; a contact at 1.8 units straight above the origin is under 2.3 and keeps the
        // soldier down.
        if (!Physics.SphereCast(origin, controller.radius + 0.05f, transform.up, out var above, rayDistance, layerMask, QueryTriggerInteraction.Ignore))
            return true;
        return Vector3.Distance(above.point, origin) >= 2.3f;
    }

    public void FallingDamageAlert(float fallDistance)
    {
        Debug.Log("Ouch! Fell " + fallDistance.ToString(CultureInfo.InvariantCulture) + " units!");
        firstPersonViewRotation.z = 7f;
        fallSlowDown = 0.35f;
        // Whole units only: a fall of 12.7 gives 12 and a first value of -36, negative because it
        // is raw damage and not a weapon index.
        pn?.ApplyDamage([-3 * (int)fallDistance, -35, -1]);
    }

    private IEnumerator MoveCameraCrouch()
    {
        if (controller is not null)
        {
            var h = isCrouching ? defaultControllerHeight / 1.5f : defaultControllerHeight;
            controller.height = h;
            // The centre follows at half the height, which keeps the capsule's bottom at the
            // soldier's origin: a height of 2 becomes 1.33 with its centre at 0.67.
            controller.center = new Vector3(0f, h / 2f, 0f);
        }
        // Standing up returns the camera to its set-up height, the rig's standing eye height.
        camHeight = isCrouching ? defaultCamPos.y / 1.5f : defaultCamPos.y;
        if (firstPersonView is null) yield break;
        var t = firstPersonView.transform;
        while (Mathf.Abs(camHeight - t.localPosition.y) > 0.01f)
        {
            t.localPosition = Toward(t.localPosition, new Vector3(defaultCamPos.x, camHeight, defaultCamPos.z), 11f);
            yield return null;
        }
    }
}
