using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Gui;

/// <summary>Runs a callback as a component's OnGUI.</summary>
public sealed class GuiProbe : Behaviour
{
    public Action? Gui;
    public override void OnGUI() => Gui?.Invoke();
}

/// <summary>A headless device with a recording drawer and helpers to move and click the mouse in GUI coordinates.</summary>
public sealed class GuiHarness
{
    public HeadlessHost Host { get; } = new();
    public Device Device { get; }
    public RecordingDraw2D Draw { get; } = new();
    private Vector2 _delta;

    public GuiHarness()
    {
        Device = Host.AddDevice(new DeviceOptions { EchoLog = false });
        Device.Run(() => Draw2DProvider.Of(Device).Draw = Draw);
    }

    public GuiProbe Add(Action gui, string name = "gui")
        => Device.Run(() => { var p = new SceneObject(name).AddComponent<GuiProbe>(); p.Gui = gui; return p; });

    /// <summary>Moves the pointer to a point given top-left, y down, as the GUI sees it.</summary>
    public void MoveTo(float x, float y, Vector2? delta = null)
    {
        Device.Input.mousePosition = new Vector3(x, Draw2DProvider.DefaultHeight - y, 0);
        if (delta is { } d) _delta = new Vector2(d.x, -d.y);
    }

    /// <summary>Runs one frame with fresh input edges; the setup writes this frame's input.</summary>
    public void Frame(Action<InputState>? setup = null)
    {
        Device.Input.BeginFrame();
        Device.Input.mouseDelta = _delta;
        _delta = Vector2.zero;
        setup?.Invoke(Device.Input);
        Draw.Clear();
        Host.Step();
    }

    public void Frames(int n) { for (var i = 0; i < n; i++) Frame(); }

    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Frame(i => i.Press(KeyCode.Mouse0));
        Frame(i => i.Release(KeyCode.Mouse0));
    }

    public void Type(string text) => Frame(i => i.inputString = text);

    public void Assert_NoErrors()
    {
        var bad = Device.Log.Where(l => l.Type is LogType.Exception or LogType.Error).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad.Select(b => b.Message)));
    }
}
