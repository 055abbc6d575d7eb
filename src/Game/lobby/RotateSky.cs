namespace Brakmoor.Game.Lobby;

/// <summary>Turns its object slowly about its own up axis.</summary>
public sealed class RotateSky : Behaviour
{
    public float RotateSpeed;

    public override void Update() => transform.Rotate(Vector3.up, RotateSpeed * Time.deltaTime);
}
