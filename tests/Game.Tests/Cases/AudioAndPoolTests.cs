/*
 * Checks the sound manager and the object pooler on headless devices. The Audio and Pooler helpers
 * build their object inactive, fill in its fields and only then activate it, so the component
 * wakes with its setup complete. The sound tests step time by hand or call the manager directly,
 * and one opens the whole case scene from a prepared save. The pool test asks for more objects
 * than the pool starts with.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Cases;

public class AudioAndPoolTests
{
    /// <summary>
    /// A clip of zeros at 1000 samples a second, so 0.5 seconds makes 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>A sound manager on its own device with a silent sound backend.</summary>
    private static (HeadlessHost Host, Device D, AudioManager A) Audio(Action<AudioManager> setup)
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        d.GetOrAddSystem<AudioSystem>();
        var a = d.Run(() =>
        {
            var go = new SceneObject("Audio");
            go.SetActive(false);
            var a = go.AddComponent<AudioManager>();
            a.musicSource = new SceneObject("Music", go.transform).AddComponent<AudioSource>();
            a.musicSource.playOnAwake = false;
            setup(a);
            go.SetActive(true);
            return a;
        });
        // One frame lets the manager start before the caller looks at it.
        host.RunFrames(1);
        return (host, d, a);
    }

    [Fact]
    public void The_playlist_plays_in_order_and_starts_over_without_stalling_even_muted()
    {
        var (host, d, a) = Audio(a => a.soundTracks.CopyFrom([Clip("1", 0.5f), Clip("2", 0.3f), Clip("3", 0.4f)]));
        var heard = new List<string>();
        // 160 steps of 0.02 make 3.2 seconds. One round of the tracks lasts 1.2, so the seventh
        // entry is due at about 2.4, which leaves room for small gaps between tracks. Sound is
        // muted 0.8 seconds in.
        for (var i = 0; i < 160; i++)
        {
            if (i == 40) d.Run(() => a.musicOn = false);
            host.Step(0.02f);
            var name = a.musicSource!.clip!.name;
            // Notes a name only when it changes, which gives one entry for each track played.
            if (heard.Count == 0 || heard[^1] != name) heard.Add(name);
        }
        Assert.Equal(["1", "2", "3", "1", "2", "3", "1"], heard.Take(7));
        Assert.True(a.musicSource!.mute);
        Assert.True(a.musicSource.isPlaying);
    }

    private static Sound Effect(string name, float volume = 1f) => new() { soundName = name, audioClip = Clip(name, 0.2f), volume = volume };

    [Fact]
    public void Effects_play_by_their_exact_first_name_only_while_sound_is_on()
    {
        var twinA = Effect("Twin");
        var twinB = Effect("Twin");
        var click = Effect("UIClick", 0.3f);
        var (host, d, a) = Audio(a => a.sounds.CopyFrom([click, twinA, twinB, Effect("Other", 0.8f)]));
        d.Run(() => a.PlaySound("Twin"));
        Assert.True(twinA.audioSource!.isPlaying);
        Assert.False(twinB.audioSource!.isPlaying);
        // Had case been ignored or the search gone on past the playing twin, the second one could
        // have started here.
        d.Run(() => a.PlaySound("twin"));
        Assert.False(twinB.audioSource.isPlaying);

        // The switch clicks once either way: before it turns sound off, after it turns sound on.
        d.Run(() => a.ToggleSound());
        Assert.True(click.audioSource!.isPlaying);
        Assert.False(a.soundOn);
        // The click from the switch is still sounding, so it is stopped first; otherwise the check
        // could not tell whether PlaySound did anything.
        d.Run(() => { click.audioSource.Stop(); a.PlaySound("UIClick"); });
        Assert.False(click.audioSource.isPlaying);
        d.Run(() => a.ToggleSound());
        Assert.True(click.audioSource.isPlaying && a.soundOn);

        d.Run(() => a.UpdateSoundVolume(0.5f));
        // Click and Other began at 0.3 and 0.8, so the new volume replaces each effect's own
        // instead of scaling it.
        Assert.All(a.sounds, s => Assert.Equal(0.5f, s.audioSource!.volume));
        Assert.Equal(0.5f, a.soundVolume);
        host.RunFrames(1);
    }

    [Fact]
    public void A_loaded_volume_is_heard_at_once()
    {
        // The two volumes differ so that a mix-up between sound and music would show.
        var d = SaveGraphs.Make(Brakmoor.Game.Content.Cases.CaseCatalogue.SaveVersion, [], soundVolume: 0.3f, musicVolume: 0.7f);
        var rig = new CaseRig(SaveWriter.Write(d)).Open();
        var a = rig.Run(() => AudioManager.instance!);
        Assert.All(a.sounds, s => Assert.Equal(0.3f, s.audioSource!.volume));
        Assert.Equal(0.7f, a.musicSource!.volume);
    }

    private static (Device D, ObjectPooler P, SceneObject Holder) Pooler(int pools, int starting)
    {
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        return d.Run(() =>
        {
            var holder = new SceneObject("Holder");
            var go = new SceneObject("Pools");
            go.SetActive(false);
            var p = go.AddComponent<ObjectPooler>();
            for (var i = 0; i < pools; i++)
            {
                var template = Templates.Author(() => new SceneObject("Item" + i));
                // Only the first pool keeps its objects under the holder; the others go under the
                // pooler's own object, as the test looks up by name.
                p.poolItems.Add(new PoolItem { gameObjectToPool = template, startingPool = starting, customParent = i == 0, parentTransform = holder.transform });
            }
            go.SetActive(true);
            return (d, p, holder);
        });
    }

    [Fact]
    public void A_pool_hands_out_its_inactive_objects_first_then_grows_by_one_per_request()
    {
        var (d, p, holder) = Pooler(4, 20);
        Assert.NotNull(d.Run(() => SceneObject.Find("Object Pooler (4 items)")));
        Assert.Equal(20, holder.transform.childCount);
        Assert.Null(d.Run(() => SceneObject.Find("Object Pooler (4 items)")!.transform.Find("Item0")));
        Assert.NotNull(d.Run(() => SceneObject.Find("Object Pooler (4 items)")!.transform.Find("Item1")));

        // The starting 20 objects go out in list order and are active from then on, so request 21
        // finds none free and adds one at the end.
        var taken = d.Run(() => Enumerable.Range(0, 21).Select(_ => p.GetPooledObject("Item0")!).ToList());
        Assert.Equal(21, p.Pool("Item0")!.gameObjects.Count);
        Assert.Equal(p.Pool("Item0")!.gameObjects, taken);
        Assert.All(taken, o => Assert.True(o.activeSelf));
        Assert.Same(holder.transform, taken[20].transform.parent);

        // Switching an object off is all it takes to return it to the pool.
        d.Run(() => taken[5].SetActive(false));
        Assert.Same(taken[5], d.Run(() => p.GetPooledObject("Item0")));
        Assert.Null(d.Run(() => p.GetPooledObject("Nothing")));
        Assert.Equal(20, p.Pool("Item3")!.gameObjects.Count);
    }
}
