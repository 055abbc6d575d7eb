using System.Globalization;

namespace Brakmoor.Platform;

public sealed class DeviceOptions
{
    public string Name { get; init; } = "device";
    /// <summary>Seed of the device's random numbers; null picks one from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Folder for preferences and saved files; null means a fresh temporary folder.</summary>
    public string? DataPath { get; init; }
    /// <summary>Whether log lines also go to the console.</summary>
    public bool EchoLog { get; init; } = true;
    /// <summary>The least level echoed to the console; lower lines go only to the log list and the file.</summary>
    public LogType ConsoleLevel { get; init; } = LogType.Log;
    /// <summary>Where every log line is also written, if anywhere.</summary>
    public LogFile? LogFile { get; init; }
    public bool Headless { get; init; } = true;
}

public enum LogType { Log, Warning, Error, Exception }

public readonly record struct LogEntry(LogType Type, string Message);

/// <summary>
/// One engine instance: its scenes, clock, input, preferences, files and services.
/// Static facades (Time, Input, PlayerPrefs, the game's shared state) read the device whose frame is running.
/// </summary>
public sealed partial class Device
{
    [ThreadStatic] private static Device? _current;

    public static Device Current => _current ?? throw new InvalidOperationException("No device is running on this thread; use device.Enter()");
    public static Device? CurrentOrNull => _current;

    public DeviceOptions Options { get; }
    public string Name => Options.Name;
    public string DataPath { get; }
    public System.Random Rng { get; private set; }
    public int Seed { get; private set; }
    public TimeState Clock { get; } = new();
    public List<LogEntry> Log { get; } = new();
    public PlayerPrefsStore Prefs { get; }
    public SceneRegistry Scenes { get; }
    public InputState Input { get; } = new();
    public ApplicationState App { get; } = new();

    internal int AuthoringTemplates;
    private readonly Dictionary<object, object?> _locals = new();
    private readonly List<DeviceSystem> _systems = new();
    private DeviceSystem[]? _systemSnapshot;

    public Device(DeviceOptions? options = null)
    {
        Options = options ?? new DeviceOptions();
        Seed = Options.Seed ?? Environment.TickCount;
        Rng = new System.Random(Seed);
        DataPath = Options.DataPath ?? Path.Combine(Path.GetTempPath(), "brakmoor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Scenes = new SceneRegistry(this);
        using (Enter()) Prefs = new PlayerPrefsStore(Path.Combine(DataPath, "prefs.json"));
    }

    /// <summary>Makes this the current device until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly Device? _previous;
        internal Scope(Device? previous) => _previous = previous;
        public void Dispose() => _current = _previous;
    }

    /// <summary>Runs code with this device current.</summary>
    public T Run<T>(Func<T> f) { using (Enter()) return f(); }
    public void Run(Action a) { using (Enter()) a(); }

    public void Reseed(int seed) { Seed = seed; Rng = new System.Random(seed); }

    internal T GetLocal<T>(object key, Func<T> init)
    {
        if (_locals.TryGetValue(key, out var v)) return (T)v!;
        var value = init();
        _locals[key] = value;
        return value;
    }

    // Values of device-local fields by their number: the game reads its per-device state many times a frame.
    private object?[] _localSlots = [];
    private static readonly object Unset = new();

    internal T GetLocal<T>(int slot, Func<T> init)
    {
        if (slot < _localSlots.Length && _localSlots[slot] is var v && !ReferenceEquals(v, Unset)) return (T)v!;
        var value = init();
        SetLocal(slot, value);
        return value;
    }

    internal void SetLocal<T>(int slot, T value)
    {
        if (slot >= _localSlots.Length)
        {
            var old = _localSlots.Length;
            Array.Resize(ref _localSlots, Math.Max(slot + 1, old * 2 + 8));
            Array.Fill(_localSlots, Unset, old, _localSlots.Length - old);
        }
        _localSlots[slot] = value;
    }

    public T GetSystem<T>() where T : DeviceSystem
        => TryGetSystem<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not installed on " + Name);

    // The first system of each asked-for type, found once until the set of systems changes (GUI, screen and
    // drawing code ask for theirs on every call).
    private DeviceSystem?[] _systemBySlot = [];
    private bool[] _systemLooked = [];

    private static class SystemSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _systemSlots) - 1;
    }

    private static int _systemSlots;

    public T? TryGetSystem<T>() where T : DeviceSystem
    {
        var slot = SystemSlot<T>.Index;
        if (slot < _systemLooked.Length && _systemLooked[slot]) return (T?)_systemBySlot[slot];
        T? found = null;
        foreach (var s in _systems)
            if (s is T t) { found = t; break; }
        if (slot >= _systemLooked.Length)
        {
            Array.Resize(ref _systemLooked, Math.Max(slot + 1, _systemLooked.Length * 2 + 8));
            Array.Resize(ref _systemBySlot, _systemLooked.Length);
        }
        _systemBySlot[slot] = found;
        _systemLooked[slot] = true;
        return found;
    }

    /// <summary>The system of type T, created and installed on first use.</summary>
    public T GetOrAddSystem<T>() where T : DeviceSystem, new()
    {
        var s = TryGetSystem<T>();
        if (s is not null) return s;
        s = new T();
        AddSystem(s);
        return s;
    }

    public void AddSystem(DeviceSystem system)
    {
        system.Device = this;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemSnapshot = null;
        Array.Clear(_systemLooked);
        using (Enter()) system.Installed();
    }

    public IReadOnlyList<DeviceSystem> Systems => _systems;

    /// <summary>The systems as of now, so that a system installed during a phase joins from the next one.</summary>
    private DeviceSystem[] SystemSnapshot() => _systemSnapshot ??= _systems.ToArray();

    /// <summary>
    /// The longest line the log keeps whole: lines may hold what a service sent (up to a megabyte a reply), and the
    /// device keeps thousands of lines, so a longer one is cut.
    /// </summary>
    public const int MaxLogLineChars = 8192;

    public void WriteLog(LogType type, string message)
    {
        if (message.Length > MaxLogLineChars)
            message = string.Concat(message.AsSpan(0, MaxLogLineChars), " ... (", message.Length.ToString(CultureInfo.InvariantCulture), " characters in all)");
        Log.Add(new LogEntry(type, message));
        if (Log.Count > 5000) Log.RemoveRange(0, 1000);
        Options.LogFile?.Write(Name, type, message);
        if (Options.EchoLog && type >= Options.ConsoleLevel) Console.WriteLine("[" + Name + "] " + (type == LogType.Log ? "" : type + ": ") + message);
    }

    public bool LogContains(string fragment) => Log.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>
/// A service of a device that hooks into the phases of its frame (physics, rendering, GUI, audio, network).
/// </summary>
public abstract class DeviceSystem
{
    public Device Device { get; internal set; } = null!;
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;
    public virtual void Installed() { }
    public virtual void FrameStart() { }
    public virtual void FixedStep() { }
    public virtual void AfterUpdate() { }
    public virtual void Render() { }
    public virtual void BeginGui() { }
    public virtual void EndGui() { }
    public virtual void FrameEnd() { }
    public virtual void SceneUnloading() { }
}

/// <summary>A value kept per device: the process-wide state of the game, one copy per device.</summary>
public sealed class DeviceLocal<T>
{
    private readonly int _slot = DeviceLocalSlots.Next();
    private readonly Func<T> _init;
    public DeviceLocal(Func<T> init) => _init = init;
    public DeviceLocal(T initial) => _init = () => initial;
    public T Value
    {
        get => Device.Current.GetLocal(_slot, _init);
        set => Device.Current.SetLocal(_slot, value);
    }

    /// <summary>The value of a given device, current or not.</summary>
    internal T Of(Device d) => d.GetLocal(_slot, _init);
}

internal static class DeviceLocalSlots
{
    private static int _count;
    public static int Next() => Interlocked.Increment(ref _count) - 1;
}
