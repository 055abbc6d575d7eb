namespace Brakmoor.Platform.UI;

/// <summary>Where a graphic lands on screen: an unrotated rectangle (top-left origin) and a rotation about the pivot.</summary>
internal readonly record struct ScreenQuad(Rect Rect, float Rotation, Vector2 Pivot)
{
    [ThreadStatic] private static Vector3[]? _corners;

    public static ScreenQuad Of(RectTransform rt, float screenHeight)
    {
        var c = _corners ??= new Vector3[4];
        rt.GetWorldCorners(c);
        var w = (c[3] - c[0]).magnitude;
        var h = (c[1] - c[0]).magnitude;
        var angle = MathF.Atan2(c[3].y - c[0].y, c[3].x - c[0].x) * Mathf.Rad2Deg;
        if (MathF.Abs(angle) < 0.01f)
            return new ScreenQuad(Rect.MinMaxRect(MathF.Min(c[0].x, c[2].x), screenHeight - MathF.Max(c[0].y, c[2].y),
                MathF.Max(c[0].x, c[2].x), screenHeight - MathF.Min(c[0].y, c[2].y)), 0, Vector2.zero);
        var p = rt.transform.position;
        var piv = rt.pivot;
        var x0 = p.x - piv.x * w;
        var y0 = p.y - piv.y * h;
        return new ScreenQuad(new Rect(x0, screenHeight - (y0 + h), w, h), -angle, new Vector2(p.x, screenHeight - p.y));
    }
}

internal sealed class UiPaint
{
    public required IDraw2D Draw;
    public float ScreenHeight;
    public float Alpha = 1f;
}

/// <summary>Base of everything a canvas draws: a colour, a pointer-target flag and a per-graphic fade.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Set by selectables for their hover/press tint; multiplies the colour.</summary>
    internal Color tint = Color.white;
    private CanvasRenderer? _renderer;
    private float _fadeFrom, _fadeTo, _fadeTime, _fadeDuration;
    private bool _fadeIgnoreTimeScale;

    public CanvasRenderer canvasRenderer => _renderer ??= new CanvasRenderer();
    public RectTransform rectTransform => UiTree.Rect(gameObject);
    public Canvas? canvas => GetComponentInParent<Canvas>();

    public virtual Texture2D? mainTexture => null;

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0) { canvasRenderer.SetAlpha(alpha); _fadeDuration = 0; return; }
        _fadeFrom = canvasRenderer.GetAlpha();
        _fadeTo = alpha;
        _fadeTime = 0;
        _fadeDuration = duration;
        _fadeIgnoreTimeScale = ignoreTimeScale;
        UiSystem.Of(gameObject.device).Fading(this);
    }

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        tint = new Color(target.r, target.g, target.b, useAlpha ? target.a : tint.a);
    }

    /// <summary>Advances a cross-fade; false once it is over.</summary>
    internal bool TickFade(TimeState clock)
    {
        if (_fadeDuration <= 0) return false;
        _fadeTime += _fadeIgnoreTimeScale ? clock.unscaledDeltaTime : clock.deltaTime;
        var t = Mathf.Clamp01(_fadeTime / _fadeDuration);
        canvasRenderer.SetAlpha(_fadeFrom + (_fadeTo - _fadeFrom) * t);
        if (t >= 1) _fadeDuration = 0;
        return _fadeDuration > 0;
    }

    internal Color DrawColor(UiPaint p)
    {
        var c = color * tint;
        c.a *= p.Alpha * canvasRenderer.GetAlpha();
        return c;
    }

    public virtual void SetAllDirty() { }
    public virtual void SetVerticesDirty() { }
    public virtual void SetNativeSize() { }

    /// <summary>Size the content wants, for layout groups and fitters; negative when it has no opinion.</summary>
    internal virtual Vector2 PreferredSize => new(-1, -1);

    internal abstract void Paint(UiPaint p, ScreenQuad q);

    internal override void AfterClone()
    {
        base.AfterClone();
        // The copy fades on its own.
        if (_renderer is null) return;
        var a = _renderer.GetAlpha();
        _renderer = new CanvasRenderer();
        _renderer.SetAlpha(a);
    }
}

/// <summary>Keeps children drawn and hit only inside this object's rectangle.</summary>
public sealed class RectMask2D : Behaviour { }

/// <summary>Clips children to this object's rectangle; its own graphic is drawn only when showMaskGraphic is on.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
