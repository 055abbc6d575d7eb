namespace Brakmoor.Game;

/// <summary>Marks a ladder trigger; its object's up direction is the climbing direction.</summary>
public sealed class LadderScript : Behaviour
{
    public Transform? thisT;

    public override void Start() => thisT = transform;
}
