using Brakmoor.Game.Cases;
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Cases;

public class LobbyWayTests
{
    private static void Frame(LobbyRig rig, Device d, Action<InputState>? input = null)
    {
        d.Input.BeginFrame();
        input?.Invoke(d.Input);
        rig.Host.Step();
    }

    [Fact]
    public void The_lobbys_case_button_fades_into_the_case_scene_and_its_lobby_button_leads_back()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        // The main window's case button, given top-left as the GUI lays it out.
        d.Input.mousePosition = new Vector3(175 + 112, Draw2DProvider.DefaultHeight - (281 + 190 + 20), 0);
        Frame(rig, d, i => i.Press(KeyCode.Mouse0));
        Frame(rig, d, i => i.Release(KeyCode.Mouse0));
        d.Input.BeginFrame();
        var fade = d.Run(() => EngineObject.FindObjectOfType<FadeCase>());
        Assert.NotNull(fade);
        rig.Host.RunFor(0.85f);
        Assert.True(d.Run(() => fade!.Level) >= 0.98f);
        Assert.Equal(LobbyScenes.LobbyScene, rig.Scene(d));
        rig.Host.RunFor(0.2f);
        Assert.Equal(CaseScene.SceneName, rig.Scene(d));
        // The lobby's controller lives on but draws nothing over the case game.
        var lobby = d.Run(() => SceneObject.Find("MenuAll")!.GetComponent<ConnectMenu>()!);
        Assert.False(lobby.enabled);
        rig.Host.RunFrames(3);
        Assert.NotNull(d.Run(() => CaseManager.instance));

        d.Run(() => EngineObject.FindObjectOfType<FadeCase>()!.MenuOn());
        rig.Host.RunFor(1.1f);
        Assert.Equal(LobbyScenes.LobbyScene, rig.Scene(d));
        Assert.True(d.Run(() => ConnectMenu.Instance is { enabled: true }));
        Assert.Empty(rig.Problems());
    }
}
