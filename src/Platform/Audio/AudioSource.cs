/*
 * Keeps a play clock for a clip and drives a voice on the sound backend beside it. Play starts the
 * voice and registers the source through Track; Advance then moves the clock by real time,
 * refreshes the voice's mix, and restarts or stops at the clip's end. One-shots run on countdowns
 * of their own, which Pause and Stop leave alone. The listener's volume and pause flag are static,
 * held in one DeviceLocal pair.
 */
namespace Brakmoor.Platform;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>
/// Plays a clip. Whether it is playing follows the clip's length in real time (times pitch), on every device,
/// with or without a sound card.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>
    /// 0 means no voice is held; Pause, UnPause and Advance then skip the backend.
    /// </summary>
    private int _voice;
    private bool _playing, _paused;
    private readonly List<(int Voice, float Left)> _oneShots = new();

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    public bool loop;
    public bool playOnAwake = true;
    /// <summary>0 = heard the same everywhere, 1 = fully positioned.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float panStereo;
    public int priority = 128;
    public bool ignoreListenerPause;
    public bool bypassEffects;

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }
    public bool isPlaying => _playing && !_paused;

    private AudioSystem? System => gameObject.device.TryGetSystem<AudioSystem>();

    public void Play()
    {
        // The old voice goes first, since StartVoice overwrites _voice and the number needed to
        // stop it would be lost.
        StopVoice();
        if (clip is null) { _playing = false; return; }
        time = 0f;
        _playing = true;
        _paused = false;
        StartVoice();
    }

    public void PlayDelayed(float delay) => Invoke(nameof(Play), delay);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || System is not { } sys) return;
        var (v, p) = sys.Mix(this, volume * volumeScale);
        var voice = sys.Backend.Play(oneShot, v, Math.Max(0.01f, pitch), p);
        // Time left is scaled by pitch: 3 s at pitch 1.5 lasts 2 s. The 0.01 floor keeps a zero
        // pitch from dividing by zero.
        _oneShots.Add((voice, oneShot.length / Math.Max(0.01f, MathF.Abs(pitch))));
        sys.Track(this);
    }

    public void Stop()
    {
        StopVoice();
        _playing = false;
        _paused = false;
        time = 0f;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_voice != 0) System?.Backend.Pause(_voice);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_voice != 0) System?.Backend.Resume(_voice);
    }

    private void StartVoice()
    {
        if (System is not { } sys || clip is null) return;
        var (v, p) = sys.Mix(this, volume);
        _voice = sys.Backend.Play(clip, v, Math.Max(0.01f, pitch), p);
        sys.Track(this);
    }

    private void StopVoice()
    {
        if (_voice != 0) System?.Backend.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Advances the play clock; false once nothing of this source plays any more.</summary>
    internal bool Advance(AudioSystem sys, float realDt)
    {
        // Runs backwards so RemoveAt does not shift entries still to be visited. The countdown
        // goes on while the source is paused.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, left) = _oneShots[i];
            left -= realDt;
            if (left <= 0) _oneShots.RemoveAt(i); else _oneShots[i] = (voice, left);
        }
        if (_playing && !_paused && clip is not null)
        {
            time += realDt * MathF.Abs(pitch);
            if (time >= clip.length)
            {
                // A zero-length clip stops even when looping, as a remainder by 0 would make the
                // clock NaN.
                if (loop && clip.length > 0f)
                {
                    // Keeps the overshoot: at 2.1 s in a 2 s clip the clock goes on from 0.1.
                    time %= clip.length;
                    StopVoice();
                    StartVoice();
                }
                else Stop();
            }
            else if (_voice != 0)
            {
                var (v, p) = sys.Mix(this, volume);
                sys.Backend.SetVoice(_voice, v, Math.Max(0.01f, pitch), p);
            }
        }
        // A paused source still has _playing set, so it is not reported as finished.
        return _playing || _oneShots.Count > 0;
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip is not null && !_playing) Play();
    }

    public override void OnDisable() => Stop();
    public override void OnDestroy() => Stop();

    internal override void AfterClone()
    {
        base.AfterClone();
        // Drops the voice number without a backend Stop, which could silence a voice the cloned
        // source still holds.
        _voice = 0;
        _playing = _paused = false;
        time = 0f;
    }
}

/// <summary>Where the player's ears are; positioned sources are heard relative to it.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly DeviceLocal<(float Volume, bool Pause)> State = new((1f, false));

    /// <summary>
    /// Each setter writes the whole pair, carrying the other half over; a volume of 1.5 is stored
    /// as 1.
    /// </summary>
    public static float volume { get => State.Value.Volume; set => State.Value = (Mathf.Clamp01(value), State.Value.Pause); }
    public static bool pause { get => State.Value.Pause; set => State.Value = (State.Value.Volume, value); }
}
