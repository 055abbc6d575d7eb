namespace Brakmoor.Game;

/// <summary>
/// A square radar centred on its soldier, drawn in the immediate-mode GUI: icons for the scene objects that carry
/// the tags of <see cref="EnemyTag"/> (the enemy team's fire markers, the own team's bodies, bomb objects).
/// The soldier's set-up switches it off; it works as designed once enabled.
/// </summary>
public partial class RadarSystem : Behaviour
{
    public enum Alignment { None = 0, LeftTop = 1, RightTop = 2, LeftBot = 3, RightBot = 4, MiddleTop = 5, MiddleBot = 6 }

    /// <summary>Top-left corner on screen, in GUI pixels; recomputed every frame.</summary>
    public Vector2 inposition;
    public float Size = 400f;
    /// <summary>Range in world units.</summary>
    public float Distance = 100f;
    public Texture2D?[] Navtexture = [];
    public string[] EnemyTag = [];
    public Texture2D? NavCompass, NavBG;
    public Vector2 PositionOffset;
    public Alignment PositionAlignment;
    /// <summary>World units per pixel.</summary>
    public float Scale = 1f;
    public float ScaleIndicator = 1f;
    public bool MapRotation;
    public SceneObject? Player;
    public bool Show = true;
    public Color ColorMult = new(1f, 1f, 1f, 1f);
    public PlayerNetwork? pn;

    public override void Start()
    {
        if (!pn) pn = GetComponent<PlayerNetwork>();
    }

    public override void Update()
    {
        if (!Player) Player = gameObject;
        FillTags();
        if (Scale <= 0f) Scale = 1f;
        inposition = Corner(PositionAlignment, Screen.width, Screen.height, Size, PositionOffset);
    }

    /// <summary>Entries 2, 3 and 5 follow the soldier's team: enemy fire markers, team-mates' bodies, bomb objects.</summary>
    public void FillTags()
    {
        var mode = GameSettings.currentGameMode;
        if (mode is RoomController.ModeTdm or RoomController.ModeNormal)
        {
            if (EnemyTag.Length < 6) return;
            var ct = pn && string.Equals(pn!.TeamName, "CT", StringComparison.Ordinal);
            EnemyTag[2] = ct ? "Teror" : "Counter";
            EnemyTag[3] = ct ? "CT" : "T";
            EnemyTag[5] = ct ? "C4Null" : "C4Take";
        }
        else
        {
            if (EnemyTag.Length < 4) return;
            EnemyTag[2] = "CT";
            EnemyTag[3] = "T";
        }
    }

    /// <summary>The radar's top-left corner for a screen corner. The top-middle place sits one radar height down.</summary>
    public static Vector2 Corner(Alignment a, int w, int h, float s, Vector2 o) => a switch
    {
        Alignment.RightTop => new Vector2(w - s + o.x, o.y),
        Alignment.LeftBot => new Vector2(o.x, h - s + o.y),
        Alignment.RightBot => new Vector2(w - s + o.x, h - s + o.y),
        Alignment.MiddleTop => new Vector2(w / 2 - s / 2f + o.x, s + o.y),
        Alignment.MiddleBot => new Vector2(w / 2 - s / 2f + o.x, h - s + o.y),
        _ => o,
    };

    public Vector2 Centre => inposition + new Vector2(Size / 2f, Size / 2f);

    public override void OnGUI()
    {
        if (!Show) return;
        var color = GUI.color;
        var matrix = GUI.matrix;
        GUI.color = ColorMult;
        var yaw = Player ? Player!.transform.eulerAngles.y : 0f;
        if (MapRotation) GUIUtility.RotateAroundPivot(-yaw, Centre);
        if (NavBG) GUI.DrawTexture(new Rect(inposition.x, inposition.y, Size, Size), NavBG);
        for (var i = 0; i < EnemyTag.Length; i++)
        {
            if (string.IsNullOrEmpty(EnemyTag[i])) continue;
            DrawNav(SceneObject.FindGameObjectsWithTag(EnemyTag[i]), i < Navtexture.Length ? Navtexture[i] : null);
        }
        GUIUtility.RotateAroundPivot(yaw, Centre);
        if (NavCompass)
            GUI.DrawTexture(new Rect(Centre.x - NavCompass!.width / 2f, Centre.y - NavCompass.height / 2f, NavCompass.width, NavCompass.height), NavCompass);
        GUI.matrix = matrix;
        GUI.color = color;
    }

    /// <summary>A world position on the radar: the soldier at the centre, world x to the right, world z up.</summary>
    public Vector2 ConvertToNavPosition(Vector3 pos)
    {
        if (!Player) return Vector2.zero;
        var p = Player!.transform.position;
        return new Vector2(inposition.x + ((pos.x - p.x) + Size * Scale / 2f) / Scale,
            inposition.y + (Size * Scale / 2f - (pos.z - p.z)) / Scale);
    }

    public void DrawNav(SceneObject[] enemylists, Texture2D? navtexture)
    {
        if (navtexture is null) return;
        foreach (var r in NavRects(enemylists, navtexture)) GUI.DrawTexture(r, navtexture);
    }

    /// <summary>Where each object's icon goes: only objects in range whose icon lies inside the radar's circle.</summary>
    public IEnumerable<Rect> NavRects(SceneObject[] enemylists, Texture2D navtexture)
    {
        if (!Player) yield break;
        var centre = Centre;
        var k = ScaleIndicator / MathF.Max(Scale, 1f);
        float w = navtexture.width, h = navtexture.height;
        foreach (var o in enemylists)
        {
            if (!o || Vector3.Distance(o.transform.position, Player!.transform.position) > Distance * Scale) continue;
            var p = ConvertToNavPosition(o.transform.position);
            if ((p - centre).magnitude + navtexture.width / 2 >= Size / 2f) continue;
            yield return new Rect(p.x - k * w / 2f, p.y - k * h / 2f, k * w, k * h);
        }
    }
}
