/*
 * Checks the weapon table against the code that reads it by position: the inventory's fixed slots,
 * the buy window's section slots and the two team rigs of the soldier template. Of copies one list
 * of the table so that a slot number can index it, which makes the order of rows the contract
 * under test. Inserting or moving a row shifts the later indices of its list and can break a buy
 * section or a caption without changing any weapon. The rig test builds a soldier on a headless
 * device; the others read static tables.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class WeaponTableTests
{
    private static List<WeaponRow> Of(WeaponList list) => WeaponTable.In(list).ToList();

    [Fact]
    public void FixedSlotsHoldWhatTheInventoryLooksUp()
    {
        var primaries = Of(WeaponList.Primary);
        Assert.True(primaries[0].IsEmpty && primaries[1].IsEmpty, "primaries 0 and 1 mean no primary weapon");
        // From FirstPrimary on no gap is allowed, since an empty row there would be a primary slot
        // with nothing in it.
        Assert.All(primaries.Skip(WeaponTable.FirstPrimary), r => Assert.False(r.IsEmpty));
        Assert.Equal(PlayerWeapons.FireType.GRENADE_LAUNCHER, Of(WeaponList.Grenade)[WeaponTable.GrenadeIndex].Fire);
        Assert.Equal(PlayerWeapons.FireType.FlashBang, Of(WeaponList.Flash)[WeaponTable.FlashIndex].Fire);
        Assert.Equal(PlayerWeapons.FireType.Knife, Of(WeaponList.Special)[0].Fire);
        Assert.Equal(PlayerWeapons.FireType.C4, Of(WeaponList.C4)[0].Fire);
        Assert.All(Of(WeaponList.Secondary), r => Assert.Contains(r.Fire, new[] { PlayerWeapons.FireType.Pistol, PlayerWeapons.FireType.Dual }));
        // The second tuple element is called fire but holds the aim type. Single also fails when a
        // name is missing from the table or stands in it twice.
        foreach (var (name, fire) in new[] { ("AUG", PlayerWeapons.AimType.CameraOnly), ("SG552", PlayerWeapons.AimType.CameraOnly), ("AWP", PlayerWeapons.AimType.CameraOnly) })
            Assert.Equal(fire, WeaponTable.Rows.Single(r => r.Name == name).Aim);
        Assert.Contains(primaries, r => r.Fire == PlayerWeapons.FireType.Shotgun);
        Assert.Contains(primaries, r => r.Fire == PlayerWeapons.FireType.m246);
        Assert.Contains(primaries, r => r.Name is "M4A1");
        Assert.Contains(primaries, r => r.Name is "AK47");
    }

    public static TheoryData<BuySection, PlayerWeapons.FireType[]> SectionKinds => new()
    {
        { BuySection.Primary, [PlayerWeapons.FireType.MachineGun] },
        { BuySection.ShotGuns, [PlayerWeapons.FireType.Shotgun] },
        { BuySection.Sniper, [PlayerWeapons.FireType.SniperRifle, PlayerWeapons.FireType.SniperRifleAuto] },
        { BuySection.HalfPrimary, [PlayerWeapons.FireType.MachinePistol, PlayerWeapons.FireType.MachineGun, PlayerWeapons.FireType.m246] },
    };

    // The buy window's sections pick primaries by fixed index, so the table's order decides what each section sells.
    [Theory, MemberData(nameof(SectionKinds))]
    public void BuySectionsSellTheirKindOfWeapon(BuySection section, PlayerWeapons.FireType[] kinds)
    {
        var primaries = Of(WeaponList.Primary);
        // The slot type is dropped because these sections are read as indices into the primary
        // list alone.
        foreach (var (_, slots) in BuyMenu.SectionContents(section))
            foreach (var slot in slots)
                Assert.Contains(primaries[slot.Index].Fire, kinds);
    }

    // A slot whose index runs past its list draws nothing, leaving a gap between the window's rows
    // (the equipment section's lists share rows: the knife's list has no second entry, the grenade's fills it).
    [Theory]
    [InlineData(BuySection.Secondary), InlineData(BuySection.HalfPrimary), InlineData(BuySection.Primary)]
    [InlineData(BuySection.ShotGuns), InlineData(BuySection.Sniper), InlineData(BuySection.Special)]
    public void EveryRowOfASectionHasAWeaponToShow(BuySection section)
    {
        // Kept as a list because it is walked twice: once to collect the rows that draw and once
        // to check each slot against them.
        var contents = BuyMenu.SectionContents(section).ToList();
        // A row is known by its exact ButtonY, so lists sharing a row must give the very same
        // float.
        var drawn = new HashSet<float>();
        foreach (var (type, slots) in contents)
        {
            // The last arm takes any other type as the flash list, so a new slot type needs an arm
            // of its own here or it is counted against the wrong list.
            var count = Of(type switch
            {
                BuyMenu.TypePrimary => WeaponList.Primary,
                BuyMenu.TypeSecondary => WeaponList.Secondary,
                BuyMenu.TypeSpecial => WeaponList.Special,
                BuyMenu.TypeGrenade => WeaponList.Grenade,
                _ => WeaponList.Flash,
            }).Count;
            drawn.UnionWith(slots.Where(s => s.Index < count).Select(s => s.ButtonY));
        }
        // Checked after the lists are merged, because a slot past the end of its own list passes
        // when another list fills the same row.
        foreach (var slot in contents.SelectMany(c => c.Slots))
            Assert.True(drawn.Contains(slot.ButtonY), section + " draws nothing in its row at y " + slot.ButtonY + " (entry " + slot.Index + ")");
    }

    [Fact]
    public void ScopedRiflesSitWhereTheirCaptionsAre()
    {
        var primaries = Of(WeaponList.Primary);
        // The caption has to be the tail of the row's name, so a longer name still matches. Slots
        // without a caption are passed over.
        foreach (var slot in BuyMenu.PrimarySlots.Where(s => s.Name is not null))
            Assert.EndsWith(slot.Name!, primaries[slot.Index].Name);
    }

    [Fact]
    public void EveryRowIsPlayable()
    {
        var named = WeaponTable.Rows.Where(r => !r.IsEmpty).ToList();
        // Names serve as keys, and a lookup that takes the first match would never reach a second
        // row of the same name.
        Assert.Equal(named.Count, named.Select(r => r.Name).Distinct(StringComparer.Ordinal).Count());
        // Empty rows are included, so a placeholder needs a positive clip, rate and times too.
        Assert.All(WeaponTable.Rows, r =>
        {
            Assert.True(r.Clip >= 1, r.Name + ": a model with an empty clip never fires");
            Assert.True(r.FireRate > 0f && r.Deploy > 0f && r.Reload > 0f, r.Name);
            Assert.True(r.Reserve >= 0 && r.Cost >= 0, r.Name);
            // A row that cannot aim may hold any AimFov; for the others 60 itself already fails.
            Assert.True(r.Aim == PlayerWeapons.AimType.None || r.AimFov < 60f, r.Name + " zooms in when it aims");
        });
        // The knife stays among the guns and must meet the damage order; it is left out for the
        // price alone.
        var guns = named.Where(r => r.Fire is not (PlayerWeapons.FireType.GRENADE_LAUNCHER or PlayerWeapons.FireType.FlashBang or PlayerWeapons.FireType.C4)).ToList();
        // Head must be strictly above torso, while torso and limbs may be equal.
        Assert.All(guns, r => Assert.True(r.Head > r.Torso && r.Torso >= r.Limbs && r.Limbs > 0, r.Name + " hurts most in the head"));
        Assert.All(guns.Where(r => r.Fire != PlayerWeapons.FireType.Knife), r => Assert.True(r.Cost > 0, r.Name + " has a price"));
        // A shotgun pellet takes a sixth: a full torso load of 7 pellets should still be a kill at close range.
        Assert.All(guns.Where(r => r.Fire == PlayerWeapons.FireType.Shotgun), r => Assert.True(7 * (r.Torso / 6) >= 100, r.Name));
    }

    [Fact]
    public void BothTeamRigsCarryTheSameListsInTheSameOrder()
    {
        var device = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        var (c, t) = device.Run(() =>
        {
            var pn = SoldierTemplate.Build().GetComponent<PlayerNetwork>()!;
            return (pn.WeaponC!.GetComponent<PlayerWeapons>()!, pn.WeaponT!.GetComponent<PlayerWeapons>()!);
        });
        // Joins the six lists in a fixed order, which has to be the order of WeaponTable.Rows for
        // the comparison below. A slot without a first person model becomes "-", as an empty row
        // does.
        static string[] Names(PlayerWeapons w) => new[] { w.primaryWeapons, w.secondaryWeapons, w.specialWeapons, w.Grenade, w.Flash, w.C4 }
            .SelectMany(l => l).Select(s => s.firstPersonWeapon?.name ?? "-").ToArray();
        Assert.Equal(Names(c), Names(t));
        // Comparing one rig with the table is enough, as the line above has shown both rigs equal.
        Assert.Equal(WeaponTable.Rows.Select(r => r.IsEmpty ? "-" : r.Name), Names(c));
        // Skip(2) passes over the two empty primaries, which have no model to carry.
        Assert.All(c.primaryWeapons.Skip(2).Concat(c.secondaryWeapons), s => Assert.NotNull(s.thirdPersonWeapon));
    }
}
