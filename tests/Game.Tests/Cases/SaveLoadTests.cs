/*
 * Exercises creating, loading, upgrading, rejecting and rewriting the binary save. A test builds a
 * CaseRig over chosen bytes or an empty folder, opens the case scene, then compares the logged
 * lines, the file left on disk and the live managers, which are read inside rig.Run. Input files
 * come from SaveWriter.Write over a graph, so version, ids and amounts are known exactly.
 * CatalogueIds is the shared yardstick for the list a created or upgraded save must hold, in
 * order. BinaryFormatter and NrbfDecoder decode the created file as well, so the writer is not
 * judged by the game's own reader alone.
 */
using Brakmoor.Platform;
using System.Formats.Nrbf;
using Brakmoor.Game.Cases;
using Brakmoor.Game.Services;
using Brakmoor.Game.Content.Cases;
using static Brakmoor.Game.Tests.Cases.CaseRig;
using static Brakmoor.Game.Tests.Cases.SaveGraphs;

namespace Brakmoor.Game.Tests.Cases;

public class SaveLoadTests
{
    /// <summary>The catalogue's (case id, skin id) pairs in id order, as the saved list holds them.</summary>
    private static (string, string)[] CatalogueIds => CaseCatalogue.Cases.OrderBy(c => Id(c.Name), StringComparer.Ordinal)
        .SelectMany(c => c.Skins.Select(s => (Id(c.Name), Id(s.Name))).OrderBy(p => p.Item2, StringComparer.Ordinal)).ToArray();

    /// <summary>
    /// Decodes the same bytes twice because the two readers notice different things:
    /// BinaryFormatter proves that the values arrive in real objects, NrbfDecoder shows the raw
    /// member names of the records.
    /// </summary>
    [Fact]
    public void A_clean_data_folder_gets_a_save_the_standard_reader_decodes_with_every_catalogue_skin_at_zero()
    {
        var rig = new CaseRig().Open();
        // Pins the first two lines alone, so later start-up messages can change without breaking
        // this test.
        Assert.Equal(["Checking for save.", "Creating save."], rig.Lines.Take(2));
        var bytes = File.ReadAllBytes(rig.SavePath);

        var asked = new List<string>();
        var standard = Oracle.StandardReader.Read(bytes, asked);
        // Compares sequences, so a missing, duplicated or misplaced pair fails as well as a wrong
        // amount. The casts match the oracle's nullable ids.
        Assert.Equal(CatalogueIds.Select(p => ((string?)p.Item1, (string?)p.Item2, 0)), Amounts(standard));
        Assert.Equal(CaseCatalogue.StartingCoins, standard.currencyManagerSaveData.normalCurrency);
        Assert.Equal(CaseCatalogue.SaveVersion, standard.savedVersion);
        Assert.True(standard.audioManagerSaveData.soundOn && standard.audioManagerSaveData.musicOn);
        Assert.Equal(CaseSounds.MusicVolume, standard.audioManagerSaveData.musicVolume);
        // The binder notes each request as type name, " @ ", library name. This checks that the
        // record classes carry the writer's library; the list and array types are left out of the
        // check.
        foreach (var name in new[] { "SaveData", "ADManager+ClassSaveData", "AudioManager+ClassSaveData", "CaseManager+ClassSaveData",
                     "CurrencyManager+ClassSaveData", "CaseSaveData", "SkinSaveData" })
            Assert.Contains(name + " @ " + SaveWriter.LibraryName, asked);

        // BinaryFormatter matches members by name and would accept them in another order, so the
        // names are compared here as ordered lists, straight from the records.
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal(["savedVersion", "adManagerSaveData", "audioManagerSaveData", "caseManagerSaveData", "currencyManagerSaveData"], root.MemberNames);
        Assert.Equal(["playedGames", "removedAdvertisements"], root.GetClassRecord("adManagerSaveData")!.MemberNames);
        Assert.Equal(["soundOn", "musicOn", "soundVolume", "musicVolume"], root.GetClassRecord("audioManagerSaveData")!.MemberNames);
        Assert.Equal(["normalCurrency"], root.GetClassRecord("currencyManagerSaveData")!.MemberNames);
        // A serialized List keeps its elements in the private array field _items, so reaching the
        // first case means going through that field. The array may be longer than the list, but
        // index 0 is filled as soon as the list has one entry.
        var first = ((SZArrayRecord<SerializationRecord>)root.GetClassRecord("caseManagerSaveData")!.GetClassRecord("casesSaveData")!.GetArrayRecord("_items")!).GetArray()[0] as ClassRecord;
        Assert.Equal(["uniqueID", "skins"], first!.MemberNames);
        Assert.Empty(rig.Problems);
    }

    /// <summary>
    /// Reuses the corrupt samples of the format tests, so a sample added there must also survive a
    /// whole scene start here.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveFormatTests.Corrupt), MemberType = typeof(SaveFormatTests))]
    public void An_unusable_file_is_set_aside_and_the_defaults_take_its_place(string what, byte[] bytes)
    {
        var rig = new CaseRig(bytes).Open();
        // Assert.Single both proves that one copy was set aside and returns its path. The byte
        // comparison then shows that the player's data was kept as it was.
        var aside = Assert.Single(rig.Aside("corrupt"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(CatalogueIds.Select(p => (p.Item1, p.Item2, 0)), Amounts(rig.Saved));
        Assert.Equal(CaseCatalogue.StartingCoins, rig.Coins);
        // An error in the device log is expected here, while rig.Problems must still be empty:
        // rejecting a file is reported but does not count as a problem.
        Assert.Contains(rig.D.Log, l => l.Type == LogType.Error);
        // Uses Assert.True with a message so that a failure names the sample and lists the
        // problems.
        Assert.True(rig.Problems.Length == 0, what + ": " + string.Join("\n", rig.Problems));
    }

    [Fact]
    public void A_file_too_large_to_be_a_save_is_set_aside_unread()
    {
        // One byte over MaxFileBytes is the smallest size that counts as too large.
        var rig = new CaseRig(new byte[SaveReader.MaxFileBytes + 1]).Open();
        Assert.Single(rig.Aside("corrupt"));
        Assert.Equal(CaseCatalogue.StartingCoins, rig.Coins);
    }

    /// <summary>A file of the current catalogue with some amounts and settings.</summary>
    private static SaveData Current(float version) => Make(version,
        CaseCatalogue.Cases.Select(c => (Id(c.Name), c.Skins.Select((s, i) => (Id(s.Name), i)).ToArray())).ToArray(),
        coins: 31.5f, played: 4, removed: true, soundOn: false, musicOn: true, soundVolume: 0.4f, musicVolume: 0.2f);

    [Fact]
    public void A_file_of_the_builds_version_loads_unchanged()
    {
        var bytes = SaveWriter.Write(Current(CaseCatalogue.SaveVersion));
        var rig = new CaseRig(bytes).Open();
        // Loading a file of the build's own version must not rewrite it. Even a re-encoding with
        // equal values but different bytes would fail here.
        Assert.Equal(bytes, File.ReadAllBytes(rig.SavePath));
        Assert.Contains("Loading save.", rig.Lines);
        Assert.Equal(31.5f, rig.Coins);
        // Skin i of every case was saved with i copies, whatever order the file listed them in.
        var glock = rig.Run(() => rig.Cases.casesData.SelectMany((c, ci) => c.skins.Select((s, si) => (s.skinName, rig.Cases.Owned(ci, si)))).ToArray());
        foreach (var (name, owned) in glock)
        {
            // Takes the first catalogue case that has a skin of this name, so the check needs a
            // skin name to be unique, or to sit at the same index wherever it occurs.
            var row = CaseCatalogue.Cases.First(c => c.Skins.Any(s => s.Name == name));
            // Current saves skin i with i copies, so the catalogue index is the expected amount:
            // the third skin, index 2, must show 2. Swapped skins within a case therefore show up
            // at once.
            Assert.Equal(row.Skins.ToList().FindIndex(s => s.Name == name), owned);
        }
        Assert.Equal((4, true), rig.Run(() => (ADManager.instance!.playedGames, ADManager.instance!.removedAdvertisements)));
        Assert.Equal((false, 0.4f, 0.2f), rig.Run(() => (AudioManager.instance!.soundOn, AudioManager.instance!.soundVolume, AudioManager.instance!.musicVolume)));
    }

    /// <summary>
    /// Loading an old file and raising its version are separate steps: the upgrade rebuilds the
    /// list from the catalogue, and the stored version changes at the following Save.
    /// </summary>
    [Fact]
    public void An_older_file_moves_its_amounts_by_id_keeps_its_version_until_the_next_save()
    {
        var recruit = Id("Recruit");
        // Holds one ordinary entry, a skin the catalogue lacks, a duplicated id, and an unknown
        // case that contains a known skin id. The last one shows that amounts are matched by case
        // and skin together, not by skin id alone.
        var old = Make(0.5f,
        [
            (recruit, [(Id("Glock Moss"), 2), (Id("Retired Skin"), 9), (Id("USP Slate"), 1), (Id("USP Slate"), 6)]),
            (Id("Retired Case"), [(Id("Glock Moss"), 50)]),
        ], coins: 3f);
        var rig = new CaseRig(SaveWriter.Write(old)).Open();
        Assert.Equal(["Checking for save.", "Checking version.", "Parsing old data.", "Checking Version.", "Upgrading default version."], rig.Lines.Take(5));
        var saved = rig.Saved;
        // The load has already rewritten the list at this point, yet the version must still read
        // 0.5.
        Assert.Equal(0.5f, saved.savedVersion);
        var amounts = Amounts(saved);
        Assert.Equal(CatalogueIds, amounts.Select(a => (a.Item1, a.Item2)));
        Assert.Contains((recruit, Id("Glock Moss"), 2), amounts);
        // The last of two entries with one id wins; a skin the catalogue lost is gone; every other skin starts at 0.
        Assert.Contains((recruit, Id("USP Slate"), 6), amounts);
        // 2 for Glock Moss plus 6 for USP Slate. Adding the duplicates up would give 9, and
        // letting the retired skin or the retired case through would add 9 or 50.
        Assert.Equal(8, amounts.Sum(a => a.Item3));
        rig.Run(() => SaveLoadManager.instance!.Save());
        Assert.Equal(CaseCatalogue.SaveVersion, rig.Saved.savedVersion);
        Assert.Empty(rig.Problems);
    }

    /// <summary>
    /// A newer file is not converted downwards. It is kept under its own label, "newer" instead of
    /// "corrupt", and play starts from the defaults.
    /// </summary>
    [Fact]
    public void A_newer_file_is_set_aside_and_replaced_by_the_defaults()
    {
        var bytes = SaveWriter.Write(Current(CaseCatalogue.SaveVersion + 1f));
        var rig = new CaseRig(bytes).Open();
        Assert.Contains("Backwards compatibility is not supported.", rig.Lines);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(rig.Aside("newer"))));
        Assert.Equal(CaseCatalogue.StartingCoins, rig.Coins);
        Assert.Equal(CaseCatalogue.SaveVersion, rig.Saved.savedVersion);
    }

    /// <summary>
    /// 1.1 has no exact binary form: 1.1f widened to double is about 1.10000002, which is above the
    /// double 1.1. Comparing in double against a literal would therefore take the equal file for a
    /// newer one, and the first row would fail.
    /// </summary>
    [Theory]
    [InlineData(1.1f, "Loading save.")]
    [InlineData(1f, "Parsing old data.")]
    [InlineData(1.2f, "Backwards compatibility is not supported.")]
    public void Versions_compare_as_floats_against_a_build_of_1_1(float saved, string line)
    {
        var rig = new CaseRig(SaveWriter.Write(Current(saved))).Open(version: 1.1f);
        Assert.Contains(line, rig.Lines);
    }

    /// <summary>
    /// Proves that the upgrade goes by ids and member names and not by position or library name,
    /// since the cases and skins are listed in another order and under a foreign library.
    /// </summary>
    [Fact]
    public void An_older_save_of_another_program_is_upgraded_into_our_layout()
    {
        // Same classes, another library, other values, cases and skins in reverse order, and ids we do not know.
        const string other = "Vendor.OtherCases, Version=3.2.1.0, Culture=neutral, PublicKeyToken=null";
        var dune = CaseCatalogue.Cases.First(c => c.Name == "Dune");
        var neon = CaseCatalogue.Cases.First(c => c.Name == "Neon");
        // Knife Neon Edge appears twice on purpose: 7 copies under an unknown case, which must
        // vanish, and 1 under Neon, which must stay. The 3 copies of the unknown skin must vanish
        // too.
        var fixture = SaveWriter.Write(Make(0.25f,
        [
            (Id("Unknown Case"), [(Id("Knife Neon Edge"), 7)]),
            (Id(neon.Name), [(Id("Knife Neon Edge"), 1), (Id("Not A Skin"), 3), (Id("USP Laser"), 2)]),
            (Id(dune.Name), [(Id("AWP Pharaoh"), 4), (Id("P90 Dust Devil"), 11)]),
        ], coins: 42.75f, played: 5, removed: true, soundOn: false, musicOn: false, soundVolume: 0.3f, musicVolume: 0.7f), other);
        var asked = new List<string>();
        Assert.Equal(0.25f, Oracle.StandardReader.Read(fixture, asked).savedVersion);
        // Checks the fixture before the game sees it. If the writer ignored the library argument,
        // the rest of the test would prove nothing about foreign files.
        Assert.Contains("SaveData @ " + other, asked);

        var rig = new CaseRig(fixture).Open();
        var owned = rig.Run(() => rig.Cases.casesData.SelectMany((c, ci) => c.skins.Select((s, si) => (s.skinName, n: rig.Cases.Owned(ci, si))))
            .Where(x => x.n > 0).OrderBy(x => x.skinName, StringComparer.Ordinal).ToArray());
        // Skins at zero were filtered out, so these four are everything owned; a stray 7 or 3
        // would appear as a wrong or an extra entry.
        Assert.Equal([("AWP Pharaoh", 4), ("Knife Neon Edge", 1), ("P90 Dust Devil", 11), ("USP Laser", 2)], owned);
        Assert.Equal((42.75f, 5, true), rig.Run(() => (rig.Coins, ADManager.instance!.playedGames, ADManager.instance!.removedAdvertisements)));
        Assert.Equal((false, false, 0.3f, 0.7f), rig.Run(() => (AudioManager.instance!.soundOn, AudioManager.instance!.musicOn, AudioManager.instance!.soundVolume, AudioManager.instance!.musicVolume)));

        // Rewritten in our layout and library, holding the catalogue's list, still at the old version.
        var rewritten = File.ReadAllBytes(rig.SavePath);
        var expected = rig.Saved;
        Assert.Equal(0.25f, expected.savedVersion);
        Assert.Equal(CatalogueIds, Amounts(expected).Select(a => (a.Item1, a.Item2)));
        // Write without a library argument uses the game's own library name, so byte equality
        // fails if the foreign name or the foreign order had been carried over.
        Assert.Equal(SaveWriter.Write(expected), rewritten);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_live_state_and_next_save_survive()
    {
        var rig = new CaseRig().Open();
        var folder = rig.D.DataPath;
        var backup = folder + ".moved";
        // Moves the real folder away and puts a plain file at its path, so writing a save below
        // that path has to fail while the old save stays intact in the backup.
        Directory.Move(folder, backup);
        File.WriteAllText(folder, "not a folder");
        rig.Run(() =>
        {
            CurrencyManager.instance!.normalCurrency = 77f;
            SaveLoadManager.instance!.Save();
        });
        Assert.Contains(rig.D.Log, l => l.Type == LogType.Error && l.Message.StartsWith("Could not save", StringComparison.Ordinal));
        Assert.Equal(77f, rig.Coins);
        // The blocking file must go first, because Directory.Move refuses a destination that
        // already exists.
        File.Delete(folder);
        Directory.Move(backup, folder);
        rig.Run(() => SaveLoadManager.instance!.Save());
        // Shows that the failed attempt left nothing behind that blocks the next one, and that the
        // value set during the failure is the one written.
        Assert.Equal(77f, rig.Saved.currencyManagerSaveData.normalCurrency);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Negative_amounts_in_a_file_are_clamped_and_the_file_is_kept()
    {
        var d = Current(CaseCatalogue.SaveVersion);
        // Spoils a single amount in an otherwise valid file of the build's version, so the load
        // gets past the format and version checks and meets the negative number.
        d.caseManagerSaveData.casesSaveData![0].skins![0].amountOwned = -40;
        var rig = new CaseRig(SaveWriter.Write(d)).Open();
        Assert.Empty(rig.Aside("corrupt"));
        // A minimum of exactly 0 over all amounts means that the -40 was raised to zero and that
        // no other entry went negative.
        Assert.Equal(0, rig.Run(() => rig.Cases.casesSaveData.SelectMany(c => c.skins!).Min(s => s.amountOwned)));
    }
}
