using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>Small builders for the front end's canvas objects.</summary>
internal static class LobbyUi
{
    public static SceneObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new SceneObject(name, typeof(RectTransform), typeof(Canvas));
        go.GetComponent<Canvas>()!.sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A child centred on its parent at an offset (y up), of the given size.</summary>
    public static SceneObject Element(string name, Transform parent, Vector2 offset, Vector2 size, params Type[] types)
    {
        var go = new SceneObject(name, parent, [typeof(RectTransform), .. types]);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return go;
    }

    /// <summary>A child filling its parent.</summary>
    public static SceneObject Fill(string name, Transform parent, params Type[] types)
    {
        var go = new SceneObject(name, parent, [typeof(RectTransform), .. types]);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        return go;
    }

    /// <summary>A scroll list's content: across its parent's width from the top, as tall as its layout's children.</summary>
    public static SceneObject ListContent(string name, Transform parent, Type layout)
    {
        var go = new SceneObject(name, parent, [typeof(RectTransform), layout, typeof(ContentSizeFitter)]);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        go.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return go;
    }

    public static Text Label(string name, Transform parent, Vector2 offset, Vector2 size, string text, int fontSize = 18)
    {
        var t = Element(name, parent, offset, size, typeof(Text)).GetComponent<Text>()!;
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.white;
        return t;
    }

    public static Button Button(string name, Transform parent, Vector2 offset, Vector2 size, string caption, Action onClick)
    {
        var go = Element(name, parent, offset, size, typeof(Image), typeof(Button));
        go.GetComponent<Image>()!.color = new Color(0.25f, 0.27f, 0.32f, 1f);
        Label("Text", go.transform, Vector2.zero, size, caption, 16).raycastTarget = false;
        var b = go.GetComponent<Button>()!;
        b.onClick.AddListener(onClick);
        return b;
    }
}

/// <summary>How a menu button looks.</summary>
internal enum ButtonLook { Plain, Accent }

/// <summary>The menu's canvas builders: rectangles placed from the parent's lower-left corner, y up, in pixels.</summary>
internal static class MenuUi
{
    public static readonly Color Accent = new(1f, 0.62f, 0.15f, 1f);
    public static readonly Color Ink = new(0.93f, 0.94f, 0.96f, 1f);
    public static readonly Color Muted = new(0.64f, 0.67f, 0.72f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);

    public static SceneObject Box(string name, Transform parent, float x, float y, float w, float h, params Type[] types)
    {
        var go = new SceneObject(name, parent, [typeof(RectTransform), .. types]);
        go.GetComponent<RectTransform>()!.SetLowerLeft(x, y, w, h);
        return go;
    }

    /// <summary>A stretched, sliced picture (or a plain tinted rectangle without one).</summary>
    public static Image Panel(string name, Transform parent, float x, float y, float w, float h, Sprite? sprite, Color? color = null)
    {
        var image = Box(name, parent, x, y, w, h, typeof(Image)).GetComponent<Image>()!;
        image.sprite = sprite;
        image.type = sprite is { border: var b } && b != default ? Image.Type.Sliced : Image.Type.Simple;
        image.color = color ?? Color.white;
        return image;
    }

    /// <summary>A full-size dark layer that also takes the pointer, so what lies under a modal panel stays still.</summary>
    public static Image Shade(string name, Transform parent, Color? color = null)
    {
        var image = LobbyUi.Fill(name, parent, typeof(Image)).GetComponent<Image>()!;
        image.color = color ?? Dim;
        return image;
    }

    public static Text Label(string name, Transform parent, float x, float y, float w, float h, string text, int size,
        TextAnchor anchor = TextAnchor.MiddleLeft, Color? color = null, bool outline = false)
    {
        var t = Box(name, parent, x, y, w, h, typeof(Text)).GetComponent<Text>()!;
        t.text = text;
        t.fontSize = size;
        t.alignment = anchor;
        t.color = color ?? Ink;
        t.raycastTarget = false;
        t.supportRichText = false;
        if (outline)
        {
            var o = t.gameObject.AddComponent<Outline>();
            o.effectColor = new Color(0f, 0f, 0f, 0.65f);
        }
        return t;
    }

    /// <summary>A label that shows caption N of the language table (upper-cased), or its fallback where the table has none.</summary>
    public static Text Caption(string name, Transform parent, float x, float y, float w, float h, int caption, string fallback, int size,
        TextAnchor anchor = TextAnchor.MiddleLeft, Color? color = null)
    {
        var t = Label(name, parent, x, y, w, h, fallback, size, anchor, color);
        var c = t.gameObject.AddComponent<MenuCaption>();
        c.caption = caption;
        c.fallback = fallback;
        return t;
    }

    /// <summary>A button whose icons and texts tint on hover and press; its listeners run in order.</summary>
    public static Button Button(string name, Transform parent, float x, float y, float w, float h, string caption, ButtonLook look,
        int textSize, params Action[] onClick)
    {
        var bg = Panel(name, parent, x, y, w, h, look == ButtonLook.Accent ? MenuArt.Accent : MenuArt.Button);
        var go = bg.gameObject;
        // The tint replaces the text colour on every pointer event, so captions start in the same white.
        Label("Text", go.transform, 14, 0, w - 28, h, caption, textSize, TextAnchor.MiddleCenter, Color.white, look == ButtonLook.Accent);
        var b = go.AddComponent<Button>();
        b.targetGraphic = bg;
        b.transition = Selectable.Transition.None;
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(1f, 0.93f, 0.78f, 1f);
        colors.pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f);
        b.colors = colors;
        foreach (var a in onClick) b.onClick.AddListener(a);
        go.AddComponent<PressedBtn>();
        return b;
    }

    /// <summary>The caption text of a button made by <see cref="Button"/>.</summary>
    public static Text TextOf(Button b) => b.transform.Find("Text")!.GetComponent<Text>()!;

    /// <summary>Makes a button's caption follow caption N of the language table.</summary>
    public static Button Localised(this Button b, int caption)
    {
        var t = TextOf(b);
        var c = t.gameObject.AddComponent<MenuCaption>();
        c.caption = caption;
        c.fallback = t.text;
        return b;
    }

    public static void Show(SceneObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }
}

/// <summary>Keeps a text on caption N of the lobby's language table, so a language change shows at once.</summary>
public sealed class MenuCaption : Behaviour
{
    public int caption;
    public string fallback = "";
    private Text? _text;

    public override void Awake() => _text = GetComponent<Text>();

    public override void Update()
    {
        if (_text is null) return;
        var menu = ConnectMenu.Instance;
        var s = menu ? menu!.Caption(caption) : "";
        _text.text = s.Length > 0 ? ExtraText.Upper(s) : fallback;
    }
}

/// <summary>Shows other panels whenever its own object is shown.</summary>
public sealed class ShowWith : Behaviour
{
    public SceneObject?[] targets = [];

    public override void OnEnable()
    {
        foreach (var t in targets) MenuUi.Show(t, true);
    }
}

/// <summary>Shows a panel a moment after a button press, once the screen has gone dark.</summary>
public sealed class PanelTimer : Behaviour
{
    public void ShowAfter(SceneObject? panel, float seconds) => StartCoroutine(Later(panel, seconds));

    private static System.Collections.IEnumerator Later(SceneObject? panel, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        MenuUi.Show(panel, true);
    }
}
