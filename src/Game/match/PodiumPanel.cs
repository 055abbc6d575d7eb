using Brakmoor.Game.Content.Soldiers;
using Brakmoor.Platform.UI;
namespace Brakmoor.Game;

/// <summary>
/// The podium panel built in code: a small stage far below the map with its own camera, three plinths with four
/// soldier looks each, and an overlay canvas with the names, kills and the clock.
/// </summary>
public static class PodiumPanel
{
    /// <summary>Far enough below any map that the stage camera sees only the stage.</summary>
    public static readonly Vector3 StageOrigin = new(0f, -500f, 0f);

    public static SceneObject Build()
    {
        var root = new SceneObject("ScoreScreen");
        var f = root.AddComponent<ScoreBoardFinish>();

        var stage = new SceneObject("Stage", root.transform);
        stage.transform.position = StageOrigin;
        var cam = new SceneObject("PodiumCamera", stage.transform);
        cam.transform.localPosition = new Vector3(0f, 2.0f, -6.2f);
        cam.transform.localRotation = Quaternion.Euler(8f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.depth = 50f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.07f, 0.08f, 0.1f, 1f);
        var sun = new SceneObject("PodiumLight", stage.transform);
        sun.transform.localRotation = Quaternion.Euler(40f, 20f, 0f);
        sun.AddComponent<Light>().type = LightType.Directional;

        // Second place on the left, first in the middle, third on the right.
        var places = new[] { (x: 0f, h: 0.9f), (x: -2.4f, h: 0.6f), (x: 2.4f, h: 0.35f) };
        var models = new SceneObject[4, 3];
        for (var p = 0; p < 3; p++)
        {
            var plinth = SceneObject.CreatePrimitive(PrimitiveType.Cube);
            plinth.name = "Plinth" + (p + 1);
            plinth.transform.SetParent(stage.transform, false);
            plinth.transform.localPosition = new Vector3(places[p].x, places[p].h / 2f, 0f);
            plinth.transform.localScale = new Vector3(1.8f, places[p].h, 1.4f);
            var r = plinth.GetComponent<MeshRenderer>();
            if (r is not null) r.sharedMaterial = new Material(new Color(0.3f, 0.31f, 0.33f, 1f)) { name = plinth.name };

            var spot = new SceneObject("Place" + (p + 1), stage.transform);
            spot.transform.localPosition = new Vector3(places[p].x, places[p].h, 0f);
            spot.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
            var n = (p + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            models[0, p] = SoldierTemplate.PodiumFigure(spot, "Counter" + n, FigureStyles.Counter);
            models[1, p] = SoldierTemplate.PodiumFigure(spot, "CounterSas" + n, FigureStyles.CounterSecond);
            models[2, p] = SoldierTemplate.PodiumFigure(spot, "Teror" + n, FigureStyles.Terrorist);
            models[3, p] = SoldierTemplate.PodiumFigure(spot, "TerorArtic" + n, FigureStyles.TerroristSecond);
        }
        (f.Counter1, f.Counter2, f.Counter3) = (models[0, 0], models[0, 1], models[0, 2]);
        (f.CounterSas1, f.CounterSas2, f.CounterSas3) = (models[1, 0], models[1, 1], models[1, 2]);
        (f.Teror1, f.Teror2, f.Teror3) = (models[2, 0], models[2, 1], models[2, 2]);
        (f.TerorArtic1, f.TerorArtic2, f.TerorArtic3) = (models[3, 0], models[3, 1], models[3, 2]);

        var canvasGo = new SceneObject("PodiumCanvas", root.transform) { layer = 5 };
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvas.pixelPerfect = true;
        // Names just above the heads of each place's tallest look (first in the middle), kills under the plinths, the clock at the top.
        f.First = Label(canvasGo, "First", new Vector2(0.5f, 0.84f), 26, Color.white);
        f.Two = Label(canvasGo, "Two", new Vector2(0.27f, 0.795f), 22, Color.white);
        f.Three = Label(canvasGo, "Three", new Vector2(0.73f, 0.76f), 22, Color.white);
        f.Kill1 = Label(canvasGo, "Kill1", new Vector2(0.5f, 0.25f), 22, GameSettings.HUDColor);
        f.Kill2 = Label(canvasGo, "Kill2", new Vector2(0.27f, 0.25f), 20, GameSettings.HUDColor);
        f.Kill3 = Label(canvasGo, "Kill3", new Vector2(0.73f, 0.25f), 20, GameSettings.HUDColor);
        f.Time = Label(canvasGo, "Time", new Vector2(0.5f, 0.92f), 30, Color.white);
        return root;
    }

    /// <summary>Height of the podium's name and kill labels.</summary>
    public const float LabelHeight = 40f;

    private static Text Label(SceneObject canvas, string name, Vector2 anchor, int size, Color color)
    {
        var go = new SceneObject(name, canvas.transform) { layer = 5 };
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = new Vector2(320f, LabelHeight);
        rect.anchoredPosition = Vector2.zero;
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        // Names come from players: shown as written, never as colour tags.
        text.supportRichText = false;
        return text;
    }
}
