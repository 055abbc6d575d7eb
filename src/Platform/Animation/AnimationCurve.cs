namespace Brakmoor.Platform;

public enum WrapMode { Default = 0, Once = 1, Clamp = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>A key of a curve: a value at a time with the slopes on its two sides.</summary>
[Serializable]
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = outTangent = 0f; }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    { this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent; }
}

/// <summary>A value over time through keys, cubic between them (an infinite tangent holds the value).</summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    /// <summary>Moves whenever any curve's keys are replaced, so clips know when their cached length may be stale.</summary>
    internal static int Edits;

    internal static void Touch() => Interlocked.Increment(ref Edits);

    // 1 when every key holds the same value with flat or held tangents (a held pose): the curve is that value at any
    // time. 0 until worked out, -1 otherwise; reset by every change of the keys.
    private sbyte _flat;
    private float _flatValue;

    private bool Flat()
    {
        if (_flat == 0)
        {
            _flat = 1;
            foreach (var k in _keys)
                if (k.value != _keys[0].value || !(k.inTangent == 0f || float.IsInfinity(k.inTangent)) || !(k.outTangent == 0f || float.IsInfinity(k.outTangent)))
                {
                    _flat = -1;
                    break;
                }
            _flatValue = _keys.Length > 0 ? _keys[0].value : 0f;
        }
        return _flat > 0;
    }

    public WrapMode preWrapMode = WrapMode.ClampForever;
    public WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.ToArray();
        Array.Sort(_keys, (a, b) => a.time.CompareTo(b.time));
        Touch();
    }

    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set { _keys = value.ToArray(); Array.Sort(_keys, (a, b) => a.time.CompareTo(b.time)); _flat = 0; Touch(); }
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        foreach (var k in _keys) if (k.time == key.time) return -1;
        var list = _keys.ToList();
        list.Add(key);
        keys = list.ToArray();
        return Array.FindIndex(_keys, k => k.time == key.time);
    }

    /// <summary>Adds a key whose neighbouring segments become straight lines.</summary>
    public int AddLinearKey(float time, float value)
    {
        var i = AddKey(time, value);
        if (i < 0) return i;
        for (var j = Math.Max(0, i - 1); j <= Math.Min(_keys.Length - 1, i + 1); j++)
        {
            if (j > 0) _keys[j].inTangent = Slope(j - 1, j);
            if (j < _keys.Length - 1) _keys[j].outTangent = Slope(j, j + 1);
        }
        _flat = 0;
        return i;
    }

    private float Slope(int a, int b) => (_keys[b].value - _keys[a].value) / (_keys[b].time - _keys[a].time);

    public void RemoveKey(int index) { var l = _keys.ToList(); l.RemoveAt(index); _keys = l.ToArray(); _flat = 0; Touch(); }

    public float Evaluate(float time)
    {
        var n = _keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return _keys[0].value;
        if (Flat() && float.IsFinite(time)) return _flatValue;
        float t0 = _keys[0].time, t1 = _keys[n - 1].time, span = t1 - t0;
        if (time < t0) time = Wrap(time, t0, span, preWrapMode);
        else if (time > t1) time = Wrap(time, t0, span, postWrapMode);
        if (time <= t0) return _keys[0].value;
        if (time >= t1) return _keys[n - 1].value;
        var hi = 1;
        while (_keys[hi].time < time) hi++;
        ref var a = ref _keys[hi - 1];
        ref var b = ref _keys[hi];
        var dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var u = (time - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.value + (u3 - 2 * u2 + u) * a.outTangent * dt
             + (-2 * u3 + 3 * u2) * b.value + (u3 - u2) * b.inTangent * dt;
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => time,
        };
    }
}
