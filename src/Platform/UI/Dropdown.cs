/*
 * Keeps an index into a list of options, mirrors the chosen one in the caption, and builds the
 * open list anew whenever it is shown. Apart from clearing, the index changes only through Set,
 * which clamps it, updates the caption and then raises onValueChanged. A click opens the list
 * under the root canvas; the rows and the full-size blocker carry a DropdownItem that reports its
 * index to Pick, which stores it and closes the list. _list is the only record of the open list,
 * so it must be destroyed before the reference is dropped.
 */
namespace Brakmoor.Platform.UI;

/// <summary>A caption showing the chosen option; a click opens a list below it, and picking an entry sets value.</summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) => this.text = text;
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
        public OptionData(Sprite? image) => this.image = image;
    }

    [Serializable] public sealed class DropdownEvent : UiEvent<int> { }

    private int _value;
    public List<OptionData> options = new();
    public Text? captionText;
    public Image? captionImage;
    public RectTransform? template;
    public float itemHeight = 28f;
    public Color listColor = new(0.1f, 0.11f, 0.13f, 0.97f);
    public Color itemHighlightColor = new(0.3f, 0.33f, 0.38f, 1f);
    public DropdownEvent onValueChanged = new();

    private SceneObject? _list;

    public int value { get => _value; set => Set(value, true); }
    /// <summary>
    /// A SceneObject reference can be non-null and still convert to false, so both tests are needed
    /// before the list counts as open.
    /// </summary>
    public bool IsExpanded => _list is not null && _list;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. An empty list has its own case because
        // Math.Clamp throws when the upper bound is -1.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        var changed = v != _value;
        _value = v;
        // The caption is updated before the event, so handlers see the new value and text. Setting
        // the same index again refreshes the caption but raises nothing.
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // The options list is public and can shrink without Set running, so an index past the end
        // shows a blank caption instead of throwing.
        var o = _value < options.Count ? options[_value] : null;
        if (captionText is not null) captionText.text = o?.text ?? "";
        if (captionImage is not null) { captionImage.sprite = o?.image; captionImage.enabled = o?.image is not null; }
    }

    public void AddOptions(List<string> list) { options.AddRange(list.Select(s => new OptionData(s))); RefreshShownValue(); }
    public void AddOptions(List<OptionData> list) { options.AddRange(list); RefreshShownValue(); }
    public void AddOptions(List<Sprite> list) { options.AddRange(list.Select(s => new OptionData(s))); RefreshShownValue(); }
    /// <summary>
    /// Resets the index directly, so onValueChanged is not raised even when the value was not 0.
    /// </summary>
    public void ClearOptions() { options.Clear(); _value = 0; RefreshShownValue(); }

    public override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list: a screen-wide catcher that closes it, and one row per option under the caption.</summary>
    public void Show()
    {
        if (IsExpanded || GetComponentInParent<Canvas>()?.rootCanvas is not { } canvas) return;
        var root = canvas.transform;
        _list = new SceneObject("Dropdown List", root, typeof(RectTransform));
        var listRt = _list.GetComponent<RectTransform>()!;
        Stretch(listRt);
        var blocker = new SceneObject("Blocker", _list.transform, typeof(RectTransform), typeof(Image), typeof(DropdownItem));
        Stretch(blocker.GetComponent<RectTransform>()!);
        // Alpha 0 makes Image.Paint return early, while raycastTarget keeps its default of true,
        // so the blocker is unseen yet can be hit.
        blocker.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        blocker.GetComponent<DropdownItem>()!.Init(this, -1);

        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var width = (corners[3] - corners[0]).magnitude;
        var panel = new SceneObject("Panel", _list.transform, typeof(RectTransform), typeof(Image));
        var prt = panel.GetComponent<RectTransform>()!;
        prt.anchorMin = prt.anchorMax = Vector2.zero;
        // The pivot is the panel's top-left corner and is placed on the dropdown's bottom-left
        // corner, so the list hangs down from there.
        prt.pivot = new Vector2(0, 1);
        // Leaves a margin of 2 above and below the rows: 5 options at a height of 28 give 144.
        prt.sizeDelta = new Vector2(width, itemHeight * options.Count + 4);
        prt.position = new Vector3(corners[0].x, corners[0].y, 0);
        panel.GetComponent<Image>()!.color = listColor;
        for (var i = 0; i < options.Count; i++)
        {
            var row = new SceneObject("Item " + i + ": " + options[i].text, panel.transform, typeof(RectTransform), typeof(Image), typeof(DropdownItem));
            var rrt = row.GetComponent<RectTransform>()!;
            rrt.anchorMin = new Vector2(0, 1); rrt.anchorMax = new Vector2(1, 1);
            rrt.pivot = new Vector2(0.5f, 1);
            rrt.sizeDelta = new Vector2(-4, itemHeight);
            rrt.anchoredPosition = new Vector2(0, -2 - i * itemHeight);
            var img = row.GetComponent<Image>()!;
            img.color = i == _value ? itemHighlightColor : new Color(0, 0, 0, 0);
            row.GetComponent<DropdownItem>()!.Init(this, i);
            var label = new SceneObject("Item Label", row.transform, typeof(RectTransform), typeof(Text));
            Stretch(label.GetComponent<RectTransform>()!, 8);
            var t = label.GetComponent<Text>()!;
            t.text = options[i].text;
            t.font = captionText?.font;
            t.fontSize = captionText?.fontSize ?? 14;
            t.color = captionText?.color ?? Color.white;
            t.alignment = TextAnchor.MiddleLeft;
            t.raycastTarget = false;
        }
    }

    private static void Stretch(RectTransform rt, float inset = 0)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = new Vector2(-2 * inset, 0);
        rt.anchoredPosition = Vector2.zero;
    }

    public void Hide()
    {
        if (_list is not null && _list) EngineObject.Destroy(_list);
        _list = null;
    }

    internal void Pick(int index)
    {
        // Handlers of onValueChanged run before the list closes; -1 from the blocker closes it
        // with the value unchanged.
        if (index >= 0) value = index;
        Hide();
    }

    /// <summary>
    /// The list hangs off the root canvas, not this object, so it has to be removed explicitly.
    /// </summary>
    public override void OnDisable() => Hide();

    internal override void AfterClone()
    {
        base.AfterClone();
        // A copy that kept this reference would count as open and would destroy the source's list
        // on Hide.
        _list = null;
    }
}

/// <summary>A row of an open drop-down list (or the catcher around it, index -1).</summary>
internal sealed class DropdownItem : Behaviour, IPointerClickHandler
{
    private Dropdown? _owner;
    private int _index;

    public void Init(Dropdown owner, int index) { _owner = owner; _index = index; }

    public void OnPointerClick(PointerEventData eventData) => _owner?.Pick(_index);
}
