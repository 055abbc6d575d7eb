/*
 * Moves its own transform from keys, wheel and mouse each frame. Update applies the keys first,
 * then turns the view if looking is set, and reads the right button last, so a press starts to
 * turn the view in the next frame. StartLooking and StopLooking change the flag and the cursor
 * together.
 */
namespace Brakmoor.Game.Lobby;

/// <summary>A fly-through camera: keys move it, the wheel zooms, the right mouse button looks with the cursor locked.</summary>
public sealed class FreeCam : Behaviour
{
    public float movementSpeed = 10f;
    public float fastMovementSpeed = 100f;
    public float freeLookSensitivity = 3f;
    public float zoomSensitivity = 10f;
    public float fastZoomSensitivity = 50f;
    private bool looking;

    public bool IsLooking => looking;

    public override void Update()
    {
        var fast = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // Units for this frame: with a 0.02 s frame, 10 per second gives 0.2, and 100 with Shift
        // gives 2. Each held direction adds its own step, so opposite keys cancel out.
        var step = (fast ? fastMovementSpeed : movementSpeed) * Time.deltaTime;
        var t = transform;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) t.position += -t.right * step;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) t.position += t.right * step;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) t.position += t.forward * step;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) t.position += -t.forward * step;
        if (Input.GetKey(KeyCode.Q)) t.position += t.up * step;
        if (Input.GetKey(KeyCode.E)) t.position += -t.up * step;
        // Along the world's up axis, where Q and E follow the camera's own tilt.
        if (Input.GetKey(KeyCode.R) || Input.GetKey(KeyCode.PageUp)) t.position += Vector3.up * step;
        if (Input.GetKey(KeyCode.F) || Input.GetKey(KeyCode.PageDown)) t.position += -Vector3.up * step;

        if (looking)
        {
            var e = t.localEulerAngles;
            // Roll is held at zero. The mouse axes are already movement per frame, so no frame
            // time is applied.
            t.localEulerAngles = new Vector3(e.x - Input.GetAxis("Mouse Y") * freeLookSensitivity,
                e.y + Input.GetAxis("Mouse X") * freeLookSensitivity, 0f);
        }

        var wheel = Input.GetAxis("Mouse ScrollWheel");
        // The wheel is a step, not a rate: no frame time.
        if (wheel != 0f) t.position += t.forward * (wheel * (fast ? fastZoomSensitivity : zoomSensitivity));

        if (Input.GetMouseButtonDown(1)) StartLooking();
        else if (Input.GetMouseButtonUp(1)) StopLooking();
    }

    /// <summary>
    /// Once disabled, Update no longer sees the button released, so without this the cursor would
    /// stay hidden and locked.
    /// </summary>
    public override void OnDisable() => StopLooking();

    public void StartLooking()
    {
        looking = true;
        Cursor.visible = false;
        Cursor.lockState = CursorLockMode.Locked;
    }

    public void StopLooking()
    {
        looking = false;
        Cursor.visible = true;
        Cursor.lockState = CursorLockMode.None;
    }
}
