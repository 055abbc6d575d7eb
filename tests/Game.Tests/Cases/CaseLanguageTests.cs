/*
 * Switches the running case game to Russian and walks through its screens, gathering English words
 * left in the drawn text. Drawn renders one frame and returns its texts, and Look adds what it
 * finds to one shared list. The list is checked only at the end, so a single failure names every
 * screen visited that still has English on it.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Game.Content.Cases;
using Brakmoor.Game.Tests.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Cases;

public class CaseLanguageTests
{
    [Fact]
    public void TheCaseGameFollowsALanguagePickedWhileItRunsOnEveryScreen()
    {
        var s = new ScreenRig();
        var drawer = (RecordingDraw2D)s.Run(() => Draw2DProvider.Of(s.D).Draw);
        List<string> Drawn()
        {
            // Drops the calls of earlier frames, which would otherwise count against this screen.
            drawer.Calls.Clear();
            s.Frame();
            return drawer.Calls.Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text!).ToList();
        }
        Assert.Contains("Open Cases", Drawn());

        LobbyTour.SetLanguage(s.D, LobbyTour.Russian);
        // Names of cases, skins and their weapons are names in every language.
        var names = CaseCatalogue.Cases.SelectMany(c => c.Skins.Select(k => k.Name).Append(c.Name)).ToList();
        var english = new List<string>();
        void Look(string screen)
        {
            var drawn = Drawn();
            // A blank screen has no English words either and would pass unnoticed.
            Assert.True(drawn.Count > 5, screen + " drew almost nothing");
            english.AddRange(LobbyTour.EnglishWords(drawn, names).Select(w => screen + ": " + w));
        }
        Look("menu");
        s.Press("OpenCases");
        Look("cases");
        s.Click(s.Tile<ThisCaseUI>("Recruit"));
        Look("case");
        s.Press("Open");
        Assert.True(s.Rig.Host.RunUntil(() => s.Screen == 10, 20f));
        Look("prize");
        s.Press("Keep");
        s.Press("Inventory");
        Look("inventory");
        s.Press("Settings");
        Look("settings");
        s.Press("Other");
        s.Press("ResetInventory");
        Look("reset");
        Assert.Empty(english);
        Assert.Equal("ОТКРЫТИЕ КЕЙСОВ", s.Run(() => s.Find("TopBar").transform.Find("Brand")!.gameObject.GetComponent<Brakmoor.Platform.UI.Text>()!.text));
    }
}
