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
        rig.Create(rig[1], "Alpha");
        var d = rig[0];
        var drawer = (RecordingDraw2D)d.Run(() => Draw2DProvider.Of(d).Draw);
        var english = new List<string>();
        LobbyTour.Walk(rig.Host, d, go => CanvasInput.Click(rig.Host, d, go), screen =>
        {
            drawer.Calls.Clear();
            rig.Host.RunFrames(1);
            var drawn = drawer.Calls.Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text!).ToList();
            Assert.True(drawn.Count > 10, screen + " drew almost nothing");
            english.AddRange(LobbyTour.EnglishWords(drawn).Select(w => screen + ": " + w));
        });
        Assert.Empty(english);
        Assert.Empty(rig.Problems());
    }

    private static string TextOf(Device d, string path) => d.Run(() =>
        CanvasInput.Named(d, path.Split('/')[0]).transform.Find(string.Join('/', path.Split('/').Skip(1)))!.gameObject.GetComponent<Brakmoor.Platform.UI.Text>()!.text);

    [Fact]
    public void TextsShownAlreadyFollowALanguagePickedLater()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        rig.Host.RunFor(1f);
        d.Run(() => LobbyRig.Menu(d).OnLobbyStatisticsUpdate());
        Assert.Equal(("PLAY", "TACTICAL ONLINE SHOOTER"), (TextOf(d, "PlayButton/Text"), TextOf(d, "MainPanel/Tagline")));
        Assert.EndsWith(" Players Online", TextOf(d, "BottomBar/Online"));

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
