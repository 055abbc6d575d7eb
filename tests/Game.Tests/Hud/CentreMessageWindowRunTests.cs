using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Hud;

[Collection(WindowCollection.Name)]
public class CentreMessageWindowRunTests
{
    // The bomb mode's centre messages share one 300 x 30 box, a line high: a longer text wraps and its second line
    // runs out under the box. Only the window's font measures what a text really needs.
    [DisplayFact]
    public void EveryCentreMessageFitsItsBoxInEveryLanguage() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "centre messages", Audio = false });
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        backend.Install(d);
        var tooLarge = d.Run(() =>
        {
            new SceneObject("styles").AddComponent<SetupGUIStyles>();
            var xml = new SceneObject("texts").AddComponent<xmlReader>();
            GUI.skin = GameSettings.guiSkin!;
            var found = new List<string>();
            for (var language = 0; language < xml.languages.Count; language++)
            {
                xml.currentLanguage = language;
                xml.CopyCurrent();
                for (var id = 106; id <= 110; id++)
                {
                    var text = xml.Text(id);
                    var height = GUI.skin.box.CalcHeight(new GUIContent(text), 300);
                    if (height > 30) found.Add(xml.languageName + " \"" + text + "\": " + height + " high");
                }
            }
            return found;
        });
        Assert.Empty(tooLarge);
    });
}
