/*
 * Checks the lobby's texts in its languages: no stray English in another script, a help text that
 * names the keys and fits its panel, and shown texts that follow a later change. The first test
 * reads what was really drawn, from the recording drawer during LobbyTour.Walk; the others read
 * Text components through the canvas. Language is a stored preference, set before the lobby loads
 * except where the change itself is tested.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Lobby;

public class LobbyLanguageTests
{
    [Theory]
    [InlineData(LobbyTour.Russian)]
    [InlineData(LobbyTour.Arabic)]
    public void ALobbyInAnotherScriptDrawsNoEnglishWordOnAnyOfItsScreens(int language)
    {
        var rig = new LobbyRig(2, d => LobbyTour.SetLanguage(d, language));
        // The tour waits for a room in the list and picks it, so one must be open; its name is
        // among those the word check ignores.
        rig.Create(rig[1], "Alpha");
        var d = rig[0];
        var drawer = (RecordingDraw2D)d.Run(() => Draw2DProvider.Of(d).Draw);
        var english = new List<string>();
        LobbyTour.Walk(rig.Host, d, go => CanvasInput.Click(rig.Host, d, go), screen =>
        {
            // Cleared just before a single frame, so the record holds this screen's texts alone.
            drawer.Calls.Clear();
            rig.Host.RunFrames(1);
            var drawn = drawer.Calls.Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text!).ToList();
            // Guards against an empty pass: a screen that drew nothing would hold no English
            // either.
            Assert.True(drawn.Count > 10, screen + " drew almost nothing");
            english.AddRange(LobbyTour.EnglishWords(drawn).Select(w => screen + ": " + w));
        });
        Assert.Empty(english);
        Assert.Empty(rig.Problems());
    }

    /// <summary>
    /// The first part of the path is looked up by name on the device's canvases and the rest as a
    /// path below it, so "BottomBar/Online" finds BottomBar, then its child Online.
    /// </summary>
    private static string TextOf(Device d, string path) => d.Run(() =>
        CanvasInput.Named(d, path.Split('/')[0]).transform.Find(string.Join('/', path.Split('/').Skip(1)))!.gameObject.GetComponent<Brakmoor.Platform.UI.Text>()!.text);

    // Every key the keyboard-and-mouse play binds, as the help names it.
    private static readonly string[] HelpKeys = ["W", "A", "S", "D", "R", "C", "F", "B", "T", "Y", "V", "X", "1", "2", "3", "4", "5", "Tab", "Esc"];

    [Theory]
    [InlineData(0), InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6)]
    public void TheHelpNamesEveryKeyOfPlayAndFitsItsPanel(int language)
    {
        var rig = new LobbyRig(1, d => LobbyTour.SetLanguage(d, language));
        var d = rig[0];
        rig.Host.RunFor(1.5f, 0.05f);
        CanvasInput.Click(rig.Host, d, "İnfoOnn");
        var (text, needed, room) = d.Run(() =>
        {
            var lines = CanvasInput.Named(d, "İnfo").transform.Find("Lines")!.gameObject.GetComponent<Brakmoor.Platform.UI.Text>()!;
            return (lines.text, lines.preferredHeight, lines.rectTransform.rect.height);
        });
        // A key must stand alone, with no Latin letter or digit beside it: the "A" in "Arabic"
        // does not count for A, nor the "1" in "10" for 1.
        var missing = HelpKeys.Where(k => !System.Text.RegularExpressions.Regex.IsMatch(text, "(?<![A-Za-z0-9])" + k + "(?![A-Za-z0-9])")).ToList();
        Assert.True(missing.Count == 0, "the help does not name " + string.Join(", ", missing) + ": " + text);
        Assert.True(needed <= room, "the help needs " + needed + " of its " + room + " high panel");
    }

    [Fact]
    public void TextsShownAlreadyFollowALanguagePickedLater()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        rig.Host.RunFor(1f);
        // Called by hand so that the online count is written without waiting for the server's
        // statistics.
        d.Run(() => LobbyRig.Menu(d).OnLobbyStatisticsUpdate());
        Assert.Equal(("PLAY", "TACTICAL ONLINE SHOOTER"), (TextOf(d, "PlayButton/Text"), TextOf(d, "MainPanel/Tagline")));
        Assert.Matches("^[0-9]+ Players Online$", TextOf(d, "BottomBar/Online"));

        // The profile's language arrows store the pick at once; every shown text reads it on the next frame.
        LobbyTour.SetLanguage(d, LobbyTour.Russian);
        rig.Host.RunFrames(1);
        Assert.Equal(("ИГРАТЬ", "ТАКТИЧЕСКИЙ ОНЛАЙН-ШУТЕР"), (TextOf(d, "PlayButton/Text"), TextOf(d, "MainPanel/Tagline")));
        Assert.StartsWith("Игроков в сети: ", TextOf(d, "BottomBar/Online"));
        // A caption of the shared caption table, upper-cased, and a text first shown after the change.
        CanvasInput.Click(rig.Host, d, "PlayButton");
        rig.Host.RunFor(2.2f);
        Assert.Equal(("БЫСТРАЯ ИГРА", "ИГРАТЬ"), (TextOf(d, "QuickPlayButton/Text"), TextOf(d, "PlayMenu/PlayHeader")));
    }
}
