/*
 * Keeps a device's table of scene builders and switches between them. Plain and background loads
 * are only queued; each call of ActivatePending advances the background loads and activates at
 * most one scene, a ready background load going before the plain request. LoadNow skips the queue.
 * Every path ends in Activate, and the static class forwards to the registry of whichever device
 * is current at the call.
 */
namespace Brakmoor.Platform;

public readonly record struct Scene(string name, int buildIndex)
{
    /// <summary>
    /// The registry's Active starts at index -1, so it is invalid until a first scene is activated.
    /// </summary>
    public bool IsValid() => buildIndex >= 0;
}

/// <summary>A scene load in the background: progress climbs to 0.9, then the scene activates when allowed.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal readonly int sceneIndex;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }
    public event Action<AsyncOperation>? completed;

    internal AsyncOperation(int sceneIndex) => this.sceneIndex = sceneIndex;

    /// <summary>
    /// Stays true while allowSceneActivation is false, since only Complete sets isDone.
    /// </summary>
    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        // State is set before the event, so handlers already see a finished load.
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>The scenes of one device, registered by build index and name; each is a builder that creates its objects.</summary>
public sealed class SceneRegistry
{
    private readonly Device _device;
    private readonly SortedDictionary<int, (string Name, Action Build)> _scenes = new();
    /// <summary>
    /// A single slot: a second Load before the next ActivatePending replaces the first.
    /// </summary>
    private int? _pendingIndex;
    private readonly List<AsyncOperation> _loads = new();

    public Scene Active { get; private set; } = new("", -1);
    public event Action<Scene>? Loaded;

    internal SceneRegistry(Device device) => _device = device;

    public void Register(int buildIndex, string name, Action build) => _scenes[buildIndex] = (name, build);

    public int Count => _scenes.Count;
    public IEnumerable<Scene> All => _scenes.Select(p => new Scene(p.Value.Name, p.Key));

    public int IndexOf(string name)
    {
        // Walks in ascending build index, so of two scenes sharing a name the lower index wins.
        // Case matters.
        foreach (var p in _scenes)
            if (string.Equals(p.Value.Name, name, StringComparison.Ordinal)) return p.Key;
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    private int Resolve(int index)
    {
        if (!_scenes.ContainsKey(index)) throw new ArgumentException("Scene with build index " + index + " is not registered");
        return index;
    }

    private int Resolve(string name)
    {
        var i = IndexOf(name);
        if (i < 0) throw new ArgumentException("Scene '" + name + "' is not registered");
        return i;
    }

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void Load(int index) => _pendingIndex = Resolve(index);
    public void Load(string name) => _pendingIndex = Resolve(name);

    public AsyncOperation LoadAsync(int index)
    {
        var op = new AsyncOperation(Resolve(index));
        _loads.Add(op);
        return op;
    }

    public AsyncOperation LoadAsync(string name) => LoadAsync(Resolve(name));

    /// <summary>Loads a scene now: used by hosts to start the first scene.</summary>
    public void LoadNow(int index)
    {
        // The builder and the Loaded handlers run inside this scope.
        using var _ = _device.Enter();
        Activate(Resolve(index));
    }

    public void LoadNow(string name) => LoadNow(Resolve(name));

    internal void ActivatePending()
    {
        // Iterates a copy, because the loop removes from the list and a builder may queue further
        // loads.
        foreach (var op in _loads.ToArray())
        {
            // Progress goes 0, 0.3, 0.6, 0.9 over three calls, so activation comes on the fourth
            // at the earliest.
            if (op.progress < 0.9f) { op.progress = Math.Min(0.9f, op.progress + 0.3f); continue; }
            // A held load stays in the list at 0.9 and does not block the loads behind it or the
            // plain request.
            if (!op.allowSceneActivation) continue;
            _loads.Remove(op);
            Activate(op.sceneIndex);
            op.Complete();
            // Later loads and the plain request wait for the next call.
            return;
        }
        if (_pendingIndex is { } index)
        {
            // Cleared before activating, so a Load made by the builder survives until the next
            // call.
            _pendingIndex = null;
            Activate(index);
        }
    }

    private void Activate(int index)
    {
        var (name, build) = _scenes[index];
        _device.UnloadSceneObjects();
        // Set before building, so the builder already sees the new scene as Active.
        Active = new Scene(name, index);
        _device.ResetLevelClock();
        // A failing builder is logged, not rethrown: Loaded is still raised and a background load
        // still completes, with whatever was built so far.
        try { build(); }
        catch (Exception e) { _device.WriteLog(LogType.Exception, "Exception while building scene '" + name + "': " + e); }
        Loaded?.Invoke(Active);
    }
}

/// <summary>The running device's scenes.</summary>
public static class SceneManager
{
    private static SceneRegistry R => Device.Current.Scenes;

    public static void LoadScene(int buildIndex) => R.Load(buildIndex);
    public static void LoadScene(string name) => R.Load(name);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => R.LoadAsync(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name) => R.LoadAsync(name);
    public static Scene GetActiveScene() => R.Active;
    public static int sceneCountInBuildSettings => R.Count;
}
