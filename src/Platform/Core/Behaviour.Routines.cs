using System.Collections;

namespace Brakmoor.Platform;

public abstract partial class Behaviour
{
    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => device.StartRoutine(this, routine, null);

    /// <summary>Starts a routine by method name (an IEnumerator method with no or one argument).</summary>
    public Routine? StartCoroutine(string methodName, object? value = null)
    {
        var body = MethodCache.CallEnumerator(this, methodName, value);
        if (body is null)
        {
            Debug.LogError("Routine '" + methodName + "' not found on " + GetType().Name);
            return null;
        }
        return device.StartRoutine(this, body, methodName);
    }

    /// <summary>Stops every routine of this behaviour that was started with this method name.</summary>
    public void StopCoroutine(string methodName) => device.StopRoutines(this, r => r.methodName == methodName);
    public void StopCoroutine(Routine? routine) { if (routine is not null) device.StopRoutines(this, r => ReferenceEquals(r, routine)); }
    public void StopCoroutine(IEnumerator routine) => device.StopRoutines(this, r => ReferenceEquals(r.root, routine));
    public void StopAllCoroutines() => device.StopRoutinesOf(this);

    public void Invoke(string methodName, float time) => device.AddInvoke(this, methodName, time, -1f);
    public void InvokeRepeating(string methodName, float time, float repeatRate) => device.AddInvoke(this, methodName, time, repeatRate);
    public void CancelInvoke() => device.CancelInvokesOf(this, null);
    public void CancelInvoke(string methodName) => device.CancelInvokesOf(this, methodName);
    public bool IsInvoking() => device.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => device.IsInvoking(this, methodName);
}
