/*
 * Builds the player's card on the main menu and keeps it current. ProfileCard lays out the labels
 * and hands them, with the menu, to a LobbyProfileCard component, whose Update copies the menu's
 * profile values into them. The rename lock, the countdown and the due reward are stored in
 * `_menu` instead, since they are switched on and off rather than rewritten.
 */
using System.Globalization;
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Lobby.MenuUi;

namespace Brakmoor.Game.Lobby;

internal sealed partial class LobbyMenu
{
    /// <summary>The player's card at the top right: name, level with its progress, kills, armour and the two timers.</summary>
    private void ProfileCard(Transform t)
    {
        var panel = Panel("ProfileCard", t, 690, 374, 290, 172, MenuArt.Panel);
        var p = panel.transform;
        var card = panel.gameObject.AddComponent<LobbyProfileCard>();
        card.menu = _menu;
        card.playerName = Label("NameNewVer", p, 16, 132, 190, 30, "", 18);
        var badge = Panel("LevelBadge", p, 206, 134, 70, 26, MenuArt.Chip, Accent);
        card.level = Label("leveltext", badge.transform, 0, 0, 70, 26, "", 13, TextAnchor.MiddleCenter, new Color(0.12f, 0.07f, 0.02f, 1f));
        card.progress = ProgressBar(p, 16, 116, 258, 8);
        card.needKill = Label("needKill", p, 16, 92, 186, 20, "", 11, TextAnchor.MiddleLeft, Muted);
        // The panel field is read on click, so it may be filled after this card is built.
        Button("RenameButton", p, 206, 92, 70, 22, "", ButtonLook.Plain, 10, () => { _menu.Click(); Show(_rename, true); }).Tr(ExtraText.Rename);
        // Has exactly the rectangle of the rename button and is created after it, so once
        // activated it covers the button completely. Move or resize the two together.
        var locked = Panel("NameChangeOff", p, 206, 92, 70, 22, MenuArt.Chip, new Color(0.1f, 0.1f, 0.12f, 0.92f));
        Label("Text", locked.transform, 0, 0, 70, 22, "", 10, TextAnchor.MiddleCenter, Muted).Tr(ExtraText.Locked);
        locked.gameObject.SetActive(false);
        _menu.NameChangeOff = locked.gameObject;
        card.kills = Label("Mekills", p, 16, 68, 258, 20, "", 12);
        card.armour = Label("Armour", p, 16, 46, 258, 20, "", 12);
        Panel("Rule", p, 16, 40, 258, 1, null, new Color(1f, 1f, 1f, 0.12f));
        card.daily = Label("TimeTextDaiyly", p, 16, 14, 258, 22, "", 11, TextAnchor.MiddleLeft, Muted);
        // The countdown and the reward button below occupy the same corner, so only one of them
        // should be active at a time; the button starts hidden.
        var countdown = Box("TimeReward", p, 150, 14, 124, 22);
        card.reward = Label("TimeText", countdown.transform, 0, 0, 124, 22, "", 11, TextAnchor.MiddleRight, Muted);
        _menu.TimeReward = countdown;
        // The reward that fell due is taken in the store, which starts the next countdown.
        var due = Button("AdsReward", p, 150, 12, 124, 26, "", ButtonLook.Accent, 11, () =>
        {
            // The store is opened first, so the player is already looking at it when AddTime runs.
            OpenStore();
            _menu.AddTime();
        }).Tr(ExtraText.RewardReady).gameObject;
        due.SetActive(false);
        _menu.AdsReward = due;
    }

    /// <summary>
    /// Makes a slider that only displays: it has no handle, is not interactable and has no colour
    /// transition, so it cannot be dragged and does not look disabled.
    /// </summary>
    private static Slider ProgressBar(Transform parent, float x, float y, float w, float h)
    {
        var bar = Panel("SliderLvl1", parent, x, y, w, h, MenuArt.Chip, new Color(1f, 1f, 1f, 0.12f));
        var fill = LobbyUi.Fill("Fill", bar.transform, typeof(Image)).GetComponent<Image>()!;
        fill.sprite = MenuArt.Chip;
        fill.type = Image.Type.Sliced;
        fill.color = Accent;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        slider.transition = Selectable.Transition.None;
        // Lets the pointer pass through the bar's background.
        bar.raycastTarget = false;
        return slider;
    }
}

/// <summary>Shows the lobby controller's profile on the main menu's card, every frame.</summary>
public sealed class LobbyProfileCard : Behaviour
{
    public ConnectMenu? menu;
    /// <summary>
    /// Any of these may stay null; Update and Set skip what is missing.
    /// </summary>
    public Text? playerName, level, needKill, kills, armour, daily, reward;
    public Slider? progress;

    public override void Update()
    {
        // Without a menu there is nothing to read, and the labels keep their last text.
        if (!menu) return;
        var m = menu!;
        Set(playerName, m.playerName);
        Set(level, ExtraText.Format(ExtraText.Level, m.leveltext));
        if (progress)
        {
            // The range is set before the value because a slider clamps its value to the current
            // range; the old maximum could cut off a new count. The maximum is kept at 1 or more,
            // so an `expKill` of 0 gives the range 0 to 1 and not an empty one.
            progress!.minValue = 0f;
            progress.maxValue = Math.Max(1, m.expKill);
            progress.value = m.killSayLevel;
        }
        Set(needKill, ExtraText.Format(ExtraText.KillsToNextLevel, m.needKill));
        Set(kills, ExtraText.Format(ExtraText.ProfileKills, m.killSayScore));
        Set(armour, ExtraText.Format(ExtraText.Armour, m.ArmorHelmet, m.ArmorBody));
        Set(daily, ExtraText.Format(ExtraText.DailyReset, m.TimeTextDaiyly));
        Set(reward, ExtraText.Format(ExtraText.RewardIn, m.TimeText));
    }

    private static void Set(Text? t, string s)
    {
        // Update runs every frame, so the text is assigned only when it differs; an unchanged
        // label is left alone.
        if (t && t!.text != s) t.text = s;
    }
}
