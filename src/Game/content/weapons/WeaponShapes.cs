namespace Brakmoor.Game.Content.Weapons;

/// <summary>Which of a weapon's three paints a part takes.</summary>
public enum WeaponPart { Body, Furniture, Metal }

/// <summary>How a weapon is held, which places the hands and the pose.</summary>
public enum WeaponHold { Long, Pistol, Knife, Throwable, Bomb }

/// <summary>
/// A weapon's model: its parts in three uncoloured meshes (body, furniture, metal) in the weapon's own space, whose
/// origin is where the right hand grips it, +z toward the muzzle, and the points the rig needs.
/// </summary>
public sealed class WeaponModel
{
    public required Mesh Body { get; init; }
    public required Mesh Furniture { get; init; }
    public required Mesh Metal { get; init; }
    public WeaponHold Hold { get; init; }
    public Vector3 Muzzle { get; init; }
    /// <summary>The line of sight: over the sights, or the scope's axis.</summary>
    public Vector3 Sight { get; init; }
    public Vector3 Ejection { get; init; }
    /// <summary>Where the left hand holds it (the handguard, the pump, under the grip).</summary>
    public Vector3 LeftHand { get; init; }
}

/// <summary>
/// Builds the weapon models from parts, so each reads as what it is: long guns with receiver, barrel, handguard,
/// magazine, grip, stock and sights (a scope on the scoped ones), pistols with slide, frame and grip, a knife's
/// blade, guard and handle, the grenades and the bomb. Built once per weapon and shared by every device.
/// </summary>
public static partial class WeaponShapes
{
    private static readonly Dictionary<string, WeaponModel> Built = new(StringComparer.Ordinal);

    public static WeaponModel Get(WeaponRow row)
    {
        lock (Built)
        {
            if (Built.TryGetValue(row.Name, out var m)) return m;
            return Built[row.Name] = Make(row);
        }
    }

    private static WeaponModel Make(WeaponRow row) => row.Fire switch
    {
        PlayerWeapons.FireType.Pistol or PlayerWeapons.FireType.Dual => Pistol(row),
        PlayerWeapons.FireType.Knife => Knife(),
        PlayerWeapons.FireType.GRENADE_LAUNCHER => Grenade(false),
        PlayerWeapons.FireType.FlashBang => Grenade(true),
        PlayerWeapons.FireType.C4 => Bomb(),
        _ => LongGun(row),
    };

    /// <summary>Parts collected into the three meshes, lit a little darker underneath and on the sides.</summary>
    private sealed class Parts
    {
        private const float Tile = 0.25f;
        private readonly MeshBuilder[] _mb = [new(), new(), new()];

        private static readonly Func<Vector3, Vector3, float> Form = (_, n) => n.y < -0.5f ? 0.68f : n.y > 0.5f ? 1f : 0.88f;

        private static Color Grey(float shade) => new(shade, shade, shade, 1f);

        public void Box(WeaponPart p, float x, float y, float z, float sx, float sy, float sz, float pitch = 0f, float shade = 1f, float roll = 0f)
            => _mb[(int)p].AddTiledBox(new Vector3(x, y, z), new Vector3(sx, sy, sz), Quaternion.Euler(pitch, 0f, roll), Grey(shade), Tile, Form);

        /// <summary>A round part along z from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
        public void Tube(WeaponPart p, float x, float y, float z0, float z1, float r, float shade = 1f)
            => Shapes.Cylinder(_mb[(int)p], new Vector3(x, y, (z0 + z1) / 2f), new Vector3(r * 2f, z1 - z0, r * 2f), Quaternion.Euler(90f, 0f, 0f), Grey(shade), Tile, Form, 10);

        /// <summary>A round part standing along y.</summary>
        public void Post(WeaponPart p, float x, float y0, float y1, float z, float r, float shade = 1f)
            => Shapes.Cylinder(_mb[(int)p], new Vector3(x, (y0 + y1) / 2f, z), new Vector3(r * 2f, y1 - y0, r * 2f), Quaternion.identity, Grey(shade), Tile, Form, 10);

        public WeaponModel Model(string name, WeaponHold hold, Vector3 muzzle, Vector3 sight, Vector3 ejection, Vector3 leftHand) => new()
        {
            Body = _mb[0].Build(name + "Body"),
            Furniture = _mb[1].Build(name + "Furniture"),
            Metal = _mb[2].Build(name + "Metal"),
            Hold = hold,
            Muzzle = muzzle,
            Sight = sight,
            Ejection = ejection,
            LeftHand = leftHand,
        };
    }

    private const WeaponPart B = WeaponPart.Body, F = WeaponPart.Furniture, M = WeaponPart.Metal;

    /// <summary>A slide over a frame, an angled grip with the magazine's base, a guard and both sights.</summary>
    private static WeaponModel Pistol(WeaponRow row)
    {
        var p = new Parts();
        var big = row.Name == "Deagle" ? 1.2f : 1f;
        var len = 0.19f * big;
        p.Box(B, 0f, 0.03f * big, 0.05f, 0.03f * big, 0.032f * big, len);
        for (var i = 0; i < 4; i++) p.Box(B, 0f, 0.03f * big, -0.035f + i * 0.008f, 0.031f * big, 0.026f * big, 0.003f, shade: 0.6f);
        p.Box(B, 0.016f * big, 0.035f * big, 0.06f, 0.002f, 0.012f, 0.03f, shade: 0.4f);
        p.Box(F, 0f, 0.0f, 0.07f, 0.028f * big, 0.022f, len * 0.75f);
        p.Box(F, 0f, -0.055f, -0.012f, 0.03f * big, 0.1f, 0.045f, pitch: 14f);
        for (var i = 0; i < 4; i++) p.Box(F, 0f, -0.03f - i * 0.02f, -0.008f - i * 0.005f, 0.032f * big, 0.004f, 0.04f, pitch: 14f, shade: 0.6f);
        p.Box(M, 0f, -0.108f, -0.026f, 0.028f * big, 0.014f, 0.05f, pitch: 14f);
        p.Box(M, 0f, -0.022f, 0.042f, 0.006f, 0.004f, 0.05f);
        p.Box(M, 0f, -0.01f, 0.066f, 0.006f, 0.028f, 0.004f);
        p.Box(M, 0f, -0.012f, 0.036f, 0.004f, 0.018f, 0.004f, pitch: 20f);
        p.Box(M, 0f, 0.052f * big, 0.13f * big, 0.006f, 0.01f, 0.008f);
        p.Box(M, -0.008f, 0.052f * big, -0.03f, 0.005f, 0.01f, 0.008f);
        p.Box(M, 0.008f, 0.052f * big, -0.03f, 0.005f, 0.01f, 0.008f);
        var muzzleZ = 0.05f + len / 2f;
        p.Tube(M, 0f, 0.03f * big, muzzleZ - 0.01f, muzzleZ + 0.004f, 0.008f * big, 0.5f);
        return p.Model(row.Name, WeaponHold.Pistol, new Vector3(0f, 0.03f * big, muzzleZ), new Vector3(0f, 0.058f * big, 0f),
            new Vector3(0.02f, 0.04f, 0.06f), new Vector3(-0.01f, -0.06f, 0.0f));
    }

    /// <summary>A clip-point blade with a darker spine, a cross guard, a ribbed handle and a pommel.</summary>
    private static WeaponModel Knife()
    {
        var p = new Parts();
        p.Tube(F, 0f, 0f, -0.07f, 0.04f, 0.014f);
        for (var i = 0; i < 4; i++) p.Tube(F, 0f, 0f, -0.06f + i * 0.025f, -0.055f + i * 0.025f, 0.0155f, 0.7f);
        p.Tube(M, 0f, 0f, -0.085f, -0.07f, 0.017f, 0.7f);
        p.Box(M, 0f, 0f, 0.046f, 0.014f, 0.07f, 0.012f, shade: 0.7f);
        p.Box(B, 0f, 0.004f, 0.13f, 0.004f, 0.034f, 0.16f);
        p.Box(B, 0f, 0.02f, 0.13f, 0.006f, 0.004f, 0.16f, shade: 0.6f);
        p.Box(B, 0f, 0.0f, 0.228f, 0.004f, 0.026f, 0.05f, pitch: -24f);
        p.Box(B, 0f, -0.012f, 0.2f, 0.0045f, 0.01f, 0.07f, shade: 1.15f);
        return p.Model("Knife", WeaponHold.Knife, new Vector3(0f, 0f, 0.25f), new Vector3(0f, 0.05f, 0f), Vector3.zero, Vector3.zero);
    }

    /// <summary>A grenade: a ribbed body or a flashbang's can, its fuse, the spoon along its side and the pin's ring.</summary>
    private static WeaponModel Grenade(bool flash)
    {
        var p = new Parts();
        if (flash)
        {
            p.Post(B, 0f, -0.05f, 0.06f, 0f, 0.024f);
            for (var i = 0; i < 3; i++) p.Post(B, 0f, -0.03f + i * 0.035f, -0.022f + i * 0.035f, 0f, 0.025f, 0.6f);
        }
        else
        {
            p.Post(B, 0f, -0.035f, 0.035f, 0f, 0.034f);
            for (var i = 0; i < 4; i++) p.Post(B, 0f, -0.03f + i * 0.018f, -0.024f + i * 0.018f, 0f, 0.036f, 0.7f);
            p.Post(B, 0f, -0.045f, -0.035f, 0f, 0.024f, 0.8f);
        }
        var top = flash ? 0.06f : 0.035f;
        p.Post(M, 0f, top, top + 0.022f, 0f, 0.012f);
        p.Box(M, 0.018f, top + 0.004f, 0f, 0.008f, 0.014f, 0.02f);
        p.Box(M, 0.028f, top - 0.04f, 0f, 0.005f, 0.09f, 0.016f, roll: 6f);
        p.Box(M, -0.022f, top + 0.012f, 0f, 0.022f, 0.003f, 0.003f);
        p.Box(M, -0.034f, top + 0.012f, 0f, 0.003f, 0.003f, 0.022f);
        return p.Model(flash ? "Flashbang" : "HEGrenade", WeaponHold.Throwable, new Vector3(0f, top, 0f), new Vector3(0f, 0.08f, 0f), Vector3.zero, Vector3.zero);
    }

    /// <summary>The bomb: two bricks of charge taped together, a keypad, a small screen and two wires.</summary>
    private static WeaponModel Bomb()
    {
        var p = new Parts();
        p.Box(B, -0.045f, 0f, 0.06f, 0.085f, 0.06f, 0.2f);
        p.Box(B, 0.045f, 0f, 0.06f, 0.085f, 0.06f, 0.2f);
        p.Box(F, 0f, 0f, 0.0f, 0.18f, 0.064f, 0.025f, shade: 0.8f);
        p.Box(F, 0f, 0f, 0.12f, 0.18f, 0.064f, 0.025f, shade: 0.8f);
        p.Box(M, 0f, 0.036f, 0.07f, 0.09f, 0.012f, 0.1f);
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++) p.Box(F, -0.024f + c * 0.024f, 0.044f, 0.05f + r * 0.02f, 0.016f, 0.006f, 0.014f, shade: 1.4f);
        p.Box(M, 0f, 0.044f, 0.105f, 0.06f, 0.004f, 0.018f, shade: 2f);
        p.Tube(F, -0.03f, 0.035f, 0.13f, 0.2f, 0.005f, 1.6f);
        p.Tube(M, 0.03f, 0.035f, 0.13f, 0.2f, 0.005f);
        return p.Model("C4", WeaponHold.Bomb, new Vector3(0f, 0f, 0.17f), new Vector3(0f, 0.08f, 0f), Vector3.zero, new Vector3(-0.09f, 0f, 0.06f));
    }
}
