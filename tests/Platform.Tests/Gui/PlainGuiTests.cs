using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Gui;

/// <summary>A plain-GUI behaviour: such behaviours drawn one after another may share one layer.</summary>
public sealed class PlainProbe : Behaviour, IPlainGui
{
    public Action? Gui;
    public override void OnGUI() => Gui?.Invoke();
}

public class PlainGuiTests
{
    // Each case: what the first plain behaviour does before its label "a". The second draws "b" at (10, 10) in the GUI
    // state every component starts with: nothing the first left behind reaches it, and the order by depth holds.
    public static TheoryData<string, Action, string[]> Cases => new()
    {
        // case, first's set-up, texts in draw order
        { "nothing", () => { }, ["a", "b", "c", "top"] },
        { "colour", () => GUI.color = new Color(1f, 0f, 0f, 1f), ["a", "b", "c", "top"] },
        { "group left open", () => GUI.BeginGroup(new Rect(100f, 100f, 400f, 400f)), ["a", "b", "c", "top"] },
        { "depth on top", () => GUI.depth = -5, ["b", "c", "top", "a"] },
        { "depth below", () => GUI.depth = 5, ["a", "b", "c", "top"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PlainBehavioursInARowDrawAsIfEachHadItsOwnLayer(string name, Action first, string[] order)
    {
        var h = new GuiHarness();
        h.Device.Run(() =>
        {
            Plain(() => { first(); GUI.Label(new Rect(10f, 10f, 100f, 20f), "a"); });
            Plain(() => GUI.Label(new Rect(10f, 10f, 100f, 20f), "b"));
            // One of another kind on top between them, then one more plain one after it.
            new SceneObject("other").AddComponent<GuiProbe>().Gui = () => { GUI.depth = -1; GUI.Label(new Rect(10f, 40f, 100f, 20f), "top"); };
            Plain(() => GUI.Label(new Rect(10f, 70f, 100f, 20f), "c"));
        });
        h.Frames(2);
        var texts = h.Draw.Calls.Where(c => c.Kind == Draw2DKind.Text).ToList();
        Assert.True(order.SequenceEqual(texts.Select(c => c.Text!)), name + ": " + string.Join(",", texts.Select(c => c.Text)));
        var b = texts.Single(c => c.Text == "b");
        Assert.True(b.Rect.x >= 10f && b.Rect.x < 110f && b.Rect.y < 30f, name + ": b at " + b.Rect);
        Assert.True(b.Color.g > 0.5f, name + ": b in " + b.Color);
        h.Assert_NoErrors();
    }

    private static void Plain(Action gui) => new SceneObject("plain").AddComponent<PlainProbe>().Gui = gui;
}
