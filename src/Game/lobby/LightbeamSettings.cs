namespace Brakmoor.Game.Lobby;

/// <summary>Shape of a light beam mesh, kept as a shared asset for scenes that want one.</summary>
public sealed class LightbeamSettings : Asset
{
    public float RadiusTop = 1f;
    public float RadiusBottom = 5f;
    public float Length = 10f;
    public int Subdivisions = 25;
    public int SubdivisionsHeight = 6;
}
