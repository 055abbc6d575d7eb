using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;

namespace Brakmoor.Game.Tests.Hud;

/// <summary>Measures the match's texts with the window's real font (a headless font only guesses), in every language.</summary>
internal static class LanguageMeasure
{
    /// <summary>
    /// Opens the window with the match's GUI styles and, for each language of the file, collects what
    /// <paramref name="misfits"/> names as not fitting; each entry is prefixed with the language.
    /// </summary>
    public static List<string> Misfits(string title, Func<xmlReader, IEnumerable<string>> misfits)
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = title, Audio = false });
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        backend.Install(d);
        return d.Run(() =>
        {
            new SceneObject("styles").AddComponent<SetupGUIStyles>();
            var xml = new SceneObject("texts").AddComponent<xmlReader>();
            GUI.skin = GameSettings.guiSkin!;
            var found = new List<string>();
            for (var language = 0; language < xml.languages.Count; language++)
            {
                xml.currentLanguage = language;
                xml.CopyCurrent();
                found.AddRange(misfits(xml).Select(m => xml.languageName + " " + m));
            }
            return found;
        });
    }
}
