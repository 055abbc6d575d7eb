/*
 * Opens a real window and checks that the lost-connection notice never overlaps the player's name
 * in the lobby. For each of seven languages it posts the notice afresh, records one frame of draw
 * calls and compares the notice's dark box with the name's rectangle. Overlaps are gathered and
 * asserted at the end, so one run reports every language that fails.
 */
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Lobby;

[Collection(WindowCollection.Name)]
public class NoticePlaceTests
{
    // The lost server's notice, posted as a match ends, is read over the lobby: it covered the profile card's name.
    [DisplayFact]
    public void TheLostServersNoticeInTheLobbyLeavesTheProfileCardsNameClearInEveryLanguage() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "notice", Audio = false });
        var (host, _, desk) = LobbyWindowRunTests.Desk(backend);
        desk.Scenes.LoadNow(2);
        host.RunFor(1f, 0.05f);
        var provider = Draw2DProvider.Of(desk);
        // Wraps the drawer already in place and then replaces it, so calls made from here on are
        // recorded.
        var recorder = new CoveredTextRecorder(provider.Draw);
        provider.Draw = recorder;
        var name = desk.Run(() => SceneObject.Find("NameNewVer")!.GetComponent<Text>()!.text);
        Assert.False(string.IsNullOrEmpty(name));
        var covering = new List<string>();
        for (var language = 0; language < 7; language++)
        {
            LobbyTour.SetLanguage(desk, language);
            host.RunFrames(2);
            var notice = desk.Run(() => ExtraText.Of(ExtraText.ConnectionLost));
            desk.Run(() =>
            {
                // Removed at once, because a notice in the previous language would otherwise share
                // the frame with the new one.
                if (NoticeBoard.Find() is { } old) EngineObject.DestroyImmediate(old.gameObject);
                NoticeBoard.Post(notice);
            });
            host.RunFrames(2);
            // Cleared just before a single frame; calls from two frames would give each text twice
            // and make Single throw.
            recorder.Calls.Clear();
            host.RunFrames(1);
            var texts = recorder.Calls.Where(c => c.Kind == Draw2DKind.Text).ToList();
            var shown = texts.Single(c => c.Text == name).Rect;
            // The text is compared after shaping, since that is the form in which it is drawn.
            var line = texts.Single(c => c.Text == ArabicShaper.Shape(notice)).Rect;
            // The notice's dark box, behind its words.
            var box = recorder.Calls.Single(c => c.Kind is Draw2DKind.Texture or Draw2DKind.Fill && c.Color == new Color(0f, 0f, 0f, 0.8f)
                && c.Rect.Contains(line.center)).Rect;
            if (box.Overlaps(shown)) covering.Add($"{language}: the notice at {box} covers the name at {shown}");
            LobbyWindowRunTests.Shot(host, desk, "lost-server-notice-" + language);
        }
        Assert.Empty(covering);
    });
}
