using Brakmoor.Game.Cases.Quenwick;

namespace Brakmoor.Game.Cases;

/// <summary>One case of the catalogue: what it costs and the skins it can give.</summary>
public sealed class CaseObject
{
    public string caseName = "";
    public Sprite? iconSprite;
    public Color mainColor = Color.white;
    public bool free;
    public float normalCurrencyOpenCost;
    public SkinList skins = new();
    /// <summary>Written at run time from the name.</summary>
    public string uniqueID = "";
}

/// <summary>One weapon skin of a case. The weapon it dresses and its look come from the catalogue.</summary>
public sealed class Skin
{
    public string skinName = "";
    public float normalCurrencyWorth;
    public int rarityIndex;
    public Sprite? iconSprite;
    /// <summary>The shared first- and third-person materials of the weapon this skin dresses.</summary>
    public Material? weaponSabit, weaponSabitTR;
    /// <summary>The skin's texture, the second material's texture put back by Default, and the first material's own texture.</summary>
    public Texture2D? weaponDeisen, weaponDeisenTR, weaponOrjin;
    public string uniqueID = "";
    /// <summary>Name of the weapon of the weapon table that this skin dresses.</summary>
    public string weapon = "";
    public SkinLook look;
}

/// <summary>How a skin paints its weapon: two colours and a pattern.</summary>
public readonly record struct SkinLook(Color Primary, Color Secondary, SkinPattern Pattern);

public enum SkinPattern { Solid, Stripes, Camo, Digital, Fade, Checker }

/// <summary>One row of the rarity table.</summary>
public sealed class Rarity
{
    public string rarityName = "";
    public Color mainColor = Color.white;
    public float weight;
    public string soundName = "";
}

[Serializable] public sealed class CaseList : ReorderableArray<CaseObject> { }
[Serializable] public sealed class SkinList : ReorderableArray<Skin> { }
[Serializable] public sealed class RarityList : ReorderableArray<Rarity> { }

/// <summary>The owned amounts of one case, one entry per skin.</summary>
[Serializable]
public sealed class CaseSaveData
{
    public string uniqueID = "";
    public List<SkinSaveData>? skins = new();
}

[Serializable]
public sealed class SkinSaveData
{
    public string uniqueID = "";
    public int amountOwned;
}
