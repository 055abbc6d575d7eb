using Brakmoor.Game.Cases.Quenwick;

namespace Brakmoor.Game.Cases;

/// <summary>
/// The catalogue and the owned amounts. After the one-time set-up, saved entry c/s belongs to case c, skin s of the
/// catalogue; loading maps a saved list into that order by id, so a file in any order or shape keeps them parallel.
/// </summary>
public sealed class CaseManager : Behaviour
{
    private static readonly DeviceLocal<CaseManager?> _instance = new((CaseManager?)null);
    public static CaseManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public struct ClassSaveData
    {
        public List<CaseSaveData>? casesSaveData;
    }

    public CaseList casesData = new();
    private bool dataSet;
    public ClassSaveData classSaveData;
    public List<CaseSaveData> casesSaveData = new();

    public override void Awake()
    {
        if (!instance) instance = this;
    }

    public override void Start() => SetData();

    public void SetData()
    {
        if (dataSet) return;
        SetCasesUniqueID();
        SortCases();
        dataSet = true;
    }

    public void SetCasesUniqueID()
    {
        foreach (var c in casesData)
        {
            c.uniqueID = UniqueString.EncodeString(c.caseName);
            foreach (var s in c.skins) s.uniqueID = UniqueString.EncodeString(s.skinName);
        }
    }

    /// <summary>
    /// Orders the catalogue and the saved list by id, each stably and by the same ordinal comparison, so both end up
    /// in one order whatever the machine's culture.
    /// </summary>
    public void SortCases()
    {
        casesData.CopyFrom(casesData.OrderBy(c => c.uniqueID, StringComparer.Ordinal));
        foreach (var c in casesData) c.skins.CopyFrom(c.skins.OrderBy(s => s.uniqueID, StringComparer.Ordinal));
        casesSaveData = casesSaveData.OrderBy(c => c.uniqueID, StringComparer.Ordinal).ToList();
        foreach (var c in casesSaveData)
            if (c.skins is not null) c.skins = c.skins.OrderBy(s => s.uniqueID, StringComparer.Ordinal).ToList();
    }

    /// <summary>A new list for the catalogue in its current order, every amount 0.</summary>
    public List<CaseSaveData> GenerateCasesSaveData()
    {
        SetCasesUniqueID();
        var list = new List<CaseSaveData>();
        foreach (var c in casesData)
        {
            var entry = new CaseSaveData { uniqueID = c.uniqueID };
            foreach (var s in c.skins) entry.skins!.Add(new SkinSaveData { uniqueID = s.uniqueID });
            list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// Carries amounts from <paramref name="old"/> into a fresh list of the catalogue by exact id. No loop stops early,
    /// so among duplicates the last one wins; unknown ids are dropped and new skins start at 0.
    /// </summary>
    public List<CaseSaveData> Reconcile(List<CaseSaveData>? old)
    {
        var fresh = GenerateCasesSaveData();
        if (old is null) return fresh;
        foreach (var n in fresh)
            foreach (var o in old)
            {
                if (!string.Equals(n.uniqueID, o.uniqueID, StringComparison.Ordinal) || o.skins is null) continue;
                foreach (var ns in n.skins!)
                    foreach (var os in o.skins)
                        if (string.Equals(ns.uniqueID, os.uniqueID, StringComparison.Ordinal)) ns.amountOwned = os.amountOwned;
            }
        return fresh;
    }

    /// <summary>The saved list of a new save: the catalogue's ids, every amount 0.</summary>
    public List<CaseSaveData> DefaultSaveData() => GenerateCasesSaveData();

    public List<CaseSaveData> GetSaveData()
    {
        classSaveData.casesSaveData = casesSaveData;
        return casesSaveData;
    }

    /// <summary>Takes the file's list, mapped into catalogue order by id.</summary>
    public void LoadSaveData(SaveData data)
    {
        casesSaveData = Reconcile(data.caseManagerSaveData.casesSaveData);
        classSaveData.casesSaveData = casesSaveData;
    }

    /// <summary>The owned amount of skin <paramref name="s"/> of case <paramref name="c"/>, 0 outside the saved list.</summary>
    public int Owned(int c, int s)
        => c >= 0 && c < casesSaveData.Count && casesSaveData[c].skins is { } k && s >= 0 && s < k.Count ? k[s].amountOwned : 0;
}
