/*
 * Moves a camera from spot to spot, one leg at a time. Awake takes the camera's transform,
 * StartWandering puts it on the first spot, and Update then calls WanderStep each frame while
 * IsWandering holds. The pose saved at the start of a leg and the leg's timer together give the
 * camera's place on it.
 */
namespace Brakmoor.Game.Lobby;

/// <summary>A camera tour over the spots in order, eased by a curve, looping for ever; Q starts it, W stops it.</summary>
public sealed class RoomWanderer : Behaviour
{
    public Camera? WanderCam;
    public Transform[] Spots = Array.Empty<Transform>();
    /// <summary>
    /// Legs per second, whatever their length: at 0.25 each takes about 4 seconds.
    /// </summary>
    public float WanderSpeed = 1f;
    public AnimationCurve AnimCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool AutoStart;
    private Transform? mCamTransform;
    private int mSpotIndex;
    private float mLerpTimer;
    private Vector3 mTempPos;
    private Quaternion mTempRot;

    public bool IsWandering { get; private set; }
    public int SpotIndex => mSpotIndex;

    public override void Awake() => mCamTransform = WanderCam?.transform;

    public override void Start()
    {
        mSpotIndex = 0;
        mLerpTimer = 0f;
        IsWandering = false;
        mTempPos = Vector3.zero;
        mTempRot = Quaternion.identity;
        if (AutoStart) StartWandering();
    }

    public override void Update()
    {
        if (IsWandering) WanderStep();
        if (Input.GetKeyDown(KeyCode.Q)) StartWandering();
        else if (Input.GetKeyDown(KeyCode.W)) StopWander();
    }

    /// <summary>
    /// Called during a tour or after StopWander, it begins again at the first spot.
    /// </summary>
    public void StartWandering()
    {
        // A tour needs a camera and at least one stop; without them there is nothing to move.
        if (mCamTransform == null || Spots.Length == 0) return;
        mSpotIndex = 0;
        mLerpTimer = 0f;
        mCamTransform.position = Spots[0].position;
        mCamTransform.rotation = Spots[0].rotation;
        mTempPos = mCamTransform.position;
        mTempRot = mCamTransform.rotation;
        IsWandering = true;
        // With a single spot the index stays 0 and the camera is held there.
        if (Spots.Length > 1) mSpotIndex = 1;
    }

    public void StopWander() => IsWandering = false;

    private void WanderStep()
    {
        var cam = mCamTransform!;
        var target = Spots[mSpotIndex];
        var t = AnimCurve.Evaluate(mLerpTimer);
        cam.position = mTempPos + (target.position - mTempPos) * t;
        cam.rotation = Quaternion.Slerp(mTempRot, target.rotation, t);
        mLerpTimer += Time.deltaTime * WanderSpeed;
        if (mLerpTimer > 1f)
        {
            // The timer passes 1 only after the move, so the camera may be just short of the spot;
            // saving its actual pose avoids a jump.
            mTempPos = cam.position;
            mTempRot = cam.rotation;
            mSpotIndex = (mSpotIndex + 1) % Spots.Length;
            mLerpTimer = 0f;
        }
    }
}
