/*
 * Converts between PNG bytes and Color32 arrays whose first row is the top one. Decode walks the
 * chunks, gathers the compressed data, inflates it, undoes the row filters and then expands each
 * pixel to RGBA. Encode goes the other way with one fixed layout, 8-bit RGBA with unfiltered rows,
 * and hands each part to Chunk, which frames and checksums it. No state is kept between calls.
 */
using System.IO.Compression;

namespace Brakmoor.Platform;

/// <summary>Reads and writes PNG pictures (8-bit grey, grey-alpha, RGB, RGBA and palette; not interlaced).</summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Pixels with row 0 at the top, as the file stores them.</summary>
    public static Color32[] Decode(byte[] file, out int width, out int height)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        width = height = 0;
        int bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        var pos = 8;
        // Twelve bytes is the smallest chunk: length, type and checksum, four each, with an empty
        // body.
        while (pos + 12 <= file.Length)
        {
            var len = (int)ReadBE(file, pos);
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var body = pos + 8;
            // A stored length of 2^31 or more turns negative in the cast to int and is refused
            // here.
            if (len < 0 || body + len > file.Length) throw new InvalidDataException("truncated PNG chunk");
            switch (type)
            {
                case "IHDR":
                    width = (int)ReadBE(file, body); height = (int)ReadBE(file, body + 4);
                    bitDepth = file[body + 8]; colorType = file[body + 9]; interlace = file[body + 12];
                    break;
                case "PLTE": palette = file.AsSpan(body, len).ToArray(); break;
                case "tRNS": trns = file.AsSpan(body, len).ToArray(); break;
                // The picture may be split over several IDAT chunks, which form one zlib stream,
                // so they are joined before inflating.
                case "IDAT": idat.Write(file, body, len); break;
            }
            if (type == "IEND") break;
            pos = body + len + 4;
        }
        // Also catches a file without a header chunk, whose size is still 0. The upper limit keeps
        // the buffer sizes below within an int: 16384 rows of 16384 * 4 + 1 bytes come to about
        // 1.07 billion.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException("bad PNG size");
        if (bitDepth != 8 || interlace != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG is supported");
        // Samples per pixel, one byte each; a palette picture (type 3) stores a single index.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("bad PNG colour type") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        var read = 0;
        // Read may return fewer bytes than asked for, so it repeats until the buffer is full; 0
        // means the stream ended early.
        while (read < raw.Length) { var n = z.Read(raw, read, raw.Length - read); if (n == 0) throw new InvalidDataException("truncated PNG data"); read += n; }
        var img = new byte[stride * height];
        // Rows must go top to bottom, since a filter may refer to the finished row above; -1 marks
        // that there is none.
        for (var y = 0; y < height; y++) Unfilter(raw, y * (stride + 1), img, y * stride, stride, channels, y > 0 ? (y - 1) * stride : -1);
        var px = new Color32[width * height];
        for (var i = 0; i < px.Length; i++)
        {
            var o = i * channels;
            px[i] = colorType switch
            {
                0 => new Color32(img[o], img[o], img[o], 255),
                4 => new Color32(img[o], img[o], img[o], img[o + 1]),
                2 => new Color32(img[o], img[o + 1], img[o + 2], 255),
                6 => new Color32(img[o], img[o + 1], img[o + 2], img[o + 3]),
                _ => PaletteColor(palette, trns, img[o]),
            };
        }
        return px;
    }

    /// <summary>
    /// An index beyond the palette, or no palette at all, gives opaque black. The transparency
    /// table may be shorter than the palette; entries past its end are opaque.
    /// </summary>
    private static Color32 PaletteColor(byte[]? plte, byte[]? trns, int index)
    {
        if (plte is null || index * 3 + 2 >= plte.Length) return new Color32(0, 0, 0, 255);
        var a = trns is not null && index < trns.Length ? trns[index] : (byte)255;
        return new Color32(plte[index * 3], plte[index * 3 + 1], plte[index * 3 + 2], a);
    }

    private static void Unfilter(byte[] raw, int rawAt, byte[] img, int at, int stride, int bpp, int prevAt)
    {
        var filter = raw[rawAt];
        for (var x = 0; x < stride; x++)
        {
            int v = raw[rawAt + 1 + x];
            // a is the same channel one pixel to the left, b the byte above, c the one above-left;
            // neighbours outside the picture count as 0.
            int a = x >= bpp ? img[at + x - bpp] : 0;
            int b = prevAt >= 0 ? img[prevAt + x] : 0;
            int c = x >= bpp && prevAt >= 0 ? img[prevAt + x - bpp] : 0;
            v += filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
            // The sum wraps modulo 256, as the filters require: 200 + 100 is stored as 44.
            img[at + x] = (byte)v;
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 50, b =
        // 60, c = 50 the estimate is 60, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Writes RGBA pixels given with row 0 at the top.</summary>
    public static byte[] Encode(Color32[] pixels, int width, int height)
    {
        // The leading byte of each row stays 0, which means no filter.
        var raw = new byte[(width * 4 + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var o = y * (width * 4 + 1);
            for (var x = 0; x < width; x++)
            {
                var p = pixels[y * width + x];
                var q = o + 1 + x * 4;
                raw[q] = p.r; raw[q + 1] = p.g; raw[q + 2] = p.b; raw[q + 3] = p.a;
            }
        }
        using var ms = new MemoryStream();
        ms.Write(Signature);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width); WriteBE(ihdr, 4, (uint)height);
        // Bit depth 8 and colour type 6 (RGBA); the three bytes after them stay 0 for standard
        // compression, standard filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var zs = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, since that writes out its final
            // bytes; the true argument leaves zs open for it.
            using (var z = new ZLibStream(zs, CompressionLevel.Fastest, true)) z.Write(raw);
            Chunk(ms, "IDAT", zs.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length.
        WriteBE(crc, 0, Crc(head.AsSpan(4, 4), data));
        s.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = Step(c, b);
        foreach (var b in data) c = Step(c, b);
        return c ^ 0xFFFFFFFFu;
        static uint Step(uint c, byte b)
        {
            c ^= b;
            // The reflected CRC-32 worked bit by bit, low bit first, without a lookup table.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }
    }

    private static uint ReadBE(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
    private static void WriteBE(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }
}
