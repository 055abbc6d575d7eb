/*
 * Walks from the lobby into the case scene by a simulated mouse click and back by calling the
 * fade's MenuOn. Frame feeds input to the device and then steps the host, while RunFor lets the
 * scene changes play out. The lobby's ConnectMenu survives the trip: it must be disabled in the
 * case scene and enabled again on return.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Lobby;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Cases;

public class LobbyWayTests
{
    private static void Frame(LobbyRig rig, Device d, Action<InputState>? input = null)
    {
        // BeginFrame comes before the new input, so a press or release belongs to the frame about
        // to be stepped.
        d.Input.BeginFrame();
        input?.Invoke(d.Input);
        rig.Host.Step();
    }

    [Fact]
    public void The_lobbys_case_button_leads_into_the_case_scene_and_its_lobby_button_leads_back()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        // The main menu's case button.
        var button = d.Run(() => SceneObject.Find("CaseOnOff")!.GetComponent<RectTransform>()!);
        var c = new Vector3[4];
        d.Run(() => button.GetWorldCorners(c));
        d.Input.mousePosition = (c[0] + c[2]) / 2f;
        Frame(rig, d);
        Frame(rig, d, i => i.Press(KeyCode.Mouse0));
        Frame(rig, d, i => i.Release(KeyCode.Mouse0));
        d.Input.BeginFrame();
        // The lobby is still active after 0.85 s and the case scene is active 0.2 s later, so the
        // change is delayed rather than immediate.
        rig.Host.RunFor(0.85f);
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
