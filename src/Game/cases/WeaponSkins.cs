namespace Brakmoor.Game.Cases;

/// <summary>
/// The weapon materials that skins are worn on: per device, one first-person and one third-person material per
/// weapon of the weapon table, each starting with a plain texture of the weapon's own colour. The weapon model
/// builders draw with these, so wearing a skin (putting its texture on them) shows on every model built with them,
/// in this scene and the next, until it is taken off or the program ends.
/// </summary>
public static class WeaponSkins
{
    public sealed record Entry(Material FirstPerson, Material ThirdPerson, Texture2D Default, Texture2D DefaultThirdPerson);

    private static readonly DeviceLocal<Dictionary<string, Entry>> Entries = new(() => new Dictionary<string, Entry>(StringComparer.Ordinal));

    /// <summary>The materials of a weapon of the weapon table; null for a name the table does not have.</summary>
    public static Entry? For(string weapon)
    {
        var all = Entries.Value;
        if (all.TryGetValue(weapon, out var e)) return e;
        var row = WeaponTable.Rows.FirstOrDefault(r => !r.IsEmpty && string.Equals(r.Name, weapon, StringComparison.Ordinal));
        if (row is null) return null;
        var colour = new Color(row.Look.R, row.Look.G, row.Look.B, 1f);
        var first = Plain(weapon + " default", colour);
        var third = Plain(weapon + " default TR", colour);
        e = new Entry(new Material { name = weapon + " skin", mainTexture = first },
            new Material { name = weapon + " skin TR", mainTexture = third }, first, third);
        all[weapon] = e;
        return e;
    }

    /// <summary>The material a weapon model's body is drawn with.</summary>
    public static Material? Material(string weapon, bool thirdPerson) => For(weapon) is { } e ? thirdPerson ? e.ThirdPerson : e.FirstPerson : null;

    /// <summary>Gives a skin its weapon's two materials and the textures Wear and Default put on them.</summary>
    public static void Dress(Skin skin, Texture2D skinTexture)
    {
        if (For(skin.weapon) is not { } e) return;
        skin.weaponSabit = e.FirstPerson;
        skin.weaponSabitTR = e.ThirdPerson;
        skin.weaponDeisen = skinTexture;
        skin.weaponOrjin = e.Default;
        skin.weaponDeisenTR = e.DefaultThirdPerson;
    }

    /// <summary>Every weapon back in its own colours.</summary>
    public static void Reset()
    {
        foreach (var e in Entries.Value.Values)
        {
            e.FirstPerson.mainTexture = e.Default;
            e.ThirdPerson.mainTexture = e.DefaultThirdPerson;
        }
    }

    private static Texture2D Plain(string name, Color c)
    {
        var t = new Texture2D(4, 4) { name = name };
        var px = new Color[16];
        Array.Fill(px, c);
        t.SetPixels(px);
        t.Apply();
        return t;
    }
}
