namespace Brakmoor.Game.Cases;

/// <summary>The root record of save.dat: the layout version and the records of the four managers that carry saved state.</summary>
public sealed class SaveData
{
    public float savedVersion;
    public Brakmoor.Game.Services.ADManager.ClassSaveData adManagerSaveData;
    public AudioManager.ClassSaveData audioManagerSaveData;
    public CaseManager.ClassSaveData caseManagerSaveData;
    public CurrencyManager.ClassSaveData currencyManagerSaveData;
}
