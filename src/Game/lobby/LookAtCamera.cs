namespace Brakmoor.Game.Lobby;

/// <summary>A billboard: mirrored on x so its face reads right, and always facing the main camera.</summary>
public sealed class LookAtCamera : Behaviour
{
    public override void Start() => transform.localScale = new Vector3(-1f, 1f, 1f);

    public override void Update()
    {
        var cam = Camera.main;
        if (cam != null) transform.LookAt(cam.transform);
    }
}
