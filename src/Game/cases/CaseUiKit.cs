/*
 * Builds the canvas objects of the case screens in code, so that their size, place and look are
 * decided in one spot. Boxes, icons, labels and controls go through Node, which sets the
 * rectangle, and are then dressed through the components it created; full-size pieces go through
 * Stretch. Composite controls build their parts as children and then hand them to the control
 * component, as the slider does with its fill and handle. Decoration gives up pointer input so
 * that clicks reach the control beneath it. Nothing is kept between calls but the fixed colours
 * and anchors. Tile alone takes no parent, so its caller has to place it.
 */
using Brakmoor.Game.Content.Cases;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases;

/// <summary>
/// Builders of the case scene's canvas objects in one look: dark rounded cards, light text, an amber accent.
/// Places are given by an anchor in the parent (also the pivot) and an offset in pixels, y up.
/// </summary>
internal static class CaseUiKit
{
    /// <summary>
    /// Colour parts run from 0 to 1 and the fourth is opacity: Shade at 0.78 lets the screen behind
    /// it show through, while Ink is solid.
    /// </summary>
    public static readonly Color Ink = new(0.94f, 0.95f, 0.97f, 1f);
    public static readonly Color Muted = new(0.62f, 0.66f, 0.74f, 1f);
    public static readonly Color Accent = new(1f, 0.72f, 0.22f, 1f);
    public static readonly Color Card = new(0.13f, 0.14f, 0.19f, 0.97f);
    public static readonly Color Raised = new(0.21f, 0.23f, 0.30f, 1f);
    public static readonly Color Danger = new(0.84f, 0.30f, 0.30f, 1f);
    public static readonly Color Shade = new(0.02f, 0.02f, 0.03f, 0.78f);

    /// <summary>
    /// Fractions of the parent's rectangle, with (0, 0) at its bottom left and (1, 1) at its top
    /// right.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f),
        Left = new(0f, 0.5f), Right = new(1f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// Both anchors and the pivot share one point, so size is the object's real size and pos is the
    /// gap between matching points. With TopRight and pos (-10, -10) the object's top right corner
    /// lies 10 pixels in from the parent's. With anchors set apart, sizeDelta would be added to the
    /// parent's span instead.
    /// </summary>
    public static SceneObject Node(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, params Type[] types)
    {
        var go = new SceneObject(name, parent, [typeof(RectTransform), .. types]);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return go;
    }

    public static SceneObject Stretch(string name, Transform parent, params Type[] types) => Lobby.LobbyUi.Fill(name, parent, types);

    /// <summary>
    /// Leaves raycastTarget at its default, where Box and Icon switch it off.
    /// </summary>
    public static Image FillImage(string name, Transform parent, Color color)
    {
        var image = Stretch(name, parent, typeof(Image)).GetComponent<Image>()!;
        image.color = color;
        return image;
    }

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, bool rounded = true)
    {
        var image = Node(name, parent, anchor, pos, size, typeof(Image)).GetComponent<Image>()!;
        image.color = color;
        // Slicing keeps the panel's corners at one size however far the box is stretched; without
        // rounding the image has no sprite and is a plain rectangle.
        if (rounded)
        {
            image.sprite = CaseArt.Panel;
            image.type = Image.Type.Sliced;
        }
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The sprite may be left null here and set later; preserveAspect then fits any picture inside
    /// size without distorting it.
    /// </summary>
    public static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Sprite? sprite = null)
    {
        var image = Node(name, parent, anchor, pos, size, typeof(Image)).GetComponent<Image>()!;
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string text, int fontSize = 18,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Node(name, parent, anchor, pos, size, typeof(Text)).GetComponent<Text>()!;
        t.text = text;
        t.fontSize = fontSize;
        // A null colour stands for Ink because a default parameter value must be a compile-time
        // constant, which a static readonly colour is not.
        t.color = color ?? Ink;
        t.alignment = align;
        t.raycastTarget = false;
        return t;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string caption, Action onClick,
        Color? fill = null, Color? ink = null, int fontSize = 18)
    {
        var go = Node(name, parent, anchor, pos, size, typeof(Image), typeof(Button));
        var image = go.GetComponent<Image>()!;
        image.sprite = CaseArt.Panel;
        image.type = Image.Type.Sliced;
        image.color = fill ?? Raised;
        // The caption covers the whole button, but Label turns its raycastTarget off, so the press
        // lands on the button's own image.
        Label("Text", go.transform, Centre, Vector2.zero, size, caption, fontSize, ink ?? Ink);
        var b = go.GetComponent<Button>()!;
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A primary action: amber with dark text.</summary>
    public static Button Primary(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string caption, Action onClick)
        => Button(name, parent, anchor, pos, size, caption, onClick, Accent, new Color(0.1f, 0.08f, 0.04f, 1f), 20);

    public static Toggle Toggle(string name, Transform parent, Vector2 anchor, Vector2 pos)
    {
        var go = Node(name, parent, anchor, pos, new Vector2(34, 34), typeof(Image), typeof(Toggle));
        var box = go.GetComponent<Image>()!;
        box.sprite = CaseArt.Panel;
        box.type = Image.Type.Sliced;
        box.color = Raised;
        var check = Icon("Checkmark", go.transform, Centre, Vector2.zero, new Vector2(26, 26), CaseArt.Check);
        check.color = Accent;
        var t = go.GetComponent<Toggle>()!;
        // The toggle shows and hides this graphic with its state, so callers need not touch the
        // check mark.
        t.graphic = check;
        return t;
    }

    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 pos, float width)
    {
        var go = Node(name, parent, anchor, pos, new Vector2(width, 24), typeof(Image), typeof(Slider));
        var track = go.GetComponent<Image>()!;
        // Invisible but still there: the clear image gives the slider a pointer area 24 pixels
        // high, while the visible track is 8.
        track.color = new Color(0f, 0f, 0f, 0f);
        Box("Track", go.transform, Centre, Vector2.zero, new Vector2(width, 8), Raised).rectTransform.sizeDelta = new Vector2(width, 8);
        // The area is as wide as the slider and as high as the track, so the stretched fill inside
        // it matches the track when the slider is full.
        var fillArea = Node("Fill Area", go.transform, Left, Vector2.zero, new Vector2(width, 8));
        var fill = Stretch("Fill", fillArea.transform, typeof(Image));
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.color = Accent;
        fillImage.raycastTarget = false;
        var handleArea = Stretch("Handle Area", go.transform);
        var handle = Node("Handle", handleArea.transform, Left, Vector2.zero, new Vector2(22, 22), typeof(Image));
        var knob = handle.GetComponent<Image>()!;
        knob.sprite = CaseArt.Knob;
        knob.raycastTarget = false;
        var s = go.GetComponent<Slider>()!;
        // From here the slider drives the fill and the handle itself as its value changes, so
        // their anchors should not be set by hand afterwards.
        s.fillRect = fill.GetComponent<RectTransform>();
        s.handleRect = handle.GetComponent<RectTransform>();
        s.targetGraphic = knob;
        return s;
    }

    /// <summary>A clipped scroll view whose content is a grid of cells, spread evenly across the view's width.</summary>
    public static (ScrollRect Scroll, Transform Content) Grid(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2 cell)
    {
        var view = Node(name, parent, anchor, pos, size, typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        var back = view.GetComponent<Image>()!;
        // The clear image lets the view take drags and wheel turns in the gaps between cells as
        // well.
        back.color = new Color(0f, 0f, 0f, 0f);
        var content = Lobby.LobbyUi.ListContent("Content", view.transform, typeof(GridLayoutGroup));
        content.GetComponent<GridLayoutGroup>()!.cellSize = cell;
        content.AddComponent<Quenwick.EqualPadding>();
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = content.GetComponent<RectTransform>();
        // The view is its own viewport, so the mask that clips the cells and the area the scroll
        // is measured against are the same rectangle.
        scroll.viewport = view.GetComponent<RectTransform>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 2f;
        // Cells belong under the returned content, not under the view, or the grid would neither
        // lay them out nor scroll them.
        return (scroll, content.transform);
    }

    /// <summary>A tile for a list: a rounded card whose gradient runs from a colour at its top to dark at its foot.</summary>
    public static SceneObject Tile(string name, Vector2 size)
    {
        var go = new SceneObject(name, typeof(RectTransform), typeof(Image), typeof(Button));
        go.GetComponent<RectTransform>()!.sizeDelta = size;
        var image = go.GetComponent<Image>()!;
        // The card art is asked for at half size in whole pixels: a tile of 180 by 201 gives 90 by
        // 100, as the cast and the integer division both drop the rest.
        image.sprite = CaseArt.RoundedCard((int)size.x / 2, (int)size.y / 2, 8);
        var g = go.AddComponent<Quenwick.Gradient>();
        // This is the dark foot; color1 is left unset here for whoever fills the tile, as
        // ThisInventorySkinUI.Show does with a gradient on its object.
        g.color2 = new Color(0.10f, 0.11f, 0.15f, 1f);
        return go;
    }
}
