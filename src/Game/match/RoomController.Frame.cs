/*
 * Runs the controller's frame in a fixed order: bomb boxes are cleared even before setup is done,
 * then zone tags, keys, window states and the frame rate follow. The show flags are the shared
 * state: a key flips its own flag and drops the others, and the window components copy them.
 */
namespace Brakmoor.Game;

// The per-frame step: windows, keys, zone tags, frame rate and crosshair.
public sealed partial class RoomController
{
    public override void Update()
    {
        ClearBombBoxes();
        if (!doneSetup) return;

        ReadZoneTags();

        if (Input.GetKeyDown(KeyCode.Tab))
        {
            showBuyMenu = showOptions = false;
            showScoreBoard = !showScoreBoard;
            if (showScoreBoard) RefreshPlayerList();
        }

        // Copied before the buy key is read, so that key's press reaches bm one frame later, while
        // menuOpened below already counts it.
        if (os) os!.enabled = showOptions;
        if (sb) sb!.OpenScore = showScoreBoard;
        if (bm) bm!.enabled = showBuyMenu;

        if (Input.GetKeyDown(GameSettings.playerKeys[GameSettings.BuyMenuKeyIndex]) && (!ourPlayer || timeToPurchase >= 1))
        {
            showOptions = showScoreBoard = false;
            showBuyMenu = !showBuyMenu;
            if (bm) bm!.buySection = 1;
        }

        GameSettings.menuOpened = showScoreBoard || showBuyMenu || (mc && mc!.chatState != ChatState.None) || showOptions;
        if (!ourPlayer) eneteredGrenadeSpot = false;

        MeasureFrameRate();
        distance += (5f - distance) * Mathf.Clamp01(Time.deltaTime * 10.5f);
    }

    private void ClearBombBoxes()
    {
        // Once the boxes are destroyed this test fails, which keeps the tag search from running
        // every frame.
        if (C4BoxFD.Length < 2 || !C4BoxFD[1]) return;
        C4BoxFD = SceneObject.FindGameObjectsWithTag("C4Box(Clone)");
        foreach (var box in C4BoxFD) EngineObject.Destroy(box);
    }

    private void ReadZoneTags()
    {
        if (!ourPlayer)
        {
            C4Tag = DiffuseTag = C4XTag = false;
            return;
        }
        // A dead soldier keeps the tags last read; only a missing one clears them.
        if (ourPlayer!.playerKilled) return;
        var soldier = ourPlayer.GetComponent<IZoneTags>();
        if (soldier is null) return;
        DiffuseTag = soldier.Diffusetg;
        C4XTag = soldier.C4XTG;
        C4Tag = soldier.C4tg;
    }

    private void MeasureFrameRate()
    {
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        timeleft -= dt;
        // Averages the rates of single frames: 0.01 s and 0.03 s give (100 + 33.3) / 2 = 66.7.
        accum += Time.timeScale / dt;
        frames++;
        if (timeleft > 0f) return;
        GameSettings.currentFPS = accum / frames;
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}

/// <summary>What the controller reads of the local soldier's movement controller: the bomb-zone tags.</summary>
public interface IZoneTags
{
    bool playerKilled { get; }
    bool C4tg { get; }
    bool Diffusetg { get; }
    bool C4XTG { get; }
}
