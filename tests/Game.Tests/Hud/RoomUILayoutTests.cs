/*
 * Pins the pixel positions, names and hierarchy of the in-game display. The button test takes rows
 * from Buttons, fetches each button by field name through reflection, and compares its drawn
 * corner with its hit square. The other tests check the canvas tree and the rounding of halves on
 * an odd screen size. Positions count y from the bottom, whereas Hits is given y from the top, so
 * the tests convert between the two.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Hud;

public class RoomUILayoutTests
{
    /// <summary>
    /// Looks up a public field by its exact name, odd spellings and capitals included. Renaming a
    /// field in RoomUI without changing the table makes GetField return null and the test throw.
    /// </summary>
    private static RoomUI.ActionButton Button(RoomUI ui, string field) =>
        (RoomUI.ActionButton)typeof(RoomUI).GetField(field)!.GetValue(ui)!;

    /// <summary>Every button at W = 1000: its background's name, its lower-right corner and its hit side.</summary>
    public static TheoryData<string, string, float, float, float> Buttons => new()
    {
        { "fireButton", "Fire button background", 900f, 109.375f, 110f },
        { "reloadButton", "Reload button background", 776f, 4.09375f, 90f },
        { "aimButton", "Aim button background", 993.6f, 288.125f, 75f },
        { "AutomaticFireButton", "Auto button background", 993.6f, 135.109375f, 50f },
        { "LookWeaponButton", "look button background", 945f, 397.5f, 50f },
        { "jumpButton", "Jump button background", 993.6f, 189.6875f, 90f },
        { "crouchButton", "Crounch button background", 884f, 4.09375f, 90f },
        { "c4Button", "C4 button background", 112.5f, 30.46875f, 90f },
        { "GrenadeButton", "Grenadebutton background", 810f, 204.375f, 90f },
        { "ChatButton", "Chats", 243f, 388.28125f, 35f },
        { "FlashButton", "FlashButton background", 891f, 229.375f, 90f },
        { "DiffuseButton", "Diffuse button background", 112.5f, 30.46875f, 90f },
        { "Gun1Button", "Gun1 Weapon Background", 650f, 44.09375f, 85f },
        { "Gun2Button", "Gun2 Weapon Background", 470f, 44.09375f, 85f },
        { "Gun3Button", "Gun3 Weapon Background", 560f, 44.09375f, 85f },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EveryButtonSitsAtItsCornerWithItsHitSquareGrowingLeftAndUp(string field, string name, float px, float py, float side)
    {
        var rig = new RoomUIRig();
        rig.On(() =>
        {
            var b = Button(rig.Ui, field);
            Assert.Equal(name, b.background!.gameObject.name);
            var p = b.background.rectTransform.position;
            Assert.Equal(px, p.x, 3);
            Assert.Equal(py, p.y, 3);
            // mainArea.x is the distance from the right edge, not a screen x. For fireButton the
            // corner at 900 gives 1000 - 900 = 100, and its hit square covers x from 790 to 900
            // and y from 109.375 to 219.375, counted from the bottom.
            Assert.Equal(1000f - px, b.mainArea.x, 3);
            Assert.Equal(py, b.mainArea.y, 3);
            Assert.Equal((side, side), (b.mainArea.width, b.mainArea.height));
            // The hit square's edges: left and top inside, right and bottom outside (y from the top for the test).
            Assert.True(rig.Ui.Hits(b, new Vector2(px - side, 562f - (py + 1f))));
            Assert.True(rig.Ui.Hits(b, new Vector2(px - 1f, 562f - (py + side))));
            // The right and bottom edges are exclusive: a point exactly on px or py misses, while
            // one pixel inside hits.
            Assert.False(rig.Ui.Hits(b, new Vector2(px, 562f - (py + 1f))));
            Assert.False(rig.Ui.Hits(b, new Vector2(px - 1f, 562f - py)));
            Assert.False(rig.Ui.Hits(b, new Vector2(px - side - 0.01f, 562f - (py + 1f))));
        });
    }

    [Fact]
    public void TheCanvasHoldsTheFlashUnderEverythingTheShadowedTextsAndTheStickAllOnTheInterfaceLayer()
    {
        var rig = new RoomUIRig();
        rig.On(() =>
        {
            var canvas = SceneObject.Find(RoomUI.CanvasName)!;
            Assert.Same(rig.Ui.mainCanvas, canvas.GetComponent<Canvas>());
            // Siblings draw in order, so the flash must stay child 0 to lie beneath the rest of
            // the canvas.
            Assert.Equal(RoomUI.FlashName, canvas.transform.GetChild(0).gameObject.name);
            Assert.Equal(0f, rig.Ui.FlashCanvas!.alpha);
            Assert.Same(rig.Ui.FlashCanvas, SceneObject.Find(RoomUI.FlashName)!.GetComponent<CanvasGroup>());
            // The true argument includes inactive objects, so hidden parts are held to the layer
            // rule too.
            foreach (var t in canvas.GetComponentsInChildren<Transform>(true)) Assert.Equal(RoomUI.UiLayer, t.gameObject.layer);

            foreach (var (report, name) in new[] { (rig.Ui.respawnTimeText, "RrespawnTimeText"), (rig.Ui.buyMenuText, "BuyMenuText"), (rig.Ui.shieldText, "ShieldText") })
            {
                Assert.Equal(name, report.mainText!.gameObject.name);
                Assert.Equal(name + "Shadow", report.textShadow!.gameObject.name);
                // The main text is a child of its shadow, so it draws on top and moves with it.
                // The shadow sits one pixel right of the text and one pixel below it.
                Assert.Same(report.textShadow.transform, report.mainText.transform.parent);
                var d = report.textShadow.transform.position - report.mainText.transform.position;
                Assert.Equal((1f, -1f), (d.x, d.y));
            }
            Assert.Equal(99f, rig.Ui.buyMenuText.textShadow!.transform.position.y, 3);
            Assert.Equal(new Rect(148.75f, 133.75f, 80f, 80f), rig.Ui.moveTouch.defaultArea);

            // The pistol slot carries the first ammunition text, the primary slot the second.
            Assert.Equal(new Vector2(553.5f, 50.59375f), (Vector2)rig.Ui.Gun1Ammo!.transform.position);
            Assert.Equal(new Vector2(463f, 50.09375f), (Vector2)rig.Ui.Gun2Ammo!.transform.position);
            Assert.False(rig.Ui.BombI!.gameObject.activeSelf);
            Assert.False(rig.Ui.sniperScope!.gameObject.activeSelf);
            Assert.Equal("KilledShowText", rig.Ui.killedShowText!.gameObject.name);
            Assert.Equal(new Vector2(1.5f, -1.5f), rig.Ui.KilledOut!.effectDistance);
        });
    }

    [Fact]
    public void AnOddWidthPutsTheWholeHalfObjectsHalfAPixelLeftOfTheRealHalfOnes()
    {
        // Both sizes are odd, so whole-number halves (500 and 281) differ from real ones (500.5
        // and 281.5). roundHow follows the whole half, giving 485, while the hit detector follows
        // the real halves, giving 500.5 and 437.5.
        var rig = new RoomUIRig(1001, 563);
        rig.On(() =>
        {
            Assert.Equal(500f - 15f, rig.Ui.roundHow!.transform.position.x);
            Assert.Equal(500.5f, rig.Ui.hitDetectorSet[0]!.transform.position.x);
            Assert.Equal(281.5f + 156f, rig.Ui.hitDetectorSet[0]!.transform.position.y);
            // The fire button keeps its 100 pixels from the right edge, 1001 - 100 = 901; scaling
            // by 0.9 would give 900.9.
            Assert.Equal(901f, rig.Ui.fireButton.background!.rectTransform.position.x);
        });
    }
}
