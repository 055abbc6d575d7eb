namespace Brakmoor.Game;

/// <summary>
/// Short messages to the player at the top of the window, over every scene and window: one at a time for a few
/// seconds each, the rest waiting their turn; the same text is never queued twice.
/// </summary>
public sealed class NoticeBoard : Behaviour
{
    public const string ObjectName = "_Notices";
    public const float Seconds = 7f;

    private readonly Queue<string> _waiting = new();
    private string? _shown;
    private float _left;
    private GUIStyle? _style;
    private (string? Text, float Most, float Width, float Height) _measured;

    /// <summary>Every notice shown or waiting, oldest first.</summary>
    public IEnumerable<string> Pending => _shown is null ? _waiting : _waiting.Prepend(_shown);

    /// <summary>Shows a notice on the running device, after those already waiting.</summary>
    public static void Post(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        var board = Find();
        if (board is null)
        {
            var go = new SceneObject(ObjectName);
            DontDestroyOnLoad(go);
            board = go.AddComponent<NoticeBoard>();
        }
        if (board.Pending.Contains(text)) return;
        board._waiting.Enqueue(text);
    }

    public static NoticeBoard? Find() => SceneObject.Find(ObjectName) is { } go ? go.GetComponent<NoticeBoard>() : null;

    public override void Update()
    {
        if (_shown is not null && (_left -= Time.unscaledDeltaTime) > 0f) return;
        _shown = _waiting.Count > 0 ? _waiting.Dequeue() : null;
        _left = Seconds;
    }

    public override void OnGUI()
    {
        if (_shown is null) return;
        GUI.depth = -1000;
        _style ??= new GUIStyle(GUI.skin.box) { wordWrap = true, fontSize = 16, alignment = TextAnchor.MiddleCenter, padding = new RectOffset(12, 12, 8, 8) };
        _style.normal.textColor = Color.white;
        var most = Mathf.Min(620f, Screen.width - 20f);
        // Measured again only when the notice or the room changes: the label lays the text out anyway. As wide as its
        // words (a little spare so they do not wrap), so a short one leaves the lobby's profile card clear.
        if (!ReferenceEquals(_measured.Text, _shown) || _measured.Most != most)
        {
            var content = new GUIContent(_shown);
            var fit = Mathf.Min(most, _style.CalcSize(content).x + 2f);
            _measured = (_shown, most, fit, _style.CalcHeight(content, fit));
        }
        var (w, h) = (_measured.Width, _measured.Height);
        var r = new Rect((Screen.width - w) / 2f, 12f, w, h);
        GUI.color = new Color(0f, 0f, 0f, 0.8f);
        GUI.DrawTexture(r, Texture2D.whiteTexture);
        GUI.color = Color.white;
        GUI.Label(r, _shown, _style);
    }
}
