/*
 * Turns its object with the mouse in Update, taking yaw back from the transform but keeping pitch
 * in rotY, while Start stops physics from rotating a Rigidbody if there is one.
 */
namespace Brakmoor.Game.Lobby;

/// <summary>Looks around while the right mouse button is held; U puts it back at its overview spot.</summary>
public sealed class LookCamera : Behaviour
{
    public float speedNormal = 10f;
    public float speedFast = 50f;
    public float mouseSensitivityX = 5f;
    public float mouseSensitivityY = 5f;
    private float rotY;

    public float Pitch => rotY;

    public override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.freezeRotation = true;
    }

    public override void Update()
    {
        if (Input.GetMouseButton(1))
        {
            var yaw = transform.localEulerAngles.y + Input.GetAxis("Mouse X") * mouseSensitivityX;
            // The running total itself is clamped, so reversing the mouse responds at once: from
            // 88, an axis of 1 adds 5 and stops at 89.5.
            rotY = Mathf.Clamp(rotY + Input.GetAxis("Mouse Y") * mouseSensitivityY, -89.5f, 89.5f);
            transform.localEulerAngles = new Vector3(-rotY, yaw, 0f);
        }
        if (Input.GetKey(KeyCode.U)) transform.localPosition = new Vector3(0f, 3500f, 0f);
    }
}
