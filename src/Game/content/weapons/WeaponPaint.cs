using Brakmoor.Game.Content.Maps;

namespace Brakmoor.Game.Content.Weapons;

/// <summary>
/// The colours of a weapon's parts besides its body: its furniture (stock, grip, handguard) and its bare metal
/// (barrel, sights, magazine). The body's colour is the weapon's look in the table, worn as the skin material's
/// texture, so that a skin shows on the body.
/// </summary>
public sealed record WeaponTrim(Color Furniture, Color Metal);

/// <summary>
/// The one place a weapon model takes its looks from: its body drawn with the weapon's skin material of this device
/// (the case game's, <see cref="Brakmoor.Game.Cases.WeaponSkins"/>), and the rest of it in the trim colours of the
/// list below, one merged mesh each.
/// </summary>
public static class WeaponPaints
{
    public static readonly Color Gunmetal = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Polymer = new(0.16f, 0.16f, 0.17f), Walnut = new(0.5f, 0.3f, 0.16f), Steel = new(0.23f, 0.23f, 0.24f);

    private static readonly Dictionary<string, WeaponTrim> Trims = new(StringComparer.Ordinal)
    {
        ["P90"] = new(new(0.17f, 0.19f, 0.17f), Gunmetal),
        ["Galil"] = new(Walnut, Gunmetal),
        ["AK47"] = new(Walnut, Gunmetal),
        ["AUG"] = new(new(0.3f, 0.34f, 0.27f), Gunmetal),
        ["M3"] = new(Walnut, Gunmetal),
        ["Famas"] = new(new(0.2f, 0.2f, 0.21f), Gunmetal),
        ["Scout"] = new(new(0.2f, 0.24f, 0.18f), Gunmetal),
        ["AWP"] = new(new(0.22f, 0.31f, 0.2f), Gunmetal),
        ["Deagle"] = new(Polymer, new(0.62f, 0.63f, 0.65f)),
        ["Elite"] = new(Polymer, new(0.62f, 0.63f, 0.65f)),
        ["HEGrenade"] = new(Polymer, Steel),
        ["Flashbang"] = new(Polymer, Steel),
        ["C4"] = new(new(0.12f, 0.12f, 0.12f), new(0.2f, 0.5f, 0.25f)),
    };

    private static readonly Dictionary<string, (Mesh Body, Mesh Trim)> Built = new(StringComparer.Ordinal);
    private static readonly Lazy<Color32[]> FinishPixels = new(PaintFinish);
    private static readonly DeviceLocal<Material> Plain = new(() => new Material(Color.white) { name = "WeaponTrim", mainTexture = Finish() });

    /// <summary>The trim of a weapon: black polymer and dark steel unless the list says otherwise.</summary>
    public static WeaponTrim Trim(WeaponRow row) => Trims.TryGetValue(row.Name, out var t) ? t : new WeaponTrim(Polymer, Gunmetal);

    /// <summary>
    /// A weapon's two meshes, shared by every device: the body, shaded but uncoloured so the skin's colours show as
    /// they are (a throwable is all body, its metal darker), and the rest in its trim colours.
    /// </summary>
    public static (Mesh Body, Mesh Trim) Meshes(WeaponRow row)
    {
        lock (Built)
        {
            if (Built.TryGetValue(row.Name, out var m)) return m;
            var shape = WeaponShapes.Get(row);
            var trim = Trim(row);
            var body = new MeshBuilder();
            var rest = new MeshBuilder();
            body.AddMesh(shape.Body, Vector3.zero, Quaternion.identity, Vector3.one, Color.white);
            if (shape.Hold == WeaponHold.Throwable)
            {
                body.AddMesh(shape.Furniture, Vector3.zero, Quaternion.identity, Vector3.one, new Color(0.5f, 0.5f, 0.5f));
                body.AddMesh(shape.Metal, Vector3.zero, Quaternion.identity, Vector3.one, new Color(0.35f, 0.35f, 0.35f));
            }
            else
            {
                rest.AddMesh(shape.Furniture, Vector3.zero, Quaternion.identity, Vector3.one, trim.Furniture);
                rest.AddMesh(shape.Metal, Vector3.zero, Quaternion.identity, Vector3.one, trim.Metal);
            }
            return Built[row.Name] = (body.Build(row.Name + "Body"), rest.Build(row.Name + "Trim"));
        }
    }

    /// <summary>The material of a weapon's body on this device: its skin material, first or third person.</summary>
    public static Material Body(WeaponRow row, bool thirdPerson)
        => Brakmoor.Game.Cases.WeaponSkins.Material(row.Name, thirdPerson) ?? new Material(new Color(row.Look.R, row.Look.G, row.Look.B)) { name = row.Name };

    /// <summary>The material of every weapon's trim on this device: the colours are the mesh's, with a faint finish.</summary>
    public static Material TrimMaterial => Plain.Value;

    /// <summary>A faint mottle, so painted metal and polymer do not look like flat colour.</summary>
    private static Texture2D Finish()
    {
        var t = new Texture2D(64, 64) { name = "WeaponFinish", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        t.SetPixels32(FinishPixels.Value);
        t.Apply();
        return t;
    }

    private static Color32[] PaintFinish()
    {
        var px = new Color32[64 * 64];
        for (var y = 0; y < 64; y++)
        for (var x = 0; x < 64; x++)
        {
            var n = Noise.Fbm((x + 0.5f) / 64f, (y + 0.5f) / 64f, 4, 3, 201);
            var f = 0.86f + n * 0.16f;
            px[y * 64 + x] = new Color(f, f, f, 1f);
        }
        return px;
    }
}
