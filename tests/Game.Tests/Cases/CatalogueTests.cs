/*
 * Checks the case catalogue and the manager that pairs it with the player's saved amounts. The
 * first test reads the shipped tables: weapons, rarities, worths, unique names and sounds. The
 * middle tests build small catalogues and saved lists, wake a CaseManager on a headless device and
 * look at the order, counts and copies it produces. The key rule is that casesData and
 * casesSaveData are index-parallel after SetData, for cases and for the skins within them. The
 * last test covers the text form of money.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Game.Content.Cases;
using Brakmoor.Platform;
using static Brakmoor.Game.Tests.Cases.CaseRig;

namespace Brakmoor.Game.Tests.Cases;

public class CatalogueTests
{
    [Fact]
    public void The_catalogue_dresses_the_matchs_weapons_and_every_name_it_plays_has_a_sound()
    {
        Assert.True(CaseCatalogue.Cases.Count >= 4);
        // Empty rows of the weapon table are left out, so a skin cannot pass by naming one of
        // them.
        var weapons = WeaponTable.Rows.Where(r => !r.IsEmpty).Select(r => r.Name).ToHashSet();
        foreach (var c in CaseCatalogue.Cases)
        {
            Assert.InRange(c.Skins.Count, 5, 10);
            Assert.True(c.Skins.Select(s => s.Rarity).Distinct().Count() >= 4, c.Name + " spans fewer than four rarities");
            Assert.True(c.Free || c.Cost > 0f, c.Name);
            foreach (var s in c.Skins)
            {
                Assert.Contains(s.Weapon, weapons);
                // Rarity is an index into the Rarities list, hence the upper bound of Count - 1.
                Assert.InRange(s.Rarity, 0, CaseCatalogue.Rarities.Count - 1);
                Assert.True(s.Worth > 0f, s.Name);
                Assert.NotEqual(s.Look.Primary, s.Look.Secondary);
            }
        }
        var names = CaseCatalogue.Cases.SelectMany(c => c.Skins.Select(s => s.Name)).ToList();
        // Two skins of one name get the same uniqueID, as the twin test below shows, so the names
        // have to differ across all cases and not just within one.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());

        var sounds = CaseSounds.BuildSounds().Select(s => s.soundName).ToList();
        // Sounds are looked up by name, so the rarity sounds and the four interface sounds must be
        // among those built.
        foreach (var name in CaseCatalogue.Rarities.Select(r => r.Sound).Concat(["UIClick", "UIBuy", "Reward", "GameScroll"]))
            Assert.Contains(name, sounds);
        Assert.All(CaseSounds.BuildSounds(), s => Assert.True(s.audioClip!.length > 0f, s.soundName));
        Assert.Equal(3, CaseSounds.BuildPlaylist().Count);
    }

    /// <summary>A case manager on its own device, with the scene values set before it wakes.</summary>
    private static (Device D, CaseManager M) Manager(CaseList catalogue, List<CaseSaveData>? saved = null)
    {
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        var m = d.Run(() =>
        {
            var go = new SceneObject("Cases");
            // The object stays inactive while the fields are filled, because adding a component to
            // an active object would wake it before its data is there.
            go.SetActive(false);
            var m = go.AddComponent<CaseManager>();
            m.casesData = catalogue;
            if (saved is not null) m.casesSaveData = saved;
            go.SetActive(true);
            return m;
        });
        return (d, m);
    }

    private static CaseList Catalogue(params (string Name, string[] Skins)[] cases)
    {
        var list = new CaseList();
        foreach (var (name, skins) in cases)
        {
            var c = new CaseObject { caseName = name };
            // The worth records the skin's position in the input, so a test can tell after sorting
            // where a skin came from, even between two of the same name.
            for (var i = 0; i < skins.Length; i++) c.skins.Add(new Skin { skinName = skins[i], normalCurrencyWorth = i });
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// Builds saved entries from plain names, turning them into the ids the catalogue entries are
    /// matched by.
    /// </summary>
    private static List<CaseSaveData> Saved(params (string Case, (string Skin, int Amount)[] Skins)[] cases)
        => cases.Select(c => new CaseSaveData { uniqueID = Id(c.Case), skins = c.Skins.Select(s => new SkinSaveData { uniqueID = Id(s.Skin), amountOwned = s.Amount }).ToList() }).ToList();

    [Fact]
    public void A_scrambled_catalogue_and_saved_list_come_out_index_parallel()
    {
        // The two lists are scrambled differently, so sorting just one of them could not make them
        // line up.
        var (d, m) = Manager(Catalogue(("Zeta", ["z2", "z1"]), ("Alpha", ["a3", "a1", "a2"]), ("Mid", ["m1"])),
            Saved(("Mid", [("m1", 9)]), ("Alpha", [("a2", 2), ("a3", 3), ("a1", 1)]), ("Zeta", [("z1", 11), ("z2", 12)])));
        d.Run(m.SetData);
        for (var c = 0; c < m.casesData.Count; c++)
        {
            Assert.Equal(m.casesData[c].uniqueID, m.casesSaveData[c].uniqueID);
            for (var s = 0; s < m.casesData[c].skins.Count; s++)
                Assert.Equal(m.casesData[c].skins[s].uniqueID, m.casesSaveData[c].skins![s].uniqueID);
        }
        // Positions are looked up by name, as sorting moved them; the 3 saved for a3 must be found
        // at the new indices.
        Assert.Equal(3, m.Owned(m.casesData.ToList().FindIndex(c => c.caseName == "Alpha"), m.casesData.First(c => c.caseName == "Alpha").skins.ToList().FindIndex(s => s.skinName == "a3")));
        // Already in order: a second sort changes nothing, and the set-up runs once.
        var before = m.casesData.Select(c => c.caseName).ToArray();
        d.Run(m.SortCases);
        Assert.Equal(before, m.casesData.Select(c => c.caseName));
    }

    [Fact]
    public void Skins_of_one_name_keep_their_order_and_their_saved_entries_follow()
    {
        var (d, m) = Manager(Catalogue(("Case", ["Twin", "Solo", "Twin"])), Saved(("Case", [("Twin", 5), ("Solo", 1), ("Twin", 7)])));
        d.Run(m.SetData);
        var skins = m.casesData[0].skins;
        Assert.Equal(["Solo", "Twin", "Twin"], skins.Select(s => s.skinName));
        // Worths 1, 0, 2 are the input positions: Solo moved to the front and the twins kept their
        // order, 0 before 2. The amounts 5 and 7 follow them likewise.
        Assert.Equal([1f, 0f, 2f], skins.Select(s => s.normalCurrencyWorth));
        Assert.Equal([1, 5, 7], m.casesSaveData[0].skins!.Select(s => s.amountOwned));
        Assert.Equal(skins[1].uniqueID, skins[2].uniqueID);
    }

    [Fact]
    public void Owned_skins_count_only_positive_amounts_and_cannot_wrap_around()
    {
        var (d, m) = Manager(Catalogue(("A", ["a", "b", "c"])), Saved(("A", [("a", -4), ("b", 3), ("c", 2)])));
        d.Run(() => m.SetData());
        // The -4 counts as nothing, so the total is 3 + 2 = 5 and not 1.
        Assert.Equal(5, d.Run(InventoryManager.CountSkins));
        // The sum of two int.MaxValue amounts would wrap to -2 in plain int arithmetic; the count
        // must stop at int.MaxValue.
        d.Run(() => { m.casesSaveData[0].skins![1].amountOwned = int.MaxValue; m.casesSaveData[0].skins![2].amountOwned = int.MaxValue; });
        Assert.Equal(int.MaxValue, d.Run(InventoryManager.CountSkins));
    }

    [Fact]
    public void An_empty_catalogue_and_generated_lists_stand_apart()
    {
        var (d, empty) = Manager(new CaseList());
        Assert.Empty(d.Run(empty.GenerateCasesSaveData));
        Assert.Equal(0, d.Run(InventoryManager.CountSkins));

        var (d2, m) = Manager(Catalogue(("Çelik Kasa", ["Ağaç", "x"])));
        var first = d2.Run(m.GenerateCasesSaveData);
        var second = d2.Run(m.GenerateCasesSaveData);
        // The lists must be new at both levels: a shared inner skin list would let the 4 written
        // below appear in the second result.
        Assert.NotSame(first, second);
        Assert.NotSame(first[0].skins, second[0].skins);
        first[0].skins![0].amountOwned = 4;
        Assert.Equal(0, second[0].skins![0].amountOwned);
        // Generating returns a list without storing it in the manager.
        Assert.Empty(m.casesSaveData);
        // The Ç takes two bytes in UTF-8, so the name is 11 bytes long and its base64 form has 16
        // characters with one padding sign.
        Assert.Equal("w4dlbGlrIEthc2E=", first[0].uniqueID);
    }

    /// <summary>
    /// The last row shows rounding, 1234.567 to 1234.57, and that thousands are not grouped.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "$12.50", "12.50")]
    [InlineData(3f, "$3.00", "3.00")]
    [InlineData(1234.567f, "$1234.57", "1234.57")]
    public void Money_shows_two_decimals_with_a_point(float coins, string money, string label)
    {
        Assert.Equal(money, CurrencyManager.Money(coins));
        Assert.Equal(label, CurrencyManager.Format(coins));
    }
}
