namespace Brakmoor.Platform;

/// <summary>
/// Work that completes a player's pose after the clips' blend (an aim bent on top of it), run whenever that blend
/// finally is. It reads only the bones' local poses and what it kept when it was handed over, and writes only the
/// player's bones, each of them from scratch every time.
/// </summary>
public interface IPoseFinisher
{
    void FinishPose();

    /// <summary>True when this frame's run writes every bone value an earlier frame's run of <paramref name="earlier"/> wrote.</summary>
    bool Supersedes(IPoseFinisher earlier);
}

public sealed partial class Animation
{
    /// <summary>One enabled state as the blend of a frame sees it.</summary>
    private struct PoseSample
    {
        public AnimationClip clip;
        public ClipBinding bind;
        public bool[]? mix;
        public float time, weight;
        public int layer;
    }

    /// <summary>The inputs of one frame's blend, the finisher to run after it, and which bone values it writes from scratch.</summary>
    private sealed class PoseFrame
    {
        public PoseSample[] samples = new PoseSample[8];
        public int count;
        public IPoseFinisher? finisher;
        /// <summary>Three bits per slot (position, rotation, scale); meaningful only while <see cref="pure"/>.</summary>
        public ulong cover;
        /// <summary>Every value it writes is keyed in full, so it owes nothing to the pose before it.</summary>
        public bool pure;
    }

    private bool _posesOnRead;
    internal bool posePending;
    // The frame whose blend waits for a reader, and the one before it while it waits for this one's finisher.
    private PoseFrame? _current, _held;
    private PoseFrame[] _frames = new PoseFrame[3];

    /// <summary>
    /// Poses the bones only when something reads or writes them (a draw, a ray against them, a point in a hand): a
    /// step advances the states and keeps the blend's inputs, and any access to a bone blends first. Every reader
    /// sees the pose it would have seen had each step posed the bones. For bodies mostly nobody looks at.
    /// </summary>
    public bool posesOnRead
    {
        get => _posesOnRead;
        set { if (!value) FinishPose(); _posesOnRead = value; }
    }

    /// <summary>Runs <paramref name="finisher"/> after this frame's blend: now when the bones are posed, else when they are.</summary>
    public void FinishAfterPose(IPoseFinisher finisher)
    {
        // A second finisher in one frame runs on the pose the first left.
        if (posePending && _current is { finisher: not null }) FinishPose();
        if (!posePending || _current is not { } cur) { finisher.FinishPose(); return; }
        cur.finisher = finisher;
        if (_held is { finisher: { } earlier })
        {
            if (finisher.Supersedes(earlier)) Release(ref _held);
            else FinishPose();
        }
    }

    /// <summary>
    /// True when this frame's blend keys these values of the bone in full, so work on top of it that reads them owes
    /// nothing to earlier frames.
    /// </summary>
    public bool FrameKeys(Transform bone, bool position, bool rotation)
    {
        if (_current is not { pure: true } f || _scratch is not { } sc || !sc.slotOf.TryGetValue(bone, out var slot) || slot >= 21) return false;
        var need = (position ? 1UL : 0UL) | (rotation ? 2UL : 0UL);
        return ((f.cover >> (slot * 3)) & need) == need;
    }

    /// <summary>Poses the bones from the frames still waiting, oldest first.</summary>
    internal void FinishPose()
    {
        if (!posePending) return;
        posePending = false;
        if (_held is { } h) { ApplyFrame(h); h.finisher?.FinishPose(); Release(ref _held); }
        if (_current is { } c) { ApplyFrame(c); c.finisher?.FinishPose(); Release(ref _current); }
    }

    private static void Release(ref PoseFrame? f)
    {
        if (f is null) return;
        for (var k = 0; k < f.count; k++) f.samples[k] = default;
        f.count = 0;
        f.finisher = null;
        f = null;
    }

    /// <summary>The step's pose: blended now, or kept for the first reader, dropping a waiting frame this one overwrites.</summary>
    private void Pose()
    {
        if (!_posesOnRead) { Apply(); return; }
        var prev = posePending ? _current : null;
        // A held frame whose finisher was not superseded, or a frame this one does not overwrite, lands first.
        if (prev is not null && _held is not null) { FinishPose(); prev = null; }
        var f = Gather(FreeFrame());
        if (f.count == 0)
        {
            // Nothing to blend: whatever waits is the pose that stands.
            Release(ref f!);
            FinishPose();
            return;
        }
        if (prev is not null)
        {
            // The new frame's inputs are kept already, so the waiting one can land under them.
            if (!f.pure || !prev.pure || (prev.cover & ~f.cover) != 0) FinishPose();
            else if (prev.finisher is not null) _held = prev;
            else Release(ref prev);
        }
        _current = f;
        posePending = true;
        var bones = S.slotBones;
        for (var i = 0; i < bones.Count; i++)
        {
            var t = bones[i];
            t.posedBy = this;
            t.MarkDirty();
        }
    }

    private PoseFrame FreeFrame()
    {
        for (var i = 0; i < _frames.Length; i++)
        {
            var f = _frames[i] ??= new PoseFrame();
            if (!ReferenceEquals(f, _current) && !ReferenceEquals(f, _held)) return f;
        }
        throw new InvalidOperationException("no free pose frame");
    }

    /// <summary>Records which bone values a sample writes; a value keyed only in part keeps the rest of the pose before.</summary>
    private static void Cover(PoseFrame f, AnimationClip clip, ClipBinding bind, bool[]? mix)
    {
        if (!f.pure) return;
        for (var b = 0; b < bind.Slots.Length; b++)
        {
            var slot = bind.Slots[b];
            if (slot < 0 || (mix is not null && !mix[b])) continue;
            var curves = clip.bones[b];
            if (slot >= 21 || !curves.KeyedInFull) { f.pure = false; return; }
            if (curves.HasPosition) f.cover |= 1UL << (slot * 3);
            if (curves.HasRotation) f.cover |= 2UL << (slot * 3);
            if (curves.HasScale) f.cover |= 4UL << (slot * 3);
        }
    }

    /// <summary>Copies start with nothing waiting: the original's frames are its own.</summary>
    private void FreshPose()
    {
        posePending = false;
        _current = _held = null;
        _frames = new PoseFrame[3];
    }
}
