/*
 * Turns the bytes of a WAV file into interleaved float samples with their channel count and rate.
 * Read walks the chunks in file order, takes the layout from "fmt " and passes the first "data"
 * chunk to Decode, so the format has to come before the data. Input without a usable header,
 * format or data chunk raises InvalidDataException.
 */
namespace Brakmoor.Platform;

/// <summary>Reads PCM WAV data (8, 16, 24 or 32-bit integer, or 32-bit float) into float samples.</summary>
public static class WavReader
{
    public static (float[] Samples, int Channels, int Frequency) Read(byte[] file)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE")) throw new InvalidDataException("not a WAV file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var size = BitConverter.ToInt32(file, pos + 4);
            var body = pos + 8;
            // A size that is negative or runs past the end is cut to the bytes left, so a
            // truncated file still yields its samples. The sum is done in long so that it cannot
            // overflow.
            if (size < 0 || body + (long)size > file.Length) size = file.Length - body;
            if (Tag(file, pos, "fmt ") && size >= 16)
            {
                format = BitConverter.ToUInt16(file, body);
                channels = BitConverter.ToUInt16(file, body + 2);
                rate = BitConverter.ToInt32(file, body + 4);
                bits = BitConverter.ToUInt16(file, body + 14);
                // 0xFFFE marks the extensible format, whose real code is the first two bytes of
                // the sub-format at offset 24.
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(file, body + 24);
            }
            else if (Tag(file, pos, "data"))
            {
                if (channels <= 0 || rate <= 0 || bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException("unsupported WAV format");
                return (Decode(file.AsSpan(body, size), format, bits), channels, rate);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAV file has no data");
    }

    private static float[] Decode(ReadOnlySpan<byte> d, int format, int bits)
    {
        var step = bits / 8;
        // Whole division drops an incomplete sample at the end.
        var n = d.Length / step;
        var result = new float[n];
        for (var i = 0; i < n; i++)
        {
            var o = i * step;
            // Float has to be matched before the 32-bit integer fallback. 8-bit data is unsigned
            // around 128, so 0 gives -1; the 24-bit shifts up and down carry the sign, so FF FF FF
            // gives -1 before scaling.
            result[i] = (format, bits) switch
            {
                (3, 32) => BitConverter.ToSingle(d.Slice(o, 4)),
                (_, 8) => (d[o] - 128) / 128f,
                (_, 16) => BitConverter.ToInt16(d.Slice(o, 2)) / 32768f,
                (_, 24) => ((d[o] | d[o + 1] << 8 | d[o + 2] << 16) << 8 >> 8) / 8388608f,
                _ => BitConverter.ToInt32(d.Slice(o, 4)) / 2147483648f,
            };
        }
        return result;
    }

    private static bool Tag(byte[] b, int at, string tag)
        => at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
