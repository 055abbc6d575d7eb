namespace Brakmoor.Game;

/// <summary>The scoreboard, team selection and round-end podium windows of the match controller.</summary>
public sealed partial class Scoreboard : Behaviour
{
    public RoomController? rc;
    /// <summary>The scoreboard window is open; the controller sets it every frame.</summary>
    public bool OpenScore;
    /// <summary>Round-end podiums shown in this scene.</summary>
    public int podiumsShown;
    public bool canvasShown = true;

    /// <summary>Shows the round-end podium.</summary>
    public void ScoreBoardFinishOn()
    {
        podiumsShown++;
        canvasShown = false;
    }

    /// <summary>Shows the display canvas again after the podium.</summary>
    public void CanvaOn() => canvasShown = true;
}
