namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    /// <summary>The profile window: name, language and country.</summary>
    public void ProfileWindow(int windowID)
    {
        GUI.Label(new Rect(15, 0, 300, 35), Caption(17));
        if (CloseButton(new Rect(280, 1, 28, 29)))
        {
            Click();
            currentWindow = CurrentWindow.Main;
            if (!PlayerPrefs.HasKey(playerNamePrefsName)) PlayerPrefs.SetString(playerNamePrefsName, playerName);
            if (!PlayerPrefs.HasKey(languagesPrefsName)) PlayerPrefs.SetInt(languagesPrefsName, selectedLanguages);
            if (!PlayerPrefs.HasKey(fromPrefsName)) PlayerPrefs.SetInt(fromPrefsName, selectedFrom);
        }
        GUI.Label(new Rect(15, 40, 300, 30), Caption(18));
        tmpPlayerName = GUI.TextField(new Rect(15, 77, 270, 27), tmpPlayerName, 13);

        GUI.Label(new Rect(110, 130, 300, 30), Caption(48));
        selectedLanguages = StoredStep(162, selectedLanguages, languagesName, languagesPrefsName);
        GUI.Label(new Rect(110, 200, 300, 30), Caption(96));
        selectedFrom = StoredStep(232, selectedFrom, fromName, fromPrefsName);

        GUI.enabled = HasText(tmpPlayerName);
        if (GUI.Button(new Rect(90, 290, 125, 29), Caption(19)))
        {
            Click();
            playerName = tmpPlayerName;
            PlayerPrefs.SetString(playerNamePrefsName, playerName);
            currentWindow = CurrentWindow.Main;
            if (xml) selectedLanguages = xml!.currentLanguage;
        }
        GUI.enabled = true;
    }

    /// <summary>A "&lt;" value "&gt;" row whose every step is stored at once.</summary>
    private int StoredStep(float y, int index, string[] values, string key)
    {
        GUI.enabled = index > 0;
        if (GUI.Button(new Rect(50, y, 28, 28), "<"))
        {
            Click();
            index--;
            PlayerPrefs.SetInt(key, index);
        }
        GUI.enabled = true;
        GUI.Label(new Rect(112, y, 75, 25), values[Math.Clamp(index, 0, values.Length - 1)], OptionsStyle);
        GUI.enabled = index < values.Length - 1;
        if (GUI.Button(new Rect(224, y, 28, 28), ">"))
        {
            Click();
            index++;
            PlayerPrefs.SetInt(key, index);
        }
        GUI.enabled = true;
        return index;
    }
}
