namespace Brakmoor.Game.Lobby;

/// <summary>Plays a clip when an animation state is entered, on the audio source of the animated object.</summary>
public sealed class PlaySoundScript
{
    public AudioClip? soundClip;

    /// <summary>Called by whatever drives the object's animation states when the state carrying this is entered.</summary>
    public void OnStateEnter(SceneObject animated, int layerIndex)
    {
        var source = animated.GetComponent<AudioSource>();
        if (source == null) return;
        source.clip = soundClip;
        source.Play();
    }
}
