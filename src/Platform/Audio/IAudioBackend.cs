namespace Brakmoor.Platform;

/// <summary>
/// A sound device. Voices are fire-and-forget handles (0 = none); the engine keeps its own clock of what plays,
/// so a device that is missing or silent changes nothing the game sees.
/// </summary>
public interface IAudioBackend
{
    bool Ready { get; }
    int Play(AudioClip clip, float volume, float pitch, float pan);
    void SetVoice(int voice, float volume, float pitch, float pan);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);

    int OpenMusic(string path, out float lengthSeconds);
    void PlayMusic(int music, float volume, bool loop);
    void SetMusicVolume(int music, float volume);
    void StopMusic(int music);
    void PauseMusic(int music, bool paused);
    /// <summary>Feeds streams; called once a frame.</summary>
    void Update();
    void Close();
}

/// <summary>No sound at all: used headless and when the machine has no sound device.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private int _next;
    public bool Ready => false;
    public int Play(AudioClip clip, float volume, float pitch, float pan) => ++_next;
    public void SetVoice(int voice, float volume, float pitch, float pan) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }

    public int OpenMusic(string path, out float lengthSeconds)
    {
        lengthSeconds = 0f;
        try
        {
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && File.Exists(path))
            {
                var (s, ch, hz) = WavReader.Read(File.ReadAllBytes(path));
                lengthSeconds = (float)s.Length / ch / hz;
            }
        }
        catch (InvalidDataException) { }
        return ++_next;
    }

    public void PlayMusic(int music, float volume, bool loop) { }
    public void SetMusicVolume(int music, float volume) { }
    public void StopMusic(int music) { }
    public void PauseMusic(int music, bool paused) { }
    public void Update() { }
    public void Close() { }
}

/// <summary>Loudness and balance of a positioned source heard by a listener.</summary>
public static class AudioMath
{
    /// <summary>Inverse-distance fall-off, full inside <paramref name="minDistance"/>, silent beyond <paramref name="maxDistance"/>.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (distance >= maxDistance) return 0f;
        if (distance <= minDistance) return 1f;
        return Math.Clamp(minDistance / distance, 0f, 1f);
    }

    /// <summary>Pan -1 (left) .. 1 (right) from the source's direction in the listener's frame.</summary>
    public static float Pan(Vector3 source, Vector3 listenerPos, Quaternion listenerRot)
    {
        var local = Quaternion.Inverse(listenerRot) * (source - listenerPos);
        var m = local.magnitude;
        return m < 1e-4f ? 0f : Math.Clamp(local.x / m, -1f, 1f);
    }
}
