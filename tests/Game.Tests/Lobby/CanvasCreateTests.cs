/*
 * Drives the lobby's room creation through its canvas, from the main menu to the loaded map, and
 * checks the form, the loading screen, the saved choices and the room's properties. Most tests
 * click real buttons by way of OpenForm and CanvasInput; two call the menu's methods directly to
 * reach end stops and an interrupted create. Time passes only when the rig's host is run, so waits
 * between clicks are part of the path. Each test has its own LobbyRig with one device.
 */
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Lobby;

public class CanvasCreateTests
{
    /// <summary>
    /// The position is the mode number used by the form, the saved SelectedGameMode and
    /// menu.gameModes, so the order must stay in step with them.
    /// </summary>
    private static readonly string[] Cards = ["CardBOMB MODE", "CardTEAM MODE", "CardONLY ONE"];

    /// <summary>Main menu, play menu, create room, a mode card: the form, as the buttons lead there.</summary>
    private static void OpenForm(LobbyRig rig, Device d, int mode)
    {
        CanvasInput.Click(rig.Host, d, "PlayButton");
        rig.Host.RunFor(1.2f);
        CanvasInput.Click(rig.Host, d, "CreateRoomButton");
        CanvasInput.Click(rig.Host, d, Cards[mode]);
        // Stops here if the navigation failed, before a caller clicks on a form that is not open.
        Assert.True(CanvasInput.Shown(d, d.Run(() => MenuButtons.Instance!.CrGameObject)));
    }

    /// <summary>
    /// Pairs each of the three modes with each map index, so a map added to the list is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<int, int> ModesAndMaps()
    {
        var data = new TheoryData<int, int>();
        for (var mode = 0; mode < 3; mode++)
            for (var map = 0; map < MapList.All.Count; map++) data.Add(mode, map);
        return data;
    }

    [Theory]
    [MemberData(nameof(ModesAndMaps))]
    public void TheCanvasFormMakesARoomWithItsModeAndMapAfterTheLoadingScreen(int mode, int map)
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        OpenForm(rig, d, mode);
        // The form starts at the first map, so the index equals the number of clicks: map 2 needs
        // two.
        for (var i = 0; i < map; i++) CanvasInput.Click(rig.Host, d, "NextMap");
        var menu = LobbyRig.Menu(d);
        var name = MapList.All[map].Name;
        Assert.Equal(name, d.Run(() => menu.MapName!.text));
        Assert.Same(MapPictures.For(MapList.All[map]).Preview, d.Run(() => menu.MapText!.sprite));

        CanvasInput.Click(rig.Host, d, "CreateButton");
        rig.Host.RunFor(1f);
        // The loading screen is up and filled; the room is asked for only after the join's own wait.
        var modeName = menu.gameModes[mode];
        var pictures = MapPictures.For(MapList.All[map]);
        d.Run(() =>
        {
            Assert.True(menu.LoadingMenu!.activeInHierarchy);
            Assert.Equal(name, menu.LoadinMapName!.text);
            Assert.Same(pictures.Preview, menu.LoadingBack!.sprite);
            Assert.Same(pictures.Overview, menu.MapMapImage!.sprite);
            Assert.Equal(ConnectMenu.RulesText(modeName, menu.roundDurations[mode], 30), menu.LoadinModInfo!.text);
            Assert.Equal(mode, PlayerPrefs.GetInt("SelectedGameMode", -1));
            // At this moment the mode is already saved but the map is not; the interrupted create
            // below depends on that order.
            Assert.False(PlayerPrefs.HasKey("SelectedMap"));
        });
        Assert.True(rig.Until(() => rig.Scene(d) == name));
        d.Run(() =>
        {
            var room = Network.CurrentRoom!;
            // SpecMode is "CLOSE" with the private switch untouched; the test that clicks it gets
            // "OPEN".
            Assert.Equal((menu.roomName, modeName, name, "CLOSE"), (room.Name, (string)room.Get("GameMode")!, (string)room.Get("MapName")!, (string)room.Get("SpecMode")!));
            Assert.Equal((float)menu.roundDurations[mode], (float)room.Get("RoundDuration")!);
            // Only the third mode carries a kill limit. For the others the expected value is null,
            // meaning the room has no such property set.
            Assert.Equal(mode == 2 ? 30 : null, room.Get("KillLimit"));
        });
    }

    [Fact]
    public void TheFormsNameFieldAndPrivateSwitchMakeAPrivateRoomOfThatName()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        OpenForm(rig, d, 1);
        var menu = LobbyRig.Menu(d);
        // The field needs the click first, as typed text goes to the one in focus.
        CanvasInput.Click(rig.Host, d, menu.RoomNames!.gameObject);
        // The default name is "Room" and four digits: eight backspaces clear it, then the field's 13 characters.
        CanvasInput.Frame(rig.Host, d, i => i.inputString = new string('\b', 8) + "Night Ops QWERTYUIOP");
        // The typed name has 20 characters and is cut after the 13th: "Night Ops " is ten, leaving
        // room for "QWE".
        Assert.Equal("Night Ops QWE", d.Run(() => menu.roomName));
        CanvasInput.Click(rig.Host, d, menu.PriToogle!.gameObject);
        Assert.Equal(1, d.Run(() => menu.selectedSpecRoom));
        CanvasInput.Click(rig.Host, d, "CreateButton");
        Assert.True(rig.Until(() => rig.Scene(d) == MapList.All[0].Name));
        d.Run(() => Assert.Equal(("Night Ops QWE", "OPEN"), (Network.CurrentRoom!.Name, (string)Network.CurrentRoom.Get("SpecMode")!)));
    }

    [Fact]
    public void TheArrowsStayQuietAtTheEndsAndTheMapArrowsHideThere()
    {
        var rig = new LobbyRig(1);
        rig.Do(rig[0], m =>
        {
            while (m.availableMaps.Count < 3) m.availableMaps.Add(new ConnectMenu.AvailableMaps { mapName = "Extra" + m.availableMaps.Count });
            var last = m.availableMaps.Count - 1;
            // Shown by hand because the list may just have been lengthened.
            m.NextMap!.SetActive(true);
            // The baseline for the checks below: the six calls that follow must not add to it, the
            // last being a step back from the first map.
            var clicks = m.clicks;
            m.PlayerLimitA();
            m.PlayerLimitE();
            m.GameModeBomb();
            m.GameModeTeam();
            m.GameModeOne();
            m.MapE();
            Assert.Equal((clicks, 0, false), (m.clicks, m.selectedMap, m.BackMap!.activeSelf));
            for (var i = 0; i < last; i++) m.MapA();
            // Each real step counts one click: with three maps, two steps add 2 and end on index
            // 2.
            Assert.Equal((clicks + last, last, m.availableMaps[last].mapName), (m.clicks, m.selectedMap, m.MapName!.text));
            Assert.Equal((false, true), (m.NextMap.activeSelf, m.BackMap.activeSelf));
            // One step too many: neither the count nor the selection may move.
            m.MapA();
            Assert.Equal((clicks + last, last), (m.clicks, m.selectedMap));
            m.MapE();
            Assert.Equal((last - 1, true), (m.selectedMap, m.NextMap.activeSelf));
            // The mode calls were quiet but still took effect, and the last of them chose mode 2.
            Assert.Equal(2, m.selectedGameMode);
        });
    }

    [Fact]
    public void ACreateStoppedBeforeItsMapIsStoredKeepsTheOtherChoices()
    {
        var rig = new LobbyRig(1);
        rig.Do(rig[0], m =>
        {
            m.selectedGameMode = 1;
            // Starts the create directly, without going through the form.
            m.fadeon();
        });
        rig.Host.RunFor(1.2f);
        rig.Do(rig[0], m => m.RestartRefresh());
        // Runs long enough for a wait left over from the stopped create to show itself, by storing
        // the map or raising FailButton2.
        rig.Host.RunFor(16f);
        rig[0].Run(() =>
        {
            Assert.Equal(1, PlayerPrefs.GetInt("SelectedGameMode", -1));
            Assert.True(PlayerPrefs.HasKey("SelectedPlayerLimit") && PlayerPrefs.HasKey("SelectedSpecRoom"));
            Assert.False(PlayerPrefs.HasKey("SelectedMap"));
            Assert.False(LobbyRig.Menu(rig[0]).FailButton2!.activeSelf);
        });
    }

    [Fact]
    public void TypingInTheNameFieldLeavesTheCameraTourAlone()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        var tour = d.Run(() => SceneObject.Find("CameraTour")!.GetComponent<RoomWanderer>()!);
        OpenForm(rig, d, 0);
        var field = d.Run(() => LobbyRig.Menu(d).RoomNames!);
        CanvasInput.Click(rig.Host, d, field.gameObject);
        // Sends the character and the key together, as a keyboard does: the field reads the first
        // and the tour would react to the second.
        CanvasInput.Frame(rig.Host, d, i => { i.inputString = "w"; i.Press(KeyCode.W); });
        CanvasInput.Frame(rig.Host, d, i => i.Release(KeyCode.W));
        Assert.True(d.Run(() => tour.IsWandering));
        Assert.EndsWith("w", d.Run(() => field.text));
        // Once the field lets go, the same key is the tour's again.
        CanvasInput.Frame(rig.Host, d, i => i.Press(KeyCode.Escape));
        // An empty frame between Escape and the next key lets the field give up its focus first.
        CanvasInput.Frame(rig.Host, d);
        CanvasInput.Frame(rig.Host, d, i => i.Press(KeyCode.W));
        // Proves that the key does stop the tour, without which the earlier check would mean
        // little.
        Assert.False(d.Run(() => tour.IsWandering));
    }

    // A card opens the form from under the pointer and is hidden before the pointer leaves it: back on the cards, the
    // one used kept its hover colour, as if still pointed at.
    [Fact]
    public void AModeCardUsedOnceIsNotLeftLitWhenTheCardsShowAgain()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        OpenForm(rig, d, 1);
        CanvasInput.Click(rig.Host, d, "Back");
        rig.Host.RunFor(1.2f);
        var card = CanvasInput.Named(d, Cards[1]);
        Assert.True(CanvasInput.Shown(d, card));
        var lit = d.Run(() =>
        {
            var normal = card.GetComponent<Button>()!.colors.normalColor;
            var inks = card.GetComponentsInChildren<Text>().Select(t => t.color).Concat(card.GetComponentsInChildren<Image>().Select(i => i.color));
            // Any text or image in the card that differs from the button's normal colour counts as
            // still lit.
            return inks.Where(c => c != normal).ToArray();
        });
        Assert.Empty(lit);
    }

    // A card's tint sets every image of its own to one of its button's colours: the mode's coloured stripe went
    // white for good once the pointer had crossed the card.
    [Fact]
    public void TheModeColoursStayAfterThePointerCrossesTheCards()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        CanvasInput.Click(rig.Host, d, "PlayButton");
        rig.Host.RunFor(1.2f);
        CanvasInput.Click(rig.Host, d, "CreateRoomButton");
        rig.Host.RunFor(1.2f);
        var choice = CanvasInput.Named(d, "ModeChoice");
        // Keeps only clearly coloured images, by the gap between the strongest and weakest
        // channel. White or grey has a gap of 0, so a stripe turned white drops out and changes
        // the array.
        Color[] Coloured() => d.Run(() => choice.GetComponentsInChildren<Image>()
            .Select(i => i.color).Where(c => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b)) > 0.3f).ToArray());
        var before = Coloured();
        // One colour for each mode; this also keeps the final comparison from passing on an empty
        // array.
        Assert.Equal(3, before.Distinct().Count());
        foreach (var card in Cards)
        {
            var c = CanvasInput.Centre(d, CanvasInput.Named(d, card));
            d.Input.mousePosition = new Vector3(c.x, c.y, 0);
            CanvasInput.Frame(rig.Host, d);
            // Moves the pointer to the corner for a frame so that the card sees it leave before
            // the next card is entered.
            d.Input.mousePosition = new Vector3(1f, 1f, 0);
            CanvasInput.Frame(rig.Host, d);
        }
        Assert.Equal(before, Coloured());
    }
}
