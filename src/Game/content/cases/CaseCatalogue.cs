/*
 * Holds the rarity and case tables as read-only static data and turns them into the mutable
 * objects the case game works with. Each skin row points at its rarity by position in the rarity
 * table, so the two tables have to change together. BuildCases and BuildRarities walk the tables
 * in order and create new objects on each call, so neither needs the other to run first and a
 * scene's edits to those objects leave the lists here unchanged. CaseSounds also reads the rarity
 * table, for the names and order of its win jingles.
 */
using Brakmoor.Game.Cases;

namespace Brakmoor.Game.Content.Cases;

/// <summary>One row of the rarity table.</summary>
public sealed record RarityRow(string Name, Color Color, float Weight, string Sound);

/// <summary>One skin: the weapon of the weapon table it dresses, and the colours and pattern it paints that weapon with.</summary>
public sealed record SkinRow(string Name, string Weapon, int Rarity, float Worth, SkinLook Look);

/// <summary>
/// Free and Cost are stored separately and both are copied to the scene object, so a row should
/// keep them in agreement: Recruit has true with 0, the other cases false with a price above 0.
/// </summary>
public sealed record CaseRow(string Name, Color Color, bool Free, float Cost, IReadOnlyList<SkinRow> Skins);

/// <summary>
/// The case catalogue, shared by every scene that holds the case managers (the lobby's coin store and the
/// case-opening scene), so both write the same saved list. Names are the ids: renaming a skin loses its owned
/// copies, and adding or removing one needs a higher <see cref="SaveVersion"/>.
/// </summary>
public static class CaseCatalogue
{
    public const float SaveVersion = 1f;
    /// <summary>
    /// Measured against the prices below, 10 coins cover four Dune openings at 2.5, two Glacier at
    /// 5 or one Neon at 10.
    /// </summary>
    public const float StartingCoins = 10f;
    /// <summary>
    /// The tables define 28 different skins, so a list of 50 has to contain duplicates.
    /// </summary>
    public const int InventoryCap = 50;

    /// <summary>
    /// Fixes alpha at 1, so table colours are opaque; the channels are fractions from 0 to 1, not
    /// bytes.
    /// </summary>
    private static Color C(float r, float g, float b) => new(r, g, b, 1f);
    /// <summary>
    /// The order of the two colours is kept, so swapping them gives a different look.
    /// </summary>
    private static SkinLook L(Color a, Color b, SkinPattern p) => new(a, b, p);

    /// <summary>
    /// Position is the rarity's identity: SkinRow.Rarity 0 means Common and 4 means Legendary.
    /// Inserting or reordering rows would shift the rarity of the skins below, and also the
    /// jingles, since CaseSounds picks notes by index and adds its shimmer from index 3 up. The
    /// weights sum to 100, so each reads as a percentage of the whole table, for example 4 for
    /// Epic.
    /// </summary>
    public static readonly IReadOnlyList<RarityRow> Rarities =
    [
        new("Common", C(0.62f, 0.68f, 0.76f), 60f, "RarityCommon"),
        new("Uncommon", C(0.29f, 0.53f, 0.96f), 25f, "RarityUncommon"),
        new("Rare", C(0.58f, 0.33f, 0.93f), 10f, "RarityRare"),
        new("Epic", C(0.91f, 0.26f, 0.55f), 4f, "RarityEpic"),
        new("Legendary", C(1.00f, 0.76f, 0.20f), 1f, "RarityLegendary"),
    ];

    /// <summary>
    /// Skin names must stay unique across all cases, not just within one, while a weapon may recur,
    /// as Glock does in Recruit and Glacier. Rarity has to be a valid index into Rarities. A case
    /// need not cover every rarity: Recruit stops at 3, so it has no Legendary skin. In the paid
    /// cases worth passes the opening cost from rarity 2 up: in Dune, costing 2.5, the rarity 1
    /// skins are worth 0.90 and 1.10 but the rarity 2 one 3.20.
    /// </summary>
    public static readonly IReadOnlyList<CaseRow> Cases =
    [
        new("Recruit", C(0.36f, 0.63f, 0.39f), true, 0f,
        [
            new("Glock Moss", "Glock", 0, 0.05f, L(C(0.29f, 0.36f, 0.20f), C(0.45f, 0.37f, 0.24f), SkinPattern.Camo)),
            new("USP Slate", "USP", 0, 0.05f, L(C(0.34f, 0.38f, 0.43f), C(0.22f, 0.24f, 0.27f), SkinPattern.Solid)),
            new("MP5 Olive Drab", "MP5", 1, 0.10f, L(C(0.38f, 0.40f, 0.22f), C(0.20f, 0.21f, 0.12f), SkinPattern.Stripes)),
            new("Famas Sandbar", "Famas", 2, 0.25f, L(C(0.78f, 0.69f, 0.50f), C(0.55f, 0.47f, 0.33f), SkinPattern.Digital)),
            new("Deagle Copper", "Deagle", 3, 0.75f, L(C(0.80f, 0.45f, 0.25f), C(0.35f, 0.17f, 0.09f), SkinPattern.Fade)),
        ]),
        new("Dune", C(0.86f, 0.66f, 0.36f), false, 2.5f,
        [
            new("P90 Dust Devil", "P90", 0, 0.30f, L(C(0.74f, 0.62f, 0.44f), C(0.48f, 0.36f, 0.24f), SkinPattern.Stripes)),
            new("Galil Mirage", "Galil", 0, 0.35f, L(C(0.82f, 0.72f, 0.52f), C(0.60f, 0.46f, 0.30f), SkinPattern.Camo)),
            new("M3 Sunbaked", "M3", 1, 0.90f, L(C(0.86f, 0.52f, 0.27f), C(0.52f, 0.30f, 0.14f), SkinPattern.Solid)),
            new("Elite Oasis", "Elite", 1, 1.10f, L(C(0.20f, 0.62f, 0.60f), C(0.86f, 0.76f, 0.52f), SkinPattern.Fade)),
            new("SG552 Sandstorm", "SG552", 2, 3.20f, L(C(0.80f, 0.66f, 0.42f), C(0.42f, 0.33f, 0.22f), SkinPattern.Digital)),
            new("Scout Dune Runner", "Scout", 3, 9.50f, L(C(0.93f, 0.58f, 0.20f), C(0.25f, 0.18f, 0.12f), SkinPattern.Stripes)),
            new("AWP Pharaoh", "AWP", 4, 32.00f, L(C(0.95f, 0.75f, 0.22f), C(0.12f, 0.25f, 0.55f), SkinPattern.Checker)),
        ]),
        new("Glacier", C(0.45f, 0.78f, 0.95f), false, 5f,
        [
            new("Glock Frostbite", "Glock", 0, 0.55f, L(C(0.78f, 0.88f, 0.95f), C(0.42f, 0.58f, 0.72f), SkinPattern.Digital)),
            new("MP5 Snowdrift", "MP5", 0, 0.60f, L(C(0.92f, 0.94f, 0.96f), C(0.55f, 0.60f, 0.66f), SkinPattern.Camo)),
            new("XM1014 Icicle", "XM1014", 1, 1.80f, L(C(0.62f, 0.84f, 0.96f), C(0.25f, 0.45f, 0.66f), SkinPattern.Stripes)),
            new("Famas Polar", "Famas", 1, 2.00f, L(C(0.95f, 0.97f, 1.00f), C(0.20f, 0.24f, 0.30f), SkinPattern.Digital)),
            new("AUG Aurora", "AUG", 2, 6.00f, L(C(0.25f, 0.90f, 0.62f), C(0.52f, 0.28f, 0.85f), SkinPattern.Fade)),
            new("Deagle Permafrost", "Deagle", 2, 6.50f, L(C(0.70f, 0.86f, 0.96f), C(0.18f, 0.30f, 0.48f), SkinPattern.Checker)),
            new("M4A1 Blizzard", "M4A1", 3, 16.00f, L(C(0.96f, 0.97f, 0.99f), C(0.34f, 0.52f, 0.74f), SkinPattern.Camo)),
            new("Knife Glacial", "Knife", 4, 60.00f, L(C(0.55f, 0.92f, 1.00f), C(0.10f, 0.32f, 0.62f), SkinPattern.Fade)),
        ]),
        new("Neon", C(0.86f, 0.32f, 0.86f), false, 10f,
        [
            new("USP Laser", "USP", 0, 1.20f, L(C(0.15f, 0.15f, 0.18f), C(0.95f, 0.20f, 0.30f), SkinPattern.Stripes)),
            new("P90 Circuit", "P90", 0, 1.30f, L(C(0.10f, 0.22f, 0.16f), C(0.30f, 0.95f, 0.55f), SkinPattern.Digital)),
            new("M249 Afterglow", "M249", 1, 3.50f, L(C(1.00f, 0.45f, 0.20f), C(0.60f, 0.10f, 0.55f), SkinPattern.Fade)),
            new("Galil Synthwave", "Galil", 1, 3.80f, L(C(0.95f, 0.30f, 0.75f), C(0.20f, 0.85f, 0.95f), SkinPattern.Stripes)),
            new("G3SG1 Voltage", "G3SG1", 2, 12.00f, L(C(0.98f, 0.92f, 0.20f), C(0.12f, 0.12f, 0.14f), SkinPattern.Checker)),
            new("AK47 Overdrive", "AK47", 3, 30.00f, L(C(0.20f, 0.95f, 0.90f), C(0.55f, 0.12f, 0.80f), SkinPattern.Digital)),
            new("AWP Hyperdrive", "AWP", 3, 34.00f, L(C(0.95f, 0.20f, 0.55f), C(0.20f, 0.35f, 0.98f), SkinPattern.Fade)),
            new("Knife Neon Edge", "Knife", 4, 120.00f, L(C(0.10f, 0.10f, 0.12f), C(0.35f, 1.00f, 0.45f), SkinPattern.Stripes)),
        ]),
    ];

    /// <summary>The catalogue as fresh scene data, in table order: each scene's manager sorts and changes its own copy.</summary>
    public static CaseList BuildCases()
    {
        var list = new CaseList();
        foreach (var row in Cases)
        {
            // The skins list is not assigned here; the loop below adds to the one CaseObject
            // already has, so that must exist and start empty.
            var c = new CaseObject { caseName = row.Name, mainColor = row.Color, free = row.Free, normalCurrencyOpenCost = row.Cost };
            foreach (var s in row.Skins)
                c.skins.Add(new Skin { skinName = s.Name, weapon = s.Weapon, rarityIndex = s.Rarity, normalCurrencyWorth = s.Worth, look = s.Look });
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// Keeps table order because each Skin.rarityIndex made by BuildCases is a position in this
    /// order; sorting the result would pair skins with the wrong rarity.
    /// </summary>
    public static RarityList BuildRarities()
    {
        var list = new RarityList();
        // soundName is the same string under which CaseSounds registers the jingle, so renaming a
        // sound in the table changes both sides together.
        foreach (var r in Rarities) list.Add(new Rarity { rarityName = r.Name, mainColor = r.Color, weight = r.Weight, soundName = r.Sound });
        return list;
    }
}
