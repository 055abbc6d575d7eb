using Brakmoor.Game.Content.Soldiers;

namespace Brakmoor.Game;

public static partial class SoldierTemplate
{
    /// <summary>A still figure of the soldier's body for the round-end podium: the same parts, no animation.</summary>
    public static SceneObject PodiumFigure(SceneObject parent, string name, FigureStyle style)
    {
        var body = Figure(parent, name, style);
        foreach (var anim in body.GetComponents<SoldierAnimation>()) EngineObject.DestroyImmediate(anim);
        return body;
    }
}
