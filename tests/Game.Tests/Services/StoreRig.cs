using Brakmoor.Game.Cases;
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Services;
using Brakmoor.Game.Tests.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

/// <summary>One lobby over a fake advertising service, with its coin store, advertising component and save file.</summary>
internal sealed class StoreRig
{
    public readonly FakeAdService Service = new();
    public readonly LobbyRig Rig;

    public StoreRig(Action? prefs = null, bool loadAtOnce = true)
    {
        Service.loadAtOnce = loadAtOnce;
        Rig = new LobbyRig(1, d => d.Run(() =>
        {
            Advertising.Service = Service;
            // A day already under way, so the first-run reset does not clear the stored counts.
            ConnectMenu.WriteDeadline("TimeDaiyly", DateTime.UtcNow.AddHours(5));
            ConnectMenu.WriteDeadline("TimeAds", DateTime.UtcNow.AddMinutes(5));
            prefs?.Invoke();
        }));
    }

    public Device D => Rig[0];
    public HeadlessHost Host => Rig.Host;
    public ConnectMenu Menu => LobbyRig.Menu(D);
    public ADManager Store => D.Run(() => ADManager.instance!);
    public AdmobAds Ads => D.Run(() => Menu.adm!);
    public T On<T>(Func<T> f) => D.Run(f);
    public void On(Action a) => D.Run(a);

    public float Coins
    {
        get => On(() => CurrencyManager.instance!.normalCurrency);
        set => On(() => CurrencyManager.instance!.normalCurrency = value);
    }

    /// <summary>What save.dat on the disk holds now.</summary>
    public SaveData Saved => On(() => SaveReader.Read(File.ReadAllBytes(SaveLoadManager.instance!.SavePath)));

    /// <summary>Whether the object itself is switched on (its panel may be closed).</summary>
    public bool Shown(SceneObject? go) => On(() => go is not null && go && go.activeSelf);

    /// <summary>Long waits in tenths of a second: the timers here count seconds.</summary>
    public void RunFor(float seconds) => Host.RunFor(seconds, 0.1f);

    public bool SoundPlaying(string name) => On(() => AudioManager.instance!.sounds.First(s => s.soundName == name).audioSource!.isPlaying);

    public void StopSounds() => On(() =>
    {
        foreach (var s in AudioManager.instance!.sounds) s.audioSource?.Stop();
    });

    public void Frames(int n = 1) => Host.RunFrames(n);
}
