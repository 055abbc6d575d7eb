/*
 * Gives a colour for a position from 0 to 1, with RGB and alpha taken from two separate key lists.
 * The setters store copies sorted by time, an order Pick needs. Evaluate runs Pick once per list
 * to get two neighbouring keys and a mix factor, then interpolates.
 */
namespace Brakmoor.Platform;

[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

public enum GradientMode { Blend, Fixed }

/// <summary>Colour over 0..1 from separate colour and alpha keys.</summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] _colors = [new(Color.white, 0f), new(Color.white, 1f)];
    private GradientAlphaKey[] _alphas = [new(1f, 0f), new(1f, 1f)];

    public GradientMode mode = GradientMode.Blend;

    public GradientColorKey[] colorKeys
    {
        get => _colors.ToArray();
        // The sort is stable, so keys with equal times keep the order given.
        set => _colors = value.OrderBy(k => k.time).ToArray();
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => _alphas.ToArray();
        set => _alphas = value.OrderBy(k => k.time).ToArray();
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(time);
        var c = Pick(_colors.Length, i => _colors[i].time, time, out var i0, out var i1, out var f);
        var rgb = c ? Color.Lerp(_colors[i0].color, _colors[i1].color, f) : Color.white;
        var a = Pick(_alphas.Length, i => _alphas[i].time, time, out var j0, out var j1, out var g)
            ? Mathf.Lerp(_alphas[j0].alpha, _alphas[j1].alpha, g) : 1f;
        return new Color(rgb.r, rgb.g, rgb.b, a);
    }

    /// <summary>
    /// False means an empty list, for which Evaluate uses white or alpha 1. At or outside the end
    /// keys, a and b are the same key and f is 0.
    /// </summary>
    private bool Pick(int n, Func<int, float> timeOf, float t, out int a, out int b, out float f)
    {
        a = b = 0; f = 0f;
        if (n == 0) return false;
        if (t <= timeOf(0)) return true;
        if (t >= timeOf(n - 1)) { a = b = n - 1; return true; }
        b = 1;
        while (timeOf(b) < t) b++;
        a = b - 1;
        // Takes the key at or after t: with keys at 0, 0.5 and 1, t = 0.6 gives the key at 1,
        // while Blend gets f = 0.2 between the last two.
        if (mode == GradientMode.Fixed) { a = b; return true; }
        var span = timeOf(b) - timeOf(a);
        f = span > 0f ? (t - timeOf(a)) / span : 1f;
        return true;
    }
}
