/*
 * Runs the bomb side of the display: button colours and visibility, the plant and defuse bars, and
 * the icon that replaces the round clock. A press elsewhere in the class raises C4CreateUI or
 * DiffuseCreateUI, and BombBars fills the bar while that flag and the soldier's place both hold.
 * BombColours and BombClock start one blink coroutine at a time behind a latch (colorC4,
 * colorDiffuse, pip1), which the coroutine clears at its end. The bars and the fuse advance by
 * Time.deltaTime, so their methods expect one call a frame.
 */
namespace Brakmoor.Game;

public sealed partial class RoomUI
{
    /// <summary>Seconds of holding a plant and a defuse take, and the bar's full width.</summary>
    public const float PlantSeconds = 3.1f, DefuseSeconds = 6f, BombBarWidth = 282.5f;

    /// <summary>
    /// False without a match controller, so code behind this check can use rc without testing it
    /// again.
    /// </summary>
    private bool Normal => rc && rc!.currentGameMode == RoomController.ModeNormal;

    /// <summary>The bomb button blinks for the carrier in a site, the defuse button for a defender at the bomb.</summary>
    private void BombColours(PlayerNetwork soldier)
    {
        if (!Normal) return;
        if (soldier.MeName == GameSettings.C4Who && soldier.playerTeam == 2 && !GameSettings.C4on) CarrierColour();
        // Both this test and the one above can pass in the same frame; the colorC4 latch then
        // keeps the second call from starting another blink.
        if (rc!.C4XTag && soldier.playerTeam == 2 && !GameSettings.C4on) CarrierColour();
        if (soldier.playerTeam == 1 && GameSettings.C4on)
        {
            if (rc.DiffuseTag && !colorDiffuse)
            {
                colorDiffuse = true;
                StartCoroutine(DiffuseColor());
            }
            else if (!rc.DiffuseTag)
            {
                Paint(DiffuseButton.icon, Color.white);
                colorDiffuse = false;
            }
        }
    }

    private void CarrierColour()
    {
        if (rc!.C4Tag && !colorC4)
        {
            colorC4 = true;
            StartCoroutine(C4Color());
        }
        else if (!rc.C4Tag)
        {
            Paint(c4Button.icon, Color.white);
            colorC4 = false;
        }
    }

    /// <summary>The plant and defuse bars grow while held; a full bar plants the bomb or defuses it.</summary>
    private void BombBars(PlayerNetwork soldier)
    {
        if (!rc) return;
        var dt = Time.deltaTime;
        if (GameSettings.C4CreateUI && !GameSettings.C4on && rc!.C4Tag)
        {
            Show(BombI, true);
            Show(BombBorderI, true);
            // Progress is a fraction of the full hold: after 1.55 of the 3.1 seconds it is 0.5 and
            // the bar is 141.25 wide. It is not reset here when the condition fails; the release
            // does that.
            C4Create += dt / PlantSeconds;
            if (BombI) BombI!.rectTransform.sizeDelta = new Vector2(C4Create * BombBarWidth, 7.5f);
            if ((double)C4Create > 0.99)
            {
                // Clearing the flag keeps this block from running again next frame while the
                // button is still held.
                GameSettings.C4CreateUI = false;
                GameSettings.C4Fire = true;
                GameSettings.C4idle = false;
                Show(BombI, false);
                Show(BombBorderI, false);
            }
        }
        if (rc!.DiffuseCreateUI && !GameSettings.Diffuse && GameSettings.C4on && rc.DiffuseTag && !GameSettings.C4Diffuse)
        {
            Show(BombI, true);
            Show(BombBorderI, true);
            DiffuseCreate += dt / DefuseSeconds;
            if (BombI) BombI!.rectTransform.sizeDelta = new Vector2(DiffuseCreate * BombBarWidth, 7.5f);
            if ((double)DiffuseCreate > 0.99)
            {
                soldier.DiffuseC4();
                rc.DiffuseCreateUI = false;
                Show(BombI, false);
                Show(BombBorderI, false);
            }
        }
    }

    private void BombButtonsShown(PlayerNetwork soldier)
    {
        var normal = Normal;
        var open = soldier.playerTeam == 2 && !GameSettings.C4on && normal && !GameSettings.TimeOff;
        var bomb = open && soldier.MeName == GameSettings.C4Who;
        // In C4XTag any soldier of team 2 gets the button, carrier or not, as BombPressAllowed
        // also accepts.
        if (rc && rc!.C4XTag) bomb = open;
        Show(c4Button.background, bomb);
        Show(c4Button.icon, bomb);
        var defuse = soldier.playerTeam == 1 && normal;
        Show(DiffuseButton.background, defuse);
        Show(DiffuseButton.icon, defuse);
    }

    /// <summary>A planted bomb replaces the round clock by a blinking icon that blinks faster as the fuse burns.</summary>
    private void BombClock()
    {
        var planted = GameSettings.C4on;
        if (planted && Normal)
        {
            Show(roundTimeText, false);
            Show(roundBombIcon, true);
        }
        else
        {
            Show(roundTimeText, true);
            Show(roundBombIcon, false);
            pip1 = false;
            bombTime = 1f;
        }
        if (!planted)
        {
            pip1 = false;
            bombTime = 1f;
            return;
        }
        // The fuse runs from 1 to 0 in 45 seconds.
        bombTime -= Time.deltaTime / 45f;
        if (pip1) return;
        var b = bombTime;
        // The ranges overlap slightly, so the order decides: 0.555 takes the slowest run, 0.55 the
        // next. That change comes about 20 seconds after planting, and the fastest run starts
        // after about 40.5. At 0.01 or less no new run starts.
        System.Collections.IEnumerator? run = b > 0.55f ? OnOff40()
            : b > 0.31f && b < 0.56f ? OnOff20()
            : b > 0.17f && b < 0.32f ? OnOff10()
            : b > 0.1f && b < 0.18f ? OnOff05()
            : b > 0.01f && b < 0.11f ? OnOff0()
            : null;
        if (run is null) return;
        pip1 = true;
        StartCoroutine(run);
    }
}
