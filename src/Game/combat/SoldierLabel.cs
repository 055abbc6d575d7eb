namespace Brakmoor.Game;

/// <summary>
/// A name over a soldier. Its object's position is a viewport point (x and y 0..1 across the screen, as the
/// soldier places it); the label draws its text there, centred, over the shadow text one pixel down and right.
/// </summary>
public sealed class SoldierLabel : Behaviour
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>The shadow under this label; a shadow itself has none and is drawn by its label.</summary>
    public SoldierLabel? shadow;
    public int fontSize = 14;
    private GUIStyle? _style;

    public const float Width = 240f, Height = 24f;

    /// <summary>Where the text is centred, in GUI pixels from the top-left corner.</summary>
    public Vector2 GuiCentre
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.x * Screen.width, (1f - p.y) * Screen.height);
        }
    }

    public override void OnGUI()
    {
        if (shadow is null || string.IsNullOrEmpty(text)) return;
        _style ??= new GUIStyle(GUI.skin.label) { alignment = TextAnchor.MiddleCenter, fontSize = fontSize };
        var c = GuiCentre;
        var r = new Rect(c.x - Width / 2f, c.y - Height / 2f, Width, Height);
        var old = GUI.color;
        GUI.color = shadow.color;
        GUI.Label(new Rect(r.x + 1f, r.y + 1f, r.width, r.height), shadow.text, _style);
        GUI.color = color;
        GUI.Label(r, text, _style);
        GUI.color = old;
    }
}
