namespace Brakmoor.Game;

// The spine's bend toward the aim, worked out from what it needs as it stood after the frame's update, so the body
// player can run it whenever the bones are finally posed (remote bodies are posed only when something reads them).
public partial class SoldierAnimation
{
    /// <summary>One frame's aim: the camera, the hips' parent in the world, the spine's reference and the twitch.</summary>
    private sealed class AimPose : IPoseFinisher
    {
        public SoldierAnimation owner = null!;
        public Vector3 camPosition, camForward;
        public Vector3 hipsParentPosition, hipsParentScale;
        public Quaternion hipsParentRotation;
        public Quaternion parentQ, childQ, parentQ2, childQ2;
        public Vector2 twitch;

        public void FinishPose() => owner.Bend(this);

        public bool Supersedes(IPoseFinisher earlier) => earlier is AimPose e && e.owner == owner && owner.ClipsKeyWhatTheAimReads();
    }

    // Two, in turn: the body player may still hold last frame's while this frame's is handed over.
    private AimPose? _aimA, _aimB;
    private bool _aimFlip;

    private List<(Transform bone, Vector3 rest)>? _limbs;
    private Transform? _limbsOf;
    private int _limbsChildren = -1;

    // How the spine hung when last looked at: parents change seldom, and each change moves the device's count.
    private Device? _spineOn;
    private int _spineEdits;
    private Transform? _spineOf1, _spineOf2, _hipsParent;

    /// <summary>The hips' parent when the chest hangs from the hips; the legs are found again after any parent changed.</summary>
    private Transform? SpineParent()
    {
        var device = Device.Current;
        if (ReferenceEquals(device, _spineOn) && device.parentEdits == _spineEdits && ReferenceEquals(spine1, _spineOf1) && ReferenceEquals(spine2, _spineOf2))
            return _hipsParent;
        var hipsParent = spine2!.parent == spine1 ? spine1!.parent : null;
        if (hipsParent is not null) Limbs();
        (_spineOn, _spineEdits, _spineOf1, _spineOf2, _hipsParent) = (device, device.parentEdits, spine1, spine2, hipsParent);
        return hipsParent;
    }

    /// <summary>Hands this frame's aim to the body player; false when the spine does not follow the aim now.</summary>
    private bool AimSpine()
    {
        var cam = playerWeapons!.playerCamera;
        if (!ReferenceCaptured || !cam || spine1 is null || spine2 is null || SpineParent() is not { } hipsParent) return false;
        _aimFlip = !_aimFlip;
        ref var slot = ref _aimFlip ? ref _aimA : ref _aimB;
        // A copied body shares its original's, so each body makes its own.
        if (slot is null || slot.owner != this) slot = new AimPose { owner = this };
        var p = slot;
        p.camPosition = cam!.position;
        p.camForward = cam.forward;
        // Worked out as the hips' parent's transform would, without asking it: asked every frame, it would be listed
        // clean under the moving root and visited by the root's every move.
        (p.hipsParentPosition, p.hipsParentRotation, p.hipsParentScale) = Frame.Of(hipsParent);
        (p.parentQ, p.childQ, p.parentQ2, p.childQ2) = (startParentRotationQ, startChildRotationQ, startParentRotationQ2, startChildRotationQ2);
        p.twitch = currentHitPosition;
        Steps().FinishAfterPose(p);
        return true;
    }

    /// <summary>
    /// The figure's legs hang from the lower spine; they keep the pose the clips gave them, hung at their own place on
    /// the hips, while the spine turns toward the aim, so aiming bends the body above the hips only.
    /// </summary>
    private void Limbs()
    {
        if (_limbs is not null && ReferenceEquals(_limbsOf, spine1) && _limbsChildren == spine1!.childCount) return;
        var old = ReferenceEquals(_limbsOf, spine1) ? _limbs : null;
        var limbs = new List<(Transform bone, Vector3 rest)>();
        for (var i = 0; i < spine1!.childCount; i++)
        {
            if (spine1.GetChild(i) is not { } child || child == spine2 || !child.gameObject.name.StartsWith("leg", StringComparison.Ordinal)) continue;
            var known = old?.FindIndex(l => l.bone == child) ?? -1;
            limbs.Add((child, known >= 0 ? old![known].rest : child.localPosition));
        }
        _limbs = limbs;
        // Whether a frame's aim supersedes the last one's rests on the legs: new aims are asked afresh.
        _aimA = _aimB = null;
        _limbsOf = spine1;
        _limbsChildren = spine1.childCount;
    }

    /// <summary>True when this frame's clips key the hips' pose and the legs' turns, which the aim starts from.</summary>
    private bool ClipsKeyWhatTheAimReads()
    {
        var anim = soldierAnimationComponent!;
        if (spine1 is null || _limbs is null || !anim.FrameKeys(spine1, true, true)) return false;
        foreach (var (bone, _) in _limbs)
            if (!anim.FrameKeys(bone, false, true)) return false;
        return true;
    }

    /// <summary>A world pose worked out the way the transforms work theirs out, from a parent's and a local one.</summary>
    private readonly record struct Frame(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        /// <summary>A transform's world pose, to the bit, from its parent's and its own local pose.</summary>
        public static Frame Of(Transform t) => t.parent is { } up
            ? new Frame(up.position, up.rotation, up.lossyScale).Child(t.localPosition, t.localRotation, t.localScale)
            : new Frame(t.localPosition, t.localRotation, t.localScale);

        public Vector3 Point(Vector3 local) => position + rotation * Vector3.Scale(scale, local);
        public Frame Child(Vector3 p, Quaternion r, Vector3 s) => new(Point(p), rotation * r, Vector3.Scale(scale, s));
        public Vector3 InversePoint(Vector3 p)
        {
            var local = Quaternion.Inverse(rotation) * (p - position);
            return new Vector3(Div(local.x, scale.x), Div(local.y, scale.y), Div(local.z, scale.z));
        }
        private static float Div(float a, float b) => b == 0f ? 0f : a / b;
    }

    /// <summary>Turns the spine toward the aim from the clips' pose; the legs keep theirs, then the twitch lands on the chest.</summary>
    private void Bend(AimPose p)
    {
        var s1 = spine1!;
        var s2 = spine2!;
        var limbs = _limbs!;
        var hipsParent = new Frame(p.hipsParentPosition, p.hipsParentRotation, p.hipsParentScale);
        var hips = hipsParent.Child(s1.localPosition, s1.localRotation, s1.localScale);
        var chest = hips.Point(s2.localPosition);
        Span<(Vector3 position, Quaternion rotation)> legs = stackalloc (Vector3, Quaternion)[limbs.Count];
        for (var i = 0; i < limbs.Count; i++)
            legs[i] = (hips.Point(limbs[i].rest), hips.rotation * limbs[i].bone.localRotation);

        var c = p.camPosition;
        var f = p.camForward;
        var target1 = new Vector3(c.x + 2.5f * f.x, c.y + 2.5f * LowerSpinePitch * f.y, c.z + 2.5f * f.z);
        referenceRotation = Quaternion.LookRotation(target1 - hips.position, hips.position - chest);
        s1.localRotation = Quaternion.Inverse(hipsParent.rotation) * (referenceRotation * Quaternion.Inverse(p.parentQ) * p.childQ);
        hips = hipsParent.Child(s1.localPosition, s1.localRotation, s1.localScale);
        chest = hips.Point(s2.localPosition);
        var target2 = c + 2.5f * f;
        referenceRotation = Quaternion.LookRotation(target2 - chest, hips.position - chest);
        s2.localRotation = Quaternion.Inverse(hips.rotation) * (referenceRotation * Quaternion.Inverse(p.parentQ2) * p.childQ2);
        for (var i = 0; i < limbs.Count; i++)
        {
            var leg = limbs[i].bone;
            leg.localRotation = Quaternion.Inverse(hips.rotation) * legs[i].rotation;
            leg.localPosition = hips.InversePoint(legs[i].position);
        }
        if (p.twitch != Vector2.zero) s2.localEulerAngles += new Vector3(p.twitch.x, p.twitch.y, 0f);
    }
}
