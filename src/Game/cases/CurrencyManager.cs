using System.Globalization;

namespace Brakmoor.Game.Cases;

/// <summary>The coin balance.</summary>
public sealed class CurrencyManager : Behaviour
{
    private static readonly DeviceLocal<CurrencyManager?> _instance = new((CurrencyManager?)null);
    public static CurrencyManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public struct ClassSaveData
    {
        public float normalCurrency;
    }

    public float defaultNormalCurrency;
    public ClassSaveData classSaveData;
    public float normalCurrency;

    public override void Awake()
    {
        if (!instance) instance = this;
    }

    public float DefaultSaveData() => defaultNormalCurrency;

    public ClassSaveData GetSaveData()
    {
        classSaveData.normalCurrency = normalCurrency;
        return classSaveData;
    }

    public void LoadSaveData(SaveData data)
    {
        classSaveData = data.currencyManagerSaveData;
        normalCurrency = classSaveData.normalCurrency;
    }

    /// <summary>Coins as the labels show them: two decimals, the same on every machine.</summary>
    public static string Format(float coins) => coins.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>A worth or a cost: "$12.50".</summary>
    public static string Money(float coins) => "$" + Format(coins);

    /// <summary>
    /// A balance kept in whole cents, as it is shown: sums of worths such as 0.05 drift in floats (fifty of them make
    /// 2.4999988, shown as 2.50).
    /// </summary>
    public static float Cents(float coins) => MathF.Round(coins * 100f) / 100f;

    /// <summary>Whether coins cover a price, counted in whole cents, so a balance shown as 2.50 pays what costs 2.50.</summary>
    public static bool Covers(float coins, float price) => MathF.Round(coins * 100f) >= MathF.Round(price * 100f);
}

/// <summary>The inventory cap and the count of owned skins.</summary>
public sealed class InventoryManager : Behaviour
{
    private static readonly DeviceLocal<InventoryManager?> _instance = new((InventoryManager?)null);
    public static InventoryManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public int inventoryMaxSize;

    public override void Awake()
    {
        if (!instance) instance = this;
    }

    /// <summary>Copies owned over the catalogue, amounts above 0 only, summed wide so a tampered file cannot wrap it.</summary>
    public static int CountSkins()
    {
        if (CaseManager.instance is not { } m) return 0;
        long total = 0;
        for (var c = 0; c < m.casesData.Count; c++)
            for (var s = 0; s < m.casesData[c].skins.Count; s++)
            {
                var n = m.Owned(c, s);
                if (n > 0) total += n;
            }
        return (int)Math.Min(total, int.MaxValue);
    }
}

/// <summary>The rarity table: names, colours, draw weights and win sounds.</summary>
public sealed class RarityManager : Behaviour
{
    private static readonly DeviceLocal<RarityManager?> _instance = new((RarityManager?)null);
    public static RarityManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public RarityList raritys = new();

    public override void Awake()
    {
        if (!instance) instance = this;
    }

    public string GetRarityName(int index) => raritys[index].rarityName;
    public Color GetRarityColor(int index) => raritys[index].mainColor;
    public float GetRarityWeight(int index) => raritys[index].weight;
    public string GetRairtySoundName(int index) => raritys[index].soundName;
}
