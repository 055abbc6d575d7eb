/*
 * Keeps the advertisement counters twice: in live fields, which the game counter works on, and in
 * a struct that saving fills from them and loading copies back into them.
 */
namespace Brakmoor.Game.Services;

/// <summary>The coin store's advertisement counters, as save.dat carries them.</summary>
public sealed partial class ADManager : Behaviour
{
    private static readonly DeviceLocal<ADManager?> _instance = new((ADManager?)null);
    public static ADManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public struct ClassSaveData
    {
        public int playedGames;
        public bool removedAdvertisements;
    }

    public ClassSaveData classSaveData;
    public int playedGames;
    public bool removedAdvertisements;

    public override void Awake()
    {
        // The first manager keeps the slot; a later one takes it only when it is empty or its
        // holder was destroyed.
        if (!instance) instance = this;
    }

    public ClassSaveData DefaultSaveData() => new() { playedGames = 0, removedAdvertisements = false };

    public ClassSaveData GetSaveData()
    {
        // PlayAdvertisement changes only the live field, so the struct is stale until refreshed
        // here.
        classSaveData.playedGames = playedGames;
        classSaveData.removedAdvertisements = removedAdvertisements;
        return classSaveData;
    }

    public void LoadSaveData(Cases.SaveData data)
    {
        classSaveData = data.adManagerSaveData;
        playedGames = classSaveData.playedGames;
        removedAdvertisements = classSaveData.removedAdvertisements;
    }
}
