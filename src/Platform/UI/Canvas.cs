namespace Brakmoor.Platform.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// A screen overlay holding a UI tree. Its own rectangle is the screen; canvases draw by sortingOrder after the
/// 3D view and before the immediate-mode GUI; their children draw depth-first in sibling order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public bool overrideSorting;
    public float scaleFactor = 1f;
    public bool pixelPerfect;

    public RectTransform rectTransform => UiTree.Rect(gameObject);

    public bool isRootCanvas => transform.parent is null || transform.parent.gameObject.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } up) c = up;
            return c;
        }
    }

    public override void OnEnable()
    {
        UiSystem.Of(device).Register(this);
        EventSystem.Of(device);
    }
    public override void OnDisable() => UiSystem.Of(device).Unregister(this);
    public override void OnDestroy() => UiSystem.Of(device).Unregister(this);

    /// <summary>Fits the canvas rectangle to the screen: pivot at the centre, scaled by the scale factor.</summary>
    internal void FitToScreen()
    {
        if (!isRootCanvas) return;
        var rt = rectTransform;
        var screen = RectTransform.ScreenSize();
        var f = scaleFactor <= 0 ? 1f : scaleFactor;
        rt.rootSize = screen / f;
        var t = transform;
        var want = new Vector3(screen.x / 2f, screen.y / 2f, 0);
        if (t.localPosition != want) t.localPosition = want;
        var scale = new Vector3(f, f, 1);
        if (t.localScale != scale) t.localScale = scale;
    }
}

/// <summary>Scales a canvas to a reference resolution, matching width or height.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(800, 600);
    /// <summary>0 matches the width, 1 the height, in between blends them.</summary>
    public float matchWidthOrHeight;
    public float scaleFactor = 1f;

    public override void Update() => Apply();

    internal void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        if (uiScaleMode != ScaleMode.ScaleWithScreenSize) { canvas.scaleFactor = scaleFactor; return; }
        var screen = RectTransform.ScreenSize();
        var lw = MathF.Log2(screen.x / referenceResolution.x);
        var lh = MathF.Log2(screen.y / referenceResolution.y);
        canvas.scaleFactor = MathF.Pow(2, lw + (lh - lw) * matchWidthOrHeight);
    }
}

/// <summary>Fades, disables and hides from the pointer a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>The per-graphic alpha used by cross-fades.</summary>
public sealed class CanvasRenderer
{
    private float _alpha = 1f;
    public float GetAlpha() => _alpha;
    public void SetAlpha(float a) => _alpha = a;
    public Color GetColor() => new(1, 1, 1, _alpha);
    public void SetColor(Color c) => _alpha = c.a;
    public bool cull { get; set; }
}
