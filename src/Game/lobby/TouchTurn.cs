namespace Brakmoor.Game.Lobby;

/// <summary>Turns its object about the world's up axis as the first touch drags across its half of the screen.</summary>
public abstract class TouchTurn : Behaviour
{
    private Touch touch;
#pragma warning disable CS0414 // kept as a scene value; nothing reads it
    private Vector2 touchPosition = Vector2.zero;
#pragma warning restore CS0414
    private Quaternion rotationY = Quaternion.identity;
    private float rotationSpeedModifier = 0.25f;

    /// <summary>Whether a touch at this x (pixels) is on this component's half; the half line itself is on neither.</summary>
    protected abstract bool OnMySide(float x, int half);

    public override void Update()
    {
        if (Input.touchCount < 1) return;
        touch = Input.GetTouch(0);
        if (OnMySide(touch.position.x, Screen.width / 2) && touch.phase == TouchPhase.Moved)
        {
            rotationY = Quaternion.Euler(0f, -touch.deltaPosition.x * rotationSpeedModifier, 0f);
            transform.rotation = rotationY * transform.rotation;
        }
    }
}

/// <summary>Drags on the left half of the screen turn the object.</summary>
public sealed class Fare : TouchTurn
{
    protected override bool OnMySide(float x, int half) => x < half;
}

/// <summary>Drags on the right half of the screen turn the object.</summary>
public sealed class FareT : TouchTurn
{
    protected override bool OnMySide(float x, int half) => x > half;
}
