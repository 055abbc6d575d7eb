/*
 * Encodes a value as one tag byte followed by the payload that tag calls for. Write and Read
 * mirror each other, and arrays and tables recurse through their own helpers, one depth level
 * further down. Errors surface differently on the two sides: Write throws, while Read marks the
 * reader as failed and still returns something, so a decoded value counts only once Failed has
 * been found false. IsSupported lets a caller test a value's type and nesting before Write would
 * throw.
 */
namespace Brakmoor.NetworkService.Protocol;

/// <summary>
/// Tagged encoding of the values rooms, players, calls and streams carry. Types are never coerced:
/// a float goes out and comes back as a float.
/// </summary>
public static partial class ValueCodec
{
    /// <summary>
    /// These numbers are the wire format, so changing one breaks peers that use the old number. A
    /// new tag needs a case in Write, Read and Skip, and its type in IsSupported. A bool is carried
    /// by the tag alone, with no payload.
    /// </summary>
    internal enum Tag : byte
    {
        Null = 0, Int = 1, Float = 2, Double = 3, String = 4, True = 5, False = 6, Bytes = 7,
        Player = 8, ObjectArray = 9, IntArray = 10, StringArray = 11, FloatArray = 12,
        Vector3 = 13, Quaternion = 14, Table = 15,
    }

    /// <summary>True when <paramref name="value"/> (and everything inside it) can be encoded.</summary>
    public static bool IsSupported(object? value, int depth = 0)
    {
        // The outermost value has depth 0, so with a limit of 4 a value inside four containers
        // passes and one inside five is refused. An empty container at depth 4 still passes,
        // having no elements to check.
        if (depth > ProtocolLimits.MaxValueDepth) return false;
        return value switch
        {
            null or int or float or double or string or bool or byte[] or PlayerRef or int[] or string[] or float[]
                or NetVector3 or NetQuaternion or RawValue => true,
            object?[] a => a.All(v => IsSupported(v, depth + 1)),
            IReadOnlyDictionary<string, object?> t => t.Values.All(v => IsSupported(v, depth + 1)),
            _ => false,
        };
    }

    /// <summary>
    /// An exception part way through leaves the bytes already written in w, so a caller that
    /// catches it must discard them.
    /// </summary>
    public static void Write(PacketWriter w, object? value, int depth = 0)
    {
        if (depth > ProtocolLimits.MaxValueDepth) throw new ArgumentException("Value nested too deeply.");
        switch (value)
        {
            case null: w.WriteByte((byte)Tag.Null); break;
            // The kept bytes begin with the value's own tag, so none is added here.
            case RawValue raw: w.WriteRaw(raw.Bytes); break;
            case int i: w.WriteByte((byte)Tag.Int); w.WriteVarInt(i); break;
            case float f: w.WriteByte((byte)Tag.Float); w.WriteFloat(f); break;
            case double d: w.WriteByte((byte)Tag.Double); w.WriteDouble(d); break;
            case string s: w.WriteByte((byte)Tag.String); w.WriteString(s); break;
            case bool b: w.WriteByte((byte)(b ? Tag.True : Tag.False)); break;
            case byte[] bytes: w.WriteByte((byte)Tag.Bytes); w.WriteBytes(bytes); break;
            case PlayerRef p: w.WriteByte((byte)Tag.Player); w.WriteVarInt(p.ActorNumber); break;
            case NetVector3 v: w.WriteByte((byte)Tag.Vector3); w.WriteVector3(v); break;
            case NetQuaternion q: w.WriteByte((byte)Tag.Quaternion); w.WriteQuaternion(q); break;
            case int[] ia:
                w.WriteByte((byte)Tag.IntArray); w.WriteVarUInt((uint)ia.Length);
                foreach (var x in ia) w.WriteVarInt(x);
                break;
            case float[] fa:
                w.WriteByte((byte)Tag.FloatArray); w.WriteVarUInt((uint)fa.Length);
                foreach (var x in fa) w.WriteFloat(x);
                break;
            // A string[] is also an object?[] through array covariance, so this case has to come
            // before that one for the compact form to be used.
            case string[] sa:
                w.WriteByte((byte)Tag.StringArray); w.WriteVarUInt((uint)sa.Length);
                // Elements here have no tag of their own and so no way to mark null: a null string
                // arrives as an empty one.
                foreach (var x in sa) w.WriteString(x ?? "");
                break;
            case object?[] oa:
                w.WriteByte((byte)Tag.ObjectArray);
                WriteArray(w, oa, depth + 1);
                break;
            case IReadOnlyDictionary<string, object?> table:
                w.WriteByte((byte)Tag.Table);
                WriteTable(w, table, depth + 1);
                break;
            default:
                throw new ArgumentException("Unsupported network value type: " + value.GetType().Name);
        }
    }

    /// <summary>
    /// Writes the count and the elements but no ObjectArray tag, which Write adds itself. The depth
    /// is that of the elements, not of the array, so it is passed on unchanged.
    /// </summary>
    public static void WriteArray(PacketWriter w, IReadOnlyList<object?> values, int depth = 0)
    {
        w.WriteVarUInt((uint)values.Count);
        foreach (var v in values) Write(w, v, depth);
    }

    public static void WriteTable(PacketWriter w, IReadOnlyDictionary<string, object?> table, int depth = 0)
    {
        w.WriteVarUInt((uint)table.Count);
        foreach (var (k, v) in table)
        {
            w.WriteString(k);
            Write(w, v, depth);
        }
    }

    public static object? Read(ref PacketReader r, int depth = 0)
    {
        // Must come before the tag is read: ReadRaw notes the position first, so that the tag is
        // part of the bytes it keeps.
        if ((r.Options & ReadOptions.RawValues) != 0) return ReadRaw(ref r, depth);
        if (depth > ProtocolLimits.MaxValueDepth) { r.Fail(); return null; }
        var tag = (Tag)r.ReadByte();
        if (r.Failed) return null;
        switch (tag)
        {
            case Tag.Null: return null;
            case Tag.Int: return r.ReadVarInt();
            case Tag.Float: return r.ReadFloat();
            case Tag.Double: return r.ReadDouble();
            case Tag.String: return r.ReadString(ProtocolLimits.MaxStringChars);
            case Tag.True: return true;
            case Tag.False: return false;
            case Tag.Bytes: return r.ReadBytes(ProtocolLimits.MaxPacketBytes);
            case Tag.Player: return new PlayerRef(r.ReadVarInt());
            case Tag.Vector3: return r.ReadVector3();
            case Tag.Quaternion: return r.ReadQuaternion();
            case Tag.IntArray:
            {
                // ReadCount also refuses a count above the bytes left, so a claim of 500 elements
                // with 20 bytes remaining fails and allocates an empty array.
                var n = r.ReadCount(ProtocolLimits.MaxArrayLength);
                var a = new int[n];
                for (var i = 0; i < n && !r.Failed; i++) a[i] = r.ReadVarInt();
                return a;
            }
            case Tag.FloatArray:
            {
                var n = r.ReadCount(ProtocolLimits.MaxArrayLength);
                var a = new float[n];
                for (var i = 0; i < n && !r.Failed; i++) a[i] = r.ReadFloat();
                return a;
            }
            case Tag.StringArray:
            {
                var n = r.ReadCount(ProtocolLimits.MaxArrayLength);
                var a = new string[n];
                // Runs on after a failure, unlike the other loops, so that each slot holds ""
                // instead of null; the count limit bounds the work.
                for (var i = 0; i < n; i++) a[i] = r.ReadString(ProtocolLimits.MaxStringChars);
                return a;
            }
            case Tag.ObjectArray: return ReadArray(ref r, depth + 1);
            case Tag.Table: return ReadTable(ref r, depth + 1);
            default:
                // An unknown tag gives no payload length, so nothing after it could be located.
                r.Fail();
                return null;
        }
    }

    public static object?[] ReadArray(ref PacketReader r, int depth = 0)
    {
        var n = r.ReadCount(ProtocolLimits.MaxArrayLength);
        var a = new object?[n];
        for (var i = 0; i < n && !r.Failed; i++) a[i] = Read(ref r, depth);
        return a;
    }

    /// <summary>Keys are unique, non-empty and bounded; a duplicate key fails the packet.</summary>
    public static Dictionary<string, object?> ReadTable(ref PacketReader r, int depth = 0)
    {
        var n = r.ReadCount(ProtocolLimits.MaxProperties);
        var table = new Dictionary<string, object?>(n, StringComparer.Ordinal);
        for (var i = 0; i < n && !r.Failed; i++)
        {
            var key = r.ReadString(ProtocolLimits.MaxKeyChars);
            var value = Read(ref r, depth);
            // A failed key read returns "", so that pair is never added. A null value is stored,
            // which keeps a key sent as null distinct from one not sent.
            if (key.Length == 0 || !table.TryAdd(key, value)) r.Fail();
        }
        return table;
    }
}
