/*
 * Tests what notices tell the player and how they look. One test boots the game twice on the same
 * data folder to see a damaged preference reported once and the rest kept. The other goes through
 * the lobby's modal panels and checks that their background is opaque.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Lobby;

public class NoticeTests
{
    [Fact]
    public void AnUnreadablePreferenceIsToldOnceInTheWindowInThePlayersLanguageAndTheRestIsKept()
    {
        var dir = Directory.CreateTempSubdirectory("notice").FullName;
        // Russian is picked; the level is no number.
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            "{\"SelectedLanguages\":{\"t\":\"i\",\"v\":3},\"PlayerLevel\":{\"t\":\"i\",\"v\":\"x\"},\"Name\":{\"t\":\"s\",\"v\":\"Ann\"}}");
        // Each call builds a new host and device on the same folder, so the second boot sees only
        // what the first left on disk. It returns the texts drawn in the first three frames.
        string[] Boot(out Device d)
        {
            var host = new HeadlessHost();
            d = host.AddDevice(new DeviceOptions { EchoLog = false, DataPath = dir });
            var draw = new RecordingDraw2D();
            Draw2DProvider.Of(d).Draw = draw;
            GameBoot.Install(d, leaderboards: false);
            d.Scenes.LoadNow(0);
            host.RunFrames(3);
            return draw.Calls.Where(c => c.Kind == Draw2DKind.Text).Select(c => c.Text!).ToArray();
        }

        var texts = Boot(out var first);
        Assert.Contains("Некоторые настройки не удалось прочитать, они сброшены.", texts);
        Assert.Equal(("Ann", 3), first.Run(() => (PlayerPrefs.GetString("Name"), PlayerPrefs.GetInt("SelectedLanguages"))));
        // The unreadable level is dropped as a key, not kept as 0, while the name and language
        // beside it survive.
        Assert.False(first.Run(() => PlayerPrefs.HasKey("PlayerLevel")));

        Assert.DoesNotContain(Boot(out _), t => t.StartsWith("Некоторые", StringComparison.Ordinal));
    }

    // A notice opens over a screen that goes on drawing under it: through a translucent panel the coin store's
    // reward countdown, in big white digits, read on beside the reward notice's title.
    [Fact]
    public void EveryModalNoticeOfTheLobbyHidesWhatLiesUnderItsPanel()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        var seeThrough = d.Run(() =>
        {
            // Inactive objects are included, as closed notices are. A notice is recognised by an
            // image named Shade with a sibling named Panel; shades without such an image are
            // passed over.
            var notices = d.FindObjectsOfType<Image>(true).Where(i => i.gameObject.name == "Shade")
                .Select(s => s.transform.parent!.Find("Panel")?.GetComponent<Image>()).OfType<Image>().ToList();
            // Guards against an empty pass: if the names changed, no panel would be found and the
            // check below would hold for nothing.
            Assert.True(notices.Count >= 10, notices.Count + " notices");
            return notices.Where(p =>
            {
                // Takes the texture's middle pixel, as rounded corners may be clear. Its alpha is
                // multiplied by the tint's, so an opaque pixel with a 0.9 tint gives 0.9 and is
                // reported.
                var t = p.sprite!.texture;
                return t.GetPixel(t.width / 2, t.height / 2).a * p.color.a < 1f;
            }).Select(p => p.transform.parent!.gameObject.name).ToArray();
        });
        Assert.Empty(seeThrough);
    }
}
