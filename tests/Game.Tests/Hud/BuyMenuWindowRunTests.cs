using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Hud;

[Collection(WindowCollection.Name)]
public class BuyMenuWindowRunTests
{
    // The section buttons are 140 wide; only the window's font measures what a caption really needs.
    [DisplayFact]
    public void EverySectionCaptionFitsItsButtonInEveryLanguage() => WindowThread.Run(() =>
    {
        var tooWide = LanguageMeasure.Misfits("buy captions", xml =>
            from section in BuyMenu.SectionButtons
            let caption = xml.Text(section.Text)
            let width = GameSettings.buyMenuButtonStyle.CalcSize(new GUIContent(caption)).x
            where width > 140
            select "\"" + caption + "\": " + width);
        Assert.Empty(tooWide);
    });
}
