/*
 * Builds the settings screen and wires its controls to one SettingsUI component. SettingsScreen
 * makes three panels in one body box and registers them with a second UIManager, separate from the
 * one that switches the main screens, so that a tab changes the panel while the screen stays. It
 * then fills the panels with the sound and music rows, the resolution dropdown with the full
 * screen switch, and the inventory reset. SettingsUI.Wire is called once these controls have been
 * assigned. ResolutionEntry supplies the template for a line of the dropdown.
 */
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Cases.CaseUiKit;

namespace Brakmoor.Game.Cases;

// The settings screen (8): a column of tabs for the audio, video and other panels.
internal static partial class CaseScreens
{
    /// <summary>
    /// Sets p.Settings, which TopBar and Warnings both use, so it has to run before them.
    /// SettingsUI goes on the root and not on the screen, which Screen returns switched off.
    /// </summary>
    private static void SettingsScreen(Parts p)
    {
        var screen = Screen(p, "Settings", true);
        Title(screen.transform, ExtraText.TabSettings);
        var ui = p.Root.AddComponent<SettingsUI>();
        p.Settings = ui;
        ui.mainUIManager = p.Main;
        ui.settingsUIManager = new SceneObject("SettingsUIManager", p.Root.transform).AddComponent<UIManager>();

        var body = Box("Body", screen.transform, TopLeft, new Vector2(210, -76), new Vector2(760, 400), Card);
        var audio = Stretch("Audio", body.transform);
        var video = Stretch("Video", body.transform);
        var other = Stretch("Other", body.transform);
        var tabs = new[]
        {
            ("Audio", ExtraText.Audio, 0, (Action)ui.LoadAudioSettingsUI), ("Video", ExtraText.Video, 1, ui.LoadVideoSettingsUI),
            ("Other", ExtraText.Other, 2, ui.LoadOtherSettingsUI),
        };
        var panels = new[] { audio, video, other };
        // The number i has three uses: it places the button, picks the panel and matches the
        // position in uiObjects. The tuples must therefore stay in the order 0, 1, 2, the same
        // order as the panels array.
        foreach (var (name, caption, i, open) in tabs)
        {
            // Each tab sits 54 below the last, at -76, -130 and -184. With a height of 44 that
            // leaves a gap of 10.
            var b = Button(name, screen.transform, TopLeft, new Vector2(28, -76 - i * 54), new Vector2(160, 44), "", open).Tr(caption);
            var marker = Box("Marker", b.transform, Left, new Vector2(0, 0), new Vector2(5, 30), Accent, false).gameObject;
            marker.SetActive(false);
            ui.settingsUIManager.uiObjects.Add(new UI
            {
                uiGameObject = panels[i], hasNavigation = true, navigationGameObject = marker, activeNavigationImage = b.GetComponent<Image>(),
                defaultNavigationColor = Raised, activeNavigationColor = new Color(0.30f, 0.32f, 0.42f, 1f),
            });
            // Build does not fill p.Runtime when it creates the Parts, so a builder that runs
            // before this one must have set it.
            if (i == 1) p.Runtime.videoSettingsButton = b.gameObject;
        }

        // Audio: a switch, a slider and its percentage for sound and for music.
        (Toggle, Slider, Text) Row(string caption, string id, float y)
        {
            Label(caption, audio.transform, TopLeft, new Vector2(32, y), new Vector2(200, 34), "", 20, Ink, TextAnchor.MiddleLeft).Tr(id);
            var t = Toggle(caption + "Toggle", audio.transform, TopLeft, new Vector2(240, y));
            // The slider is placed 5 lower than the toggle and the labels of its row: for the
            // sound row at -40 it stands at -45.
            var s = Slider(caption + "Slider", audio.transform, TopLeft, new Vector2(300, y - 5), 320);
            var v = Label(caption + "Value", audio.transform, TopLeft, new Vector2(640, y), new Vector2(80, 34), "", 20, Accent, TextAnchor.MiddleRight);
            return (t, s, v);
        }
        (ui.soundToggle, ui.soundSlider, ui.soundSliderValueText) = Row("Sound effects", ExtraText.SoundEffects, -40);
        (ui.musicToggle, ui.musicSlider, ui.musicSliderValueText) = Row("Music", ExtraText.Music, -110);
        Label("AudioHint", audio.transform, Bottom, new Vector2(0, 24), new Vector2(700, 24), "", 14, Muted).Tr(ExtraText.AudioHint);

        // Video: the window size list and full screen.
        Label("SizeCaption", video.transform, TopLeft, new Vector2(32, -40), new Vector2(200, 34), "", 20, Ink, TextAnchor.MiddleLeft).Tr(ExtraText.WindowSize);
        // Made with an empty action because the real listeners need the dropdown component, which
        // is added to this very button on the next line.
        var header = Button("Resolution", video.transform, TopLeft, new Vector2(240, -40), new Vector2(220, 40), "", () => { });
        var dropdown = header.gameObject.AddComponent<BetterDropdown>();
        dropdown.dropdownTitleText = header.GetComponentInChildren<Text>(true);
        // The list is a child of the header, so it moves with it, and moving the header to the end
        // of the panel lifts the list as well.
        var list = Node("List", header.transform, Centre, Vector2.zero, new Vector2(220, 236), typeof(Image), typeof(VerticalLayoutGroup));
        var listImage = list.GetComponent<Image>()!;
        listImage.sprite = Content.Cases.CaseArt.Panel;
        listImage.type = Image.Type.Sliced;
        listImage.color = new Color(0.17f, 0.18f, 0.24f, 1f);
        var layout = list.GetComponent<VerticalLayoutGroup>()!;
        layout.padding = new RectOffset(6, 6, 6, 6);
        layout.spacing = 2f;
        // Without this the layout group would spread spare height among the entries, and a short
        // list would be stretched over the 236 of the box.
        layout.childForceExpandHeight = false;
        dropdown.dropdownLayout = list;
        // The list is rebuilt before it opens, so the header's press refills it only while it is closed.
        header.onClick.AddListener(ui.ResolutionDropdown);
        // Listeners run in the order they were added. The refill therefore sees the list's state
        // from before the press, and this toggle changes it afterwards; swapping the two would
        // turn that test round.
        header.onClick.AddListener(dropdown.ToggleDropDown);
        ui.resolutionDropdown = dropdown;
        ui.resolutionLayout = list;
        ui.resolutionUIPrefab = ResolutionEntry();
        Label("FullCaption", video.transform, TopLeft, new Vector2(32, -110), new Vector2(200, 34), "", 20, Ink, TextAnchor.MiddleLeft).Tr(ExtraText.FullScreen);
        ui.fullscreenToggle = Toggle("FullScreen", video.transform, TopLeft, new Vector2(240, -110));
        // Drawn after the rows below it, so the open list covers them.
        header.transform.SetAsLastSibling();

        // Other: the inventory reset behind its warning.
        Label("ResetCaption", other.transform, TopLeft, new Vector2(32, -40), new Vector2(400, 34), "", 20, Ink, TextAnchor.MiddleLeft).Tr(ExtraText.TabInventory);
        Label("ResetText", other.transform, TopLeft, new Vector2(32, -76), new Vector2(680, 30), "", 15, Muted, TextAnchor.MiddleLeft).Tr(ExtraText.ResetText);
        // The button asks for the warning overlay, which does not exist yet. Warnings builds it
        // later and stores it in resetInventoryWarningUI, in time for the first press.
        Button("ResetInventory", other.transform, TopLeft, new Vector2(32, -116), new Vector2(220, 44), "", ui.ShowResetInventoryWarningUI, Danger).Tr(ExtraText.ResetInventory);

        foreach (var panel in panels) panel.SetActive(false);
        // Has to follow the assignments above, so that the toggles, the sliders and the dropdown
        // are in place when it runs. The reset warning is still unset at this point.
        ui.Wire();
        p.Panels[8] = screen;
    }

    private static SceneObject ResolutionEntry() => Template("Resolution UI_Prefab", () =>
    {
        var go = new SceneObject("Resolution UI_Prefab", typeof(RectTransform), typeof(Image), typeof(Button), typeof(LayoutElement));
        // The width is the list's 220 less its padding of 6 on either side. The height is given
        // twice from one constant, as the rectangle's size and as the preferred height the layout
        // group reads.
        go.GetComponent<RectTransform>()!.sizeDelta = new Vector2(208, SettingsUI.EntryHeight);
        go.GetComponent<LayoutElement>()!.preferredHeight = SettingsUI.EntryHeight;
        go.GetComponent<Image>()!.color = new Color(0.24f, 0.26f, 0.33f, 1f);
        var entry = go.AddComponent<ThisResolutionUI>();
        entry.resolutionText = Label("Text", go.transform, Centre, Vector2.zero, new Vector2(200, 30), "", 16);
        go.GetComponent<Button>()!.onClick.AddListener(entry.ChangeResolution);
        return go;
    });
}
