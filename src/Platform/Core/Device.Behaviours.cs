namespace Brakmoor.Platform;

// The live behaviours in creation order. A walk covers the behaviours there were when it began: one added meanwhile
// waits for the next walk, and one destroyed leaves a hole that walks skip; holes are closed when no walk is running.
public sealed partial class Device
{
    private readonly List<Behaviour?> _behaviours = new();
    private int _nextOrder, _holes, _walks;

    internal void AddBehaviour(Behaviour b)
    {
        b.order = _nextOrder++;
        b.slot = _behaviours.Count;
        _behaviours.Add(b);
    }

    private void RemoveBehaviour(Behaviour b)
    {
        if (b.slot >= 0 && b.slot < _behaviours.Count && ReferenceEquals(_behaviours[b.slot], b))
        {
            _behaviours[b.slot] = null;
            _holes++;
        }
        b.slot = -1;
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
