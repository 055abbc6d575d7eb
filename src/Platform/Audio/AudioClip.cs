namespace Brakmoor.Platform;

/// <summary>Sound data: float samples (interleaved by channel), from a file or generated in code.</summary>
public sealed class AudioClip : Asset
{
    private float[] _samples;

    public int channels { get; }
    public int frequency { get; }
    /// <summary>Sample frames (one per channel group).</summary>
    public int samples => channels <= 0 ? 0 : _samples.Length / channels;
    public float length => frequency <= 0 ? 0f : (float)samples / frequency;
    public string? path { get; }
    /// <summary>Bumped by SetData so the sound device reloads the clip.</summary>
    public int revision { get; private set; }
    public bool loadInBackground => false;

    internal float[] RawSamples => _samples;

    private AudioClip(string name, float[] data, int channels, int frequency, string? path)
    {
        this.name = name;
        _samples = data;
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
        this.path = path;
    }

    /// <summary>A clip from samples in -1..1, interleaved when there is more than one channel.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
        => new(name, (float[])samples.Clone(), channels, frequency, null);

    /// <summary>An empty clip of <paramref name="lengthSamples"/> frames, to be filled with SetData.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
        => new(name, new float[Math.Max(0, lengthSamples) * Math.Max(1, channels)], channels, frequency, null);

    public bool SetData(float[] data, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (start < 0 || start > _samples.Length) return false;
        Array.Copy(data, 0, _samples, start, Math.Min(data.Length, _samples.Length - start));
        revision++;
        return true;
    }

    public bool GetData(float[] data, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (start < 0 || start > _samples.Length) return false;
        Array.Copy(_samples, start, data, 0, Math.Min(data.Length, _samples.Length - start));
        return true;
    }

    /// <summary>
    /// Loads a sound file. WAV is read here; other formats (OGG) are decoded by the sound device when one is installed.
    /// An unreadable file gives an empty clip and a warning, never an exception in game code.
    /// </summary>
    public static AudioClip Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                var (data, ch, hz) = WavReader.Read(File.ReadAllBytes(path));
                return new AudioClip(name, data, ch, hz, path);
            }
            if (Decoder?.Invoke(path) is { } decoded) return new AudioClip(name, decoded.Samples, decoded.Channels, decoded.Frequency, path);
            Debug.LogWarning("No decoder for sound file " + path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Could not read sound " + path + ": " + e.Message);
        }
        return new AudioClip(name, [], 1, 44100, path);
    }

    /// <summary>Set by a sound backend that can decode compressed files.</summary>
    public static Func<string, (float[] Samples, int Channels, int Frequency)?>? Decoder;
}
