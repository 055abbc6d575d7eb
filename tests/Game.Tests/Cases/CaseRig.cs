using Brakmoor.Platform;
using Brakmoor.Game.Cases;
using Brakmoor.Game.Cases.Quenwick;

namespace Brakmoor.Game.Tests.Cases;

/// <summary>One headless device with the case-opening scene registered, over its own data folder.</summary>
public sealed class CaseRig
{
    public HeadlessHost Host { get; } = new();
    public Device D { get; }
    public string SavePath => Path.Combine(D.DataPath, SaveLoadManager.FileName);

    public CaseRig(byte[]? save = null)
    {
        D = Host.AddDevice(new DeviceOptions { EchoLog = false });
        // Sources play for their clip's length on a silent backend, so the playlist and effects run as in the window.
        D.GetOrAddSystem<AudioSystem>();
        if (save is not null) File.WriteAllBytes(SavePath, save);
        D.Scenes.Register(CaseScene.BuildIndex, CaseScene.SceneName, CaseScene.Build);
    }

    /// <summary>Loads the scene and runs it until every manager has started; <paramref name="version"/> stands in for the build's.</summary>
    public CaseRig Open(float? version = null)
    {
        D.Scenes.LoadNow(CaseScene.BuildIndex);
        if (version is { } v) Run(() => SaveLoadManager.instance!.currentVersion = v);
        Host.RunFrames(2);
        return this;
    }

    public T Run<T>(Func<T> f) => D.Run(f);
    public void Run(Action a) => D.Run(a);

    public CaseManager Cases => Run(() => CaseManager.instance!);
    public float Coins => Run(() => CurrencyManager.instance!.normalCurrency);

    public string[] Problems => D.Log.Where(l => l.Type is LogType.Exception).Select(l => l.Message).ToArray();
    public string[] Lines => D.Log.Select(l => l.Message).ToArray();
    public string[] Aside(string reason) => Directory.GetFiles(D.DataPath, SaveLoadManager.FileName + "." + reason + "-*");

    public SaveData Saved => SaveReader.Read(File.ReadAllBytes(SavePath));

    public static string Id(string name) => UniqueString.EncodeString(name);
}
