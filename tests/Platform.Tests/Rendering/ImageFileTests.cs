/*
 * Checks the image and sound file readers on small data made in memory. PNG data goes through the
 * texture's own encoder and back, and is also decoded directly to see the file's row order. The
 * WAV bytes are written field by field, so the reader is tested without a matching writer.
 */
namespace Brakmoor.Platform.Tests.Rendering;

public class ImageFileTests
{
    [Fact]
    public void PngRoundTripKeepsPixelsAndRowOrder()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.red);        // bottom-left
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f)); // top-right, half transparent
        t.Apply();
        // Starting from another size shows that LoadImage resizes the texture to fit the file.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToPNG()));
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
        var top = Png.Decode(t.EncodeToPNG(), out _, out _);
        // The texture's row 1 is the file's first row, so index 2 is pixel (2, 1). Its alpha of
        // 0.5 is stored as 128.
        Assert.Equal(new Color32(0, 0, 255, 128), top[2]); // file rows start at the top
    }

    [Fact]
    public void BadPngIsRefusedWithoutChangingTheTexture()
    {
        var t = new Texture2D(2, 2);
        Assert.False(t.LoadImage([1, 2, 3, 4]));
        Assert.Equal(2, t.width);
    }

    [Fact]
    public void WavSixteenBitReadsAsFloats()
    {
        short[] pcm = [0, 16384, -32768, 32767];
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, true))
        {
            w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
            // Two channels of 16 bits make 4 bytes a frame, and 8000 frames a second make 32000
            // bytes.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(8000); w.Write(32000); w.Write((short)4); w.Write((short)16);
            w.Write("data"u8); w.Write(pcm.Length * 2);
            foreach (var s in pcm) w.Write(s);
        }
        var (samples, channels, hz) = WavReader.Read(ms.ToArray());
        Assert.Equal((2, 8000), (channels, hz));
        // Samples are divided by 32768, so the lowest value gives exactly -1 and the highest stays
        // just under 1. The channels remain interleaved.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], samples);
    }
}
