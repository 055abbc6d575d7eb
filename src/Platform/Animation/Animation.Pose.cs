namespace Brakmoor.Platform;

/// <summary>
/// Work that completes a player's pose after the clips' blend (an aim bent on top of it), run whenever that blend
/// finally is. It reads only the bones' local poses and what it kept when it was handed over, and writes only the
/// player's bones, each of them from scratch every time.
/// </summary>
public interface IPoseFinisher
{
    void FinishPose();

    /// <summary>
    /// True when this frame's run writes every bone value an earlier frame's run of <paramref name="earlier"/> wrote.
    /// The answer may rest on the two finishers and the frame's keys (<see cref="Animation.FrameKeys"/>) alone: while
    /// those stay the same, a player may take it as given.
    /// </summary>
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

    /// <summary>The slots <see cref="PoseFrame.cover"/> has room for, three bits each; a state reaching past them is never pure.</summary>
    private const int CoverSlots = 64 / 3;

    private bool _posesOnRead;
    internal bool posePending;
    /// <summary>How many bones were marked stale for the frames waiting now; -1 once they are posed.</summary>
    private int _markedBones = -1;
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
        set
        {
            Changing();
            if (!value) FinishPose();
            _posesOnRead = value;
        }
    }

    /// <summary>Runs <paramref name="finisher"/> after this frame's blend: now when the bones are posed, else when they are.</summary>
    public void FinishAfterPose(IPoseFinisher finisher) => _keep.FinishAfterPose(finisher);

    private void HandOver(IPoseFinisher finisher)
    {
        // A second finisher in one frame runs on the pose the first left.
        if (posePending && _current is { finisher: not null }) FinishPose();
        if (!posePending || _current is not { } cur) { finisher.FinishPose(); return; }
        cur.finisher = finisher;
        if (_held is { finisher: { } earlier })
        {
            if (finisher.Supersedes(earlier))
            {
                Release(ref _held);
                (_keep.supersedesA, _keep.supersedesB) = (finisher, earlier);
            }
            else FinishPose();
        }
    }

    /// <summary>
    /// True when this frame's blend keys these values of the bone in full, so work on top of it that reads them owes
    /// nothing to earlier frames.
    /// </summary>
    public bool FrameKeys(Transform bone, bool position, bool rotation)
    {
        Settle();
        if (_current is not { pure: true } f || _scratch is not { } sc) return false;
        // Asked about the same few bones each frame: their slots are looked for among the first ones.
        var slot = -1;
        for (var i = 0; i < sc.slotBones.Count && i < CoverSlots; i++)
            if (ReferenceEquals(sc.slotBones[i], bone)) { slot = i; break; }
        if (slot < 0) return false;
        var need = (position ? 1UL : 0UL) | (rotation ? 2UL : 0UL);
        return ((f.cover >> (slot * 3)) & need) == need;
    }

    /// <summary>Poses the bones from the frames still waiting, oldest first.</summary>
    internal void FinishPose()
    {
        Settle();
        if (!posePending) return;
        posePending = false;
        _markedBones = -1;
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
        // Bones marked for a frame nobody read are still stale: nothing cleans a waiting bone without posing it.
        var bones = S.slotBones;
        if (_markedBones == bones.Count) return;
        for (var i = 0; i < bones.Count; i++)
        {
            var t = bones[i];
            t.posedBy = this;
            t.MarkDirty();
        }
        _markedBones = bones.Count;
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

    /// <summary>Adds which bone values a state writes; a value keyed only in part keeps the rest of the pose before.</summary>
    private static void Cover(PoseFrame f, AnimationState s, ClipBinding bind, bool[]? mix)
    {
        var edits = Volatile.Read(ref AnimationCurve.Edits);
        if (!ReferenceEquals(s.coverFor, bind) || !ReferenceEquals(s.coverMix, mix) || s.coverEdits != edits)
        {
            (s.cover, s.coverPure) = CoverOf(s.clip, bind, mix);
            (s.coverFor, s.coverMix, s.coverEdits) = (bind, mix, edits);
        }
        if (!s.coverPure) f.pure = false;
        f.cover |= s.cover;
    }

    private static (ulong Cover, bool Pure) CoverOf(AnimationClip clip, ClipBinding bind, bool[]? mix)
    {
        var cover = 0UL;
        for (var b = 0; b < bind.Slots.Length; b++)
        {
            var slot = bind.Slots[b];
            if (slot < 0 || (mix is not null && !mix[b])) continue;
            var curves = clip.bones[b];
            if (slot >= CoverSlots || !curves.KeyedInFull) return (0UL, false);
            if (curves.HasPosition) cover |= 1UL << (slot * 3);
            if (curves.HasRotation) cover |= 2UL << (slot * 3);
            if (curves.HasScale) cover |= 4UL << (slot * 3);
        }
        return (cover, true);
    }

    /// <summary>Copies start with nothing waiting: the original's frames are its own.</summary>
    private void FreshPose()
    {
        FreshLag();
        posePending = false;
        _markedBones = -1;
        _current = _held = null;
        _frames = new PoseFrame[3];
    }
}
