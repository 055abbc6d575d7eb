using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Lobby;

/// <summary>Presses on canvas objects with the mouse, as a player would, through the device's pointer events.</summary>
internal static class CanvasInput
{
    /// <summary>Centre of a canvas object in screen pixels, y up.</summary>
    public static Vector3 Centre(Device d, SceneObject go) => d.Run(() =>
    {
        var corners = new Vector3[4];
        go.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    });

    public static SceneObject Named(Device d, string name)
        => d.Run(() => SceneObject.Find(name)) ?? throw new InvalidOperationException("no shown object named " + name);

    public static void Click(HeadlessHost host, Device d, SceneObject go)
    {
        var c = Centre(d, go);
        d.Input.mousePosition = new Vector3(c.x, c.y, 0);
        Frame(host, d, i => i.Press(KeyCode.Mouse0));
        Frame(host, d, i => i.Release(KeyCode.Mouse0));
    }

    public static void Click(HeadlessHost host, Device d, string name) => Click(host, d, Named(d, name));

    public static void Frame(HeadlessHost host, Device d, Action<InputState>? input = null)
    {
        d.Input.BeginFrame();
        input?.Invoke(d.Input);
        host.Step();
    }

    /// <summary>A key pressed in one frame and let go in the next.</summary>
    public static void Key(HeadlessHost host, Device d, KeyCode k)
    {
        Frame(host, d, i => i.Press(k));
        Frame(host, d, i => i.Release(k));
    }

    /// <summary>A click at a point given top-left, y down, as the immediate-mode GUI sees it.</summary>
    public static void ClickAt(HeadlessHost host, Device d, float x, float y)
    {
        d.Input.mousePosition = new Vector3(x, Draw2DProvider.DefaultHeight - y, 0);
        Frame(host, d, i => i.Press(KeyCode.Mouse0));
        Frame(host, d, i => i.Release(KeyCode.Mouse0));
    }

    public static bool Shown(Device d, SceneObject? go) => d.Run(() => go is not null && go && go.activeInHierarchy);
}
