/*
 * Keeps the clocks of playing sources and music and works out the volume and pan a source is to be
 * heard with. Sources and streams enter through Track; FrameEnd advances them by unscaled time,
 * drops those whose Advance returns false, then lets the backend feed its streams. MusicStream
 * counts its own position, so time and isPlaying come from this clock and not from the sound
 * device. Its backend handle is opened by Play, and until then volume, pause and stop change just
 * the stream's own fields.
 */
namespace Brakmoor.Platform;

/// <summary>Keeps a device's sources and music on their clocks and passes volume and balance to the sound device.</summary>
public sealed class AudioSystem : DeviceSystem
{
    /// <summary>
    /// Membership goes by identity, so tracking a source twice keeps one entry.
    /// </summary>
    private readonly HashSet<AudioSource> _active = new(ReferenceEqualityComparer.Instance);
    private readonly List<MusicStream> _music = new();
    private AudioListener? _listener;

    public AudioSystem() : this(new SilentAudio()) { }
    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }
    public int PlayingSources => _active.Count;

    internal void Track(AudioSource s) => _active.Add(s);
    internal void Track(MusicStream m) { if (!_music.Contains(m)) _music.Add(m); }

    /// <summary>Volume and pan for a source now, from its settings, the listener and its position.</summary>
    internal (float Volume, float Pan) Mix(AudioSource s, float baseVolume)
    {
        var v = s.mute ? 0f : Math.Clamp(baseVolume, 0f, 1f);
        // AudioListener.volume is static, so it is read with this device entered.
        using (Device.Enter()) v *= AudioListener.volume;
        var pan = s.panStereo;
        var blend = Mathf.Clamp01(s.spatialBlend);
        if (blend > 0f && Listener() is { } l)
        {
            var lp = l.transform.position;
            var sp = s.transform.position;
            var gain = AudioMath.Attenuation((sp - lp).magnitude, s.minDistance, s.maxDistance);
            // Fades from the flat volume to the distance-based one: blend 0.5 and gain 0.2 give a
            // factor of 0.5 + 0.1 = 0.6.
            v *= 1f - blend + blend * gain;
            pan = Math.Clamp(pan * (1f - blend) + blend * AudioMath.Pan(sp, lp, l.transform.rotation), -1f, 1f);
        }
        return (v, pan);
    }

    private AudioListener? Listener()
    {
        // The scene is searched again once the cached listener is gone or inactive; with none
        // found, Mix leaves the source unpositioned.
        if (_listener is not null && _listener.isActiveAndEnabled) return _listener;
        _listener = Device.FindObjectOfType<AudioListener>(false);
        return _listener;
    }

    public override void FrameEnd()
    {
        var dt = Device.Clock.unscaledDeltaTime;
        bool paused;
        using (Device.Enter()) paused = AudioListener.pause;
        // The loop runs over a copy because it removes from the set; the count test spares that
        // allocation when nothing plays.
        if (_active.Count > 0)
            foreach (var s in _active.ToArray())
            {
                if (s.destroyed) { _active.Remove(s); continue; }
                // Skipped but still tracked, so the source resumes from where its clock stood.
                if (paused && !s.ignoreListenerPause) continue;
                if (!s.Advance(this, dt)) _active.Remove(s);
            }
        foreach (var m in _music.ToArray())
            if (!m.Advance(dt)) _music.Remove(m);
        Backend.Update();
    }

    public override void SceneUnloading() => _listener = null;
}

/// <summary>A long piece of music streamed from a file (menus); one per tune.</summary>
public sealed class MusicStream : Asset
{
    private readonly Device _device;
    private int _handle;
    private bool _paused;
    private float _volume = 1f;

    public string path { get; }
    public bool loop { get; set; } = true;
    /// <summary>Seconds; 0 when the device could not tell (then it plays until stopped).</summary>
    public float length { get; private set; }
    public float time { get; private set; }
    public bool isPlaying { get; private set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            if (_handle != 0) Sys?.Backend.SetMusicVolume(_handle, _volume);
        }
    }

    public MusicStream(string path)
    {
        this.path = path;
        name = Path.GetFileNameWithoutExtension(path);
        _device = Device.Current;
    }

    private AudioSystem? Sys => _device.TryGetSystem<AudioSystem>();

    public void Play()
    {
        // With no audio system the stream reports playing but is not tracked, so its time stands
        // still.
        if (Sys is not { } sys) { isPlaying = true; return; }
        if (_handle == 0) { _handle = sys.Backend.OpenMusic(path, out var len); length = len; }
        sys.Backend.PlayMusic(_handle, _volume, loop);
        time = 0f;
        isPlaying = true;
        _paused = false;
        sys.Track(this);
    }

    public void Stop()
    {
        // The handle is kept, so a later Play reuses it without opening the file again.
        if (_handle != 0) Sys?.Backend.StopMusic(_handle);
        isPlaying = false;
        time = 0f;
    }

    public void Pause(bool paused)
    {
        _paused = paused;
        if (_handle != 0) Sys?.Backend.PauseMusic(_handle, paused);
    }

    internal bool Advance(float dt)
    {
        if (!isPlaying) return false;
        if (_paused) return true;
        time += dt;
        if (length > 0f && time >= length)
        {
            // The remainder keeps the overshoot: at length 10, a time of 10.3 becomes 0.3.
            if (loop) time %= length;
            else { isPlaying = false; return false; }
        }
        return true;
    }
}
