namespace Brakmoor.Game.Lobby;

/// <summary>Tilts its object with the vertical mouse movement when <see cref="OnMouse"/> is called; nothing calls it yet.</summary>
public sealed class MouseDrag : Behaviour
{
    private float rotSpeed = 20f;

    public void OnMouse() => transform.Rotate(Vector3.right, Input.GetAxis("Mouse Y") * rotSpeed * 0.017453292f);
}
