using Brakmoor.Game.Services;

namespace Brakmoor.Game.Cases;

/// <summary>
/// Keeps save.dat: creates it with defaults, loads it when its version matches the build, upgrades it when older,
/// and otherwise sets it aside. A file is never deleted: one that cannot be used is renamed with the time in its
/// name before the defaults are written, and every write replaces the file in one move.
/// </summary>
public sealed class SaveLoadManager : Behaviour
{
    private static readonly DeviceLocal<SaveLoadManager?> _instance = new((SaveLoadManager?)null);
    public static SaveLoadManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public const string FileName = "save.dat";

    public float currentVersion = 1f;
    private string savePath = "";
    /// <summary>The record last read or written, whose parts stand in for a manager this scene does not hold.</summary>
    private SaveData? _last;

    public string SavePath => savePath;

    public override void Awake()
    {
        if (!instance) instance = this;
    }

    public override void Start()
    {
        savePath = Path.Combine(Application.persistentDataPath, FileName);
        // The catalogue takes its sorted order first, so defaults and loaded lists are laid out in that order.
        CaseManager.instance?.SetData();
        CheckForSave();
    }

    private void CheckForSave()
    {
        Debug.Log("Checking for save.");
        if (PlatformFiles.Exists(savePath)) CheckVersion();
        else CreateSave();
    }

    /// <summary>Writes the defaults and applies them. A failed write is logged and the defaults still apply in memory.</summary>
    private void CreateSave()
    {
        Debug.Log("Creating save.");
        var data = Defaults();
        try { Write(data); }
        catch (Exception e) when (IsFileError(e)) { Debug.LogError("Could not write " + FileName + ": " + e.Message); }
        Apply(data);
    }

    private void CheckVersion()
    {
        Debug.Log("Checking version.");
        if (Read() is not { } data) return;
        if (currentVersion == data.savedVersion) LoadSave();
        else if (currentVersion > data.savedVersion) ParseOldData();
        else
        {
            Debug.Log("Backwards compatibility is not supported.");
            Replace("newer");
        }
    }

    public void LoadSave()
    {
        Debug.Log("Loading save.");
        if (Read() is { } data) Apply(data);
    }

    /// <summary>Carries an older file's amounts into the current catalogue. The file keeps its old version until the next Save.</summary>
    private void ParseOldData()
    {
        Debug.Log("Parsing old data.");
        if (Read() is not { } data) return;
        try
        {
            UpgradeSave.VersionCheck(data);
            Write(data);
        }
        catch (Exception e) when (IsFileError(e) || e is InvalidOperationException)
        {
            Debug.LogError(e.Message);
            Replace("upgrade-failed");
            return;
        }
        Apply(data);
    }

    /// <summary>The file's record, or null after it was set aside and replaced by the defaults.</summary>
    private SaveData? Read()
    {
        byte[] bytes;
        try { bytes = PlatformFiles.ReadAllBytes(savePath, SaveReader.MaxFileBytes); }
        catch (InvalidDataException e)
        {
            Debug.LogError(e.Message);
            Replace("corrupt");
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Debug.LogError("Could not read " + FileName + ": " + e.Message);
            Replace("unreadable");
            return null;
        }
        try { return SaveReader.Read(bytes); }
        catch (InvalidDataException e)
        {
            Debug.LogError(e.Message);
            Replace("corrupt");
            return null;
        }
    }

    /// <summary>Renames the file aside and writes the defaults; if it cannot even be moved, it is left alone and the defaults apply in memory only.</summary>
    private void Replace(string reason)
    {
        try
        {
            var aside = PlatformFiles.MoveAside(savePath, reason);
            Debug.LogWarning("Kept the old " + FileName + " as " + Path.GetFileName(aside));
        }
        catch (Exception e) when (IsFileError(e))
        {
            Debug.LogError("Could not set " + FileName + " aside (" + e.Message + "); it is left as it is");
            Apply(Defaults());
            return;
        }
        CreateSave();
    }

    /// <summary>Writes the live state. A failure is logged; the live state and the file on disk stay as they were.</summary>
    public void Save()
    {
        var data = new SaveData { savedVersion = currentVersion };
        data.adManagerSaveData = ADManager.instance is { } ad ? ad.GetSaveData() : _last?.adManagerSaveData ?? default;
        data.audioManagerSaveData = AudioManager.instance is { } au ? au.GetSaveData() : _last?.audioManagerSaveData ?? DefaultAudio;
        data.caseManagerSaveData = CaseManager.instance is { } cm ? new CaseManager.ClassSaveData { casesSaveData = cm.GetSaveData() } : _last?.caseManagerSaveData ?? default;
        data.currencyManagerSaveData = CurrencyManager.instance is { } cu ? cu.GetSaveData() : _last?.currencyManagerSaveData ?? default;
        try { Write(data); }
        catch (Exception e) when (IsFileError(e)) { Debug.LogError("Could not save " + FileName + ": " + e.Message); }
    }

    private void Write(SaveData data)
    {
        PlatformFiles.WriteAllBytesAtomic(savePath, SaveWriter.Write(data));
        _last = data;
    }

    private SaveData Defaults() => new()
    {
        savedVersion = currentVersion,
        adManagerSaveData = ADManager.instance is { } ad ? ad.DefaultSaveData() : default,
        audioManagerSaveData = AudioManager.instance is { } au ? au.DefaultSaveData() : DefaultAudio,
        caseManagerSaveData = new() { casesSaveData = CaseManager.instance is { } cm ? cm.DefaultSaveData() : new List<CaseSaveData>() },
        currencyManagerSaveData = new() { normalCurrency = CurrencyManager.instance is { } cu ? cu.DefaultSaveData() : 0f },
    };

    private static AudioManager.ClassSaveData DefaultAudio => new() { soundOn = true, musicOn = true, soundVolume = 1f, musicVolume = 1f };

    private void Apply(SaveData data)
    {
        _last = data;
        ADManager.instance?.LoadSaveData(data);
        AudioManager.instance?.LoadSaveData(data);
        CaseManager.instance?.LoadSaveData(data);
        CurrencyManager.instance?.LoadSaveData(data);
    }

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException;
}

/// <summary>The upgrade of an older save: one step, which carries the owned amounts into the current catalogue by id.</summary>
public sealed class UpgradeSave : Behaviour
{
    public static SaveData VersionCheck(SaveData data)
    {
        Debug.Log("Checking Version.");
        return DefaultVersion(data);
    }

    public static SaveData DefaultVersion(SaveData data)
    {
        Debug.Log("Upgrading default version.");
        return UpgradeSavedCasesData(data);
    }

    public static SaveData UpgradeSavedCasesData(SaveData data)
    {
        var manager = CaseManager.instance ?? throw new InvalidOperationException("No case catalogue to upgrade the save against");
        data.caseManagerSaveData.casesSaveData = manager.Reconcile(data.caseManagerSaveData.casesSaveData);
        return data;
    }
}
