using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Hud;

[Collection(WindowCollection.Name)]
public class BuyMenuWindowRunTests
{
    // The section buttons are 140 wide; only the window's font measures what a caption really needs.
    [DisplayFact]
    public void EverySectionCaptionFitsItsButtonInEveryLanguage() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "buy captions", Audio = false });
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        backend.Install(d);
        var tooWide = d.Run(() =>
        {
            new SceneObject("styles").AddComponent<SetupGUIStyles>();
            var xml = new SceneObject("texts").AddComponent<xmlReader>();
            GUI.skin = GameSettings.guiSkin!;
            var found = new List<string>();
            for (var language = 0; language < xml.languages.Count; language++)
            {
                xml.currentLanguage = language;
                xml.CopyCurrent();
                foreach (var (text, _) in BuyMenu.SectionButtons)
                {
                    var caption = xml.Text(text);
                    var width = GameSettings.buyMenuButtonStyle.CalcSize(new GUIContent(caption)).x;
                    if (width > 140) found.Add(xml.languageName + " \"" + caption + "\": " + width);
                }
            }
            return found;
        });
        Assert.Empty(tooWide);
    });
}
