/*
 * Pins down the binary save format from both sides. A golden file must decode to known values and
 * be reproduced byte for byte by SaveWriter, and varied graphs must survive a round trip through
 * SaveReader and through the standard reader in Oracle. Further tests give SaveReader damaged
 * files, which must raise InvalidDataException, and well-formed files with out-of-range values,
 * which it must bring into range. Records, the golden bytes and the patching come from SaveGraphs.
 */
using System.Security.Cryptography;
using Brakmoor.Game.Cases;
using static Brakmoor.Game.Tests.Cases.SaveGraphs;

namespace Brakmoor.Game.Tests.Cases;

public class SaveFormatTests
{
    [Fact]
    public void The_golden_file_decodes_to_its_values_and_our_writer_reproduces_it_byte_for_byte()
    {
        // The hash and length are checked first, so an altered golden constant shows up here and
        // not as a puzzling decode error.
        Assert.Equal(GoldenSha256, Convert.ToHexString(SHA256.HashData(Golden)).ToLowerInvariant());
        Assert.Equal(1471, Golden.Length);

        var d = SaveReader.Read(Golden);
        Assert.Equal(1f, d.savedVersion);
        Assert.Equal((2, true), (d.adManagerSaveData.playedGames, d.adManagerSaveData.removedAdvertisements));
        var a = d.audioManagerSaveData;
        Assert.Equal((true, false, 0.5f, 0.25f), (a.soundOn, a.musicOn, a.soundVolume, a.musicVolume));
        Assert.Equal([("QWxwaGE=", "Qmx1ZQ==", 3), ("QWxwaGE=", "UmVk", 0)], Amounts(d));
        Assert.Equal(12.5f, d.currencyManagerSaveData.normalCurrency);

        // Comparing hex text makes a mismatch readable in the failure message.
        Assert.Equal(Convert.ToHexString(Golden), Convert.ToHexString(SaveWriter.Write(GoldenData)));
    }

    /// <summary>
    /// Builds a list with a chosen number of unused slots. The slots behind a list are written too,
    /// the unused ones as nulls, so capacity shapes the file: (3, 4) leaves 1 null, (1, 256) leaves
    /// 255 and (300, 700) leaves 400. The lengths matter because a run of nulls has a one-byte
    /// count up to 255 and a four-byte count beyond.
    /// </summary>
    private static SaveData Tail(int count, int capacity)
    {
        var list = new List<CaseSaveData>(capacity);
        for (var i = 0; i < count; i++)
            list.Add(new CaseSaveData { uniqueID = "case" + i, skins = [new SkinSaveData { uniqueID = "s" + i, amountOwned = i }] });
        var d = Make(2f, [], coins: 3f);
        d.caseManagerSaveData.casesSaveData = list;
        return d;
    }

    /// <summary>
    /// Lists built by Make double their room as they grow: five skins sit in 8 slots and leave 3
    /// nulls, two sit in 4 and leave 2.
    /// </summary>
    public static TheoryData<string, SaveData> Graphs => new()
    {
        { "empty list", Make(1f, [], coins: 7f) },
        { "null list", Make(1f, null, coins: 7f) },
        { "non-ASCII ids", Make(1.5f, [("Çağ€", [("日本刀", 4), ("", 1)]), ("ß", [])], coins: -0f, played: 9, soundVolume: 0.3f) },
        { "three cases of 5, 2 and 2 skins", Make(1f, [("A", [("a", 1), ("b", 2), ("c", 3), ("d", 4), ("e", 5)]), ("B", [("f", 6), ("g", 7)]), ("C", [("h", 8), ("i", 9)])], coins: 100.25f) },
        { "one free slot", Tail(3, 4) },
        { "a null run of 255", Tail(1, 256) },
        { "300 entries and a 400-slot null tail", Tail(300, 700) },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Our_writer_and_both_readers_agree(string shape, SaveData data)
    {
        var bytes = SaveWriter.Write(data);
        var back = SaveReader.Read(bytes);
        Assert.Equal(Amounts(data), Amounts(back));
        Assert.Equal(data.currencyManagerSaveData.normalCurrency, back.currencyManagerSaveData.normalCurrency);
        Assert.Equal(data.savedVersion, back.savedVersion);
        Assert.Equal(data.adManagerSaveData, back.adManagerSaveData);
        Assert.Equal(data.audioManagerSaveData, back.audioManagerSaveData);

        // The standard reader builds the same graph, so the file is what the standard writer would have made of it.
        var standard = Oracle.StandardReader.Read(bytes);
        Assert.Equal(Amounts(data).Select(x => ((string?)x.Item1, (string?)x.Item2, x.Item3)), Amounts(standard));
        // Amounts turns a null list and an empty one into the same empty array, so the difference
        // between them needs a check of its own.
        Assert.Equal(data.caseManagerSaveData.casesSaveData is null, standard.caseManagerSaveData.casesSaveData is null);
        Assert.Equal(data.currencyManagerSaveData.normalCurrency, standard.currencyManagerSaveData.normalCurrency);
        Assert.Equal(data.audioManagerSaveData.soundVolume, standard.audioManagerSaveData.soundVolume);
        Assert.True(shape.Length > 0);
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        // The 100 appended zero bytes must neither change the result nor cause an error.
        var longer = Golden.Concat(new byte[100]).ToArray();
        Assert.Equal(Amounts(SaveReader.Read(Golden)), Amounts(SaveReader.Read(longer)));
    }

    /// <summary>
    /// The little-endian bytes of 12.5f, the coins stored in the golden file.
    /// </summary>
    private static readonly byte[] Coins = [0x00, 0x00, 0x48, 0x41];

    /// <summary>
    /// Most rows damage one spot of the golden file and leave the rest readable, so the reader has
    /// to notice that one fault. The count row claims 5 used entries in an array of 4 slots. In the
    /// ten-million row the figures agree with one another, 2 skins plus 9,999,998 nulls, so
    /// comparing the run with the array length would not reveal it. The last three rows put NaN or
    /// infinity where a finite float belongs.
    /// </summary>
    public static TheoryData<string, byte[]> Corrupt => new()
    {
        { "empty", [] },
        { "three random bytes", [0x7f, 0x13, 0xc4] },
        { "golden cut short", Golden[..^20] },
        { "a string as the root", [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 3, 97, 98, 99, 11] },
        { "a root of another class", Patch(Golden, Ascii("\u0008SaveData"), Ascii("\u0008SaveDatX")) },
        { "a missing member", Patch(Golden, Ascii("normalCurrency"), Ascii("normalCurrencX")) },
        { "a member of the wrong type", Patch(Golden, [.. Ascii("normalCurrency"), 0x00, 0x0B], [.. Ascii("normalCurrency"), 0x00, 0x08]) },
        { "a record of another class", Patch(Golden, [0x05, 0xFD, 0xFF, 0xFF, 0xFF, 0x17, .. Ascii("ADManager+ClassSaveData")], [0x05, 0xFD, 0xFF, 0xFF, 0xFF, 0x17, .. Ascii("ADManager+ClassSaveDatX")]) },
        { "a count above the slots", Patch(Golden, [0x09, 0x0C, 0, 0, 0, 2, 0, 0, 0], [0x09, 0x0C, 0, 0, 0, 5, 0, 0, 0]) },
        { "a ten-million-slot null run", Patch(Patch(Golden, [0x07, 0x0C, 0, 0, 0, 0, 1, 0, 0, 0, 4, 0, 0, 0], [0x07, 0x0C, 0, 0, 0, 0, 1, 0, 0, 0, .. BitConverter.GetBytes(10_000_000)]),
            [0x0D, 0x02, 0x05], [0x0E, .. BitConverter.GetBytes(9_999_998), 0x05]) },
        { "coins that are not a number", Patch(Golden, Coins, BitConverter.GetBytes(float.NaN)) },
        { "a version that is not a number", Patch(Golden, [0x00, 0x00, 0x80, 0x3F, 0x05], [.. BitConverter.GetBytes(float.NaN), 0x05]) },
        { "a volume that is infinite", Patch(Golden, [0x00, 0x00, 0x00, 0x3F], BitConverter.GetBytes(float.PositiveInfinity)) },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void Malformed_files_are_refused_as_data_errors_never_as_io_errors(string what, byte[] bytes)
    {
        // A cut-short stream surfaces from the decoder as an end-of-stream I/O error; it must arrive as a data error.
        var e = Record.Exception(() => SaveReader.Read(bytes));
        // A read that succeeds leaves e null and fails here too, as does any other exception type.
        Assert.True(e is InvalidDataException, what + ": " + e);
    }

    [Fact]
    public void Tampered_values_are_brought_into_range()
    {
        // The writer stores these values as given, and the reader corrects them: -5 owned and -3
        // games become 0, the volumes 7 and -1 become 1 and 0, and the coins stop at MaxCoins. The
        // skin and the case with 2000-character ids are missing from the amounts read back, while
        // int.MaxValue is a valid amount and stays.
        var d = Make(1f, [("A", [("a", -5), ("b", int.MaxValue)]), ("B", [(new string('x', 2000), 4)]), (new string('y', 2000), [("c", 1)])],
            coins: 5e12f, played: -3, soundVolume: 7f, musicVolume: -1f);
        var back = SaveReader.Read(SaveWriter.Write(d));
        Assert.Equal([("A", "a", 0), ("A", "b", int.MaxValue)], Amounts(back));
        Assert.Equal(SaveReader.MaxCoins, back.currencyManagerSaveData.normalCurrency);
        Assert.Equal(0, back.adManagerSaveData.playedGames);
        Assert.Equal((1f, 0f), (back.audioManagerSaveData.soundVolume, back.audioManagerSaveData.musicVolume));
    }
}
