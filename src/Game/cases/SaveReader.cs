/*
 * Decodes the bytes of a save file into a SaveData, or throws. Read checks the size, decodes the
 * root record and hands it to a fresh Reading, whose Root takes the four manager records and sends
 * the nested case and skin lists through Cases and Items. Wrong structure refuses the whole file,
 * while an out-of-range amount is clamped and an entry with an unusable id is left out.
 * SaveLoadManager answers a refusal by setting the file aside and writing defaults.
 */
using System.Formats.Nrbf;

namespace Brakmoor.Game.Cases;

/// <summary>
/// Reads save.dat's bytes into a <see cref="SaveData"/> through a decoder that only parses records and never creates
/// the types a file names. Every record's class is checked by name (the library name is ignored), list lengths are
/// capped before anything is allocated for them, and values are brought into range. Anything else is refused with
/// <see cref="InvalidDataException"/>, which is never an I/O error.
/// </summary>
public static class SaveReader
{
    /// <summary>5,000 skins take about 250 KB.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>
    /// Compared with the slots of a list's backing array, which can exceed its count: a list of 5
    /// entries may carry 8 slots.
    /// </summary>
    public const int MaxListLength = 10_000;
    /// <summary>Slots of all lists together, null slots included: a short file can declare huge empty arrays.</summary>
    public const int MaxTotalSlots = 100_000;
    /// <summary>
    /// A longer id costs only its own entry; the rest of the file still loads.
    /// </summary>
    public const int MaxIdLength = 1024;
    /// <summary>
    /// A larger finite amount is lowered to this, not refused.
    /// </summary>
    public const float MaxCoins = 1e9f;

    public static SaveData Read(byte[] bytes)
    {
        if (bytes.LongLength > MaxFileBytes) throw new InvalidDataException("save file of " + bytes.LongLength + " bytes is larger than " + MaxFileBytes);
        try
        {
            var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes, writable: false));
            return new Reading().Root(root);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A missing member or one of another kind makes the decoder throw other exception
            // types. SaveLoadManager catches only InvalidDataException around this call, so
            // without the conversion they would escape its handling.
            throw new InvalidDataException("save file is malformed: " + e.GetType().Name + ": " + e.Message, e);
        }
    }

    private sealed class Reading
    {
        /// <summary>
        /// Running total for one file; each Read makes a new Reading, so it starts at zero.
        /// </summary>
        private int _slots;

        public SaveData Root(ClassRecord root)
        {
            Expect(root, "SaveData");
            var version = root.GetSingle("savedVersion");
            // NaN compares neither equal nor greater, so CheckVersion would take such a file for
            // one from a newer build.
            if (!float.IsFinite(version)) throw new InvalidDataException("savedVersion is not a number");

            var ad = Member(root, "adManagerSaveData", "ADManager+ClassSaveData");
            var audio = Member(root, "audioManagerSaveData", "AudioManager+ClassSaveData");
            var cases = Member(root, "caseManagerSaveData", "CaseManager+ClassSaveData");
            var currency = Member(root, "currencyManagerSaveData", "CurrencyManager+ClassSaveData");

            var coins = currency.GetSingle("normalCurrency");
            // Has to come before the clamp below, which would pass NaN through unchanged.
            if (!float.IsFinite(coins)) throw new InvalidDataException("normalCurrency is not a number");
            return new SaveData
            {
                savedVersion = version,
                adManagerSaveData = new() { playedGames = Math.Max(0, ad.GetInt32("playedGames")), removedAdvertisements = ad.GetBoolean("removedAdvertisements") },
                audioManagerSaveData = new()
                {
                    soundOn = audio.GetBoolean("soundOn"),
                    musicOn = audio.GetBoolean("musicOn"),
                    soundVolume = Volume(audio.GetSingle("soundVolume")),
                    musicVolume = Volume(audio.GetSingle("musicVolume")),
                },
                caseManagerSaveData = new() { casesSaveData = Cases(cases.GetClassRecord("casesSaveData")) },
                currencyManagerSaveData = new() { normalCurrency = Math.Clamp(coins, 0f, MaxCoins) },
            };
        }

        /// <summary>
        /// A null list gives an empty result. A case's skins are read before its own id is judged,
        /// so a malformed skin list refuses the file even when the case would be dropped.
        /// </summary>
        private List<CaseSaveData> Cases(ClassRecord? list)
        {
            var result = new List<CaseSaveData>();
            foreach (var r in Items(list, "CaseSaveData"))
            {
                Expect(r, "CaseSaveData");
                var id = r.GetString("uniqueID");
                var skins = new List<SkinSaveData>();
                foreach (var s in Items(r.GetClassRecord("skins"), "SkinSaveData"))
                {
                    Expect(s, "SkinSaveData");
                    var sid = s.GetString("uniqueID");
                    var amount = s.GetInt32("amountOwned");
                    if (ValidId(sid)) skins.Add(new SkinSaveData { uniqueID = sid!, amountOwned = Math.Max(0, amount) });
                }
                if (ValidId(id)) result.Add(new CaseSaveData { uniqueID = id!, skins = skins });
            }
            return result;
        }

        /// <summary>The first _size slots of a generic list record of <paramref name="element"/>; none for a null list.</summary>
        private IEnumerable<ClassRecord> Items(ClassRecord? list, string element)
        {
            if (list is null) return [];
            var type = list.TypeName;
            if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != "System.Collections.Generic.List`1"
                || type.GetGenericArguments() is not [var arg] || arg.FullName != element)
                throw new InvalidDataException("expected a list of " + element + ", found " + type.FullName);
            if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
                throw new InvalidDataException("the items of a list of " + element + " are not an array of records");
            // The declared length is known without building the array, so the checks from here to
            // GetArray run before its slots are allocated.
            var length = items.Lengths[0];
            var size = list.GetInt32("_size");
            if (length < 0 || length > MaxListLength) throw new InvalidDataException("a list of " + length + " slots is longer than " + MaxListLength);
            // At most 10,000 is added to a total of at most 100,000, so the int cannot overflow.
            _slots += length;
            if (_slots > MaxTotalSlots) throw new InvalidDataException("the lists hold more than " + MaxTotalSlots + " slots");
            // With 8 slots, a count of 5 passes and a count of 9 is refused.
            if (size < 0 || size > length) throw new InvalidDataException("a list's count " + size + " is outside its " + length + " slots");
            var slots = items.GetArray();
            var result = new ClassRecord[size];
            // Slots past the count are not looked at; a null or a non-class record before it
            // refuses the file.
            for (var i = 0; i < size; i++)
                result[i] = slots[i] as ClassRecord ?? throw new InvalidDataException("slot " + i + " of a list of " + element + " is empty");
            return result;
        }

        private static ClassRecord Member(ClassRecord owner, string member, string type)
        {
            var r = owner.GetClassRecord(member) ?? throw new InvalidDataException(member + " is missing");
            Expect(r, type);
            return r;
        }

        private static void Expect(ClassRecord r, string type)
        {
            if (r.TypeName.FullName != type) throw new InvalidDataException("expected " + type + ", found " + r.TypeName.FullName);
        }

        private static bool ValidId(string? id) => id is not null && id.Length <= MaxIdLength;

        /// <summary>
        /// NaN and infinities refuse the file, while 1.5 becomes 1 and -0.2 becomes 0.
        /// </summary>
        private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : throw new InvalidDataException("a volume is not a number");
    }
}
