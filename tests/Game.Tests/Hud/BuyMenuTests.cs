/*
 * Runs the buy menu inside match rooms and checks cash, selected entries, the weapon in hand and
 * whether the window stays open. BuyRooms holds the shared steps, in the order they are needed:
 * Spawned, then Open, then a purchase, then AfterHandOver before the result is read. BuyMenuTests
 * buys by calling Buy, while BuyMenuWindowTests clicks on the drawn window and inspects its draw
 * calls. Device 0 is the buyer throughout. Settings, screen size and the soldier's weapons belong
 * to a device, so they are read inside room.On.
 */
using Brakmoor.Game;
using Brakmoor.Game.Tests.Match;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

/// <summary>A match room whose players have spawned soldiers, with the buy window's view of device i.</summary>
internal static class BuyRooms
{
    /// <summary>
    /// Brings the players in one after another and returns once each has a soldier that is set up,
    /// so Weapons can use ourPlayer without a null check. Index i is both the player's place in the
    /// arguments and the device number.
    /// </summary>
    public static MatchRoom Spawned(string mode, params (string Name, int Team)[] players)
    {
        var room = SpawnRooms.Room(mode, players.Select(p => p.Name).ToArray());
        for (var i = 0; i < players.Length; i++)
        {
            room.Pick(i, players[i].Team);
            room.UntilSpawned(i);
            // The lambda captures this copy, not i, which the loop goes on changing.
            var device = i;
            // Waits past the spawn itself for teamWhoSelect, the sign used here that the soldier
            // has been set up.
            Assert.True(room.RunUntil(() => room.On(device, () => room.Rc(device).ourPlayer!.teamWhoSelect), 3), "soldier not set up");
        }
        room.Frames(2);
        return room;
    }

    public static BuyMenu Bm(this MatchRoom room, int i) => room.Rc(i).bm!;
    /// <summary>
    /// Throws when the device has no soldier, unlike InHand, so call it after a spawn.
    /// </summary>
    public static PlayerWeapons Weapons(this MatchRoom room, int i) => room.Rc(i).ourPlayer!.playerWeapons!;
    /// <summary>
    /// Gives null while there is no usable soldier or no selected weapon, so RunUntil can poll it
    /// through a respawn.
    /// </summary>
    public static string? InHand(this MatchRoom room, int i)
        => room.On(i, () => room.Rc(i).ourPlayer is { } p && p && p.playerWeapons is { } w ? w.currentSelectedWeapon?.gameObject.name : null);
    public static bool Buy(this MatchRoom room, int i, int type, int index) => room.On(i, () => room.Bm(i).Buy(type, index));

    /// <summary>Opens the window with money and the buy counter running.</summary>
    public static RoomController Open(this MatchRoom room, int i, int cash, int counter = 10)
    {
        var rc = room.Rc(i);
        rc.totalCash = cash;
        rc.timeToPurchase = counter;
        // Sets the flag directly rather than pressing the key, so a window can be had even with a
        // counter of 0.
        rc.showBuyMenu = true;
        room.Frames(3);
        return rc;
    }

    /// <summary>The hand-over runs a moment after a purchase.</summary>
    public static void AfterHandOver(this MatchRoom room) => room.Host.RunFor(0.1f);

    /// <summary>
    /// Throws for a name the table lacks, so a renamed weapon shows up here and not as a wrong sum.
    /// </summary>
    public static int Cost(string name) => WeaponTable.Rows.First(r => r.Name == name).Cost;
    /// <summary>
    /// The position counts empty rows, as the index given to Buy does. An unknown name gives -1.
    /// </summary>
    public static int Index(WeaponList list, string name) => WeaponTable.In(list).Select(r => r.Name).ToList().IndexOf(name);
}

public class BuyMenuTests
{
    /// <summary>
    /// The cases are the exact price, one short of it, and 500 to spare with the counter at 0. One
    /// short, Buy returns false, the cash stays at price - 1, the Glock stays in hand and the
    /// window stays open.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(-1, 10, false)]
    [InlineData(500, 0, true)]
    public void APurchaseNeedsTheMoneyAndAnOpenWindowNotTheBuyCounter(int cashOverPrice, int counter, bool bought)
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var price = BuyRooms.Cost("AK47");
        var ak = BuyRooms.Index(WeaponList.Primary, "AK47");
        var rc = room.Open(0, price + cashOverPrice, counter);
        // A window that is open stays open when the buy counter ends.
        Assert.True(rc.showBuyMenu);
        Assert.Equal(bought, room.Buy(0, BuyMenu.TypePrimary, ak));
        room.AfterHandOver();
        // Opened with price + cashOverPrice, a purchase leaves cashOverPrice: 0 in the first case,
        // 500 in the third.
        Assert.Equal(bought ? cashOverPrice : price + cashOverPrice, rc.totalCash);
        Assert.Equal(bought ? "AK47" : "Glock", room.InHand(0));
        // Compares a comparison: when nothing was bought, selectedPrimary must be something other
        // than the AK47's index.
        Assert.Equal(bought, room.On(0, () => room.Weapons(0).selectedPrimary) == ak);
        // Buying a primary closes the window; a refused purchase leaves it open.
        Assert.Equal(!bought, rc.showBuyMenu);
    }

    /// <summary>
    /// The Deagle goes to slot 1 without a primary and to slot 2 behind one. A slot of -1 marks the
    /// throwables, for which the checks on slot and hand are skipped.
    /// </summary>
    [Theory]
    [InlineData(false, BuyMenu.TypeSecondary, "Deagle", 1, false)]
    [InlineData(true, BuyMenu.TypeSecondary, "Deagle", 2, false)]
    [InlineData(false, BuyMenu.TypeGrenade, "HEGrenade", -1, true)]
    [InlineData(false, BuyMenu.TypeFlash, "Flashbang", -1, true)]
    public void APistolTakesTheSlotAfterAPrimaryAndThrowablesKeepTheWindowOpen(bool ownsPrimary, int type, string name, int slot, bool staysOpen)
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var rc = room.Open(0, 16000);
        if (ownsPrimary)
        {
            Assert.True(room.Buy(0, BuyMenu.TypePrimary, BuyRooms.Index(WeaponList.Primary, "MP5")));
            room.AfterHandOver();
            // The primary's purchase closed the window, so it is opened again. Setting the cash
            // back to 16000 keeps the MP5's price out of the sum checked below.
            room.Open(0, 16000);
        }
        // The last arm of this switch and of the one below stands for the flashbang.
        var list = type switch { BuyMenu.TypeSecondary => WeaponList.Secondary, BuyMenu.TypeGrenade => WeaponList.Grenade, _ => WeaponList.Flash };
        var index = BuyRooms.Index(list, name);
        Assert.True(room.Buy(0, type, index));
        room.AfterHandOver();
        Assert.Equal(16000 - BuyRooms.Cost(name), rc.totalCash);
        Assert.Equal(staysOpen, rc.showBuyMenu);
        var w = room.Weapons(0);
        var held = type switch { BuyMenu.TypeSecondary => w.selectedSecondary, BuyMenu.TypeGrenade => w.selectedGrenade, _ => w.selectedFlash };
        Assert.Equal(index, held);
        if (slot > 0)
        {
            Assert.Equal(slot, room.Bm(0).lastSelectedWeapon);
            // The slot is kept in two places, the menu and the device's settings, and both have to
            // agree after a purchase.
            Assert.Equal(slot, room.On(0, () => GameSettings.switchWeaponIndex));
            // The name can be written out because the cases with a positive slot are the Deagle's.
            Assert.Equal("Deagle", room.InHand(0));
        }
        // The owned entry cannot be bought twice.
        Assert.False(room.Buy(0, type, index));
    }

    [Fact]
    public void FreeAndOwnedEntriesCostNothing()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var bm = room.Bm(0);
        Assert.All(bm.Copy(BuyMenu.TypeSpecial), s => Assert.Equal(0, s.obfuscatedPrice));
        // The pistol the soldier holds is priced at 0 in the menu's own copy, while the USP, not
        // owned, keeps its table price.
        Assert.Equal(0, bm.secondaryWeaponsTmp[bm.selectedSecondary].obfuscatedPrice);
        Assert.Equal(BuyRooms.Cost("USP"), bm.secondaryWeaponsTmp[BuyRooms.Index(WeaponList.Secondary, "USP")].obfuscatedPrice);
        // A result of -1 is kept apart from 0, which means an entry with nothing to pay.
        Assert.Equal(-1, bm.GetWeaponCost(6));
        Assert.Equal(0, bm.GetWeaponCost(BuyMenu.TypeSecondary));
    }

    [Fact]
    public void TheBoughtPrimaryComesBackAtTheNextSpawnUntilADeath()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var awp = BuyRooms.Index(WeaponList.Primary, "AWP");
        var rc = room.Open(0, 16000);
        Assert.True(room.Buy(0, BuyMenu.TypePrimary, awp));
        room.AfterHandOver();

        // A team switch is no death: the new soldier holds the bought primary at no price.
        room.Pick(0, 2);
        room.UntilSpawned(0);
        // Polled, because the weapon may reach the hand some frames after the spawn.
        Assert.True(room.RunUntil(() => room.InHand(0) == "AWP", 3));
        Assert.Equal(awp, room.On(0, () => room.Weapons(0).selectedPrimary));
        // The cost is that of the selected primary, which is owned and therefore 0 although the
        // AWP has a price in the table.
        Assert.Equal(0, room.Bm(0).GetWeaponCost(BuyMenu.TypePrimary));

        // This call plays the part of the death. It takes the negated actor number of the device's
        // own player, read on that device.
        room.On(0, () => rc.PrepareRespawn(-room.On(0, () => Network.LocalPlayer!.ActorNumber), false, false));
        // The primary is forgotten at once, before the next spawn. Entry 0 is an empty row and
        // means no primary.
        Assert.Equal(0, room.Bm(0).selectedPrimary);
        room.Pick(0, 2);
        room.UntilSpawned(0);
        Assert.True(room.RunUntil(() => room.InHand(0) == "Glock", 3));
        Assert.Equal(0, room.On(0, () => room.Weapons(0).selectedPrimary));
    }

    [Fact]
    public void AnotherPlayersSpawnLeavesTheLocalWeaponsAlone()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1), ("Bob", 2));
        var rc = room.Open(0, 16000);
        var m4 = BuyRooms.Index(WeaponList.Primary, "M4A1");
        var usp = BuyRooms.Index(WeaponList.Secondary, "USP");
        Assert.True(room.Buy(0, BuyMenu.TypePrimary, m4));
        room.AfterHandOver();
        // Opened again because the purchase of the M4A1 closed the window.
        room.Open(0, 16000);
        Assert.True(room.Buy(0, BuyMenu.TypeSecondary, usp));
        // Bought before the pistol's hand-over has run, so the single wait below covers both
        // purchases.
        Assert.True(room.Buy(0, BuyMenu.TypeGrenade, 1));
        room.AfterHandOver();
        // Taken before Bob moves, so that it can be compared with the state after his new soldier
        // is set up.
        var before = room.On(0, () => (room.Weapons(0).selectedPrimary, room.Weapons(0).selectedSecondary, room.Weapons(0).selectedGrenade));
        var hand = room.InHand(0);

        // Bob comes back on the other side: a new copy of his soldier is set up on Ann's device.
        room.Pick(1, 1);
        room.UntilSpawned(1);
        room.Host.RunFor(1f);
        // Makes sure the snapshot holds the three purchases; otherwise two equal sets of starting
        // weapons would pass the next check.
        Assert.Equal((m4, usp, 1), before);
        Assert.Equal(before, room.On(0, () => (room.Weapons(0).selectedPrimary, room.Weapons(0).selectedSecondary, room.Weapons(0).selectedGrenade)));
        Assert.Equal(hand, room.InHand(0));
    }
}

public class BuyMenuWindowTests
{
    /// <summary>
    /// Takes window coordinates, with y counted from the top, and clicks on device 0. Press and
    /// release each get a step of their own, so the window sees them in different frames.
    /// </summary>
    private static void Click(MatchRoom room, float x, float y)
    {
        var d = room[0];
        // The mouse position counts y from the bottom, so a y of 100 becomes DefaultHeight - 100.
        d.Input.mousePosition = new Vector3(x, Draw2DProvider.DefaultHeight - y, 0);
        d.Input.BeginFrame();
        d.Input.Press(KeyCode.Mouse0);
        room.Host.Step();
        d.Input.BeginFrame();
        d.Input.Release(KeyCode.Mouse0);
        room.Host.Step();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void TheEntryButtonSellsAtItsPriceAndIsDisabledBelowIt(int cashOverPrice, bool bought)
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var draw = new RecordingDraw2D();
        room.On(0, () => Draw2DProvider.Of(room[0]).Draw = draw);
        var price = BuyRooms.Cost("Deagle");
        var rc = room.Open(0, price + cashOverPrice);
        var win = room.On(0, () => BuyMenu.WindowRect(Screen.width, Screen.height));
        // No section is chosen first, so the click relies on the window opening with the pistols
        // shown.
        var deagle = BuyMenu.SecondarySlots.Single(s => s.Index == BuyRooms.Index(WeaponList.Secondary, "Deagle"));

        // Calls pile up in the recorder, so it is emptied just before the one frame that is
        // examined.
        draw.Clear();
        room.Frames(1);
        var label = draw.TextCalls(price + " $").Single();
        // The label's colour tells whether the entry can be paid for: the drawing colour at the
        // price, red below it.
        Assert.Equal(bought ? room.On(0, () => GameSettings.drawColor) : room.On(0, () => GameSettings.customRedColor), label.Color);

        // The click lands 35 below the row's top. Rows in the special section start at 39, 109 and
        // 179, 70 apart, so 35 is half a row.
        Click(room, win.x + 300, win.y + deagle.ButtonY + 35);
        room.AfterHandOver();
        Assert.Equal(bought ? 0 : price - 1, rc.totalCash);
        Assert.Equal(bought ? "Deagle" : "Glock", room.InHand(0));
        Assert.Equal(!bought, rc.showBuyMenu);
    }

    [Fact]
    public void AWindowOpenedByKeyBeforeTheCounterEndsStillSellsAfterItAndItsClickDoesNotFire()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var rc = room.Rc(0);
        // The counter starts at 15 with the spawn: 13 s after it two seconds are left.
        Assert.True(room.RunUntil(() => rc.timeToPurchase == RoomController.PurchaseSeconds - 13, 16));
        rc.totalCash = 16000;
        var d = room[0];
        // The key is used here instead of Open, so the rule for opening a window while the counter
        // runs is tested as well.
        d.Input.BeginFrame(); d.Input.Press(KeyCode.B); room.Host.Step();
        d.Input.BeginFrame(); d.Input.Release(KeyCode.B); room.Host.Step();
        Assert.True(rc.showBuyMenu, "B opened no window at 13 s");
        // Two seconds are left on the counter, so seven carry the room well past its end.
        room.Host.RunFor(7f);
        Assert.Equal(0, rc.timeToPurchase);
        Assert.True(rc.showBuyMenu, "the window closed by itself");

        var win = room.On(0, () => BuyMenu.WindowRect(Screen.width, Screen.height));
        var deagle = BuyMenu.SecondarySlots.Single(s => s.Index == BuyRooms.Index(WeaponList.Secondary, "Deagle"));
        Click(room, win.x + 300, win.y + deagle.ButtonY + 35);
        room.AfterHandOver();
        Assert.False(rc.showBuyMenu);
        Assert.Equal(16000 - BuyRooms.Cost("Deagle"), rc.totalCash);
        Assert.Equal("Deagle", room.InHand(0));
        // Read after the hand-over, when the Deagle is in hand; a shot from the click in the
        // following frames would lower it.
        var ammo = room.On(0, () => room.Weapons(0).currentSelectedWeapon!.bulletsLeft);
        room.Frames(5);
        Assert.Equal(CursorLockMode.Locked, d.Input.lockState);
        Assert.False(room.On(0, () => GameSettings.mobileFiring));
        Assert.Equal(ammo, room.On(0, () => room.Weapons(0).currentSelectedWeapon!.bulletsLeft));
    }

    // A picture is drawn after its row's price and over its name: a gun filling its 150 × 75 preview hid the price's
    // first digits and the name beneath it.
    [Fact]
    public void NoPictureRunsOverThePriceOrTheNameOfAnyEntry()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var draw = new RecordingDraw2D();
        room.On(0, () => Draw2DProvider.Of(room[0]).Draw = draw);
        // No cash is needed, as entries out of reach still draw their price, in red.
        room.Open(0, 0);
        var win = room.On(0, () => BuyMenu.WindowRect(Screen.width, Screen.height));
        var (title, owned) = room.On(0, () => (room.Rc(0).xml!.Text(67), room.Rc(0).xml!.Text(71)));
        // Collects the overlaps of the sections together, so a failure names each picture and text
        // and not just the first.
        var over = new List<string>();
        foreach (var (_, section) in BuyMenu.SectionButtons)
        {
            room.Bm(0).buySectionValue = section;
            draw.Clear();
            room.Frames(1);
            // Prices and names: the window's texts (drawn from its title on) right of its section buttons, but the
            // owned entry's caption.
            var window = draw.Calls.SkipWhile(c => c.Text != title).ToList();
            var texts = window.Where(c => c.Kind == Draw2DKind.Text && c.Text != owned && c.Rect.x > win.x + 160).ToList();
            // Without any text there would be nothing to overlap and the section would pass
            // unchecked, for instance if the title were not found.
            Assert.NotEmpty(texts);
            foreach (var picture in window.Where(c => c.Kind == Draw2DKind.Texture && c.Rect.width == 150 && c.Rect.height == 75))
            {
                // The visible pixels are compared, not the full 150 × 75 rectangle, whose
                // transparent margin may lie over a text.
                var drawn = Opaque(picture);
                over.AddRange(texts.Where(t => drawn.Overlaps(t.Rect)).Select(t => section + ": " + picture.Texture!.name + " over \"" + t.Text + "\""));
            }
        }
        Assert.Empty(over);
    }

    /// <summary>Where a picture's visible pixels land on the screen (its rows count from the bottom).</summary>
    private static Rect Opaque(Draw2DCall picture)
    {
        var tex = picture.Texture!;
        var px = tex.GetPixels32();
        // The bounds start inside out, so the first visible pixel sets all four; x1 still at -1
        // means none was found.
        int x0 = tex.width, x1 = -1, y0 = tex.height, y1 = -1;
        for (var y = 0; y < tex.height; y++)
            for (var x = 0; x < tex.width; x++)
                if (px[y * tex.width + x].a > 0) (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
        if (x1 < 0) return default;
        float sx = picture.Rect.width / tex.width, sy = picture.Rect.height / tex.height;
        // The bounds include their last pixel, hence the + 1, and y is flipped. A 100 × 50 texture
        // drawn at 150 × 75 has a scale of 1.5: pixels x 10 to 19 and y 5 to 14 give an offset of
        // 15 and (50 - 1 - 14) * 1.5 = 52.5, and a size of 15 × 15.
        return new Rect(picture.Rect.x + x0 * sx, picture.Rect.y + (tex.height - 1 - y1) * sy, (x1 - x0 + 1) * sx, (y1 - y0 + 1) * sy);
    }

    [Fact]
    public void TheSpecialSectionSellsTheGrenadeAndTheFlashbangAndStaysOpen()
    {
        var room = BuyRooms.Spawned("TDM", ("Ann", 1));
        var draw = new RecordingDraw2D();
        room.On(0, () => Draw2DProvider.Of(room[0]).Draw = draw);
        var rc = room.Open(0, 16000);
        var win = room.On(0, () => BuyMenu.WindowRect(Screen.width, Screen.height));
        // Has to hit the Special section's button; the next check tells a miss here from a failed
        // purchase further down.
        Click(room, win.x + 80, win.y + 350 + 19);
        Assert.Equal(BuySection.Special, room.Bm(0).buySectionValue);

        // The knife and the empty grenade entry are owned: drawn disabled with the owned caption, no price.
        var owned = room.On(0, () => room.Rc(0).xml!.Text(71));
        draw.Clear();
        room.Frames(1);
        // Both owned captions belong to the first row, so two are expected within 20 of its click
        // height.
        Assert.Equal(2, draw.TextCalls(owned).Count(c => Math.Abs(c.Rect.y - (win.y + 39 + 35)) < 20));
        Assert.DoesNotContain(draw.Calls, c => c.Text == "0 $");

        Click(room, win.x + 300, win.y + 109 + 35);
        room.AfterHandOver();
        // The window is not opened again between the clicks, so this purchase also depends on the
        // grenade leaving it open.
        Click(room, win.x + 300, win.y + 179 + 35);
        room.AfterHandOver();
        Assert.True(rc.showBuyMenu);
        Assert.Equal(16000 - BuyRooms.Cost("HEGrenade") - BuyRooms.Cost("Flashbang"), rc.totalCash);
        // These are positions in two separate lists, the grenade's entry 1 and the flashbang's
        // entry 2.
        Assert.Equal((1, 2), room.On(0, () => (room.Weapons(0).selectedGrenade, room.Weapons(0).selectedFlash)));
    }
}
