/*
 * Checks sound playback against simulated time, with no sound device. The playback tests take a
 * host and device from TestDevices, install the headless backend on the device, build sources
 * inside d.Run, then let host.RunFor move the clock and read isPlaying. The backend must be
 * installed before a source or stream is made. The last two tests call AudioMath directly and need
 * neither host nor device.
 */
using Brakmoor.Platform.Backends.Headless;
using Brakmoor.Platform.Tests.Core;

namespace Brakmoor.Platform.Tests.Rendering;

public class AudioTests
{
    /// <summary>
    /// At 1000 mono samples a second the sample count is the length in milliseconds: Tone(0.4f)
    /// holds 400 silent samples.
    /// </summary>
    private static AudioClip Tone(float seconds) => AudioClip.Create("tone", new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The 0.4 s clip lasts 0.2 s at pitch 2, so each row is still playing at the 0.1 s check. The
    /// totals are then 0.6 s, 0.4 s and, looping, 2.1 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, false)]
    [InlineData(false, 2f, 0.3f, false)]   // twice the pitch, half the time
    [InlineData(true, 1f, 2.0f, true)]
    public void IsPlayingFollowsTheClipOnTheRealClock(bool loop, float pitch, float afterSeconds, bool playing)
    {
        var (host, d) = TestDevices.One();
        HeadlessBackend.Install(d);
        var src = d.Run(() =>
        {
            var s = new SceneObject("s").AddComponent<AudioSource>();
            s.clip = Tone(0.4f);
            s.loop = loop;
            s.pitch = pitch;
            s.Play();
            return s;
        });
        Assert.True(src.isPlaying);
        host.RunFor(0.1f);
        Assert.True(src.isPlaying);
        host.RunFor(afterSeconds);
        Assert.Equal(playing, src.isPlaying);
    }

    [Fact]
    public void PauseStopsTheClockAndStopResets()
    {
        var (host, d) = TestDevices.One();
        HeadlessBackend.Install(d);
        var src = d.Run(() => { var s = new SceneObject("s").AddComponent<AudioSource>(); s.clip = Tone(0.3f); s.Play(); s.Pause(); return s; });
        host.RunFor(1f);
        Assert.False(src.isPlaying);
        // The second spent paused is longer than the 0.3 s clip, so playing again here shows that
        // paused time was not counted.
        src.UnPause();
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectTurnsOn()
    {
        var (host, d) = TestDevices.One();
        HeadlessBackend.Install(d);
        d.Run(() =>
        {
            var go = new SceneObject("s");
            // The object is off before the source is added, so the clip is in place by the time
            // activation starts it without a call to Play.
            go.SetActive(false);
            var s = go.AddComponent<AudioSource>();
            s.clip = Tone(1f);
            Assert.False(s.isPlaying);
            go.SetActive(true);
            Assert.True(s.isPlaying);
        });
    }

    [Fact]
    public void MusicPlaysForItsLengthWithoutASoundDevice()
    {
        var (host, d) = TestDevices.One();
        HeadlessBackend.Install(d);
        var path = Path.Combine(d.DataPath, "tune.wav");
        // One byte per sample, one channel and 8000 samples a second make these 8000 bytes last
        // exactly 1 s.
        var samples = new byte[8000];
        // The writer must be disposed before MusicStream opens the same path, or the file may be
        // locked or incomplete.
        using (var w = new BinaryWriter(File.Create(path)))
        {
            w.Write("RIFF"u8); w.Write(36 + samples.Length); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
            w.Write("data"u8); w.Write(samples.Length); w.Write(samples);
        }
        var music = d.Run(() => new MusicStream(path) { loop = false });
        music.Play();
        Assert.Equal(1f, music.length, 3);
        host.RunFor(0.5f);
        Assert.True(music.isPlaying);
        host.RunFor(0.6f);
        Assert.False(music.isPlaying);
    }

    /// <summary>
    /// Full gain inside min, min / distance between the two (1 / 4 = 0.25), and silence past max.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 500f, 1f)]
    [InlineData(4f, 1f, 500f, 0.25f)]
    [InlineData(600f, 1f, 500f, 0f)]
    public void DistanceFallsOff(float distance, float min, float max, float gain)
        => Assert.Equal(gain, AudioMath.Attenuation(distance, min, max), 4);

    [Fact]
    public void PanFollowsTheListenersRight()
    {
        Assert.Equal(1f, AudioMath.Pan(new Vector3(5, 0, 0), Vector3.zero, Quaternion.identity), 4);
        // Half a turn about y points the listener's right along -x, so the same source moves to
        // the left ear.
        Assert.Equal(-1f, AudioMath.Pan(new Vector3(5, 0, 0), Vector3.zero, Quaternion.Euler(0, 180, 0)), 4);
    }
}
