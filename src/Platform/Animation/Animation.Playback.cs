using System.Reflection;

namespace Brakmoor.Platform;

public sealed partial class Animation
{
    private Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private List<AnimationState> _finished = new();
    // Every bone any clip moves has a slot; a frame's blend adds into the slots' accumulators.
    private Dictionary<Transform, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private List<Transform> _slotBones = new();
    private Accum[] _acc = [];
    private float[] _layerSum = [];
    private int[] _layerMark = [];
    private List<int> _layerSlots = new();
    private int _layerStamp;

    /// <summary>Copies share their original's scratch, so each copy starts its own.</summary>
    private void FreshScratch()
    {
        _bindings = new Dictionary<AnimationClip, ClipBinding>();
        _finished = new List<AnimationState>();
        _active = new List<AnimationState>();
        _slotOf = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        _slotBones = new List<Transform>();
        _acc = [];
        _layerSum = [];
        _layerMark = [];
        _layerSlots = new List<int>();
    }

    private struct Accum
    {
        public float remaining, posW, rotW, scaleW;
        public Vector3 pos, scale;
        public Quaternion rot;
    }

    /// <summary>A clip's bones found under this object, with the slot of each (-1 for a bone that is missing).</summary>
    private sealed class ClipBinding(Transform?[] bones, int[] slots)
    {
        public readonly Transform?[] Bones = bones;
        public readonly int[] Slots = slots;
    }

    internal void BindingsChanged()
    {
        _bindings.Clear();
        _slotOf.Clear();
        _slotBones.Clear();
    }

    private ClipBinding Bind(AnimationClip c)
    {
        if (_bindings.TryGetValue(c, out var b) && b.Bones.Length == c.bones.Count && Array.TrueForAll(b.Bones, t => t is null || !t.destroyed)) return b;
        var bones = new Transform?[c.bones.Count];
        var slots = new int[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var t = bones[i] = c.bones[i].path.Length == 0 ? transform : transform.Find(c.bones[i].path);
            slots[i] = t is null ? -1 : SlotOf(t);
        }
        return _bindings[c] = new ClipBinding(bones, slots);
    }

    private int SlotOf(Transform t)
    {
        if (_slotOf.TryGetValue(t, out var slot)) return slot;
        slot = _slotBones.Count;
        _slotBones.Add(t);
        _slotOf[t] = slot;
        if (_acc.Length <= slot)
        {
            var n = Math.Max(16, _acc.Length * 2);
            Array.Resize(ref _acc, n);
            Array.Resize(ref _layerSum, n);
            Array.Resize(ref _layerMark, n);
        }
        // A slot made during a blend starts like the others did at its beginning.
        _acc[slot] = new Accum { remaining = 1f, rot = new Quaternion(0, 0, 0, 0) };
        _layerMark[slot] = 0;
        return slot;
    }

    /// <summary>Which of a binding's bones a state moves (null: all), kept until the binding or the mixing changes.</summary>
    private static bool[]? MixFlags(AnimationState s, ClipBinding bind)
    {
        if (!s.HasMixing) return null;
        if (ReferenceEquals(s.mixFor, bind) && s.mixFlags is { } kept) return kept;
        var flags = new bool[bind.Bones.Length];
        for (var i = 0; i < flags.Length; i++) flags[i] = bind.Bones[i] is { } t && s.Mixes(t);
        s.mixFor = bind;
        s.mixFlags = flags;
        return flags;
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
        // Bones of clips no longer played would pile up: past a bound the bindings start over.
        if (_slotBones.Count > 256) BindingsChanged();
        var slots = _slotBones.Count;
        for (var i = 0; i < slots; i++) _acc[i] = new Accum { remaining = 1f, rot = new Quaternion(0, 0, 0, 0) };
        var active = ActiveByLayer();
        var first = 0;
        while (first < active.Count)
        {
            var layer = active[first].layer;
            var end = first;
            while (end < active.Count && active[end].layer == layer) end++;
            // Within a layer the weights on a bone add up; above 1 they are scaled down.
            _layerStamp++;
            _layerSlots.Clear();
            for (var k = first; k < end; k++)
            {
                var s = active[k];
                var bind = Bind(s.clip);
                var mix = MixFlags(s, bind);
                for (var b = 0; b < bind.Slots.Length; b++)
                {
                    var slot = bind.Slots[b];
                    if (slot < 0 || (mix is not null && !mix[b])) continue;
                    if (_layerMark[slot] != _layerStamp)
                    {
                        _layerMark[slot] = _layerStamp;
                        _layerSum[slot] = 0f;
                        _layerSlots.Add(slot);
                    }
                    _layerSum[slot] += s.weight;
                }
            }
            for (var k = first; k < end; k++)
            {
                var s = active[k];
                var bind = Bind(s.clip);
                var mix = MixFlags(s, bind);
                var time = s.SampleTime;
                for (var b = 0; b < bind.Slots.Length; b++)
                {
                    var slot = bind.Slots[b];
                    if (slot < 0 || (mix is not null && !mix[b])) continue;
                    ref var acc = ref _acc[slot];
                    if (acc.remaining <= 1e-6f) continue;
                    var t = bind.Bones[b]!;
                    var sum = _layerSum[slot];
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
            foreach (var slot in _layerSlots)
                _acc[slot].remaining -= _acc[slot].remaining * MathF.Min(_layerSum[slot], 1f);
            first = end;
        }
        for (var i = 0; i < _slotBones.Count; i++)
        {
            var t = _slotBones[i];
            ref var a = ref _acc[i];
            if (t.destroyed) continue;
            if (a.posW > 0f) t.localPosition = a.pos / a.posW;
            if (a.scaleW > 0f) t.localScale = a.scale / a.scaleW;
            if (a.rotW > 0f) t.localRotation = a.rot.normalized;
        }
    }
}
