/*
 * Builds soldiers' bodies and armour out of coloured boxes, one merged mesh per part. Get looks a
 * part up by the style's name and the part's name; on a miss it runs the method for that part,
 * which places its boxes through a delegate bound to a fresh MeshBuilder. Helmet and Vest go
 * through Piece, which does the same with the kind and the colour as its key. Both caches are
 * static and guarded by their own locks, so callers share the meshes they receive, and a change to
 * one would show wherever it is used.
 */
namespace Brakmoor.Game.Content.Soldiers;

/// <summary>What a figure wears on its head.</summary>
public enum Headgear { Cap, Balaclava, Shemagh, Beanie }

/// <summary>A soldier's look: shirt and trousers, belt and boots, headgear, skin.</summary>
public sealed record FigureStyle(string Name, Color Shirt, Color Trousers, Color Gear, Headgear Head, Color Skin, bool Beard = false);

/// <summary>The four looks of the two teams, the first of each team being its default soldier.</summary>
public static class FigureStyles
{
    /// <summary>
    /// The name is half of the mesh cache's key and the colours are not part of it, so each style
    /// needs a name of its own: a second style called "Counter" would be given this one's meshes.
    /// </summary>
    public static readonly FigureStyle Counter = new("Counter", new(0.25f, 0.45f, 0.68f), new(0.2f, 0.24f, 0.3f), new(0.14f, 0.15f, 0.17f), Headgear.Cap, new(0.86f, 0.68f, 0.55f));
    public static readonly FigureStyle CounterSecond = new("CounterSas", new(0.16f, 0.2f, 0.3f), new(0.12f, 0.13f, 0.16f), new(0.08f, 0.08f, 0.09f), Headgear.Balaclava, new(0.8f, 0.62f, 0.5f));
    /// <summary>
    /// The headgear also decides how the arms end: with a shemagh, Limb leaves the wrist in skin
    /// colour and covers the hand.
    /// </summary>
    public static readonly FigureStyle Terrorist = new("Teror", new(0.85f, 0.52f, 0.12f), new(0.48f, 0.4f, 0.26f), new(0.3f, 0.22f, 0.14f), Headgear.Shemagh, new(0.72f, 0.54f, 0.4f), Beard: true);
    public static readonly FigureStyle TerroristSecond = new("TerorArtic", new(0.84f, 0.86f, 0.88f), new(0.62f, 0.64f, 0.67f), new(0.3f, 0.32f, 0.35f), Headgear.Beanie, new(0.88f, 0.72f, 0.6f));
}

/// <summary>
/// The figure's parts, one merged mesh per bone and coloured per vertex: hips and belt, torso with collar and
/// neck, a head with a face (eyes, brows, nose, mouth, ears) under its headgear, sleeved arms ending in hands,
/// legs with knee pads and boots. The armour bought in a match is a helmet and a vest of its own.
/// </summary>
public static class FigureShapes
{
    /// <summary>
    /// These strings select the part in Get, complete the cache key and end the mesh's name. Both
    /// arms and both legs have one name each, so a part has no left or right version.
    /// </summary>
    public const string Pelvis = "spine1", Chest = "spine2", Head = "head", Arm = "arm", Leg = "leg";

    /// <summary>
    /// Read and written under its own lock. Entries stay for the life of the process, so a style's
    /// colours are fixed once its part has been built.
    /// </summary>
    private static readonly Dictionary<(string, string), Mesh> Built = new();
    /// <summary>
    /// The colour belongs to the key here, so each new helmet or vest colour adds a mesh that is
    /// kept.
    /// </summary>
    private static readonly Dictionary<(string, Color), Mesh> Pieces = new();
    private static readonly Color Leather = new(0.22f, 0.16f, 0.11f);
    private static readonly Color Boot = new(0.12f, 0.11f, 0.1f);

    /// <summary>
    /// Fixed shading by the way a face points, ignoring its position: undersides 0.7, tops 1, sides
    /// 0.9. A normal tilted 45 degrees upward has y of about 0.71 and counts as a top.
    /// </summary>
    private static readonly Func<Vector3, Vector3, float> Form = (_, n) => n.y < -0.5f ? 0.7f : n.y > 0.5f ? 1f : 0.9f;

    /// <summary>
    /// A factor above 1 lightens, as for the beanie's bobble: 0.3 times 1.2 gives 0.36. Nothing is
    /// clamped here, and alpha becomes 1.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);

    /// <summary>The mesh of one bone of a look: <see cref="Pelvis"/>, <see cref="Chest"/>, <see cref="Head"/>, <see cref="Arm"/> or <see cref="Leg"/>.</summary>
    public static Mesh Get(FigureStyle style, string part)
    {
        // Held through the build as well as the lookup, so two threads asking for one part cannot
        // both build it; the second waits and finds it stored.
        lock (Built)
        {
            if (Built.TryGetValue((style.Name, part), out var m)) return m;
            var mb = new MeshBuilder();
            void Box(float x, float y, float z, float sx, float sy, float sz, Color c, float pitch = 0f)
                => mb.AddTiledBox(new Vector3(x, y, z), new Vector3(sx, sy, sz), Quaternion.Euler(pitch, 0f, 0f), c, 1f, Form);
            switch (part)
            {
                case Pelvis: Hips(Box, style); break;
                case Chest: Torso(Box, style); break;
                case Head: Face(Box, style); break;
                case Arm: Limb(Box, style); break;
                // Any string that is not one of the other four parts gives a leg, stored under
                // that string.
                default: Shank(Box, style); break;
            }
            return Built[(style.Name, part)] = mb.Build(style.Name + part);
        }
    }

    /// <summary>
    /// A delegate type of its own, because Action cannot give pitch a default. The numbers are the
    /// box's centre, then its full size, in the part's own space with y up and the face towards +z.
    /// </summary>
    private delegate void BoxAdder(float x, float y, float z, float sx, float sy, float sz, Color c, float pitch = 0f);

    private static void Hips(BoxAdder box, FigureStyle s)
    {
        box(0f, 0.08f, 0f, 0.42f, 0.24f, 0.25f, s.Trousers);
        // Slightly larger than the hips both ways (0.44 against 0.42, 0.27 against 0.25), so the
        // belt's sides stand clear instead of flickering in the same plane.
        box(0f, 0.2f, 0f, 0.44f, 0.06f, 0.27f, Leather);
        // The belt's front lies at 0.135 and the buckle spans 0.132 to 0.142: sunk in a little, so
        // no gap shows, and 0.007 proud.
        box(0f, 0.2f, 0.137f, 0.07f, 0.045f, 0.01f, new Color(0.6f, 0.55f, 0.4f));
        box(0.225f, 0.06f, 0.02f, 0.05f, 0.16f, 0.12f, s.Gear);
    }

    private static void Torso(BoxAdder box, FigureStyle s)
    {
        box(0f, 0.27f, 0f, 0.46f, 0.52f, 0.26f, s.Shirt);
        // Narrower than the shirt and mostly inside it; what shows is the strip from -0.01 up to
        // the shirt's lower edge at 0.01.
        box(0f, 0.03f, 0f, 0.43f, 0.08f, 0.25f, Shade(s.Shirt, 0.85f));
        box(0f, 0.53f, 0f, 0.26f, 0.05f, 0.2f, Shade(s.Shirt, 0.8f));
        box(0f, 0.58f, 0f, 0.12f, 0.1f, 0.12f, s.Skin);
        // Pockets and the seam of the shirt.
        box(-0.12f, 0.36f, 0.131f, 0.11f, 0.1f, 0.012f, Shade(s.Shirt, 0.82f));
        // The shirt's front is at 0.13. Pockets reach 0.137 and the seam 0.136, so moving the
        // shirt forward by 0.01 would swallow them.
        box(0.12f, 0.36f, 0.131f, 0.11f, 0.1f, 0.012f, Shade(s.Shirt, 0.82f));
        box(0f, 0.28f, 0.131f, 0.014f, 0.44f, 0.01f, Shade(s.Shirt, 0.75f));
        box(0f, 0.26f, -0.14f, 0.3f, 0.34f, 0.04f, s.Gear);
    }

    private static void Face(BoxAdder box, FigureStyle s)
    {
        box(0f, 0.12f, 0f, 0.24f, 0.27f, 0.25f, s.Skin);
        box(0.125f, 0.12f, 0f, 0.02f, 0.07f, 0.06f, Shade(s.Skin, 0.92f));
        box(-0.125f, 0.12f, 0f, 0.02f, 0.07f, 0.06f, Shade(s.Skin, 0.92f));
        foreach (var x in new[] { -0.055f, 0.055f })
        {
            // Thin layers in front of the face at 0.125: the white ends at 0.130, the pupil at
            // 0.134. Keep that order in depth, or the white hides the pupil.
            box(x, 0.15f, 0.126f, 0.045f, 0.024f, 0.008f, new Color(0.95f, 0.95f, 0.93f));
            box(x, 0.15f, 0.131f, 0.018f, 0.02f, 0.006f, new Color(0.15f, 0.12f, 0.1f));
            box(x, 0.178f, 0.128f, 0.06f, 0.013f, 0.01f, new Color(0.2f, 0.14f, 0.1f));
        }
        box(0f, 0.11f, 0.138f, 0.035f, 0.055f, 0.03f, Shade(s.Skin, 0.93f));
        box(0f, 0.062f, 0.127f, 0.07f, 0.014f, 0.008f, new Color(0.55f, 0.25f, 0.22f));
        if (s.Beard) box(0f, 0.035f, 0.06f, 0.245f, 0.09f, 0.15f, new Color(0.2f, 0.15f, 0.1f));
        var cloth = s.Gear;
        switch (s.Head)
        {
            case Headgear.Cap:
                box(0f, 0.255f, -0.005f, 0.26f, 0.09f, 0.265f, cloth);
                box(0f, 0.225f, 0.16f, 0.22f, 0.02f, 0.1f, cloth);
                box(0f, 0.21f, -0.09f, 0.25f, 0.04f, 0.1f, new Color(0.28f, 0.2f, 0.14f));
                break;
            case Headgear.Balaclava:
                // The two cloth boxes leave a slit from 0.11 to 0.175 in height, where the eyes at
                // 0.15 look out; the side strips that follow close it towards the ears.
                box(0f, 0.24f, 0f, 0.255f, 0.13f, 0.265f, cloth);
                box(0f, 0.05f, 0.005f, 0.255f, 0.12f, 0.265f, cloth);
                box(-0.125f, 0.12f, -0.02f, 0.014f, 0.16f, 0.21f, cloth);
                box(0.125f, 0.12f, -0.02f, 0.014f, 0.16f, 0.21f, cloth);
                break;
            case Headgear.Shemagh:
                // The wrap has a colour of its own, so the style's Gear does not tint this
                // headgear.
                var wrap = new Color(0.82f, 0.72f, 0.55f);
                box(0f, 0.245f, 0f, 0.26f, 0.12f, 0.27f, wrap);
                box(0f, 0.055f, 0.01f, 0.26f, 0.11f, 0.27f, wrap);
                box(0f, 0.05f, -0.08f, 0.2f, 0.2f, 0.16f, Shade(wrap, 0.85f));
                box(0f, 0.2f, 0.137f, 0.26f, 0.015f, 0.005f, new Color(0.6f, 0.2f, 0.15f));
                break;
            // Takes the beanie and any headgear added without a case of its own. The last box
            // covers the lower face up to 0.1, and with it the mouth.
            default:
                box(0f, 0.265f, 0f, 0.26f, 0.12f, 0.27f, cloth);
                box(0f, 0.215f, 0f, 0.265f, 0.035f, 0.275f, Shade(cloth, 0.8f));
                box(0f, 0.34f, 0f, 0.08f, 0.05f, 0.08f, Shade(cloth, 1.2f));
                box(0f, 0.05f, 0.02f, 0.26f, 0.1f, 0.25f, new Color(0.9f, 0.9f, 0.9f));
                break;
        }
    }

    /// <summary>
    /// Hangs down from about the origin to -0.67. The boxes are centred on x = 0, so the mesh suits
    /// either side of the body.
    /// </summary>
    private static void Limb(BoxAdder box, FigureStyle s)
    {
        box(0f, -0.05f, 0f, 0.16f, 0.14f, 0.16f, Shade(s.Shirt, 0.92f));
        box(0f, -0.25f, 0f, 0.145f, 0.32f, 0.145f, s.Shirt);
        box(0f, -0.44f, 0.005f, 0.13f, 0.1f, 0.13f, Shade(s.Shirt, 0.8f));
        // Wrist and hand take their colour from the headgear separately: a cap gives a
        // gear-coloured wrist and a bare hand, a shemagh a bare wrist and a dark hand, the others
        // cover both.
        box(0f, -0.53f, 0.01f, 0.11f, 0.1f, 0.11f, s.Head == Headgear.Shemagh ? s.Skin : s.Gear);
        box(0f, -0.62f, 0.015f, 0.11f, 0.1f, 0.12f, s.Head == Headgear.Cap ? s.Skin : new Color(0.16f, 0.15f, 0.14f));
    }

    /// <summary>
    /// The whole leg from the origin down to the sole at -1.005. Thigh and shin meet at -0.5, where
    /// the knee pad covers the joint.
    /// </summary>
    private static void Shank(BoxAdder box, FigureStyle s)
    {
        box(0f, -0.25f, 0f, 0.19f, 0.5f, 0.21f, s.Trousers);
        // Sits on the +x side alone, so this mesh is not symmetrical, unlike the arm.
        box(0.097f, -0.28f, 0.02f, 0.02f, 0.14f, 0.1f, Shade(s.Trousers, 0.8f));
        box(0f, -0.5f, 0.105f, 0.15f, 0.12f, 0.05f, s.Gear);
        box(0f, -0.7f, 0f, 0.175f, 0.4f, 0.19f, s.Trousers);
        box(0f, -0.92f, 0.04f, 0.18f, 0.16f, 0.28f, Boot);
        box(0f, -0.99f, 0.045f, 0.19f, 0.03f, 0.29f, new Color(0.06f, 0.06f, 0.06f));
    }

    /// <summary>The helmet bought as head armour: a shell with its rim and a strap, over any headgear.</summary>
    public static Mesh Helmet(Color shell) => Piece("Helmet", shell, (mb, c) =>
    {
        // Uses the same heights as the boxes in Face. At 0.29 wide the shell goes round the widest
        // headgear, which is 0.265; wider headgear would poke through.
        mb.AddTiledBox(new Vector3(0f, 0.28f, -0.005f), new Vector3(0.29f, 0.14f, 0.3f), Quaternion.identity, c, 1f, Form);
        mb.AddTiledBox(new Vector3(0f, 0.22f, 0f), new Vector3(0.31f, 0.035f, 0.32f), Quaternion.identity, Shade(c, 0.85f), 1f, Form);
        mb.AddTiledBox(new Vector3(0f, 0.35f, -0.005f), new Vector3(0.2f, 0.03f, 0.22f), Quaternion.identity, c, 1f, Form);
    });

    /// <summary>The vest bought as body armour: plates front and back with pouches across the front.</summary>
    public static Mesh Vest(Color cloth) => Piece("Vest", cloth, (mb, c) =>
    {
        mb.AddTiledBox(new Vector3(0f, 0.1f, 0.005f), new Vector3(0.5f, 0.4f, 0.3f), Quaternion.identity, c, 1f, Form);
        // Three pouches at -0.14, 0 and 0.14, each 0.11 wide, leave gaps of 0.03. They reach 0.19,
        // ahead of the vest's front at 0.155.
        for (var i = 0; i < 3; i++)
            mb.AddTiledBox(new Vector3(-0.14f + i * 0.14f, 0.0f, 0.165f), new Vector3(0.11f, 0.14f, 0.05f), Quaternion.identity, Shade(c, 0.8f), 1f, Form);
        mb.AddTiledBox(new Vector3(0f, 0.27f, 0f), new Vector3(0.42f, 0.06f, 0.26f), Quaternion.identity, Shade(c, 0.9f), 1f, Form);
    });

    /// <summary>
    /// The builder must depend on nothing but the colour it is handed: anything else would be
    /// missing from the key, and later callers would get the mesh of the first.
    /// </summary>
    private static Mesh Piece(string kind, Color c, Action<MeshBuilder, Color> build)
    {
        lock (Pieces)
        {
            if (Pieces.TryGetValue((kind, c), out var m)) return m;
            var mb = new MeshBuilder();
            build(mb, c);
            return Pieces[(kind, c)] = mb.Build(kind);
        }
    }
}
