namespace Brakmoor.Game.Content.Maps;

/// <summary>The maps of the game, in the order the create form offers them.</summary>
public static class MapList
{
    public static IReadOnlyList<MapData> All { get; } = [Dust2Map.Data, SonicMap.Data, MorningStarMap.Data, PoloMap.Data, PoolDayMap.Data, SnowPoolMap.Data];

    public static MapData? Find(string name) => All.FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.Ordinal));
}
