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
