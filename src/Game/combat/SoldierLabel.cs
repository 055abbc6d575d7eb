namespace Brakmoor.Game;

/// <summary>
/// A name over a soldier. Its object's position is a viewport point (x and y 0..1 across the screen, as the
/// soldier places it); the label draws its text there, centred, over the shadow text one pixel down and right.
/// </summary>
public sealed class SoldierLabel : Behaviour, IPlainGui
{
    public string text = "";
    public Color color = Color.white;
    private SoldierLabel? _shadow;

    /// <summary>The shadow under this label; a shadow itself has none and is drawn by its label.</summary>
    public SoldierLabel? shadow
    {
        get => _shadow;
        set
        {
            _shadow = value;
            if (value is not null) RestFrom(FrameCallbacks.None);
        }
    }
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
        // A shadow draws nothing of its own: it sits out the GUI pass until it is given a shadow.
        if (_shadow is null)
        {
            RestFrom(FrameCallbacks.OnGUI);
            return;
        }
        if (string.IsNullOrEmpty(text)) return;
        var c = GuiCentre;
        var r = new Rect(c.x - Width / 2f, c.y - Height / 2f, Width, Height);
        if (OffScreen(r)) return;
        _style ??= SharedStyle(GUI.skin.label, fontSize);
        var old = GUI.color;
        GUI.color = _shadow.color;
        GUI.Label(new Rect(r.x + 1f, r.y + 1f, r.width, r.height), _shadow.text, _style);
        GUI.color = color;
        GUI.Label(r, text, _style);
        GUI.color = old;
    }

    // Labels of one size made from one skin's label style share their style: a style of its own for every label was
    // one more object, with its states and offsets, to fetch for each label in each frame.
    private static readonly DeviceLocal<Dictionary<(GUIStyle Skin, int Size), GUIStyle>> Styles = new(() => new());

    private static GUIStyle SharedStyle(GUIStyle skinLabel, int size)
    {
        var styles = Styles.Value;
        if (!styles.TryGetValue((skinLabel, size), out var style))
            styles[(skinLabel, size)] = style = new GUIStyle(skinLabel) { alignment = TextAnchor.MiddleCenter, fontSize = size };
        return style;
    }

    // A soldier behind the camera has its label put far off screen: such a label is left before it opens a GUI layer.
    // Wrapped text keeps within the rectangle's width, so a rectangle's width to either side is a safe margin.
    private bool OffScreen(Rect r)
    {
        if (_style is not { wordWrap: true }) return false;
        var margin = Width + MathF.Abs(_style.contentOffset.x);
        return r.xMax + margin < 0f || r.x - margin > Screen.width;
    }
}
