using System.Collections;

namespace Brakmoor.Platform;

/// <summary>Advances every clip player after Update, so bone writes made in LateUpdate stand for the frame.</summary>
public sealed class AnimationSystem : DeviceSystem
{
    // The enabled players' kept steps, in the order the players were enabled.
    internal readonly List<Animation.KeptSteps> players = new();
    // Moves whenever the list does: while it stands, every player listed is enabled on an active object.
    internal int listEdits;

    public override void AfterUpdate()
    {
        var dt = Device.Clock.deltaTime;
        var device = Device;
        using var all = new PooledCopy<Animation.KeptSteps>(players);
        var edits = listEdits;
        // A player lying still or keeping its steps is passed on its kept steps alone, without a look at the player.
        foreach (var k in all.Span)
        {
            // Only a player turned off or destroyed by an earlier player's event is passed, without a walk up its parents.
            if (listEdits != edits && k.player is var a && !(a.enableCalled && a.enabled && !a.destroyed)) continue;
            if (k.idle || k.KeepAnother(dt, device)) continue;
            k.player.Step(dt, device);
        }
    }
}

/// <summary>
/// Plays named clip states on an object's bones. Higher layers take their share of a bone first;
/// within a layer weights above 1 are scaled down; a state with mixing transforms moves only those bones.
/// </summary>
public sealed partial class Animation : Behaviour, IEnumerable<AnimationState>
{
    [ReplacedAfterCopy] private List<AnimationState> _states = new();
    // The states that may hold a value a stop resets (enabled, fading, a time or a weight): stopping a layer or all of
    // them visits these instead of the dozens of a soldier's states at rest, which a stop would leave as they are.
    [ReplacedAfterCopy] private List<AnimationState> _unrested = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and on start when playing automatically.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public WrapMode wrapMode = WrapMode.Default;
    public bool animatePhysics;

    // The last few names asked for, by reference: callers ask with the same clip names frame after frame. Forgotten
    // when the states or a name change.
    [ReplacedAfterCopy] private (string? Name, AnimationState? State)[] _recent = new (string?, AnimationState?)[4];
    private int _recentNext;

    public AnimationState? this[string name]
    {
        get
        {
            foreach (var (n, st) in _recent) if (ReferenceEquals(n, name)) return st;
            var s = Lookup(name);
            if (s is not null)
            {
                _recent[_recentNext] = (name, s);
                _recentNext = (_recentNext + 1) % _recent.Length;
            }
            return s;
        }
    }

    private AnimationState? Lookup(string name)
    {
        foreach (var s in _states) if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        if (clip is not null && string.Equals(clip.name, name, StringComparison.Ordinal)) return AddState(clip, name);
        return null;
    }

    internal void NamesChanged()
    {
        Array.Clear(_recent);
        _keep.names++;
    }

    /// <summary>Moves whenever a state is added or removed or a state's name changes: a state kept for a name stands while it does not.</summary>
    public int namesVersion => _keep.names;

    /// <summary>What a frame's pass asks of this player, in one small object: see <see cref="KeptSteps"/>.</summary>
    public KeptSteps steps => _keep;

    public bool isPlaying => _states.Any(s => s.enabled);

    public IEnumerator<AnimationState> GetEnumerator() => _states.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public int GetClipCount() => _states.Count;

    public void AddClip(AnimationClip newClip, string newName)
    {
        Changing();
        _states.RemoveAll(s => string.Equals(s.name, newName, StringComparison.Ordinal));
        ForgetRemoved();
        NamesChanged();
        StateWoke();
        AddState(newClip, newName);
    }

    public void RemoveClip(string clipName)
    {
        Changing();
        _states.RemoveAll(s => string.Equals(s.name, clipName, StringComparison.Ordinal));
        ForgetRemoved();
        NamesChanged();
        StateWoke();
        BindingsChanged();
    }

    public AnimationClip? GetClip(string clipName) => this[clipName]?.clip;

    private AnimationState AddState(AnimationClip c, string stateName)
    {
        Changing();
        var s = new AnimationState(this, c, stateName);
        _states.Add(s);
        NamesChanged();
        BindingsChanged();
        return s;
    }

    public bool Play() => clip is not null && Play(clip.name);

    public bool Play(PlayMode mode) => clip is not null && Play(clip.name, mode);

    /// <summary>Plays a state at full weight and stops the others of its layer (or all of them).</summary>
    public bool Play(string animation, PlayMode mode = PlayMode.StopSameLayer)
    {
        Changing();
        var s = this[animation];
        if (s is null) return false;
        StopOthers(s, mode == PlayMode.StopAll ? null : s.layer);
        Begin(s);
        s.weight = 1f;
        s.fading = false;
        return true;
    }

    /// <summary>Fades a state in over <paramref name="fadeLength"/> seconds and the others of its layer out.</summary>
    public void CrossFade(string animation, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        Changing();
        var s = this[animation];
        if (s is null) return;
        if (fadeLength <= 0f) { Play(animation, mode); return; }
        // Every enabled state is among those not at rest.
        for (var i = 0; i < _unrested.Count; i++)
        {
            var o = _unrested[i];
            if (ReferenceEquals(o, s) || !o.enabled || (mode != PlayMode.StopAll && o.layer != s.layer)) continue;
            FadeTo(o, 0f, fadeLength, true);
        }
        Begin(s);
        FadeTo(s, 1f, fadeLength, false);
    }

    /// <summary>Fades one state toward a weight without touching the others.</summary>
    public void Blend(string animation, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        Changing();
        var s = this[animation];
        if (s is null) return;
        Begin(s);
        if (fadeLength <= 0f) { s.weight = targetWeight; s.fading = false; return; }
        FadeTo(s, targetWeight, fadeLength, false);
    }

    public void Stop()
    {
        Changing();
        StopOthers(null, null);
    }

    /// <summary>A state's value moved off what a stop leaves: it is listed for the next stop.</summary>
    internal void Unrest(AnimationState s)
    {
        if (s.unrestListed) return;
        s.unrestListed = true;
        _unrested.Add(s);
    }

    /// <summary>Stops every state but <paramref name="keep"/> (of one layer when given), and lists only those still not at rest.</summary>
    private void StopOthers(AnimationState? keep, int? layer)
    {
        var kept = 0;
        for (var i = 0; i < _unrested.Count; i++)
        {
            var o = _unrested[i];
            if (!ReferenceEquals(o, keep) && (layer is null || o.layer == layer)) StopState(o);
            if (o.AtRest) o.unrestListed = false;
            else _unrested[kept++] = o;
        }
        _unrested.RemoveRange(kept, _unrested.Count - kept);
    }

    private void ForgetRemoved()
    {
        var kept = 0;
        for (var i = 0; i < _unrested.Count; i++)
        {
            var o = _unrested[i];
            if (_states.Contains(o)) _unrested[kept++] = o;
            else o.unrestListed = false;
        }
        _unrested.RemoveRange(kept, _unrested.Count - kept);
    }

    public void Stop(string animation)
    {
        Changing();
        var s = this[animation];
        if (s is not null) StopState(s);
    }

    public void Rewind()
    {
        Changing();
        foreach (var s in _states) s.time = Start(s);
    }

    public void Rewind(string animation)
    {
        Changing();
        var s = this[animation];
        if (s is not null) s.time = Start(s);
    }

    public bool IsPlaying(string animation) => this[animation]?.enabled ?? false;

    /// <summary>Poses the bones from the current states now, without advancing time.</summary>
    public void Sample()
    {
        Changing();
        Apply();
    }

    private static float Start(AnimationState s) => s.speed < 0f ? s.length : 0f;

    private static void Begin(AnimationState s)
    {
        if (s.enabled) return;
        s.enabled = true;
        if (s.time == 0f && s.speed < 0f) s.time = s.length;
    }

    private static void StopState(AnimationState s)
    {
        s.enabled = false;
        s.time = 0f;
        s.weight = 0f;
        s.fading = false;
    }

    private void FadeTo(AnimationState s, float target, float length, bool stopAtZero)
    {
        Unrest(s);
        s.fadeTarget = target;
        s.fadeRate = MathF.Max(MathF.Abs(target - s.weight), 1e-4f) / length;
        s.fading = true;
        s.stopWhenFaded = stopAtZero;
    }

    public Animation() => _keep = new KeptSteps(this);

    public override void OnEnable()
    {
        var system = gameObject.device.GetOrAddSystem<AnimationSystem>();
        system.players.Add(_keep);
        system.listEdits++;
    }

    public override void OnDisable()
    {
        // Steps kept while enabled run now: none come while it is off.
        Settle();
        if (gameObject.device.TryGetSystem<AnimationSystem>() is not { } system) return;
        system.players.RemoveReference(_keep);
        system.listEdits++;
    }

    public override void Start()
    {
        if (playAutomatically && clip is not null) Play();
    }

    internal override void AfterClone()
    {
        base.AfterClone();
        // The original's states, which the copy's field still holds: the copy's are made afresh from them.
        var old = _states;
        _states = new List<AnimationState>(old.Count);
        _unrested = new List<AnimationState>();
        // The copy shares its original's look-ups until it makes its own.
        _recent = new (string?, AnimationState?)[4];
        // Its own kept steps first: they hold the names count, and the original's are still shared until then.
        FreshScratch();
        NamesChanged();
        foreach (var s in old)
        {
            var n = AddState(s.clip, s.name);
            n.enabled = s.enabled; n.weight = s.weight; n.speed = s.speed; n.time = s.time; n.layer = s.layer; n.wrapMode = s.wrapMode;
            foreach (var (root, recursive) in s.MixingRoots)
            {
                var path = PathFrom(s.owner.transform, root);
                var mapped = path is null ? null : path.Length == 0 ? transform : transform.Find(path);
                if (mapped is not null) n.AddMixingTransform(mapped, recursive);
            }
        }
    }

    private static string? PathFrom(Transform top, Transform t)
    {
        var parts = new List<string>();
        for (var c = t; c is not null; c = c.parent)
        {
            if (ReferenceEquals(c, top)) { parts.Reverse(); return string.Join("/", parts); }
            parts.Add(c.gameObject.name);
        }
        return null;
    }
}
