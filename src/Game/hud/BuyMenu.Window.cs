/*
 * Draws the open buy window in immediate mode and turns clicks into section changes or purchases.
 * OnGUI opens one window; DrawWindow lays out the title, close button and section buttons, then
 * passes each list of the chosen section to DrawEntries. Entries come from the buy copies, and a
 * click reaches Buy, which checks the money again itself. GUI.enabled and guiStyle carry over from
 * one control to the next, so the drawing methods set them again around each use.
 */
using System.Globalization;
using WeaponSet = Brakmoor.Game.PlayerWeapons.WeaponSet;

namespace Brakmoor.Game;

// The window: title, close button, the six section buttons and the entries of the section shown.
public sealed partial class BuyMenu
{
    /// <summary>
    /// WindowRect subtracts half of each size, 220 and 210, so a new size needs new offsets there.
    /// A 1920 × 1080 screen puts the corner at 740, 330.
    /// </summary>
    public const float WindowWidth = 440, WindowHeight = 420;

    /// <summary>The window's rectangle on a screen of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public static Rect WindowRect(int w, int h) => new(w / 2 - 220, h / 2 - 210, WindowWidth, WindowHeight);

    private string Text(int n) => xml ? xml!.Text(n) : "";

    public override void OnGUI()
    {
        if (GameSettings.guiSkin is { } skin) GUI.skin = skin;
        GUI.Window(0, WindowRect(Screen.width, Screen.height), DrawWindow, "");
    }

    private void DrawWindow(int id)
    {
        GUI.Label(new Rect(15, 0, 300, 35), Text(67));
        if (GUI.Button(new Rect(412, 1, 28, 29), "", GameSettings.closeButtonStyle) && rc) rc!.showBuyMenu = false;
        for (var i = 0; i < SectionButtons.Length; i++)
        {
            var (text, section) = SectionButtons[i];
            // The button of the section on show is disabled, so clicking it again neither plays
            // the sound nor changes the section.
            GUI.enabled = buySectionValue != section;
            if (GUI.Button(new Rect(15, 40 + 62 * i, 140, 38), Text(text), GameSettings.buyMenuButtonStyle))
            {
                if (scoreAudioSource && ClickSong) scoreAudioSource!.PlayOneShot(ClickSong);
                buySectionValue = section;
            }
        }
        GUI.enabled = true;
        // Without a soldier the window can still switch sections and close, but it lists nothing.
        if (Soldier is null) return;
        foreach (var (type, slots) in SectionContents(buySectionValue)) DrawEntries(type, slots);
    }

    private void DrawEntries(int type, Slot[] slots)
    {
        if (type != TypeFlash) GUI.Box(new Rect(170, 39, 255, 350), "");
        var copy = Copy(type);
        var grenadeLayout = type is TypeSpecial or TypeGrenade;
        for (var i = 0; i < copy.Count; i++)
        {
            // The loop index stays the position in the whole copy, which Buy expects; entries
            // without a slot are skipped, not renumbered.
            var slot = Array.FindIndex(slots, s => s.Index == i);
            if (slot < 0) continue;
            if (grenadeLayout && i == 0) DrawOwnedFirst(copy[0], slots[slot]);
            else DrawEntry(type, i, copy[i], slots[slot]);
        }
    }

    private void DrawEntry(int type, int index, WeaponSet set, Slot slot)
    {
        var owned = index == Selected(type);
        var cash = Cash;
        var price = set.obfuscatedPrice;
        // A price equal to the money is affordable: with 800 in hand, 800 enables the button and
        // 801 disables it and turns the label red.
        GUI.enabled = !owned && price <= cash;
        if (GUI.Button(new Rect(169, slot.ButtonY, 256, 70), owned ? Text(71) : "") && cash >= price) Buy(type, index);
        GUI.enabled = true;
        guiStyle.fontSize = 22;
        guiStyle.alignment = TextAnchor.UpperCenter;
        guiStyle.normal.textColor = price > cash ? GameSettings.customRedColor : GameSettings.drawColor;
        if (!owned) GUI.Label(new Rect(330, slot.PriceY, 70, 50), price.ToString(CultureInfo.InvariantCulture) + " $", guiStyle);
        guiStyle.normal.textColor = Color.white;
        DrawLook(set, slot);
    }

    /// <summary>
    /// Shows the entry as owned without consulting Selected, its price or the money, and the button
    /// can never trigger a purchase.
    /// </summary>
    private void DrawOwnedFirst(WeaponSet set, Slot slot)
    {
        GUI.enabled = false;
        GUI.Button(new Rect(169, slot.ButtonY, 256, 70), Text(71));
        GUI.enabled = true;
        DrawLook(set, slot);
    }

    private void DrawLook(WeaponSet set, Slot slot)
    {
        var name = ObjectName(set);
        // The record's own picture wins over the one looked up by model name; with neither, only
        // the label is drawn.
        var preview = set.gunPreview ?? (name is null ? null : WeaponIcons.Preview(name));
        if (preview) GUI.DrawTexture(new Rect(slot.PreviewX, slot.PreviewY, 150, 75), preview);
        guiStyle.fontSize = slot.Font;
        guiStyle.normal.textColor = Color.white;
        GUI.Label(new Rect(slot.NameX, slot.NameY, 70, 70), slot.Name ?? name ?? "", guiStyle);
    }
}
