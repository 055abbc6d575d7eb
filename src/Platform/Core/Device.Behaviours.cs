namespace Brakmoor.Platform;

// The live behaviours in creation order. A walk covers the behaviours there were when it began: one added meanwhile
// waits for the next walk, and one destroyed leaves a hole that walks skip; holes are closed when no walk is running.
// Beside each sits a mask of the per-frame callbacks it takes now (running, its type overrides them, and it does not
// rest from them), and for each callback a bit per slot, so a frame phase reads one word for each 64 behaviours and
// touches only the behaviours it calls: the few each remote soldier has among its dozens.
public sealed partial class Device
{
    private readonly List<Behaviour?> _behaviours = new();
    private byte[] _masks = new byte[256];
    /// <summary>For each bit of a mask, the slots whose mask has it, 64 to a word.</summary>
    private readonly ulong[][] _slotsWith = NewSlotBits(256);
    private int _nextOrder, _holes, _walks;
    /// <summary>Past the last slot that has held a listener since the holes were last closed: listener walks stop there.</summary>
    private int _listenersEnd;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> Overrides = new();

    internal void AddBehaviour(Behaviour b)
    {
        b.order = _nextOrder++;
        b.slot = _behaviours.Count;
        _behaviours.Add(b);
        if (_masks.Length < _behaviours.Count)
        {
            Array.Resize(ref _masks, _masks.Length * 2);
            for (var k = 0; k < _slotsWith.Length; k++) Array.Resize(ref _slotsWith[k], _masks.Length / 64);
        }
        SetMask(b.slot, Mask(b));
    }

    private static ulong[][] NewSlotBits(int slots)
    {
        var bits = new ulong[8][];
        for (var k = 0; k < bits.Length; k++) bits[k] = new ulong[slots / 64];
        return bits;
    }

    private void SetMask(int slot, byte mask)
    {
        var changed = (uint)(_masks[slot] ^ mask);
        _masks[slot] = mask;
        for (; changed != 0; changed &= changed - 1)
            _slotsWith[System.Numerics.BitOperations.TrailingZeroCount(changed)][slot >> 6] ^= 1UL << slot;
        if ((mask & ListenerBit) != 0 && slot >= _listenersEnd) _listenersEnd = slot + 1;
    }

    private void RemoveBehaviour(Behaviour b)
    {
        if (b.slot >= 0 && b.slot < _behaviours.Count && ReferenceEquals(_behaviours[b.slot], b))
        {
            _behaviours[b.slot] = null;
            SetMask(b.slot, 0);
            _holes++;
        }
        b.slot = -1;
    }

    /// <summary>
    /// Counts changes that may change which cameras are live and tagged main: a camera came or went, was enabled or
    /// disabled, its object's activity or tag changed. What is kept of the main camera compares against it.
    /// </summary>
    internal int cameraEdits;

    /// <summary>A behaviour started, or was enabled or disabled (by its flag or its object's activity).</summary>
    internal void BehaviourChanged(Behaviour b)
    {
        if (b.TriggerBits > 1) triggerListenerEdits++;
        if (b.slot >= 0 && b.slot < _behaviours.Count && ReferenceEquals(_behaviours[b.slot], b)) SetMask(b.slot, Mask(b));
    }

    /// <summary>Set for behaviours that listen to the network and are active and enabled.</summary>
    private const byte ListenerBit = 1 << 7;

    private static byte Mask(Behaviour b)
    {
        var type = Overrides.GetOrAdd(b.GetType(), OverrideMask);
        var mask = Runs(b) ? (byte)(type & ~ListenerBit & ~b.resting) : (byte)0;
        if ((type & ListenerBit) != 0 && b.enableCalled && b.enabled && !b.destroyed) mask |= ListenerBit;
        return mask;
    }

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
        if (typeof(INetworkCallbacks).IsAssignableFrom(t)) mask |= ListenerBit;
        return mask;
    }

    /// <summary>Calls one per-frame callback on every behaviour that runs, in creation order.</summary>
    private void RunBehaviours(Lifecycle.Callback callback)
    {
        if (_walks == 0 && HolesWorthClosing) CloseHoles();
        var bit = Bit(callback);
        var n = _behaviours.Count;
        _walks++;
        try
        {
            for (var i = NextWith(0, n, bit); i < n; i = NextWith(i + 1, n, bit))
            {
                // The mask is kept exact (every change of started, enabled, activity or rest sets it again), so the
                // behaviour itself is first read by its own callback.
                if (_behaviours[i] is not { } b) continue;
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

    /// <summary>The first slot from <paramref name="i"/> on and below <paramref name="n"/> whose mask has the bit, or n.</summary>
    private int NextWith(int i, int n, byte bit)
    {
        if (i >= n) return n;
        var words = _slotsWith[System.Numerics.BitOperations.TrailingZeroCount((uint)bit)];
        var w = i >> 6;
        var word = words[w] & (ulong.MaxValue << i);
        while (word == 0)
        {
            if (++w << 6 >= n) return n;
            word = words[w];
        }
        return Math.Min(n, (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word));
    }

    /// <summary>The behaviours as of now, to walk with foreach while callbacks add and destroy others.</summary>
    internal BehaviourWalk BehaviourSnapshot() => Walk(0);

    /// <summary>The active and enabled behaviours that listen to the network, walked like <see cref="BehaviourSnapshot"/>.</summary>
    internal BehaviourWalk NetworkListeners() => Walk(ListenerBit);

    private BehaviourWalk Walk(byte bit)
    {
        if (_walks == 0 && HolesWorthClosing) CloseHoles();
        return new BehaviourWalk(this, bit);
    }

    // Walks step over holes for the price of a byte, so the list is only closed up once they are an eighth of it.
    private bool HolesWorthClosing => _holes > 16 && _holes * 8 > _behaviours.Count;

    private void CloseHoles()
    {
        var n = 0;
        _listenersEnd = 0;
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is not { } b) continue;
            var mask = _masks[i];
            if (i != n)
            {
                SetMask(i, 0);
                SetMask(n, mask);
            }
            else if ((mask & ListenerBit) != 0) _listenersEnd = n + 1;
            b.slot = n;
            _behaviours[n++] = b;
        }
        _behaviours.RemoveRange(n, _behaviours.Count - n);
        _holes = 0;
    }

    internal readonly struct BehaviourWalk(Device device, byte bit)
    {
        public Enumerator GetEnumerator() => new(device, bit);
    }

    internal struct Enumerator : IDisposable
    {
        private readonly Device _device;
        private readonly int _count;
        private readonly byte _bit;
        private int _index;

        public Enumerator(Device device, byte bit)
        {
            _device = device;
            _bit = bit;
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
            {
                // The network's listeners are few and made early, before the soldiers' thousands of behaviours; the
                // bound is read afresh at each step, as one enabled by an earlier listener's callback moves it.
                var end = _bit == ListenerBit ? Math.Min(_count, _device._listenersEnd) : _count;
                if (_bit != 0 && (_index = _device.NextWith(_index, end, _bit)) >= end)
                {
                    _index = _count;
                    break;
                }
                if (list[_index] is { } b) { Current = b; return true; }
            }
            return false;
        }

        public void Dispose() => _device._walks--;
    }
}
