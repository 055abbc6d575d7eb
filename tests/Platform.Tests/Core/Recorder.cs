/*
 * Turns engine callbacks into lines such as "a.Update", so that a test can compare their exact
 * order with a list. Recorders given the same list interleave their lines in call order.
 * TestDevices supplies the headless host with one device on which such tests run.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Core;

/// <summary>Writes every callback it receives into a shared list, tagged with its label.</summary>
public class Recorder : Behaviour
{
    public List<string> Log = new();
    public string Label = "r";
    public Action<Recorder>? OnUpdate;

    private void Add(string what) => Log.Add(Label + "." + what);

    public override void Awake() => Add("Awake");
    public override void OnEnable() => Add("OnEnable");
    public override void Start() => Add("Start");
    public override void FixedUpdate() => Add("FixedUpdate");
    /// <summary>
    /// The line is added before the hook runs, so whatever the hook causes is recorded after it.
    /// </summary>
    public override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    public override void LateUpdate() => Add("LateUpdate");
    public override void OnGUI() => Add("OnGUI");
    public override void OnDisable() => Add("OnDisable");
    public override void OnDestroy() => Add("OnDestroy");
}

public static class TestDevices
{
    public static (HeadlessHost Host, Device Device) One()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        return (host, d);
    }
}
