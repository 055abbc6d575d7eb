/*
 * Plays clips and streamed music through raylib behind integer ids. Play gets an alias of the
 * clip's loaded sound from FreeAlias, which loads the clip at first use or after a revision
 * change, and files it under a new id for SetVoice, Stop, Pause and Resume to look up. Music is
 * opened by OpenMusic, started by PlayMusic and kept fed by Update. An id is returned even when
 * nothing can be played; it is then missing from the dictionaries, and later calls with it do
 * nothing.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>
/// Sound through raylib. With no sound device it stays silent and every call is a no-op; the engine's
/// clocks decide what counts as playing either way.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int AliasesPerClip = 8;
    /// <summary>
    /// Keyed by clip identity. Aliases share the sample data of their Sound, so they have to be
    /// unloaded before it.
    /// </summary>
    private readonly Dictionary<AudioClip, (int Revision, Sound Sound, List<Sound> Aliases)> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> _voices = new();
    private readonly Dictionary<int, (Music Music, bool Loop)> _music = new();
    private int _next;

    public bool Ready { get; }

    public RaylibAudio(bool tryDevice)
    {
        if (!tryDevice) return;
        RL.InitAudioDevice();
        Ready = RL.IsAudioDeviceReady();
    }

    /// <summary>Whether a sound device may exist; opening none at all avoids pages of driver errors on machines without one.</summary>
    public static bool DeviceLikely()
    {
        // Outside Linux a device is assumed. On Linux one sign is enough: an entry in /dev/snd,
        // PULSE_SERVER being set, or a PulseAudio or PipeWire socket in the runtime directory.
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var xdg = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(xdg) && (File.Exists(Path.Combine(xdg, "pulse", "native")) || File.Exists(Path.Combine(xdg, "pipewire-0")));
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan)
    {
        // The id is taken before the checks, so a silent play still returns a non-zero handle.
        var id = ++_next;
        if (!Ready || clip.samples == 0) return id;
        var alias = FreeAlias(clip);
        if (alias is not { } s) return id;
        RL.SetSoundVolume(s, volume);
        RL.SetSoundPitch(s, pitch);
        // PanFor turns the range round: -1 gives 1, 0 gives 0.5 and 1 gives 0.
        RL.SetSoundPan(s, PanFor(pan));
        RL.PlaySound(s);
        _voices[id] = s;
        // Voices that end by themselves stay in the table, so it is cut by 64 once it passes 256.
        // A dropped id no longer reaches its sound.
        if (_voices.Count > 256) foreach (var k in _voices.Keys.Take(64).ToArray()) _voices.Remove(k);
        return id;
    }

    // raylib's balance runs from 1 (left) to 0 (right).
    private static float PanFor(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    private Sound? FreeAlias(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var e) || e.Revision != clip.revision)
        {
            // For a clip not seen before, e is the default with null Aliases, so this unloads just
            // the sounds of an outdated revision.
            if (e.Aliases is not null) { foreach (var a in e.Aliases) RL.UnloadSoundAlias(a); RL.UnloadSound(e.Sound); }
            e = (clip.revision, Load(clip), new List<Sound>());
            // Stored before the validity test, so a clip that failed to load is not tried again
            // until its revision changes.
            _clips[clip] = e;
        }
        if (!RL.IsSoundValid(e.Sound)) return null;
        foreach (var a in e.Aliases) if (!RL.IsSoundPlaying(a)) return a;
        // With all eight aliases busy the first is handed out again, and playing it cuts off what
        // it was playing.
        if (e.Aliases.Count >= AliasesPerClip) return e.Aliases[0];
        var alias = RL.LoadSoundAlias(e.Sound);
        e.Aliases.Add(alias);
        return alias;
    }

    private static Sound Load(AudioClip clip)
    {
        var data = clip.RawSamples;
        var bytes = (uint)(data.Length * sizeof(float));
        // The samples go into raylib's own memory because UnloadWave frees it. LoadSoundFromWave
        // makes its own copy, so the wave can be released straight after.
        var mem = RL.MemAlloc(bytes);
        fixed (float* p = data) Buffer.MemoryCopy(p, mem, bytes, bytes);
        var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)clip.channels, Data = mem };
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        return sound;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (!_voices.TryGetValue(voice, out var s)) return;
        RL.SetSoundVolume(s, volume);
        RL.SetSoundPitch(s, pitch);
        RL.SetSoundPan(s, PanFor(pan));
    }

    /// <summary>
    /// Stop also forgets the voice, so later calls with its id do nothing.
    /// </summary>
    public void Stop(int voice) { if (_voices.Remove(voice, out var s)) RL.StopSound(s); }
    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var s)) RL.PauseSound(s); }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var s)) RL.ResumeSound(s); }

    public int OpenMusic(string path, out float lengthSeconds)
    {
        lengthSeconds = 0f;
        var id = ++_next;
        if (!Ready || !File.Exists(path)) return id;
        var m = RL.LoadMusicStream(path);
        if (!RL.IsMusicValid(m)) return id;
        lengthSeconds = RL.GetMusicTimeLength(m);
        _music[id] = (m, true);
        return id;
    }

    public void PlayMusic(int music, float volume, bool loop)
    {
        if (!_music.TryGetValue(music, out var e)) return;
        e.Music.Looping = loop;
        // Music is a struct and e is a copy, so the changed Looping has to be written back for
        // Update to pass it on.
        _music[music] = (e.Music, loop);
        RL.SetMusicVolume(e.Music, volume);
        RL.PlayMusicStream(e.Music);
    }

    public void SetMusicVolume(int music, float volume) { if (_music.TryGetValue(music, out var e)) RL.SetMusicVolume(e.Music, volume); }
    public void StopMusic(int music) { if (_music.TryGetValue(music, out var e)) RL.StopMusicStream(e.Music); }

    public void PauseMusic(int music, bool paused)
    {
        if (!_music.TryGetValue(music, out var e)) return;
        if (paused) RL.PauseMusicStream(e.Music); else RL.ResumeMusicStream(e.Music);
    }

    public void Update()
    {
        // raylib streams music in small buffers that run dry unless they are refilled regularly.
        foreach (var e in _music.Values) RL.UpdateMusicStream(e.Music);
    }

    /// <summary>Decodes a compressed file (OGG, MP3) into float samples.</summary>
    public static (float[] Samples, int Channels, int Frequency)? Decode(string path)
    {
        if (!File.Exists(path)) return null;
        var wave = RL.LoadWave(path);
        if (!RL.IsWaveValid(wave)) return null;
        // SampleCount is per channel: 1000 in stereo makes 2000 floats.
        var n = (int)(wave.SampleCount * wave.Channels);
        var samples = RL.LoadWaveSamples(wave);
        var result = new float[n];
        // Copied into managed memory before the native samples are freed.
        new ReadOnlySpan<float>(samples, n).CopyTo(result);
        RL.UnloadWaveSamples(samples);
        var info = ((int)wave.Channels, (int)wave.SampleRate);
        RL.UnloadWave(wave);
        return (result, info.Item1, info.Item2);
    }

    public void Close()
    {
        // Without a device nothing was loaded, so there is nothing to release. Otherwise sounds
        // and streams go before the device that owns their buffers.
        if (!Ready) return;
        foreach (var e in _clips.Values) { foreach (var a in e.Aliases) RL.UnloadSoundAlias(a); RL.UnloadSound(e.Sound); }
        foreach (var e in _music.Values) RL.UnloadMusicStream(e.Music);
        _clips.Clear(); _music.Clear(); _voices.Clear();
        RL.CloseAudioDevice();
    }
}
