namespace Brakmoor.Platform;

public abstract partial class Behaviour
{
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> TriggerOverrides = new();
    // Bit 0: known; bits 1 to 3: the type overrides enter, stay, exit. Kept per instance so a contact reads a field.
    private byte _triggerCallbacks;

    /// <summary>Bit 0 set, and bit 1 + n when this behaviour's type overrides the trigger callback of phase n (0 enter, 1 stay, 2 exit).</summary>
    internal byte TriggerBits
    {
        get
        {
            if (_triggerCallbacks == 0) _triggerCallbacks = TriggerOverrides.GetOrAdd(GetType(), static t =>
            {
                byte bits = 1;
                string[] names = [nameof(OnTriggerEnter), nameof(OnTriggerStay), nameof(OnTriggerExit)];
                for (var i = 0; i < names.Length; i++)
                    if (t.GetMethod(names[i], [typeof(Collider)])?.DeclaringType != typeof(Behaviour)) bits |= (byte)(2 << i);
                return bits;
            });
            return _triggerCallbacks;
        }
    }

    /// <summary>Whether this behaviour's type overrides the trigger callback of a phase (0 enter, 1 stay, 2 exit).</summary>
    internal bool TakesTrigger(int phase) => (TriggerBits & (2 << phase)) != 0;
}
