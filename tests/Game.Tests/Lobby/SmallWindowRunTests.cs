/*
 * Opens a real window, puts the lobby's search-failed window on it and goes through the languages
 * of the menu's text file. For each language it records one frame, checks that the four texts were
 * drawn and collects those that something drawn later covers. It runs on the window thread, and
 * the desk device and the screenshots come from LobbyWindowRunTests.
 */
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Lobby;

[Collection(WindowCollection.Name)]
public class SmallWindowRunTests
{
    // The search-failed window puts its "or" between its two buttons, which are drawn after it: a word wider than the
    // gap ran under the second button.
    [DisplayFact]
    public void TheSearchFailedWindowShowsEachOfItsTextsWholeInEveryLanguage() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "search failed", Audio = false });
        var (host, _, desk) = LobbyWindowRunTests.Desk(backend);
        desk.Scenes.LoadNow(2);
        host.RunFor(1f, 0.05f);
        var provider = Draw2DProvider.Of(desk);
        // Built around the Draw it replaces.
        var recorder = new CoveredTextRecorder(provider.Draw);
        provider.Draw = recorder;
        var menu = desk.Run(() => ConnectMenu.Instance!);
        desk.Run(() => menu.currentWindow = ConnectMenu.CurrentWindow.SearchNo);
        var covered = new List<string>();
        for (var language = 0; language < desk.Run(() => menu.xml!.languages.Count); language++)
        {
            LobbyTour.SetLanguage(desk, language);
            host.RunFrames(2);
            // Two frames let the new language settle; clearing then leaves the calls of a single
            // frame.
            recorder.Calls.Clear();
            host.RunFrames(1);
            // Shaped like the drawn text, or Arabic captions would not match.
            var texts = desk.Run(() => new[] { menu.Caption(15), menu.Caption(16), menu.Caption(8), ExtraText.Of(menu.xml, ExtraText.Or) }.Select(ArabicShaper.Shape).ToList());
            var drawn = recorder.Calls.Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text).ToHashSet();
            Assert.All(texts, t => Assert.Contains(t, drawn));
            covered.AddRange(recorder.Covered(texts, provider.ScreenWidth).Select(m => language + " " + m));
            LobbyWindowRunTests.Shot(host, desk, "search-failed-" + language);
        }
        // Checked after the loop, so a failure lists every language affected.
        Assert.Empty(covered);
    });
}
