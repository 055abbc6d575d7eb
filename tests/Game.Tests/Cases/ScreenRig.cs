using Brakmoor.Game.Cases;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Cases;

/// <summary>The case scene on a headless device, played through its controls with the pointer.</summary>
public sealed class ScreenRig
{
    public CaseRig Rig { get; }
    public Device D => Rig.D;

    public ScreenRig(byte[]? save = null)
    {
        Rig = new CaseRig(save);
        // The lobby the scene goes back to.
        D.Scenes.Register(FadeCase.LobbyIndex, "Lobby", () => new SceneObject("LobbyMarker"));
        Open();
    }

    public void Open()
    {
        Rig.Open();
        Run(() => GameLogic.instance!.randomRange = (a, b) => a);
        Frame();
    }

    public T Run<T>(Func<T> f) => D.Run(f);
    public void Run(Action a) => D.Run(a);

    /// <summary>One frame with fresh input edges.</summary>
    public void Frame(Action<InputState>? input = null)
    {
        D.Input.BeginFrame();
        input?.Invoke(D.Input);
        Rig.Host.Step();
    }

    public void Frames(int n) { for (var i = 0; i < n; i++) Frame(); }

    public void For(float seconds) { for (var t = 0f; t < seconds; t += HeadlessHost.DefaultFrame) Frame(); }

    /// <summary>Presses and releases the mouse over the middle of an object, as a player would.</summary>
    public void Click(SceneObject go, float u = 0.5f)
    {
        var corners = new Vector3[4];
        Run(() => go.GetComponent<RectTransform>()!.GetWorldCorners(corners));
        var at = Vector3.Lerp(corners[0], corners[3], u) + (corners[1] - corners[0]) * 0.5f;
        D.Input.mousePosition = new Vector3(at.x, at.y, 0f);
        Frame();
        Frame(i => i.Press(KeyCode.Mouse0));
        Frame(i => i.Release(KeyCode.Mouse0));
        D.Input.BeginFrame();
    }

    public void Click(Component c, float u = 0.5f) => Click(c.gameObject, u);

    /// <summary>The active control of that name, wherever it is.</summary>
    public SceneObject Find(string name) => Run(() => EngineObject.FindObjectsOfType<RectTransform>()
        .Select(r => r.gameObject).FirstOrDefault(g => g.name == name && g.activeInHierarchy))
        ?? throw new InvalidOperationException("no active control " + name);

    public void Press(string name) => Click(Find(name));

    /// <summary>The shown list tile whose name text reads <paramref name="text"/>.</summary>
    public SceneObject Tile<T>(string text) where T : Component => Run(() => EngineObject.FindObjectsOfType<T>()
        .First(t => t.gameObject.activeInHierarchy && t.GetComponentsInChildren<Text>().Any(x => x.text == text)).gameObject);

    public int Screen => Run(() => GameLogic.instance!.mainUIManager!.selectedMenu);
    public bool Shown(SceneObject? go) => go is not null && Run(() => go.activeInHierarchy);
    public float Coins => Rig.Coins;
    public CaseManager Cases => Rig.Cases;

    /// <summary>Opens a case from the case list and plays its spin to the result screen.</summary>
    public void SpinCase(string name)
    {
        Press("Cases");
        Click(Tile<ThisCaseUI>(name));
        Press("Open");
        Assert.Equal(9, Screen);
        Assert.True(Rig.Host.RunUntil(() => Screen == 10, 20f), "no result");
        Frame();
    }
}
