namespace Brakmoor.Platform;

public enum PlayMode { StopSameLayer = 0, StopAll = 4 }
public enum QueueMode { CompleteOthers = 0, PlayNow = 2 }
public enum AnimationBlendMode { Blend, Additive }

/// <summary>One clip as a player holds it: where it is in time, how fast it runs, how much it counts.</summary>
public sealed class AnimationState
{
    private readonly List<(Transform Root, bool Recursive)> _mixing = new();
    private WrapMode _wrap;

    internal float fadeTarget;
    internal float fadeRate;
    internal bool fading;
    internal bool stopWhenFaded;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        this.owner = owner;
        this.clip = clip;
        this.name = name;
        _wrap = clip.wrapMode;
    }

    internal Animation owner { get; }
    public AnimationClip clip { get; }
    private string _name = "";
    public string name
    {
        get => _name;
        set { _name = value; owner.NamesChanged(); }
    }
    // What a step moves is read through its player, which may still owe steps (see Animation.Settle); what a step
    // reads is changed through it too. Only the speed is read freely: no step moves it.
    private bool _enabled;
    /// <summary>Enabled as the kept steps left it, without running them.</summary>
    internal bool enabledNow => _enabled;
    public bool enabled
    {
        get { owner.Settle(); return _enabled; }
        set
        {
            owner.Changing();
            if (value && !_enabled) owner.StateWoke();
            _enabled = value;
            if (value) owner.Unrest(this);
        }
    }

    /// <summary>Listed with its player's states that may not be at rest (see Animation.Unrest).</summary>
    internal bool unrestListed;

    /// <summary>Holds what a stop leaves, to the bit: a stop would change nothing in it.</summary>
    internal bool AtRest => !_enabled && !fading && BitConverter.SingleToInt32Bits(_time) == 0 && BitConverter.SingleToInt32Bits(_weight) == 0;
    private float _weight, _speed = 1f, _time;
    private int _layer;
    public float weight
    {
        get { owner.Settle(); return _weight; }
        set
        {
            owner.Changing();
            _weight = value;
            if (BitConverter.SingleToInt32Bits(value) != 0) owner.Unrest(this);
        }
    }
    public float speed
    {
        get => _speed;
        set
        {
            if (!owner.KeepsSpeed(this, _speed, value)) owner.Changing();
            _speed = value;
        }
    }

    /// <summary>Sets the speed as kept steps stood before a later change (see Animation.Settle).</summary>
    internal void ReplaySpeed(float value) => _speed = value;
    public float time
    {
        get { owner.Settle(); return _time; }
        set
        {
            owner.Changing();
            _time = value;
            if (BitConverter.SingleToInt32Bits(value) != 0) owner.Unrest(this);
        }
    }
    public int layer { get => _layer; set { owner.Changing(); _layer = value; } }
    public AnimationBlendMode blendMode { get; set; }

    /// <summary>The state's wrap mode; Default defers to the clip, then the player, then plays once.</summary>
    public WrapMode wrapMode { get => _wrap; set { owner.Changing(); _wrap = value; } }

    internal WrapMode EffectiveWrap
    {
        get
        {
            var w = _wrap != WrapMode.Default ? _wrap : clip.wrapMode != WrapMode.Default ? clip.wrapMode : owner.wrapMode;
            return w == WrapMode.Default ? WrapMode.Once : w;
        }
    }

    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    public float normalizedSpeed
    {
        get => length > 0f ? speed / length : 0f;
        set => speed = value * length;
    }

    /// <summary>Limits this state to a bone (and, when recursive, everything under it).</summary>
    public void AddMixingTransform(Transform mix, bool recursive = true)
    {
        owner.Changing();
        _mixing.Add((mix, recursive));
        owner.BindingsChanged();
    }

    public void RemoveMixingTransform(Transform mix)
    {
        owner.Changing();
        _mixing.RemoveAll(m => ReferenceEquals(m.Root, mix));
        owner.BindingsChanged();
    }

    internal bool HasMixing => _mixing.Count > 0;

    /// <summary>The clip's binding to the player's bones and the player's binding stamp it was made under (see Animation.Bind).</summary>
    internal Animation.ClipBinding? binding;
    internal int bindStamp;
    /// <summary>The device's count of destroyed bound bones when the kept binding was last found whole.</summary>
    internal int bonesGoneAt;
    /// <summary>The count of curve edits when the kept binding was last checked against its clip.</summary>
    internal int bindEdits = -1;

    /// <summary>The binding the mixing flags were worked out for, and the flags (see Animation.MixFlags).</summary>
    internal object? mixFor;
    /// <summary>The bone values the state's clip keys in full through a binding and mixing, kept until either or a curve changes (see Animation.Cover).</summary>
    internal object? coverFor;
    internal bool[]? coverMix;
    internal int coverEdits;
    internal ulong cover;
    internal bool coverPure;
    internal bool[]? mixFlags;
    internal IReadOnlyList<(Transform Root, bool Recursive)> MixingRoots => _mixing;

    internal bool Mixes(Transform bone)
    {
        if (_mixing.Count == 0) return true;
        foreach (var (root, recursive) in _mixing)
            if (ReferenceEquals(root, bone) || (recursive && bone.IsChildOf(root))) return true;
        return false;
    }

    /// <summary>The time at which the clip is sampled, after wrapping.</summary>
    internal float SampleTime
    {
        get
        {
            var len = length;
            if (len <= 0f) return 0f;
            return EffectiveWrap switch
            {
                WrapMode.Loop => Mathf.Repeat(time, len),
                WrapMode.PingPong => Mathf.PingPong(time, len),
                _ => Mathf.Clamp(time, 0f, len),
            };
        }
    }
}
