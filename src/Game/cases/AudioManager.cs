/*
 * Plays the case game's named effects and its looping playlist, and keeps the two switches and two
 * volumes that go into the save. Start makes one source per Sound and starts the music coroutine;
 * PlaySound then finds an effect by name. The toggles and volume setters change the live fields
 * and ask SaveLoadManager to save, while GetSaveData and LoadSaveData copy those fields to and
 * from ClassSaveData. Loading may come before or after Start, since both end up applying the
 * volumes to the sources that exist.
 */
using System.Collections;
using Brakmoor.Game.Cases.Quenwick;

namespace Brakmoor.Game.Cases;

/// <summary>One named sound effect; its source is made when the manager starts.</summary>
[Serializable]
public sealed class Sound
{
    public string soundName = "";
    public AudioClip? audioClip;
    public float volume = 1f;
    public float pitch = 1f;
    public AudioSource? audioSource;
}

[Serializable] public sealed class SoundList : ReorderableArray<Sound> { }
[Serializable] public sealed class AudioClipList : ReorderableArray<AudioClip> { }

/// <summary>Named effects, the music playlist, the two switches and the two volumes (all saved).</summary>
public sealed class AudioManager : Behaviour
{
    private static readonly DeviceLocal<AudioManager?> _instance = new((AudioManager?)null);
    public static AudioManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public struct ClassSaveData
    {
        public bool soundOn, musicOn;
        public float soundVolume, musicVolume;
    }

    public SoundList sounds = new();
    public AudioSource? musicSource;
    public AudioClipList soundTracks = new();
    /// <summary>
    /// The copy made at the last load or GetSaveData. The live values are the fields below, so
    /// changing this alone alters nothing that is heard.
    /// </summary>
    public ClassSaveData classSaveData;
    public bool soundOn = true;
    public bool musicOn = true;
    public float soundVolume = 1f;
    public float musicVolume = 1f;
    private int selectedSoundTrack;
    private bool _sourcesBuilt;

    public override void Awake()
    {
        // An instance that is already set and alive stays, so a second manager does not take its
        // place.
        if (!instance) instance = this;
    }

    public override void Start()
    {
        var holder = new SceneObject("Sounds", transform);
        foreach (var s in sounds)
        {
            var source = new SceneObject(s.soundName, holder.transform).AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = s.audioClip;
            source.volume = s.volume;
            source.pitch = s.pitch;
            s.audioSource = source;
        }
        _sourcesBuilt = true;
        // Replaces the per-effect volumes set above with soundVolume, and catches up on values
        // loaded before the sources existed.
        ApplyVolumes();
        StartCoroutine(PlayMusic());
    }

    public override void Update()
    {
        // Mutes instead of stopping, because PlayMusic takes a stopped source as a finished track
        // and would move on to the next.
        if (musicSource) musicSource!.mute = !musicOn;
    }

    /// <summary>Plays the first effect of that exact name from its start; nothing while sound is off.</summary>
    public void PlaySound(string name)
    {
        if (!soundOn) return;
        foreach (var s in sounds)
        {
            if (!string.Equals(s.soundName, name, StringComparison.Ordinal)) continue;
            if (s.audioSource) s.audioSource!.Play();
            return;
        }
    }

    /// <summary>One track after another in list order, from the first again after the last; a muted track still runs.</summary>
    private IEnumerator PlayMusic()
    {
        if (soundTracks.Count == 0 || !musicSource) yield break;
        // With three tracks the index runs 0, 1, 2, and the 3 left after the last one wraps to 0
        // here.
        if (selectedSoundTrack >= soundTracks.Count) selectedSoundTrack = 0;
        var source = musicSource!;
        source.loop = false;
        source.clip = soundTracks[selectedSoundTrack];
        source.Play();
        selectedSoundTrack++;
        // A destroyed source also ends the wait; the PlayMusic started next then finds no source
        // and the chain ends.
        yield return new WaitUntil(() => !source || !source.isPlaying);
        StartCoroutine(PlayMusic());
    }

    public void ToggleSound()
    {
        if (soundOn)
        {
            // The click has to come before the switch goes off and, in the other branch, after it
            // goes on, as PlaySound does nothing while soundOn is false.
            PlaySound("UIClick");
            soundOn = false;
        }
        else
        {
            soundOn = true;
            PlaySound("UIClick");
        }
        SaveLoadManager.instance?.Save();
    }

    public void ToggleMusic()
    {
        PlaySound("UIClick");
        musicOn = !musicOn;
        SaveLoadManager.instance?.Save();
    }

    public void UpdateSoundVolume(float value)
    {
        soundVolume = value;
        foreach (var s in sounds)
            if (s.audioSource) s.audioSource!.volume = value;
        SaveLoadManager.instance?.Save();
    }

    public void UpdateMusicVolume(float value)
    {
        musicVolume = value;
        if (musicSource) musicSource!.volume = value;
        SaveLoadManager.instance?.Save();
    }

    /// <summary>Puts the saved volumes on the sources, without saving: a loaded volume is heard at once.</summary>
    private void ApplyVolumes()
    {
        if (musicSource) musicSource!.volume = musicVolume;
        if (!_sourcesBuilt) return;
        foreach (var s in sounds)
            if (s.audioSource) s.audioSource!.volume = soundVolume;
    }

    /// <summary>
    /// Reads the music volume from the source, so it gives the level the scene set only as long as
    /// ApplyVolumes has not put musicVolume there.
    /// </summary>
    public ClassSaveData DefaultSaveData() => new()
    {
        soundOn = true,
        musicOn = true,
        soundVolume = 1f,
        musicVolume = musicSource ? musicSource!.volume : 1f,
    };

    public ClassSaveData GetSaveData()
    {
        classSaveData = new ClassSaveData { soundOn = soundOn, musicOn = musicOn, soundVolume = soundVolume, musicVolume = musicVolume };
        return classSaveData;
    }

    public void LoadSaveData(SaveData data)
    {
        classSaveData = data.audioManagerSaveData;
        soundOn = classSaveData.soundOn;
        musicOn = classSaveData.musicOn;
        soundVolume = classSaveData.soundVolume;
        musicVolume = classSaveData.musicVolume;
        // The volumes take effect now; a changed musicOn reaches the source at the next Update.
        ApplyVolumes();
    }
}
