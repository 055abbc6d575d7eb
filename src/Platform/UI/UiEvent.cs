namespace Brakmoor.Platform.UI;

/// <summary>
/// A list of listeners a control calls (a click, a new value). Kept as delegates so copying a UI tree
/// points listeners on copied components at the copies.
/// </summary>
[Serializable]
public class UiEvent
{
    private List<Action> _listeners = new();

    public void AddListener(Action call) => _listeners.Add(call);
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int GetListenerCount() => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

[Serializable]
public class UiEvent<T>
{
    private List<Action<T>> _listeners = new();

    public void AddListener(Action<T> call) => _listeners.Add(call);
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int GetListenerCount() => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
