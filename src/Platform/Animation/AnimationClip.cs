namespace Brakmoor.Platform;

/// <summary>A named method call at a time of a clip, sent to the animated object's behaviours.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
    public object? objectReferenceParameter;
    /// <summary>The state that fired the event (set when it fires).</summary>
    public AnimationState? animationState { get; internal set; }
}

/// <summary>The curves of one bone: position, rotation and scale components, any of them absent.</summary>
internal sealed class BoneCurves
{
    public readonly string path;
    public readonly AnimationCurve?[] position = new AnimationCurve?[3];
    public readonly AnimationCurve?[] rotation = new AnimationCurve?[4];
    public readonly AnimationCurve?[] euler = new AnimationCurve?[3];
    public readonly AnimationCurve?[] scale = new AnimationCurve?[3];
    public BoneCurves(string path) => this.path = path;

    public bool HasPosition => position[0] is not null || position[1] is not null || position[2] is not null;
    public bool HasRotation => rotation[0] is not null || rotation[3] is not null || euler[0] is not null || euler[1] is not null || euler[2] is not null;
    public bool HasScale => scale[0] is not null || scale[1] is not null || scale[2] is not null;

    /// <summary>Every value it moves has all its parts keyed, so its pose owes nothing to the bone's pose before.</summary>
    public bool KeyedInFull
        => Full(position) && Full(scale)
            && (rotation[0] is not null || rotation[3] is not null ? Full(rotation) : Full(euler));

    private static bool Full(AnimationCurve?[] parts)
    {
        var n = 0;
        foreach (var c in parts) if (c is not null) n++;
        return n == 0 || n == parts.Length;
    }

    public Vector3 Position(float t, Vector3 rest) => new(
        position[0]?.Evaluate(t) ?? rest.x, position[1]?.Evaluate(t) ?? rest.y, position[2]?.Evaluate(t) ?? rest.z);

    public Vector3 Scale(float t, Vector3 rest) => new(
        scale[0]?.Evaluate(t) ?? rest.x, scale[1]?.Evaluate(t) ?? rest.y, scale[2]?.Evaluate(t) ?? rest.z);

    public Quaternion Rotation(float t, Quaternion rest)
    {
        if (rotation[0] is not null || rotation[3] is not null)
            return new Quaternion(rotation[0]?.Evaluate(t) ?? rest.x, rotation[1]?.Evaluate(t) ?? rest.y,
                rotation[2]?.Evaluate(t) ?? rest.z, rotation[3]?.Evaluate(t) ?? rest.w).normalized;
        var e = rest.eulerAngles;
        return Quaternion.Euler(euler[0]?.Evaluate(t) ?? e.x, euler[1]?.Evaluate(t) ?? e.y, euler[2]?.Evaluate(t) ?? e.z);
    }
}

/// <summary>
/// Keyframed bone motion: curves over bone paths relative to the animated object ("" is the object
/// itself, "spine1/spine2" a descendant), a length, a wrap mode and events.
/// </summary>
public sealed class AnimationClip : Asset
{
    internal readonly List<BoneCurves> bones = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public WrapMode wrapMode = WrapMode.Default;
    public float frameRate = 30f;
    public bool legacy = true;

    public AnimationClip() { }
    public AnimationClip(string name) => this.name = name;

    private float _keyedLength;
    private int _keyedAt = -1;

    /// <summary>The last key time of any curve, unless set (kept until a curve changes: players ask for it every frame).</summary>
    public float length
    {
        get
        {
            if (_length is { } l) return l;
            var edits = Volatile.Read(ref AnimationCurve.Edits);
            if (edits == _keyedAt) return _keyedLength;
            var max = 0f;
            foreach (var b in bones)
                max = LastKey(b.scale, LastKey(b.euler, LastKey(b.rotation, LastKey(b.position, max))));
            _keyedLength = max;
            _keyedAt = edits;
            return max;
        }
        set
        {
            _length = value;
            // A player keeping steps of a state played once counted on the length it had.
            Interlocked.Increment(ref TimingEdits);
        }
    }

    private static float LastKey(AnimationCurve?[] curves, float max)
    {
        foreach (var c in curves)
            if (c is { length: > 0 }) max = MathF.Max(max, c[c.length - 1].time);
        return max;
    }

    public AnimationEvent[] events => _events.ToArray();
    public void AddEvent(AnimationEvent e)
    {
        _events.Add(e);
        _events.Sort((a, b) => a.time.CompareTo(b.time));
        Interlocked.Increment(ref TimingEdits);
    }

    /// <summary>
    /// Counts events added to any clip and lengths set, so players that kept steps while no clip of theirs had events,
    /// and their states played once were far from their ends, can tell.
    /// </summary>
    internal static int TimingEdits;
    internal List<AnimationEvent> EventList => _events;

    private BoneCurves Bone(string path)
    {
        foreach (var b in bones) if (b.path == path) return b;
        var nb = new BoneCurves(path);
        bones.Add(nb);
        return nb;
    }

    /// <summary>
    /// Sets the curve of one transform property of a bone: localPosition.x/y/z, localRotation.x/y/z/w,
    /// localEulerAngles.x/y/z or localScale.x/y/z. A null curve removes it.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        if (type != typeof(Transform)) throw new ArgumentException("Only transform curves are supported", nameof(type));
        var b = Bone(relativePath ?? "");
        var dot = propertyName.LastIndexOf('.');
        var prop = dot < 0 ? propertyName : propertyName[..dot];
        var axis = dot < 0 ? "" : propertyName[(dot + 1)..];
        var i = axis switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
        var target = prop switch
        {
            "localPosition" or "m_LocalPosition" => b.position,
            "localRotation" or "m_LocalRotation" => b.rotation,
            "localEulerAngles" or "localEulerAnglesRaw" => b.euler,
            "localScale" or "m_LocalScale" => b.scale,
            _ => null,
        };
        if (target is null || i < 0 || i >= target.Length) throw new ArgumentException("Unknown property " + propertyName, nameof(propertyName));
        target[i] = curve;
        AnimationCurve.Touch();
    }

    public void ClearCurves()
    {
        bones.Clear();
        AnimationCurve.Touch();
    }

    /// <summary>Adds a position key with straight segments to its neighbours.</summary>
    public void AddPositionKey(string path, float time, Vector3 p)
    {
        var b = Bone(path);
        for (var i = 0; i < 3; i++) (b.position[i] ??= new AnimationCurve()).AddLinearKey(time, p[i]);
    }

    /// <summary>Adds a rotation key; keys are kept on the same hemisphere so blending takes the short way.</summary>
    public void AddRotationKey(string path, float time, Quaternion q)
    {
        var b = Bone(path);
        if (b.rotation[3] is { length: > 0 } w)
        {
            var last = new Quaternion(b.rotation[0]![w.length - 1].value, b.rotation[1]![w.length - 1].value, b.rotation[2]![w.length - 1].value, w[w.length - 1].value);
            if (Quaternion.Dot(last, q) < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        }
        for (var i = 0; i < 4; i++)
            (b.rotation[i] ??= new AnimationCurve()).AddLinearKey(time, i switch { 0 => q.x, 1 => q.y, 2 => q.z, _ => q.w });
    }

    /// <summary>Poses an object's bones as this clip has them at a time, at full weight.</summary>
    public void SampleAnimation(SceneObject go, float time)
    {
        foreach (var b in bones)
        {
            var t = b.path.Length == 0 ? go.transform : go.transform.Find(b.path);
            if (t is null) continue;
            if (b.HasPosition) t.localPosition = b.Position(time, t.localPosition);
            if (b.HasRotation) t.localRotation = b.Rotation(time, t.localRotation);
            if (b.HasScale) t.localScale = b.Scale(time, t.localScale);
        }
    }
}
