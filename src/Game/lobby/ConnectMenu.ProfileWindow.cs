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
            SaveProfileName(tmpPlayerName);
            currentWindow = CurrentWindow.Main;
            if (xml) selectedLanguages = xml!.currentLanguage;
        }
        GUI.enabled = true;
    }

    /// <summary>
    /// With the boards present a new name goes through their name check like the canvas name change, so two
    /// players cannot share a board row; without them it is stored at once.
    /// </summary>
    private void SaveProfileName(string name)
    {
        if (hg)
        {
            if (string.Equals(name, playerName, StringComparison.Ordinal)) return;
            NameInputText = name;
            NameChange();
            return;
        }
        playerName = name;
        PlayerPrefs.SetString(playerNamePrefsName, playerName);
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
