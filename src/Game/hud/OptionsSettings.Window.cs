using System.Globalization;

namespace Brakmoor.Game;

// The window's contents: title, close button, the resolution and quality rows, the sensitivity slider and save.
public sealed partial class OptionsSettings
{
    public static readonly Rect CloseRect = new(322, 1, 28, 29);
    public static readonly Rect ResolutionLeftRect = new(15, 70, 25, 25), ResolutionRightRect = new(225, 70, 25, 25);
    public static readonly Rect QualityLeftRect = new(15, 130, 25, 25), QualityRightRect = new(225, 130, 25, 25);
    public static readonly Rect SliderRect = new(15, 195, 175, 25);
    public static readonly Rect SaveRect = new(210, 230, 125, 25);

    // Each host that is set draws its own captions; in practice only one is.
    private xmlReader? LobbyTexts => cm ? cm!.xml : null;
    private xmlReader? MatchTexts => rc ? rc!.xml : null;

    private static string Text(xmlReader? xml, int n) => xml ? xml!.Text(n) : "";

    private void Caption(Rect at, int key)
    {
        if (cm) GUI.Label(at, Text(LobbyTexts, key));
        if (rc) GUI.Label(at, Text(MatchTexts, key));
    }

    /// <summary>The text the resolution row shows: the chosen size, or the current screen with none to choose.</summary>
    public string ResolutionText()
    {
        var (w, h) = selectedResolution >= 0 && selectedResolution < screenReolsutions.Count
            ? (screenReolsutions[selectedResolution].width, screenReolsutions[selectedResolution].height)
            : (Screen.width, Screen.height);
        return w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture);
    }

    // The platform's level names, as the language file words them.
    private static readonly Dictionary<string, string> QualityWords = new(StringComparer.Ordinal)
    {
        ["Very Low"] = ExtraText.QualityVeryLow, ["Low"] = ExtraText.QualityLow, ["Medium"] = ExtraText.QualityMedium,
        ["High"] = ExtraText.QualityHigh, ["Very High"] = ExtraText.QualityVeryHigh,
    };

    /// <summary>The chosen quality level in the player's language (a level the file has no word for by its own name).</summary>
    public string QualityText()
    {
        if (selectedQuality < 0 || selectedQuality >= availableQualities.Count) return "";
        var name = availableQualities[selectedQuality];
        return QualityWords.TryGetValue(name, out var id) ? ExtraText.Of(LobbyTexts ?? MatchTexts, id) : name;
    }

    public string SensitivityText() => mouseSensitivity.ToString("f2", CultureInfo.InvariantCulture);

    public void OptionsWindow(int windowID)
    {
        Caption(new Rect(15, 0, 300, 35), 2);
        if (GUI.Button(CloseRect, "", GameSettings.closeButtonStyle)) Close();

        Caption(new Rect(15, 40, 300, 30), 83);
        GUI.enabled = selectedResolution > 0;
        if (GUI.Button(ResolutionLeftRect, "<")) selectedResolution--;
        GUI.enabled = true;
        GUI.Label(new Rect(45, 70, 175, 25), ResolutionText(), GameSettings.createRoomOptionsStyle);
        GUI.enabled = selectedResolution < screenReolsutions.Count - 1;
        if (GUI.Button(ResolutionRightRect, ">")) selectedResolution++;
        GUI.enabled = true;

        Caption(new Rect(15, 100, 300, 30), 84);
        GUI.enabled = selectedQuality > 0;
        if (GUI.Button(QualityLeftRect, "<")) StepQuality(-1);
        GUI.enabled = true;
        GUI.Label(new Rect(45, 130, 175, 25), QualityText(), GameSettings.createRoomOptionsStyle);
        GUI.enabled = selectedQuality < availableQualities.Count - 1;
        if (GUI.Button(QualityRightRect, ">")) StepQuality(1);
        GUI.enabled = true;

        Caption(new Rect(15, 160, 300, 30), 85);
        SetSensitivity(GUI.HorizontalSlider(SliderRect, mouseSensitivity, MinSensitivity, MaxSensitivity));
        GUI.Label(new Rect(210, 187, 300, 25), SensitivityText());

        var save = false;
        if (cm) save |= GUI.Button(SaveRect, Text(LobbyTexts, 19));
        if (rc) save |= GUI.Button(SaveRect, Text(MatchTexts, 19));
        if (save) Save();
    }
}
