namespace Brakmoor.Game;

public static partial class SoldierTemplate
{
    /// <summary>A still figure of the soldier's body for the round-end podium: the same parts, no animation.</summary>
    public static SceneObject PodiumFigure(SceneObject parent, string name, Color team, Color trousers)
    {
        var body = Figure(parent, name, team, trousers);
        foreach (var anim in body.GetComponents<SoldierAnimation>()) EngineObject.DestroyImmediate(anim);
        return body;
    }
}
