using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

/// <summary>
/// Two lobbies on one server walk the whole road with the keys and the mouse: a room, a team each, the soldiers,
/// a kill with its feed line and money, the scoreboard, the buy window, a chat line and the two leave presses.
/// </summary>
public class MainRoadTests
{
    private static void Frame(LobbyRig rig, Device d, Action<InputState>? input = null)
    {
        d.Input.BeginFrame();
        input?.Invoke(d.Input);
        rig.Host.Step();
    }

    private static void Key(LobbyRig rig, Device d, KeyCode k)
    {
        Frame(rig, d, i => i.Press(k));
        Frame(rig, d, i => i.Release(k));
    }

    /// <summary>A click at a point given top-left, y down, as the GUI sees it.</summary>
    private static void Click(LobbyRig rig, Device d, float x, float y)
    {
        d.Input.mousePosition = new Vector3(x, Draw2DProvider.DefaultHeight - y, 0);
        Frame(rig, d, i => i.Press(KeyCode.Mouse0));
        Frame(rig, d, i => i.Release(KeyCode.Mouse0));
    }

    private static RoomController Rc(Device d) => d.Run(() => SceneObject.Find(RoomController.ObjectName)!.GetComponent<RoomController>()!);

    private static string[] Texts(LobbyRig rig, RecordingDraw2D draw)
    {
        draw.Clear();
        rig.Host.Step();
        return draw.Calls.Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text!).ToArray();
    }

    [Theory]
    [InlineData("TDM")]
    [InlineData("NORMAL")]
    public void FromTheLobbyIntoAMatchAndBack(string mode)
    {
        var rig = new LobbyRig(2);
        var draws = rig.Devices.Select(d => { var r = new RecordingDraw2D(); Draw2DProvider.Of(d).Draw = r; return r; }).ToArray();
        var (desk, other) = (rig[0], rig[1]);
        rig.Create(desk, "Road", mode);
        rig.Do(other, m => { m.StartCoroutine(m.RefreshRooms()); m.Invoke(nameof(ConnectMenu.SearchRoomFinder), 4f); });
        Assert.True(rig.Until(() => rig.InRoom(other)), "quick play found no room");
        rig.Host.RunFor(2f);

        // Team selection: the left picture is the first team, the right one the second.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(Rc(rig[i]).showScoreBoard, "no team selection");
            Click(rig, rig[i], Draw2DProvider.DefaultWidth / 2 - 255f + 125f + 253f * i, Draw2DProvider.DefaultHeight / 2 - 133.5f + 136f);
            Assert.Equal(i + 1, rig.On(rig[i], () => Network.LocalPlayer!.Get("Team")));
        }
        Assert.True(rig.Until(() => rig.Devices.All(d => Rc(d).ourPlayer is not null), 15), "no soldiers after the countdown");
        // Bomb mode holds a new soldier still for a few seconds.
        rig.Host.RunFor(5f);
        Assert.Equal(CursorLockMode.Locked, desk.Input.lockState);
        Assert.Contains("$ 1600", Texts(rig, draws[0]));

        var me = Rc(desk).ourPlayer!;
        var start = rig.On(desk, () => me.transform.position);
        for (var k = 0; k < 30; k++) Frame(rig, desk, s => s.Press(KeyCode.W));
        Frame(rig, desk, s => s.Release(KeyCode.W));
        Assert.True(rig.On(desk, () => (me.transform.position - start).magnitude) > 2f, "W did not walk");

        // The other soldier steps in front; the desk aims and clicks until it falls.
        var front = rig.On(desk, () => me.transform.position + me.transform.forward * 4f);
        other.Run(() => Rc(other).ourPlayer!.transform.position = front);
        rig.Host.RunFor(1f);
        var enemy = rig.On(desk, () => EngineObject.FindObjectsOfType<PlayerNetwork>().Single(p => !p.IsMine));
        for (var k = 0; k < 200 && !rig.On(desk, () => enemy.playerKilled); k++)
        {
            desk.Run(() => me.playerWeapons!.playerCamera!.LookAt(enemy.transform.position + Vector3.up * 1.3f));
            Frame(rig, desk, s => { if (k % 10 == 0) s.Press(KeyCode.Mouse0); else if (k % 10 == 5) s.Release(KeyCode.Mouse0); });
        }
        Frame(rig, desk, s => s.Release(KeyCode.Mouse0));
        rig.Host.RunFor(1f);
        Assert.True(rig.On(desk, () => enemy.playerKilled), "the shots did not kill");
        Assert.Equal(1800, Rc(desk).totalCash);
        foreach (var d in rig.Devices)
            Assert.Contains(Rc(d).actionWeaponsReports, r => r.middleText.Contains("[Glock]", StringComparison.Ordinal));
        Assert.Contains(Texts(rig, draws[1]), t => t.StartsWith("Respawn in", StringComparison.Ordinal));
        Assert.True(rig.Until(() => rig.On(other, () => Rc(other).ourPlayer is { } p && p && !p.playerKilled), 10), "no respawn");

        Key(rig, desk, KeyCode.Tab);
        Assert.True(Rc(desk).showScoreBoard);
        Assert.Equal(CursorLockMode.None, desk.Input.lockState);
        Assert.Contains(Texts(rig, draws[0]), t => t.StartsWith("Road - 2/10", StringComparison.Ordinal));
        Key(rig, desk, KeyCode.Tab);
        Assert.False(Rc(desk).showScoreBoard);

        // The buy counter has run out on the desk; the other soldier has just respawned.
        Key(rig, other, KeyCode.B);
        Assert.True(Rc(other).showBuyMenu, "B opened no buy window");
        Key(rig, other, KeyCode.B);
        Assert.False(Rc(other).showBuyMenu);

        Key(rig, desk, KeyCode.T);
        Assert.Equal(ChatState.Public, rig.On(desk, () => Rc(desk).mc!.chatState));
        Assert.True(desk.Input.textFocus);
        Frame(rig, desk, s => s.inputString = "gg");
        Key(rig, desk, KeyCode.Return);
        rig.Host.RunFrames(5);
        Assert.Equal(ChatState.None, rig.On(desk, () => Rc(desk).mc!.chatState));
        Assert.Contains("gg", Texts(rig, draws[1]));

        // Leave: the first press closes the board, the second leaves for the lobby.
        for (var n = 0; n < 2; n++)
        {
            Key(rig, desk, KeyCode.Tab);
            Assert.Contains("Leave Room", Texts(rig, draws[0]));
            var leave = draws[0].Calls.Last(c => c.Kind == Draw2DKind.Text && c.Text == "Leave Room").Rect;
            Click(rig, desk, leave.x + 5, leave.y + 5);
        }
        Assert.True(rig.Until(() => rig.Scene(desk) == "Lobby", 10), "not back in the lobby");
        Assert.True(rig.Until(() => rig.On(other, () => Network.PlayerList.Length) == 1, 5));
        rig.Host.RunFor(1f);
        Assert.Equal("Dust2", rig.Scene(other));
        var problems = rig.Problems();
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }
}
