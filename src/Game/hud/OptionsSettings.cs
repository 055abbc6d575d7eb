using Brakmoor.Game.Lobby;

namespace Brakmoor.Game;

/// <summary>
/// The options window for graphics quality and look sensitivity, shared by the match controller and the lobby.
/// It is drawn while enabled; its host enables it to open it. Changes apply at once, and only the save button
/// stores them.
/// </summary>
public sealed partial class OptionsSettings : Behaviour
{
    public const string QualityKey = "Quality";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const float DefaultSensitivity = 1.7f;
    public const float MinSensitivity = 0.1f, MaxSensitivity = 7f;
    public const int Depth = 150;
    public const float WindowWidth = 350, WindowHeight = 270;

    /// <summary>Sizes the resolution row steps through; left empty, the row shows the current screen.</summary>
    public List<Resolution> screenReolsutions = new();
    public List<string> availableQualities = new();
    public int selectedResolution;
    public int selectedQuality;
    public float mouseSensitivity = DefaultSensitivity;
    public string qualityPrefsName = QualityKey;
    public string mouseSensitivityPrefsName = MouseSensitivityKey;

    /// <summary>The lobby host; set only in the lobby.</summary>
    public ConnectMenu? cm;
    /// <summary>The match host; set by the match controller's set-up.</summary>
    public RoomController? rc;

    /// <summary>
    /// The stored values are applied when the host is built, not at the first opening: the hosts create the
    /// window closed, so a start-up step would wait for the player to open it.
    /// </summary>
    public override void Awake() => ApplyStored();

    /// <summary>Reads the stored quality and sensitivity and puts them into effect.</summary>
    public void ApplyStored()
    {
        availableQualities = new List<string>(QualitySettings.names);
        var count = availableQualities.Count;
        selectedQuality = ValidQuality(PlayerPrefs.HasKey(qualityPrefsName) ? PlayerPrefs.GetInt(qualityPrefsName, count / 2) : count / 2, count);
        QualitySettings.SetQualityLevel(selectedQuality);
        mouseSensitivity = ValidSensitivity(PlayerPrefs.GetFloat(mouseSensitivityPrefsName, DefaultSensitivity));
        GameSettings.mouseSensitivity = mouseSensitivity;
    }

    /// <summary>A stored level outside this device's levels falls back to the middle one.</summary>
    public static int ValidQuality(int stored, int count) => stored >= 0 && stored < count ? stored : count / 2;

    /// <summary>A stored sensitivity is held to the slider's range; a value that is not a number is the default.</summary>
    public static float ValidSensitivity(float stored)
        => float.IsFinite(stored) ? Math.Clamp(stored, MinSensitivity, MaxSensitivity) : DefaultSensitivity;

    /// <summary>The window's rectangle on a screen of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public static Rect WindowRect(int w, int h) => new(w / 2 - 175, h / 2 - 135, WindowWidth, WindowHeight);

    public override void OnGUI()
    {
        GUI.depth = Depth;
        if (GameSettings.guiSkin is { } skin) GUI.skin = skin;
        GUI.Window(0, WindowRect(Screen.width, Screen.height), OptionsWindow, "");
    }

    /// <summary>Steps the quality level and applies it at once.</summary>
    public void StepQuality(int by)
    {
        var next = selectedQuality + by;
        if (next < 0 || next >= availableQualities.Count) return;
        selectedQuality = next;
        QualitySettings.SetQualityLevel(selectedQuality);
    }

    /// <summary>Puts a sensitivity into effect at once; it is stored only by <see cref="Save"/>.</summary>
    public void SetSensitivity(float value)
    {
        mouseSensitivity = ValidSensitivity(value);
        GameSettings.mouseSensitivity = mouseSensitivity;
    }

    /// <summary>Stores the quality level and the sensitivity, then closes.</summary>
    public void Save()
    {
        PlayerPrefs.SetInt(qualityPrefsName, selectedQuality);
        PlayerPrefs.SetFloat(mouseSensitivityPrefsName, mouseSensitivity);
        Close();
    }

    /// <summary>
    /// Hands control back to the host. The window also disables itself, since the lobby, unlike the match
    /// controller, does not close it again every frame.
    /// </summary>
    public void Close()
    {
        if (cm) cm!.currentWindow = ConnectMenu.CurrentWindow.Main;
        if (rc) rc!.showOptions = false;
        enabled = false;
    }

    /// <summary>Applies the chosen size windowed, then flips full screen; nothing to apply without a size.</summary>
    public void SetFullscreen()
    {
        if (selectedResolution < 0 || selectedResolution >= screenReolsutions.Count) return;
        var size = screenReolsutions[selectedResolution];
        Screen.SetResolution(size.width, size.height, false);
        Screen.fullScreen = !Screen.fullScreen;
    }
}
