using System.Globalization;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases;

/// <summary>The settings screen (8): audio, video and other panels, the resolution list and the inventory reset.</summary>
public sealed class SettingsUI : Behaviour
{
    private static readonly DeviceLocal<SettingsUI?> _instance = new((SettingsUI?)null);
    public static SettingsUI? instance { get => _instance.Value; set => _instance.Value = value; }

    public UIManager? mainUIManager, settingsUIManager;
    public Toggle? soundToggle;
    public Slider? soundSlider;
    public Text? soundSliderValueText;
    public Toggle? musicToggle;
    public Slider? musicSlider;
    public Text? musicSliderValueText;
    public BetterDropdown? resolutionDropdown;
    public SceneObject? resolutionLayout;
    public SceneObject? resolutionUIPrefab;
    public Toggle? fullscreenToggle;
    public SceneObject? resetInventoryWarningUI;
    public List<Resolution> resolutions = new();

    public override void Awake()
    {
        if (!instance) instance = this;
    }

    /// <summary>Hooks the controls: the switches set their value (they never flip blindly), the sliders set volumes.</summary>
    public void Wire()
    {
        soundToggle?.onValueChanged.AddListener(on => { if (AudioManager.instance is { } a && a.soundOn != on) a.ToggleSound(); });
        musicToggle?.onValueChanged.AddListener(on => { if (AudioManager.instance is { } a && a.musicOn != on) a.ToggleMusic(); });
        soundSlider?.onValueChanged.AddListener(_ => UpdateSoundVolume());
        musicSlider?.onValueChanged.AddListener(_ => UpdateMusicVolume());
        fullscreenToggle?.onValueChanged.AddListener(on => { if (Screen.fullScreen != on) ToggleFullscreen(); });
    }

    /// <summary>A volume as a whole percentage: 0.5 shows as 50.</summary>
    public static string Percent(float volume) => (volume * 100f).ToString("F0", CultureInfo.InvariantCulture);

    public static string Size(int w, int h) => w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills the audio panel without firing the controls' handlers, so neither switch moves.</summary>
    public void LoadAudioSettingsUI()
    {
        if (AudioManager.instance is { } a)
        {
            soundToggle?.SetIsOnWithoutNotify(a.soundOn);
            soundSlider?.SetValueWithoutNotify(a.soundVolume);
            if (soundSliderValueText) soundSliderValueText!.text = Percent(a.soundVolume);
            musicToggle?.SetIsOnWithoutNotify(a.musicOn);
            musicSlider?.SetValueWithoutNotify(a.musicVolume);
            if (musicSliderValueText) musicSliderValueText!.text = Percent(a.musicVolume);
        }
        SaveLoadManager.instance?.Save();
        settingsUIManager?.ChangeUI(0, false);
        mainUIManager?.ChangeUI(8);
    }

    public void UpdateSoundVolume()
    {
        if (AudioManager.instance is not { } a || !soundSlider) return;
        a.UpdateSoundVolume(soundSlider!.value);
        if (soundSliderValueText) soundSliderValueText!.text = Percent(a.soundVolume);
    }

    public void UpdateMusicVolume()
    {
        if (AudioManager.instance is not { } a || !musicSlider) return;
        a.musicVolume = musicSlider!.value;
        if (a.musicSource) a.musicSource!.volume = a.musicVolume;
        SaveLoadManager.instance?.Save();
        if (musicSliderValueText) musicSliderValueText!.text = Percent(a.musicVolume);
    }

    /// <summary>Fills the video panel; setting the full-screen switch does not touch the window.</summary>
    public void LoadVideoSettingsUI()
    {
        var size = Screen.currentResolution;
        if (resolutionDropdown?.dropdownTitleText) resolutionDropdown!.dropdownTitleText!.text = Size(size.width, size.height);
        fullscreenToggle?.SetIsOnWithoutNotify(Screen.fullScreen);
        settingsUIManager?.ChangeUI(1, false);
        mainUIManager?.ChangeUI(8);
    }

    /// <summary>Rebuilds the window sizes on offer, one per height, while the list is closed.</summary>
    public void ResolutionDropdown()
    {
        if (resolutionDropdown is { IsOpen: true } || !resolutionLayout || resolutionUIPrefab is null) return;
        var layout = resolutionLayout!.transform;
        for (var i = layout.childCount - 1; i >= 0; i--) DestroyImmediate(layout.GetChild(i).gameObject);
        resolutions = OnePerHeight(Screen.resolutions);
        for (var i = 0; i < resolutions.Count; i++)
        {
            var entry = Instantiate(resolutionUIPrefab, layout, false);
            if (entry.GetComponent<ThisResolutionUI>() is not { } r) continue;
            r.resolutionIndex = i;
            if (r.resolutionText) r.resolutionText!.text = Size(resolutions[i].width, resolutions[i].height);
        }
        // The list is as tall as its entries.
        if (resolutionLayout.GetComponent<RectTransform>() is { } rt && resolutionLayout.GetComponent<VerticalLayoutGroup>() is { } group)
        {
            var height = group.padding.vertical + resolutions.Count * EntryHeight + Math.Max(0, resolutions.Count - 1) * group.spacing;
            rt.sizeDelta = new Vector2(rt.sizeDelta.x, height);
            resolutionDropdown?.Place();
        }
    }

    /// <summary>The height of one entry of the resolution list.</summary>
    public const float EntryHeight = 30f;

    /// <summary>The first size of each height, heights in the order they first appear.</summary>
    public static List<Resolution> OnePerHeight(IEnumerable<Resolution> offered)
    {
        var seen = new HashSet<int>();
        return offered.Where(r => seen.Add(r.height)).ToList();
    }

    public void ToggleFullscreen() => Screen.fullScreen = !Screen.fullScreen;

    public void LoadOtherSettingsUI()
    {
        settingsUIManager?.ChangeUI(2, false);
        mainUIManager?.ChangeUI(8);
    }

    public void ShowResetInventoryWarningUI()
    {
        AudioManager.instance?.PlaySound("UIClick");
        resetInventoryWarningUI?.SetActive(true);
    }

    public void HideResetInventoryWarningUI()
    {
        AudioManager.instance?.PlaySound("UIClick");
        resetInventoryWarningUI?.SetActive(false);
    }

    /// <summary>Empties the inventory, and takes every skin off its weapon too, so nothing is worn that is not owned.</summary>
    public void ResetInventory()
    {
        AudioManager.instance?.PlaySound("UIClick");
        if (CaseManager.instance is { } m)
            foreach (var c in m.casesSaveData)
                foreach (var s in c.skins ?? [])
                    s.amountOwned = 0;
        WeaponSkins.Reset();
        SaveLoadManager.instance?.Save();
        HideResetInventoryWarningUI();
    }
}

/// <summary>One window size in the resolution list.</summary>
public sealed class ThisResolutionUI : Behaviour
{
    public Text? resolutionText;
    public int resolutionIndex;

    public void ChangeResolution()
    {
        if (SettingsUI.instance is not { } ui || resolutionIndex < 0 || resolutionIndex >= ui.resolutions.Count) return;
        var r = ui.resolutions[resolutionIndex];
        Screen.SetResolution(r.width, r.height, Screen.fullScreen);
        if (ui.resolutionDropdown is { } d)
        {
            // The size the window gets: one too large for the screen is made smaller to fit it.
            var (w, h) = Screen.State.FittedWindow(r.width, r.height);
            if (d.dropdownTitleText) d.dropdownTitleText!.text = SettingsUI.Size(w, h);
            d.Hide();
        }
    }
}

/// <summary>A header with a list below it. Any press on the interface outside the header and the list closes the list.</summary>
public sealed class BetterDropdown : Behaviour
{
    public Text? dropdownTitleText;
    public SceneObject? dropdownLayout;

    public bool IsOpen => dropdownLayout && dropdownLayout!.activeSelf;

    public override void Awake() => Place();

    /// <summary>Puts the list directly under the header, centred whatever the header's pivot.</summary>
    public void Place()
    {
        if (!dropdownLayout || GetComponent<RectTransform>() is not { } header || dropdownLayout!.GetComponent<RectTransform>() is not { } list) return;
        var c = header.rect.center;
        list.localPosition = new Vector3(c.x, c.y - (header.rect.height + list.rect.height) / 2f, 0f);
    }

    public override void OnEnable() => Hide();

    public override void Update()
    {
        if (!IsOpen || !Input.GetMouseButtonDown(0)) return;
        var target = EventSystem.current?.pointerTarget;
        if (target is null) return;
        if (!Within(target, transform) && !Within(target, dropdownLayout!.transform)) Hide();
    }

    private static bool Within(SceneObject go, Transform root)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, root)) return true;
        return false;
    }

    public void ToggleDropDown() => dropdownLayout?.SetActive(!IsOpen);

    public void Hide() => dropdownLayout?.SetActive(false);
}
