namespace Brakmoor.Platform;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>A picture held as pixels (row 0 at the bottom, as the engine stores them); the window uploads it on first use.</summary>
public sealed class Texture2D : Asset
{
    private Color32[] _pixels;

    public int width { get; private set; }
    public int height { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>Bumped by Apply so the window knows to upload the pixels again.</summary>
    public int revision { get; private set; }
    /// <summary>Backend handle, owned by the window backend.</summary>
    public object? nativeHandle { get; set; }

    public Texture2D(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        _pixels = new Color32[this.width * this.height];
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();
    public Color[] GetPixels() => _pixels.Select(p => (Color)p).ToArray();
    internal Color32[] RawPixels => _pixels;

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("pixel count does not match the texture size");
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("pixel count does not match the texture size");
        for (var i = 0; i < pixels.Length; i++) _pixels[i] = pixels[i];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) _pixels[y * width + x] = c;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        return _pixels[y * width + x];
    }

    public void Apply() => revision++;

    public void Reinitialize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        _pixels = new Color32[width * height];
        revision++;
    }

    public static Texture2D whiteTexture { get; } = Solid(Color.white);

    /// <summary>Replaces the pixels with a PNG picture; false (pixels kept) when the data is not a readable PNG.</summary>
    public bool LoadImage(byte[] data)
    {
        Color32[] top;
        int w, h;
        try { top = Png.Decode(data, out w, out h); }
        catch (InvalidDataException) { return false; }
        Reinitialize(w, h);
        for (var y = 0; y < h; y++) Array.Copy(top, (h - 1 - y) * w, _pixels, y * w, w);
        return true;
    }

    /// <summary>A texture from a PNG file, or null when it cannot be read.</summary>
    public static Texture2D? LoadPng(string path)
    {
        if (!File.Exists(path)) return null;
        var t = new Texture2D(1, 1) { name = Path.GetFileNameWithoutExtension(path) };
        return t.LoadImage(File.ReadAllBytes(path)) ? t : null;
    }

    /// <summary>The pixels as PNG bytes.</summary>
    public byte[] EncodeToPNG()
    {
        var top = new Color32[_pixels.Length];
        for (var y = 0; y < height; y++) Array.Copy(_pixels, (height - 1 - y) * width, top, y * width, width);
        return Png.Encode(top, width, height);
    }

    public static Texture2D Solid(Color c)
    {
        var t = new Texture2D(1, 1);
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }
}

/// <summary>A font file and the size it is asked for; glyphs are built by the window backend.</summary>
public sealed class Font : Asset
{
    public string path { get; }
    public int fontSize { get; }
    public object? nativeHandle { get; set; }

    /// <summary>The bundled font (Latin, Turkish, Cyrillic and Arabic glyphs), copied next to the program.</summary>
    public static string DefaultPath { get; } = Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf");

    public static Font CreateDefault(int fontSize = 16) => new(DefaultPath, fontSize);

    /// <summary>The bundled font for what the default lacks: emoji, symbols, arrows and dingbats.</summary>
    public static string FallbackPath { get; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Symbola.ttf");

    public Font(string path, int fontSize = 16)
    {
        this.path = path;
        this.fontSize = fontSize;
        name = Path.GetFileNameWithoutExtension(path);
    }
}
