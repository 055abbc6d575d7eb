namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    /// <summary>The lobby's click and level-up sounds (scene values).</summary>
    public AudioClip? ClickSong, Rewards;
    /// <summary>The audio source beside the controller.</summary>
    internal AudioSource? thisAudioSource;

    /// <summary>Lobby clicks played so far.</summary>
    internal int clicks;

    private void PlayClick()
    {
        clicks++;
        if (!thisAudioSource) return;
        thisAudioSource!.clip = ClickSong;
        thisAudioSource.Play();
    }

    private void PlayRewards()
    {
        if (!thisAudioSource || Rewards is null) return;
        thisAudioSource!.clip = Rewards;
        thisAudioSource.Play();
    }

    /// <summary>A short generated tone: the lobby ships no sound files.</summary>
    internal static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.3f)
    {
        const int rate = 22050;
        var n = (int)(rate * seconds);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var envelope = 1f - (float)i / n;
            samples[i] = MathF.Sin(2f * MathF.PI * frequency * t) * envelope * volume;
        }
        return AudioClip.Create(name, samples, 1, rate);
    }
}
