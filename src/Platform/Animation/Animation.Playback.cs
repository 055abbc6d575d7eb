using System.Reflection;

namespace Brakmoor.Platform;

public sealed partial class Animation
{
    private Dictionary<AnimationClip, Transform?[]> _bindings = new();
    private List<AnimationState> _finished = new();
    private Dictionary<Transform, Accum> _accum = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Transform, float> _layerSum = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies share dictionaries with their original, so each copy starts its own.</summary>
    private void FreshScratch()
    {
        _bindings = new Dictionary<AnimationClip, Transform?[]>();
        _finished = new List<AnimationState>();
        _active = new List<AnimationState>();
        _accum = new Dictionary<Transform, Accum>(ReferenceEqualityComparer.Instance);
        _layerSum = new Dictionary<Transform, float>(ReferenceEqualityComparer.Instance);
    }

    private sealed class Accum
    {
        public float remaining = 1f, posW, rotW, scaleW;
        public Vector3 pos, scale;
        public Quaternion rot;
    }

    internal void BindingsChanged() => _bindings.Clear();

    private Transform?[] Bind(AnimationClip c)
    {
        if (_bindings.TryGetValue(c, out var b) && b.Length == c.bones.Count && Array.TrueForAll(b, t => t is null || !t.destroyed)) return b;
        b = new Transform?[c.bones.Count];
        for (var i = 0; i < b.Length; i++)
            b[i] = c.bones[i].path.Length == 0 ? transform : transform.Find(c.bones[i].path);
        _bindings[c] = b;
        return b;
    }

    /// <summary>Advances fades and times, fires events, then poses the bones.</summary>
    internal void Step(float dt)
    {
        _finished.Clear();
        using var states = new PooledCopy<AnimationState>(_states);
        foreach (var s in states.Span)
        {
            if (s.fading)
            {
                s.weight = Mathf.MoveTowards(s.weight, s.fadeTarget, s.fadeRate * dt);
                if (s.weight == s.fadeTarget)
                {
                    s.fading = false;
                    if (s.stopWhenFaded && s.weight <= 0f) { StopState(s); continue; }
                }
            }
            if (!s.enabled) continue;
            var before = s.time;
            s.time += dt * s.speed;
            FireEvents(s, before, s.time);
            var len = s.length;
            if (s.EffectiveWrap == WrapMode.Once && (s.time >= len && s.speed > 0f || s.time <= 0f && s.speed < 0f || len <= 0f))
                _finished.Add(s);
        }
        Apply(); // states that just ended are still enabled here, so their last pose (clamped to the end) lands
        foreach (var s in _finished) if (s.enabled) StopState(s);
    }

    private void FireEvents(AnimationState s, float from, float to)
    {
        var events = s.clip.EventList;
        if (events.Count == 0 || from == to) return;
        var len = s.length;
        var wrap = s.EffectiveWrap;
        if (wrap == WrapMode.Loop && len > 0f)
        {
            // Walk the loops the step covered, firing each event passed in each.
            var lo = MathF.Min(from, to); var hi = MathF.Max(from, to);
            var k0 = (int)MathF.Floor(lo / len); var k1 = (int)MathF.Floor(hi / len);
            for (var k = k0; k <= k1 && k - k0 < 64; k++)
            {
                using var copy = new PooledCopy<AnimationEvent>(events);
                foreach (var e in copy.Span)
                {
                    var at = k * len + e.time;
                    if (to > from ? at >= from && at < to : at <= from && at > to) Send(s, e);
                }
            }
            return;
        }
        var end = to > from;
        using var all = new PooledCopy<AnimationEvent>(events);
        foreach (var e in all.Span)
        {
            var at = e.time;
            var passed = end ? at >= from && (at < to || (at <= len && to >= len && from < len)) : at <= from && at > to;
            if (passed) Send(s, e);
        }
    }

    private void Send(AnimationState s, AnimationEvent e)
    {
        e.animationState = s;
        foreach (var c in gameObject.components.ToArray())
        {
            if (c is not Behaviour b || c.destroyed) continue;
            foreach (var m in b.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name != e.functionName) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                object?[] args = ps.Length == 0 ? [] : [Argument(ps[0].ParameterType, e)];
                try { m.Invoke(b, args); }
                catch (TargetInvocationException ex) { Lifecycle.LogException(b, e.functionName, ex.InnerException ?? ex); }
                break;
            }
        }
    }

    private static object? Argument(Type t, AnimationEvent e)
        => t == typeof(string) ? e.stringParameter : t == typeof(float) ? e.floatParameter : t == typeof(int) ? e.intParameter
            : t == typeof(AnimationEvent) ? e : e.objectReferenceParameter;

    private List<AnimationState> _active = new();

    /// <summary>The enabled states with weight, highest layer first, in state order within a layer.</summary>
    private List<AnimationState> ActiveByLayer()
    {
        _active.Clear();
        foreach (var s in _states)
        {
            if (!s.enabled || s.weight <= 0f) continue;
            var i = _active.Count;
            while (i > 0 && _active[i - 1].layer < s.layer) i--;
            _active.Insert(i, s);
        }
        return _active;
    }

    /// <summary>Blends the enabled states onto the bones.</summary>
    private void Apply()
    {
        foreach (var a in _accum.Values) { a.remaining = 1f; a.posW = a.rotW = a.scaleW = 0f; a.pos = a.scale = Vector3.zero; a.rot = new Quaternion(0, 0, 0, 0); }
        var active = ActiveByLayer();
        var i = 0;
        while (i < active.Count)
        {
            var layer = active[i].layer;
            var j = i;
            while (j < active.Count && active[j].layer == layer) j++;
            _layerSum.Clear();
            for (var k = i; k < j; k++)
            {
                var s = active[k];
                var bound = Bind(s.clip);
                foreach (var t in bound)
                    if (t is not null && s.Mixes(t)) _layerSum[t] = (_layerSum.TryGetValue(t, out var w) ? w : 0f) + s.weight;
            }
            for (var k = i; k < j; k++)
            {
                var s = active[k];
                var bound = Bind(s.clip);
                var time = s.SampleTime;
                for (var b = 0; b < bound.Length; b++)
                {
                    var t = bound[b];
                    if (t is null || !s.Mixes(t)) continue;
                    if (!_accum.TryGetValue(t, out var acc)) _accum[t] = acc = new Accum { rot = new Quaternion(0, 0, 0, 0) };
                    if (acc.remaining <= 1e-6f) continue;
                    var sum = _layerSum[t];
                    var w = s.weight * (sum > 1f ? 1f / sum : 1f) * acc.remaining;
                    var curves = s.clip.bones[b];
                    if (curves.HasPosition) { acc.pos += curves.Position(time, t.localPosition) * w; acc.posW += w; }
                    if (curves.HasScale) { acc.scale += curves.Scale(time, t.localScale) * w; acc.scaleW += w; }
                    if (curves.HasRotation)
                    {
                        var q = curves.Rotation(time, t.localRotation);
                        if (acc.rotW > 0f && Quaternion.Dot(acc.rot, q) < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
                        acc.rot = new Quaternion(acc.rot.x + q.x * w, acc.rot.y + q.y * w, acc.rot.z + q.z * w, acc.rot.w + q.w * w);
                        acc.rotW += w;
                    }
                }
            }
            foreach (var (t, sum) in _layerSum)
                _accum[t].remaining -= _accum[t].remaining * MathF.Min(sum, 1f);
            i = j;
        }
        foreach (var (t, a) in _accum)
        {
            if (t.destroyed) continue;
            if (a.posW > 0f) t.localPosition = a.pos / a.posW;
            if (a.scaleW > 0f) t.localScale = a.scale / a.scaleW;
            if (a.rotW > 0f) t.localRotation = a.rot.normalized;
        }
        if (_accum.Count > 256) _accum.Clear();
    }
}
