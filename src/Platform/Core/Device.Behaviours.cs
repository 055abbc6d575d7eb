namespace Brakmoor.Platform;

// The live behaviours in creation order. A walk covers the behaviours there were when it began: one added meanwhile
// waits for the next walk, and one destroyed leaves a hole that walks skip; holes are closed when no walk is running.
// Beside each sits a mask of the per-frame callbacks it takes now (running, and its type overrides them), so a frame
// phase reads a byte for each of the thousands of behaviours on inactive weapon models instead of the object itself.
public sealed partial class Device
{
    private readonly List<Behaviour?> _behaviours = new();
    private byte[] _masks = new byte[256];
    private int _nextOrder, _holes, _walks;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> Overrides = new();

    internal void AddBehaviour(Behaviour b)
    {
        b.order = _nextOrder++;
        b.slot = _behaviours.Count;
        _behaviours.Add(b);
        if (_masks.Length < _behaviours.Count) Array.Resize(ref _masks, _masks.Length * 2);
        _masks[b.slot] = Mask(b);
    }

    private void RemoveBehaviour(Behaviour b)
    {
        if (b.slot >= 0 && b.slot < _behaviours.Count && ReferenceEquals(_behaviours[b.slot], b))
        {
            _behaviours[b.slot] = null;
            _masks[b.slot] = 0;
            _holes++;
        }
        b.slot = -1;
    }

    /// <summary>A behaviour started, or was enabled or disabled (by its flag or its object's activity).</summary>
    internal void BehaviourChanged(Behaviour b)
    {
        if (b.slot >= 0 && b.slot < _behaviours.Count && ReferenceEquals(_behaviours[b.slot], b)) _masks[b.slot] = Mask(b);
    }

    private static byte Mask(Behaviour b) => Runs(b) ? Overrides.GetOrAdd(b.GetType(), OverrideMask) : (byte)0;

    private static byte Bit(Lifecycle.Callback c) => (byte)(1 << (int)c);

    // A behaviour whose type keeps the empty callback of the base class has nothing to run in that phase.
    private static byte OverrideMask(Type t)
    {
        byte mask = 0;
        foreach (var c in Enum.GetValues<Lifecycle.Callback>())
        {
            var m = t.GetMethod(c.ToString(), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            if (m is not null && m.DeclaringType != typeof(Behaviour)) mask |= Bit(c);
        }
        return mask;
    }

    /// <summary>Calls one per-frame callback on every behaviour that runs, in creation order.</summary>
    private void RunBehaviours(Lifecycle.Callback callback)
    {
        if (_walks == 0 && _holes > 0) CloseHoles();
        var bit = Bit(callback);
        var n = _behaviours.Count;
        _walks++;
        try
        {
            for (var i = 0; i < n; i++)
            {
                if ((_masks[i] & bit) == 0 || _behaviours[i] is not { } b || !Runs(b)) continue;
                if (callback == Lifecycle.Callback.OnGUI) GuiBehaviour = b;
                Lifecycle.Call(b, callback);
            }
        }
        finally
        {
            _walks--;
            if (callback == Lifecycle.Callback.OnGUI) GuiBehaviour = null;
        }
    }

    /// <summary>The behaviours as of now, to walk with foreach while callbacks add and destroy others.</summary>
    internal BehaviourWalk BehaviourSnapshot()
    {
        if (_walks == 0 && _holes > 0) CloseHoles();
        return new BehaviourWalk(this);
    }

    private void CloseHoles()
    {
        var n = 0;
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is not { } b) continue;
            b.slot = n;
            _masks[n] = _masks[i];
            _behaviours[n++] = b;
        }
        _behaviours.RemoveRange(n, _behaviours.Count - n);
        _holes = 0;
    }

    internal readonly struct BehaviourWalk(Device device)
    {
        public Enumerator GetEnumerator() => new(device);
    }

    internal struct Enumerator : IDisposable
    {
        private readonly Device _device;
        private readonly int _count;
        private int _index;

        public Enumerator(Device device)
        {
            _device = device;
            _count = device._behaviours.Count;
            _index = -1;
            Current = null!;
            device._walks++;
        }

        public Behaviour Current { get; private set; }

        public bool MoveNext()
        {
            var list = _device._behaviours;
            while (++_index < _count)
                if (list[_index] is { } b) { Current = b; return true; }
            return false;
        }

        public void Dispose() => _device._walks--;
    }
}
