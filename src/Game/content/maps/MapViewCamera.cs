namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// Shows a map from its welcome camera while no match runs in the scene (a map opened on its own, for a look or
/// a picture); once the match controller exists it brings its own camera, and this one switches off for good.
/// </summary>
public sealed class MapViewCamera : Behaviour
{
    private Camera? _camera;

    public override void Awake()
    {
        _camera = gameObject.AddComponent<Camera>();
        _camera.fieldOfView = 65f;
        _camera.depth = -10f;
    }

    public override void LateUpdate()
    {
        if (EngineObject.FindObjectOfType<RoomController>() is null) return;
        if (_camera) _camera!.enabled = false;
        enabled = false;
    }
}
