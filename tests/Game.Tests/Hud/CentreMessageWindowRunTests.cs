using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Hud;

[Collection(WindowCollection.Name)]
public class CentreMessageWindowRunTests
{
    // The bomb mode's centre messages share one 300 x 30 box, a line high: a longer text wraps and its second line
    // runs out under the box.
    [DisplayFact]
    public void EveryCentreMessageFitsItsBoxInEveryLanguage() => WindowThread.Run(() =>
    {
        var tooLarge = LanguageMeasure.Misfits("centre messages", xml =>
            from id in Enumerable.Range(106, 5)
            let text = xml.Text(id)
            let height = GUI.skin.box.CalcHeight(new GUIContent(text), 300)
            where height > 30
            select "\"" + text + "\": " + height + " high");
        Assert.Empty(tooLarge);
    });
}
