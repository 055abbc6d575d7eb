/*
 * Serialises a SaveData to bytes that SaveReader can decode. Write runs one Graph over a memory
 * stream: Root emits the header, the library and the root with its manager records, then drains a
 * queue of the objects met so far. Reference numbers and queues each new object, and writing a
 * queued list, array, case or skin may queue more. The id counter, the id table and the metadata
 * table are shared by the whole run, so a Graph serves one write only. Fields carry no names or
 * offsets beside their values, so the order of the write calls is the format.
 */
using System.Text;

namespace Brakmoor.Game.Cases;

/// <summary>
/// Writes a <see cref="SaveData"/> as the binary object-graph format, record for record as the standard .NET writer
/// lays it out: the four manager records inline, every list, array and element an object of its own reached by
/// reference, class metadata written once and referred to after, and the array's slots past the count as null runs.
/// </summary>
public static class SaveWriter
{
    /// <summary>The code library our classes are declared against; any name reads back the same.</summary>
    public const string LibraryName = "CaseGame, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// These are bytes so that BinaryWriter picks its one-byte overload; as int constants they
    /// would each take four bytes and shift everything after them.
    /// </summary>
    private const byte Header = 0x00, ClassWithId = 0x01, SystemClassWithMembersAndTypes = 0x04, ClassWithMembersAndTypes = 0x05,
        ObjectString = 0x06, BinaryArray = 0x07, MemberReference = 0x09, ObjectNull = 0x0A, MessageEnd = 0x0B, Library = 0x0C,
        NullMultiple256 = 0x0D, NullMultiple = 0x0E;
    private const byte TypePrimitive = 0, TypeString = 1, TypeSystemClass = 3, TypeClass = 4;
    private const byte Boolean = 1, Int32 = 8, Single = 11;
    /// <summary>
    /// The root object takes id 1 and the library 2, so other objects are numbered from 3.
    /// </summary>
    private const int LibraryId = 2;

    public static byte[] Write(SaveData data, string libraryName = LibraryName)
    {
        using var ms = new MemoryStream();
        new Graph(new BinaryWriter(ms, Encoding.UTF8), libraryName).Root(data);
        return ms.ToArray();
    }

    private sealed class Graph(BinaryWriter w, string library)
    {
        private int _next = LibraryId + 1;
        private readonly Queue<(int Id, object Value)> _pending = new();
        /// <summary>
        /// Keyed by identity: one object met twice keeps one id, and two lists with equal contents
        /// stay two objects.
        /// </summary>
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Maps a class name to the id of the first object written with it, whose layout later
        /// objects refer to.
        /// </summary>
        private readonly Dictionary<string, int> _metadata = new(StringComparer.Ordinal);
        // A list with no room shares the runtime's one empty array per element type, so the writer meets it once.
        private readonly Dictionary<Type, object> _emptyArrays = new();

        private string ListName(string element) => "System.Collections.Generic.List`1[[" + element + ", " + library + "]]";

        public void Root(SaveData d)
        {
            // The first 1 is the id of the root object and has to match the id passed to Begin for
            // SaveData.
            w.Write(Header); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write(Library); w.Write(LibraryId); w.Write(library);

            Begin(1, "SaveData", ["savedVersion", "adManagerSaveData", "audioManagerSaveData", "caseManagerSaveData", "currencyManagerSaveData"]);
            // Member kinds, then the extra type details, then the values all follow the order of
            // the member names above.
            w.Write([TypePrimitive, TypeClass, TypeClass, TypeClass, TypeClass]);
            w.Write(Single);
            foreach (var n in new[] { "ADManager+ClassSaveData", "AudioManager+ClassSaveData", "CaseManager+ClassSaveData", "CurrencyManager+ClassSaveData" })
            { w.Write(n); w.Write(LibraryId); }
            // This library id belongs to SaveData itself; the four in the loop belong to its
            // members' types.
            w.Write(LibraryId);
            w.Write(d.savedVersion);

            // Inline records take negative ids from the same counter, and no reference points at
            // them. With a non-null case list the sequence is -3, -4, -5, then 6 for that list,
            // then -7 for the currency record.
            Begin(-_next++, "ADManager+ClassSaveData", ["playedGames", "removedAdvertisements"]);
            w.Write([TypePrimitive, TypePrimitive]); w.Write(Int32); w.Write(Boolean); w.Write(LibraryId);
            w.Write(d.adManagerSaveData.playedGames); w.Write(d.adManagerSaveData.removedAdvertisements);

            Begin(-_next++, "AudioManager+ClassSaveData", ["soundOn", "musicOn", "soundVolume", "musicVolume"]);
            w.Write([TypePrimitive, TypePrimitive, TypePrimitive, TypePrimitive]); w.Write([Boolean, Boolean, Single, Single]); w.Write(LibraryId);
            var a = d.audioManagerSaveData;
            w.Write(a.soundOn); w.Write(a.musicOn); w.Write(a.soundVolume); w.Write(a.musicVolume);

            Begin(-_next++, "CaseManager+ClassSaveData", ["casesSaveData"]);
            w.Write(TypeSystemClass); w.Write(ListName("CaseSaveData")); w.Write(LibraryId);
            // Only the reference goes here; the list's own record follows after the currency
            // record, from the queue.
            Reference(d.caseManagerSaveData.casesSaveData);

            Begin(-_next++, "CurrencyManager+ClassSaveData", ["normalCurrency"]);
            w.Write(TypePrimitive); w.Write(Single); w.Write(LibraryId);
            w.Write(d.currencyManagerSaveData.normalCurrency);

            // Ends because each object is queued only once. The order is first in, first out: the
            // case list, its array, the cases, then their skin lists.
            while (_pending.Count > 0)
            {
                var (id, value) = _pending.Dequeue();
                switch (value)
                {
                    case List<CaseSaveData> l: List(id, "CaseSaveData", l.Count, CaseArray(l)); break;
                    case List<SkinSaveData> l: List(id, "SkinSaveData", l.Count, SkinArray(l)); break;
                    case ArrayOf<CaseSaveData> arr: Array(id, "CaseSaveData", arr.Items, arr.Length); break;
                    case ArrayOf<SkinSaveData> arr: Array(id, "SkinSaveData", arr.Items, arr.Length); break;
                    case CaseSaveData c: Case(id, c); break;
                    case SkinSaveData s: SkinEntry(id, s); break;
                }
            }
            w.Write(MessageEnd);
            w.Flush();
        }

        /// <summary>
        /// Writes only the start of a class record; the caller must go on with member kinds, type
        /// details, library id and values.
        /// </summary>
        private void Begin(int id, string name, string[] members)
        {
            w.Write(ClassWithMembersAndTypes); w.Write(id); w.Write(name); w.Write(members.Length);
            foreach (var m in members) w.Write(m);
        }

        /// <summary>Writes a reference to an object, numbering and queueing it the first time it is met; null for none.</summary>
        private void Reference(object? value)
        {
            if (value is null) { w.Write(ObjectNull); return; }
            if (!_ids.TryGetValue(value, out var id))
            {
                id = _next++;
                _ids[value] = id;
                _pending.Enqueue((id, value));
            }
            // The id may point forward to a record not yet written.
            w.Write(MemberReference); w.Write(id);
        }

        /// <summary>
        /// Stands for a list's backing array, which List does not expose. As a record it has value
        /// equality, but the id table compares by identity, so arrays of different lists stay
        /// apart.
        /// </summary>
        private sealed record ArrayOf<T>(IReadOnlyList<T> Items, int Length);

        /// <summary>
        /// Capacity, not Count, sets the array's length: 5 entries in a list with room for 8 give 3
        /// null slots.
        /// </summary>
        private object CaseArray(List<CaseSaveData> l) => l.Capacity == 0 ? Empty<CaseSaveData>() : new ArrayOf<CaseSaveData>(l, l.Capacity);
        private object SkinArray(List<SkinSaveData> l) => l.Capacity == 0 ? Empty<SkinSaveData>() : new ArrayOf<SkinSaveData>(l, l.Capacity);

        private object Empty<T>()
        {
            if (!_emptyArrays.TryGetValue(typeof(T), out var e)) _emptyArrays[typeof(T)] = e = new ArrayOf<T>([], 0);
            return e;
        }

        private void List(int id, string element, int count, object items)
        {
            var name = ListName(element);
            if (FirstOf(name, id))
            {
                // This record kind ends without a library id of its own; the one below belongs to
                // the element type.
                w.Write(SystemClassWithMembersAndTypes); w.Write(id); w.Write(name); w.Write(3);
                w.Write("_items"); w.Write("_size"); w.Write("_version");
                w.Write([TypeClass, TypePrimitive, TypePrimitive]);
                w.Write(element + "[]"); w.Write(LibraryId); w.Write(Int32); w.Write(Int32);
            }
            Reference(items);
            w.Write(count);
            // The change counter of a list built by adding only; readers ignore it.
            w.Write(count);
        }

        private void Array<T>(int id, string element, IReadOnlyList<T> items, int length) where T : class
        {
            w.Write(BinaryArray); w.Write(id); w.Write((byte)0); w.Write(1); w.Write(length);
            w.Write(TypeClass); w.Write(element); w.Write(LibraryId);
            foreach (var item in items) Reference(item);
            // Three nulls go out as one short run with the count in a byte; 300 need the run with
            // an int count, and none writes nothing.
            var nulls = length - items.Count;
            if (nulls == 1) w.Write(ObjectNull);
            else if (nulls is > 1 and < 256) { w.Write(NullMultiple256); w.Write((byte)nulls); }
            else if (nulls >= 256) { w.Write(NullMultiple); w.Write(nulls); }
        }

        /// <summary>
        /// When the name is known, writes the short record start and returns false. On true it has
        /// written nothing, and the caller must write the full layout under the same id.
        /// </summary>
        private bool FirstOf(string name, int id)
        {
            if (_metadata.TryGetValue(name, out var meta)) { w.Write(ClassWithId); w.Write(id); w.Write(meta); return false; }
            _metadata[name] = id;
            return true;
        }

        private void Case(int id, CaseSaveData c)
        {
            if (FirstOf("CaseSaveData", id))
            {
                Begin(id, "CaseSaveData", ["uniqueID", "skins"]);
                w.Write([TypeString, TypeSystemClass]); w.Write(ListName("SkinSaveData")); w.Write(LibraryId);
            }
            String(c.uniqueID);
            Reference(c.skins);
        }

        private void SkinEntry(int id, SkinSaveData s)
        {
            if (FirstOf("SkinSaveData", id))
            {
                Begin(id, "SkinSaveData", ["uniqueID", "amountOwned"]);
                w.Write([TypeString, TypePrimitive]); w.Write(Int32); w.Write(LibraryId);
            }
            String(s.uniqueID);
            w.Write(s.amountOwned);
        }

        /// <summary>
        /// Strings are written in place and never shared, so equal ids are repeated in full. Each
        /// still uses up a number, which keeps object ids unique.
        /// </summary>
        private void String(string? value)
        {
            if (value is null) { w.Write(ObjectNull); return; }
            w.Write(ObjectString); w.Write(_next++); w.Write(value);
        }
    }
}
