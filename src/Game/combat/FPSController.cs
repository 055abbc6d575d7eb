namespace Brakmoor.Game;

/// <summary>
/// Moves the local player's soldier from the stick vector of the shared input: walking, crouching, jumping,
/// ladders, water, slope sliding, gravity and fall damage; it also publishes the movement state the soldier
/// streams (0 normal, 1 slow walk, 2 crouched, 3 in the air, 4 on a ladder). Copies owned elsewhere disable it.
/// </summary>
public sealed partial class FPSController : Behaviour
{
    public SceneObject? firstPersonView;
    public SceneObject? playerCamera;
    public SceneObject? playerCamCounter, playerCamTerror;
    public float walkSpeed = 9f;
    public float runSpeed = 11f;
    public float crouchSpeed = 4f;
    public float jumpSpeed = 8f;
    public float ladderSpeed = 6.5f;
    public float gravity = 20f;
    public float fallingDamageThreshold = 10f;
    public bool slideWhenOverSlopeLimit = true;
    public float slideSpeed = 12f;
    private const bool airControl = false;
    public int movementState;
    public bool isMoving;
    public bool isGrounded;
    public bool isCrouching;
    public bool C4tg, Diffusetg, C4XTG;
    public bool isSprintingSlowly;
    public float speed;
    public PlayerNetwork? pn;
    public float fallSlowDown = 1f;
    public Vector3 firstPersonViewRotation;
    public float antiBumpFactor = 0.75f;
    public Vector3 moveDirection;
    public LayerMask layerMask = ~(1 << 2);
    public CharacterController? controller;
    public SceneObject? myTransform;
    public RaycastHit hit;
    public float fallStartLevel;
    public bool falling;
    public float slideLimit;
    public float rayDistance;
    public bool sliding;
    public bool limitDiagonalSpeed = true;
    public float inputX, inputY, inputXSet, inputYSet, inputModifyFactor;
    public Vector3 defaultCamPos;
    public float defaultControllerHeight;
    public float camHeight;
    public SceneObject? currentLadder;
    public Vector3 climbingDirection;
    public float climbDownThreshold = -0.4f;
    public float ladderAngle;
    public Vector3 slidingDirection;
    public float slidingSpeedTmp;
    public float slopeAngle;
    public bool WhoTeam;

    /// <summary>Walk speed while crouched or in water, and after standing up.</summary>
    public const float CrouchWalkSpeed = 3f, StandWalkSpeed = 6.75f;

    public override void Start() => WhoTeam = false;

    /// <summary>The one-time set-up, on the first frame the soldier's side is known.</summary>
    public void startWhoTeam()
    {
        WhoTeam = true;
        firstPersonView = pn?.firstPersonView;
        var team = pn?.playerTeam ?? 0;
        playerCamera = team == 1 ? playerCamCounter : team == 2 ? playerCamTerror : null;
        if (playerCamera is null || !playerCamera) return;
        controller = GetComponent<CharacterController>();
        myTransform = gameObject;
        speed = walkSpeed;
        if (controller is not null)
        {
            rayDistance = controller.radius + 0.5f * controller.height;
            slideLimit = controller.slopeLimit - 0.1f;
            defaultControllerHeight = controller.height;
        }
        if (firstPersonView is not null) defaultCamPos = firstPersonView.transform.localPosition;
        isMoving = false;
        firstPersonViewRotation = Vector3.zero;
        C4XTG = C4tg = Diffusetg = false;
    }

    public void AssignLadder(SceneObject ladder)
    {
        currentLadder = ladder;
        climbingDirection = ladder.transform.up;
    }

    public void RemoveLadder(SceneObject ladder)
    {
        if (currentLadder == ladder) currentLadder = null;
    }

    /// <summary>Moves a value the fraction min(1, rate x frame time) of the way, never backwards.</summary>
    private static float Toward(float a, float b, float rate) => a + (b - a) * Mathf.Clamp01(rate * Time.deltaTime);
    private static Vector3 Toward(Vector3 a, Vector3 b, float rate) => a + (b - a) * Mathf.Clamp01(rate * Time.deltaTime);

    private bool Dead => pn is not null && pn.playerKilled;
}
