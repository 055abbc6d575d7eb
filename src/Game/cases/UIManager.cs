using Brakmoor.Game.Cases.Quenwick;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases;

/// <summary>One screen of a switcher: its panel and, when it has one, its navigation tab.</summary>
[Serializable]
public sealed class UI
{
    public SceneObject? uiGameObject;
    public bool hasNavigation;
    public SceneObject? navigationGameObject;
    public Image? activeNavigationImage;
    public Color defaultNavigationColor = Color.white;
    public Color activeNavigationColor = Color.white;
}

[Serializable] public sealed class UIList : ReorderableArray<UI> { }

/// <summary>Shows one screen of its list at a time, with the tab of that screen marked.</summary>
public sealed class UIManager : Behaviour
{
    public UIList uiObjects = new();
    public int selectedMenu;

    public void ChangeUI(int index) => ChangeUI(index, true);

    public void ChangeUI(int index, bool playSound)
    {
        if (playSound) AudioManager.instance?.PlaySound("UIClick");
        foreach (var ui in uiObjects)
        {
            ui.uiGameObject?.SetActive(false);
            if (!ui.hasNavigation) continue;
            ui.navigationGameObject?.SetActive(false);
            if (ui.activeNavigationImage) ui.activeNavigationImage!.color = ui.defaultNavigationColor;
        }
        selectedMenu = index;
        if (index < 0 || index >= uiObjects.Count) return;
        var shown = uiObjects[index];
        shown.uiGameObject?.SetActive(true);
        if (!shown.hasNavigation) return;
        shown.navigationGameObject?.SetActive(true);
        if (shown.activeNavigationImage) shown.activeNavigationImage!.color = shown.activeNavigationColor;
    }
}
