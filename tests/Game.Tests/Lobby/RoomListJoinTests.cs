using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Lobby;

/// <summary>A listed room is joined from either room list by its join button, a double click on its row or Enter.</summary>
public class RoomListJoinTests
{
    private static void Frame(LobbyRig rig, Device d) => CanvasInput.Frame(rig.Host, d);
    private static void Key(LobbyRig rig, Device d, KeyCode k) => CanvasInput.Key(rig.Host, d, k);
    private static void Click(LobbyRig rig, Device d, float x, float y) => CanvasInput.ClickAt(rig.Host, d, x, y);

    private static (LobbyRig Rig, Device D) Listed(string map = "Dust2")
    {
        var rig = new LobbyRig(2);
        rig.Create(rig[0], "Delta", "TDM", map: map);
        var d = rig[1];
        CanvasInput.Click(rig.Host, d, "PlayButton");
        rig.Host.RunFor(1.2f);
        return (rig, d);
    }

    private static void OpenCanvasList(LobbyRig rig, Device d)
    {
        CanvasInput.Click(rig.Host, d, "RoomListButton");
        rig.Host.RunFor(1.2f);
        Assert.True(rig.Until(() => !LobbyRig.Menu(d).refreshingRooms), "the list did not arrive");
        rig.Host.RunFrames(2);
    }

    private static SceneObject FirstRow(Device d) => d.Run(() => LobbyRig.Menu(d).parentTransform!.GetChild(0).gameObject);

    private static void AssertJoined(LobbyRig rig, Device d)
    {
        Assert.True(rig.Until(() => rig.Scene(d) == MapList.All[0].Name, 25), "not in the room's map");
        Assert.Equal("Delta", d.Run(() => Network.CurrentRoom!.Name));
    }

    [Fact]
    public void ADoubleClickOnACanvasRowJoinsItsRoom()
    {
        var (rig, d) = Listed();
        OpenCanvasList(rig, d);
        CanvasInput.Click(rig.Host, d, FirstRow(d));
        CanvasInput.Click(rig.Host, d, FirstRow(d));
        AssertJoined(rig, d);
    }

    [Fact]
    public void EnterJoinsTheSelectedCanvasRowAndDoesNothingWithoutOne()
    {
        var (rig, d) = Listed();
        OpenCanvasList(rig, d);
        Key(rig, d, KeyCode.Return);
        rig.Host.RunFor(1f);
        Assert.False(rig.InRoom(d));
        CanvasInput.Click(rig.Host, d, FirstRow(d));
        rig.Host.RunFor(1f);
        Key(rig, d, KeyCode.Return);
        AssertJoined(rig, d);
    }

    /// <summary>The window browser at (125, 68.5), its rows from y 60 inside it.</summary>
    private static (LobbyRig Rig, Device D, Rect Row, RecordingDraw2D Draw) OpenWindowBrowser(string map = "Dust2")
    {
        var (rig, d) = Listed(map);
        var draw = DrawWindowBrowser(rig, d);
        var row = draw.TextCalls("Delta").First().Rect;
        return (rig, d, row, draw);
    }

    /// <summary>Opens the window browser from the play menu on its one listed room and records a frame of it.</summary>
    private static RecordingDraw2D DrawWindowBrowser(LobbyRig rig, Device d)
    {
        CanvasInput.Click(rig.Host, d, "BrowserButton");
        rig.Host.RunFor(1.2f);
        Assert.True(rig.Until(() => !LobbyRig.Menu(d).refreshingRooms && LobbyRig.Menu(d).availableRooms.Count == 1), "the list did not arrive");
        var draw = new RecordingDraw2D();
        Draw2DProvider.Of(d).Draw = draw;
        Frame(rig, d);
        return draw;
    }

    [Fact]
    public void ADoubleClickOnAWindowRowJoinsAndOneClickOnTheCloseButtonClosesAfterAPick()
    {
        var (rig, d, row, _) = OpenWindowBrowser();
        var menu = LobbyRig.Menu(d);
        Click(rig, d, row.x + 5, row.y + 5);
        Assert.Equal(0, menu.selectedRoom);
        rig.Host.RunFor(1f);
        // The close button sits at the window's top-right corner.
        Click(rig, d, 125 + menu.browseWindowSize.x - 14, 68.5f + 14);
        rig.Host.RunFor(1.2f);
        Assert.NotEqual(ConnectMenu.CurrentWindow.PlayNow, menu.currentWindow);

        CanvasInput.Click(rig.Host, d, "BrowserButton");
        rig.Host.RunFor(1.2f);
        Assert.Equal(ConnectMenu.CurrentWindow.PlayNow, menu.currentWindow);
        Frame(rig, d);
        Click(rig, d, row.x + 5, row.y + 5);
        Click(rig, d, row.x + 5, row.y + 5);
        AssertJoined(rig, d);
    }

    [Fact]
    public void EnterJoinsTheRowPickedInTheWindow()
    {
        var (rig, d, row, _) = OpenWindowBrowser();
        Click(rig, d, row.x + 5, row.y + 5);
        rig.Host.RunFor(1f);
        Key(rig, d, KeyCode.Return);
        AssertJoined(rig, d);
    }

    // Another client's texts are drawn as they were sent, as the canvas row draws them: a colour tag in a room's name
    // or mode must not restyle the window's row (an invisible name or mode, or a name passing for another room's).
    [Theory]
    [InlineData("<color=#00000000>Delta</color>", "TDM", "<color=")]
    [InlineData("Delta", "<color=#00000000>TDM</color>", "<color=")]
    public void AWindowRowDrawsTheRoomsTextsAsTheyWereSent(string room, string mode, string tag)
    {
        var rig = new LobbyRig(2);
        rig.ForeignRoom(rig[0], room, "Dust2", mode);
        var d = rig[1];
        CanvasInput.Click(rig.Host, d, "PlayButton");
        rig.Host.RunFor(1.2f);
        var draw = DrawWindowBrowser(rig, d);

        Assert.NotEmpty(draw.TextCalls(tag));
        var normal = draw.TextCalls("Delta").Concat(draw.TextCalls("TDM")).ToList();
        Assert.NotEmpty(normal);
        Assert.All(normal, c => Assert.True(c.Size < 30 && c.Color.a > 0.3f, c.Text + " drawn at " + c.Size + " with alpha " + c.Color.a));
    }

    public static TheoryData<string> MapNames => new(MapList.All.Select(m => m.Name));

    // The map column is 70 wide: a long name must stay one word on the row, not break inside it.
    [Theory]
    [MemberData(nameof(MapNames))]
    public void AWindowRowShowsItsMapNameWhole(string map)
    {
        var (_, _, row, draw) = OpenWindowBrowser(map);
        Assert.Contains(draw.TextCalls(map), c => MathF.Abs(c.Rect.y - row.y) < 1f);
    }

    private static string Words(string tag) => string.Join(' ', Enumerable.Range(1, 14).Select(i => tag + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))[..64];

    // Only a changed client names a room (or its mode or map) this long: in a canvas row it wrapped to lines that ran
    // over the rows below.
    [Theory]
    [InlineData("name")]
    [InlineData("mode")]
    [InlineData("map")]
    public void ACanvasRowKeepsALongTextOnItsOwnRow(string field)
    {
        var rig = new LobbyRig(2);
        var text = Words("Qwx");
        rig.ForeignRoom(rig[0], field == "name" ? text : "Delta", field == "map" ? text : "Dust2", field == "mode" ? text : "TDM");
        var d = rig[1];
        CanvasInput.Click(rig.Host, d, "PlayButton");
        rig.Host.RunFor(1.2f);
        OpenCanvasList(rig, d);
        var draw = new RecordingDraw2D();
        d.Run(() => Draw2DProvider.Of(d).Draw = draw);
        rig.Host.RunFrames(1);
        var corners = new Vector3[4];
        d.Run(() => FirstRow(d).GetComponent<Brakmoor.Platform.UI.RectTransform>()!.GetWorldCorners(corners));
        var (top, bottom) = (Draw2DProvider.DefaultHeight - corners[1].y, Draw2DProvider.DefaultHeight - corners[0].y);
        var lines = draw.Calls.Where(c => c.Kind == Draw2DKind.Text && c.Text!.Contains("Qwx", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, c => Assert.True(c.Rect.yMin >= top - 0.5f && c.Rect.yMax <= bottom + 0.5f, $"\"{c.Text}\" at {c.Rect} leaves the row from {top} to {bottom}"));
    }
}
