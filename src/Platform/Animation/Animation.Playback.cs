using System.Reflection;

namespace Brakmoor.Platform;

public sealed partial class Animation
{
    // Every bone any clip moves has a slot; a frame's blend adds into the slots' accumulators. Made when first needed:
    // most players (one on every first-person weapon model) never play.
    private sealed class Scratch
    {
        public readonly Dictionary<AnimationClip, ClipBinding> bindings = new();
        public readonly List<AnimationState> finished = new(), active = new();
        public readonly Dictionary<Transform, int> slotOf = new(ReferenceEqualityComparer.Instance);
        public readonly List<Transform> slotBones = new();
        public Accum[] acc = [];
        public float[] layerSum = [];
        public int[] layerMark = [];
        public readonly List<int> layerSlots = new();
        public int layerStamp;
        // The states that are enabled or fading, in state order; a soldier's player holds dozens and plays two or three.
        public readonly List<AnimationState> live = new();
        public bool liveStale = true;
        public PoseFrame? eager;
    }

    private Scratch? _scratch;
    private Scratch S => _scratch ??= new Scratch();
    /// <summary>Moves when the bindings start over, so states know their kept binding is stale.</summary>
    private int _bindStamp;

    /// <summary>Copies share their original's scratch, so each copy starts its own.</summary>
    private void FreshScratch()
    {
        _scratch = null;
        FreshPose();
    }

    /// <summary>A state was enabled, or the list of states changed: the live states are gathered again.</summary>
    internal void StateWoke()
    {
        _keep.idle = false;
        if (_scratch is { } sc) sc.liveStale = true;
    }

    private List<AnimationState> Live()
    {
        var sc = S;
        if (!sc.liveStale) return sc.live;
        sc.live.Clear();
        foreach (var s in _states)
            if (s.enabled || s.fading) sc.live.Add(s);
        sc.liveStale = false;
        return sc.live;
    }

    private struct Accum
    {
        public float remaining, posW, rotW, scaleW;
        public Vector3 pos, scale;
        public Quaternion rot;
    }

    /// <summary>A clip's bones found under this object, with the slot of each (-1 for a bone that is missing).</summary>
    internal sealed class ClipBinding(Transform?[] bones, int[] slots)
    {
        public readonly Transform?[] Bones = bones;
        public readonly int[] Slots = slots;
    }

    internal void BindingsChanged()
    {
        // Waiting frames name the slots about to go.
        FinishPose();
        _bindStamp++;
        if (_scratch is not { } sc) return;
        sc.bindings.Clear();
        sc.slotOf.Clear();
        sc.slotBones.Clear();
    }

    /// <summary>The state's clip bound to this object's bones; kept on the state until a bone goes or the bindings change.</summary>
    private ClipBinding Bind(AnimationState s)
    {
        var c = s.clip;
        // Walking the bones is needed only after some bound bone of this device went.
        var gone = gameObject.device.animatedBonesGone;
        // A clip gains or loses bones only through a curve edit: with none since, the kept binding stands as it is.
        var edits = Volatile.Read(ref AnimationCurve.Edits);
        if (s.binding is { } same && s.bindStamp == _bindStamp && s.bonesGoneAt == gone && s.bindEdits == edits) return same;
        s.bindEdits = edits;
        if (s.binding is { } kept && s.bindStamp == _bindStamp && kept.Bones.Length == c.bones.Count && (s.bonesGoneAt == gone || Intact(kept, c)))
        {
            s.bonesGoneAt = gone;
            return kept;
        }
        s.bonesGoneAt = gone;
        var sc = S;
        if (!sc.bindings.TryGetValue(c, out var b) || !Intact(b, c))
        {
            var bones = new Transform?[c.bones.Count];
            var slots = new int[bones.Length];
            for (var i = 0; i < bones.Length; i++)
            {
                var t = bones[i] = c.bones[i].path.Length == 0 ? transform : transform.Find(c.bones[i].path);
                if (t is not null) t.animated = true;
                slots[i] = t is null ? -1 : SlotOf(t);
            }
            b = sc.bindings[c] = new ClipBinding(bones, slots);
        }
        s.binding = b;
        s.bindStamp = _bindStamp;
        return b;
    }

    private static bool Intact(ClipBinding b, AnimationClip c)
    {
        if (b.Bones.Length != c.bones.Count) return false;
        foreach (var t in b.Bones)
            if (t is not null && t.destroyed) return false;
        return true;
    }

    private int SlotOf(Transform t)
    {
        var sc = S;
        if (sc.slotOf.TryGetValue(t, out var slot)) return slot;
        slot = sc.slotBones.Count;
        sc.slotBones.Add(t);
        sc.slotOf[t] = slot;
        if (sc.acc.Length <= slot)
        {
            var n = Math.Max(16, sc.acc.Length * 2);
            Array.Resize(ref sc.acc, n);
            Array.Resize(ref sc.layerSum, n);
            Array.Resize(ref sc.layerMark, n);
        }
        // A slot made during a blend starts like the others did at its beginning.
        sc.acc[slot] = new Accum { remaining = 1f, rot = new Quaternion(0, 0, 0, 0) };
        sc.layerMark[slot] = 0;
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

    /// <summary>Advances fades and times, fires events, then poses the bones; or keeps the first step for later (see Lag).</summary>
    /// <param name="device">This player's device, which its system knows already: a kept step need not look it up through the object.</param>
    internal void Step(float dt, Device device)
    {
        // Its system passed it already if it lay idle or could keep this step after kept ones.
        if (_keep.count == 0 && Lag(dt, device)) return;
        Settle();
        RunStep(dt, true);
    }

    private void RunStep(float dt, bool fire)
    {
        // Only an event's receiver can enable a state during the step, which then steps in its turn: with events
        // about, every state is walked as it stands. With none live there is nothing to walk or pose.
        var k = _keep;
        k.supersedesA = k.supersedesB = null;
        var live = Live();
        if (live.Count == 0) { k.steady = false; k.idle = true; return; }
        var finished = S.finished;
        finished.Clear();
        var events = false;
        foreach (var s in live) events |= s.clip.EventList.Count > 0;
        if (events)
        {
            using var states = new PooledCopy<AnimationState>(_states);
            Advance(states.Span, dt, finished, fire);
        }
        else Advance(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(live), dt, finished, fire); // nothing in it changes the list
        Pose(); // states that just ended are still enabled here, so their last pose (clamped to the end) lands
        k.steady = Steady();
        foreach (var s in finished) if (s.enabled) StopState(s);
        DropStopped(live);
    }

    /// <summary>Takes the states that stopped off the live list in place: it keeps its order, so it lists what a gather would.</summary>
    private void DropStopped(List<AnimationState> live)
    {
        // A state woken during the step (by an event's receiver) is not listed yet: the list is gathered again then.
        if (S.liveStale) return;
        var kept = 0;
        for (var i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (s.enabledNow || s.fading) live[kept++] = s;
        }
        if (kept < live.Count) live.RemoveRange(kept, live.Count - kept);
    }

    private void Advance(ReadOnlySpan<AnimationState> states, float dt, List<AnimationState> finished, bool fire)
    {
        foreach (var s in states)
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
            if (fire) FireEvents(s, before, s.time);
            var len = s.length;
            if (s.EffectiveWrap == WrapMode.Once && (s.time >= len && s.speed > 0f || s.time <= 0f && s.speed < 0f || len <= 0f))
                finished.Add(s);
        }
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

    /// <summary>The enabled states with weight, highest layer first, in state order within a layer.</summary>
    private List<AnimationState> ActiveByLayer()
    {
        var active = S.active;
        active.Clear();
        foreach (var s in Live())
        {
            if (!s.enabled || s.weight <= 0f) continue;
            var i = active.Count;
            while (i > 0 && active[i - 1].layer < s.layer) i--;
            active.Insert(i, s);
        }
        return active;
    }

    /// <summary>Blends the enabled states onto the bones now.</summary>
    private void Apply()
    {
        FinishPose();
        var sc = S;
        ApplyFrame(Gather(sc.eager ??= new PoseFrame()));
    }

    /// <summary>What the blend needs of the enabled states as they stand, so it can run later on the same inputs.</summary>
    private PoseFrame Gather(PoseFrame f)
    {
        var sc = S;
        // Bones of clips no longer played would pile up: past a bound the bindings start over.
        if (sc.slotBones.Count > 256) BindingsChanged();
        var active = ActiveByLayer();
        if (f.samples.Length < active.Count) f.samples = new PoseSample[Math.Max(8, active.Count * 2)];
        f.count = active.Count;
        f.finisher = null;
        f.cover = 0;
        f.pure = true;
        for (var k = 0; k < active.Count; k++)
        {
            var s = active[k];
            var bind = Bind(s);
            var mix = MixFlags(s, bind);
            f.samples[k] = new PoseSample { clip = s.clip, bind = bind, mix = mix, time = s.SampleTime, weight = s.weight, layer = s.layer };
            Cover(f, s, bind, mix);
        }
        return f;
    }

    private void ApplyFrame(PoseFrame f)
    {
        var sc = S;
        var samples = f.samples;
        var count = f.count;
        var slots = sc.slotBones.Count;
        var acc = sc.acc;
        var layerSum = sc.layerSum;
        var layerMark = sc.layerMark;
        for (var i = 0; i < slots; i++) acc[i] = new Accum { remaining = 1f, rot = new Quaternion(0, 0, 0, 0) };
        var first = 0;
        while (first < count)
        {
            var layer = samples[first].layer;
            var end = first;
            while (end < count && samples[end].layer == layer) end++;
            // Within a layer the weights on a bone add up; above 1 they are scaled down.
            var stamp = ++sc.layerStamp;
            sc.layerSlots.Clear();
            for (var k = first; k < end; k++)
            {
                ref var s = ref samples[k];
                var bind = s.bind;
                var mix = s.mix;
                for (var b = 0; b < bind.Slots.Length; b++)
                {
                    var slot = bind.Slots[b];
                    if (slot < 0 || (mix is not null && !mix[b])) continue;
                    if (layerMark[slot] != stamp)
                    {
                        layerMark[slot] = stamp;
                        layerSum[slot] = 0f;
                        sc.layerSlots.Add(slot);
                    }
                    layerSum[slot] += s.weight;
                }
            }
            for (var k = first; k < end; k++)
            {
                ref var s = ref samples[k];
                var bind = s.bind;
                var mix = s.mix;
                var time = s.time;
                var clipBones = s.clip.bones;
                for (var b = 0; b < bind.Slots.Length && b < clipBones.Count; b++)
                {
                    var slot = bind.Slots[b];
                    if (slot < 0 || (mix is not null && !mix[b])) continue;
                    ref var a = ref acc[slot];
                    if (a.remaining <= 1e-6f) continue;
                    var t = bind.Bones[b]!;
                    var sum = layerSum[slot];
                    var w = s.weight * (sum > 1f ? 1f / sum : 1f) * a.remaining;
                    var curves = clipBones[b];
                    if (curves.HasPosition) { a.pos += curves.Position(time, t.localPosition) * w; a.posW += w; }
                    if (curves.HasScale) { a.scale += curves.Scale(time, t.localScale) * w; a.scaleW += w; }
                    if (curves.HasRotation)
                    {
                        var q = curves.Rotation(time, t.localRotation);
                        if (a.rotW > 0f && Quaternion.Dot(a.rot, q) < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
                        a.rot = new Quaternion(a.rot.x + q.x * w, a.rot.y + q.y * w, a.rot.z + q.z * w, a.rot.w + q.w * w);
                        a.rotW += w;
                    }
                }
            }
            foreach (var slot in sc.layerSlots)
                acc[slot].remaining -= acc[slot].remaining * MathF.Min(layerSum[slot], 1f);
            first = end;
        }
        for (var k = 0; k < count; k++) samples[k] = default;
        // A bone is written only when its pose changes (the setter stores the rotation normalized once more), so held
        // poses leave what hangs from the bone clean.
        for (var i = 0; i < sc.slotBones.Count; i++)
        {
            var t = sc.slotBones[i];
            ref var a = ref acc[i];
            if (t.destroyed) continue;
            if (a.posW > 0f) { var p = a.pos / a.posW; if (!Same(p, t.localPosition)) t.localPosition = p; }
            if (a.scaleW > 0f) { var v = a.scale / a.scaleW; if (!Same(v, t.localScale)) t.localScale = v; }
            if (a.rotW > 0f) { var q = a.rot.normalized; if (!Same(Quaternion.Normalize(q), t.localRotation)) t.localRotation = q; }
        }
    }

    private static bool Same(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
    private static bool Same(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
}
