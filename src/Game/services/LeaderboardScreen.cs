using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Services;

/// <summary>
/// One board's screen on a canvas: a title, the 20-row list container with its row template, and the
/// paging and refresh buttons. Built in code so the lobby needs no authored layout.
/// </summary>
public sealed class LeaderboardScreen : Behaviour
{
    public const float RowHeight = 22f;
    private const int RefreshCaption = 27;
    private const float Width = 420f, ButtonHeight = 28f, TitleHeight = 30f;

    public LeaderboardBoard? board;
    public Button? firstButton, prevButton, nextButton, lastButton, refreshButton;
    /// <summary>Shown over the empty list while the newest download failed.</summary>
    public Text? notLoaded;

    /// <summary>Full size of the screen: title, 20 rows and the button bar.</summary>
    public static Vector2 Size => new(Width, TitleHeight + ScorePager.RowsPerPage * RowHeight + ButtonHeight + 12f);

    /// <summary>
    /// Builds the screen under a canvas object (its lower-left corner at <paramref name="position"/>) and wires it to
    /// the board; its title is text <paramref name="titleId"/> of the language file.
    /// </summary>
    public static LeaderboardScreen Build(Transform parent, LeaderboardBoard board, string titleId, Vector2 position)
    {
        var root = Box("Leaderboard " + titleId, parent, position.x, position.y, Size.x, Size.y, typeof(Image));
        root.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0.6f);
        var screen = root.AddComponent<LeaderboardScreen>();
        screen.board = board;

        Label("Title", root.transform, 8, Size.y - TitleHeight, Width - 16, TitleHeight, "", 18, TextAnchor.MiddleCenter).Tr(titleId);

        var rows = Box("Rows", root.transform, 8, ButtonHeight + 8, Width - 16, ScorePager.RowsPerPage * RowHeight, typeof(VerticalLayoutGroup));
        var layout = rows.GetComponent<VerticalLayoutGroup>()!;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        board.parentTransform = rows.transform;
        board.textGenerate = RowTemplate(Width - 16);
        screen.notLoaded = Label("NotLoaded", root.transform, 8, Size.y / 2f - 30f, Width - 16, 60, "", 14, TextAnchor.MiddleCenter).Tr(ExtraText.BoardNotLoaded);
        screen.notLoaded.gameObject.SetActive(false);

        var x = 8f;
        screen.firstButton = Button(root.transform, ref x, "<<", board.firstPage);
        screen.prevButton = Button(root.transform, ref x, "<", board.prevPage);
        screen.nextButton = Button(root.transform, ref x, ">", board.nextPage);
        screen.lastButton = Button(root.transform, ref x, ">>", board.lastPage);
        screen.refreshButton = Button(root.transform, ref x, "Refresh", board.Restart, 96);
        screen.refreshButton.Tr(() => xmlReader.BuiltInText(RefreshCaption));
        return screen;
    }

    /// <summary>
    /// A board shown is a board loaded: its list is downloaded again each time the screen opens, so it never waits
    /// for a press of Refresh (the list read when the lobby started may predate this player's own upload).
    /// </summary>
    public override void OnEnable()
    {
        if (board && board!.parentTransform) board.Restart();
    }

    public override void Update()
    {
        var failed = board && board!.State.notLoaded;
        if (notLoaded && notLoaded!.gameObject.activeSelf != failed) notLoaded.gameObject.SetActive(failed);
    }

    /// <summary>The row every drawn rank is made from: medal, rank, name, kills and deaths.</summary>
    private static SceneObject RowTemplate(float width)
    {
        var row = SceneObject.CreateTemplate("ScoreRow");
        var rt = row.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(width, RowHeight);
        var see = row.AddComponent<ScoreListSee>();
        see.Top1 = Medals.Gold;
        see.Top2 = Medals.Silver;
        see.Top3 = Medals.Bronze;
        see.RankTop = Box("RankTop", row.transform, 0, 2, RowHeight - 4, RowHeight - 4, typeof(Image)).GetComponent<Image>();
        // Off until the row has started and chosen its medal, so no blank square shows for a frame.
        see.RankTop!.enabled = false;
        see.Rank = Label("Rank", row.transform, RowHeight, 0, 40, RowHeight, "", 14, TextAnchor.MiddleRight);
        see.PlayerName = Label("PlayerName", row.transform, RowHeight + 48, 0, width - RowHeight - 48 - 130, RowHeight, "", 14, TextAnchor.MiddleLeft);
        see.Kill = Label("Kill", row.transform, width - 125, 0, 60, RowHeight, "", 14, TextAnchor.MiddleRight);
        see.Death = Label("Death", row.transform, width - 60, 0, 60, RowHeight, "", 14, TextAnchor.MiddleRight);
        // The second kill column belongs to the narrow layout; kept filled, not shown here.
        see.Kill2 = Label("Kill2", row.transform, width - 125, 0, 60, RowHeight, "", 14, TextAnchor.MiddleRight);
        see.Kill2.gameObject.SetActive(false);
        return row;
    }

    private static Button Button(Transform parent, ref float x, string caption, Action onClick, float width = 56)
    {
        var go = Box(caption, parent, x, 4, width, ButtonHeight, typeof(Image), typeof(Button));
        go.GetComponent<Image>()!.color = new Color(0.25f, 0.25f, 0.25f, 0.9f);
        Label("Text", go.transform, 0, 0, width, ButtonHeight, caption, 14, TextAnchor.MiddleCenter).raycastTarget = false;
        var button = go.GetComponent<Button>()!;
        button.onClick.AddListener(onClick);
        x += width + 6;
        return button;
    }

    private static Text Label(string name, Transform parent, float x, float y, float w, float h, string text, int size, TextAnchor anchor)
    {
        var t = Box(name, parent, x, y, w, h, typeof(Text)).GetComponent<Text>()!;
        t.text = text;
        t.fontSize = size;
        t.alignment = anchor;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rectangle from the parent's lower-left corner.</summary>
    private static SceneObject Box(string name, Transform parent, float x, float y, float w, float h, params Type[] types)
    {
        var go = new SceneObject(name, parent, [typeof(RectTransform), .. types]);
        go.GetComponent<RectTransform>()!.SetLowerLeft(x, y, w, h);
        return go;
    }

    /// <summary>Plain round medals, made once per device.</summary>
    private static class Medals
    {
        private static readonly DeviceLocal<Sprite> _gold = new(() => Disc(new Color32(230, 190, 40, 255)));
        private static readonly DeviceLocal<Sprite> _silver = new(() => Disc(new Color32(190, 195, 205, 255)));
        private static readonly DeviceLocal<Sprite> _bronze = new(() => Disc(new Color32(185, 115, 55, 255)));

        public static Sprite Gold => _gold.Value;
        public static Sprite Silver => _silver.Value;
        public static Sprite Bronze => _bronze.Value;

        private static Sprite Disc(Color32 c)
        {
            const int n = 32;
            var pixels = new Color32[n * n];
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    var dx = x - n / 2f + 0.5f;
                    var dy = y - n / 2f + 0.5f;
                    pixels[y * n + x] = dx * dx + dy * dy <= n * n / 4f ? c : new Color32(0, 0, 0, 0);
                }
            }
            var tex = new Texture2D(n, n);
            tex.SetPixels32(pixels);
            tex.Apply();
            return Sprite.FromTexture(tex);
        }
    }
}
