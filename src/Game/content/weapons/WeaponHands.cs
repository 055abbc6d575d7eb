namespace Brakmoor.Game.Content.Weapons;

/// <summary>
/// The first-person hands on a weapon, in its space: gloved hands where the weapon is held and sleeved forearms
/// reaching back out of view, the sleeves in the team's colour. One merged mesh, coloured per vertex.
/// </summary>
public static class WeaponHands
{
    private static readonly Color Glove = new(0.2f, 0.18f, 0.16f);
    private static readonly Color Skin = new(0.86f, 0.68f, 0.55f);
    private static readonly Dictionary<(string, Color, int), Mesh> Built = new();

    /// <summary>
    /// The hands on a weapon; <paramref name="single"/> +1 is the right hand alone on a pistol, -1 the left hand
    /// alone (the second pistol of a pair), 0 both hands as the weapon is held.
    /// </summary>
    public static Mesh Get(string weapon, WeaponModel model, Color sleeve, int single = 0)
    {
        lock (Built)
        {
            if (Built.TryGetValue((weapon, sleeve, single), out var m)) return m;
            return Built[(weapon, sleeve, single)] = single == 0 ? Make(weapon, model, sleeve) : OneHand(weapon, sleeve, single);
        }
    }

    private static Mesh OneHand(string weapon, Color sleeve, float side)
    {
        var mb = new MeshBuilder();
        Fist(mb, new Vector3(0f, -0.055f, -0.012f), 14f);
        Arm(mb, new Vector3(side * 0.005f, -0.095f, -0.04f), new Vector3(side * 0.12f, -0.3f, -0.4f), sleeve);
        return mb.Build(weapon + "Hand" + side);
    }

    private static readonly Func<Vector3, Vector3, float> Form = (_, n) => n.y < -0.5f ? 0.7f : n.y > 0.5f ? 1f : 0.86f;

    private static void Box(MeshBuilder mb, Vector3 at, Vector3 size, Quaternion rot, Color c) => mb.AddTiledBox(at, size, rot, c, 1f, Form);

    /// <summary>A forearm from the wrist back to where it leaves the view: a glove's cuff, bare wrist, then the sleeve.</summary>
    private static void Arm(MeshBuilder mb, Vector3 wrist, Vector3 elbow, Color sleeve)
    {
        var d = elbow - wrist;
        var rot = Quaternion.LookRotation(d.normalized);
        var len = d.magnitude;
        Box(mb, wrist + d * 0.04f, new Vector3(0.052f, 0.05f, len * 0.1f), rot, Glove);
        Box(mb, wrist + d * 0.12f, new Vector3(0.046f, 0.044f, len * 0.1f), rot, Skin);
        Box(mb, wrist + d * 0.6f, new Vector3(0.07f, 0.068f, len * 0.84f), rot, sleeve);
        Box(mb, wrist + d * 0.19f, new Vector3(0.076f, 0.074f, len * 0.05f), rot, Shade(sleeve, 0.75f));
    }

    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);

    /// <summary>A hand closed round a grip that leans back by <paramref name="pitch"/> degrees.</summary>
    private static void Fist(MeshBuilder mb, Vector3 at, float pitch, float width = 0.05f)
    {
        var rot = Quaternion.Euler(pitch, 0f, 0f);
        Box(mb, at, new Vector3(width, 0.085f, 0.055f), rot, Glove);
        for (var i = 0; i < 4; i++)
            Box(mb, at + rot * new Vector3(0f, 0.03f - i * 0.02f, 0.03f), new Vector3(width * 1.02f, 0.017f, 0.022f), rot, Shade(Glove, 1.25f));
        Box(mb, at + rot * new Vector3(-width * 0.55f, 0.03f, 0.012f), new Vector3(0.018f, 0.02f, 0.05f), rot, Glove);
    }

    private static Mesh Make(string weapon, WeaponModel model, Color sleeve)
    {
        var mb = new MeshBuilder();
        switch (model.Hold)
        {
            case WeaponHold.Long:
            {
                Fist(mb, new Vector3(0f, -0.055f, -0.01f), 16f);
                Arm(mb, new Vector3(0.005f, -0.095f, -0.04f), new Vector3(0.12f, -0.3f, -0.4f), sleeve);
                // The left hand cups the handguard from below, fingers up its sides.
                var l = model.LeftHand;
                Box(mb, l + new Vector3(0f, -0.012f, 0f), new Vector3(0.06f, 0.028f, 0.09f), Quaternion.identity, Glove);
                Box(mb, l + new Vector3(-0.034f, 0.015f, 0.005f), new Vector3(0.016f, 0.05f, 0.08f), Quaternion.identity, Shade(Glove, 1.2f));
                Box(mb, l + new Vector3(0.034f, 0.02f, -0.01f), new Vector3(0.016f, 0.035f, 0.05f), Quaternion.identity, Glove);
                Arm(mb, l + new Vector3(-0.02f, -0.03f, -0.03f), l + new Vector3(-0.24f, -0.27f, -0.36f), sleeve);
                break;
            }
            case WeaponHold.Pistol:
                Fist(mb, new Vector3(0f, -0.055f, -0.012f), 14f);
                Arm(mb, new Vector3(0.005f, -0.095f, -0.04f), new Vector3(0.1f, -0.3f, -0.4f), sleeve);
                // The left hand wraps the right from the other side.
                Box(mb, new Vector3(-0.03f, -0.07f, -0.0f), new Vector3(0.03f, 0.08f, 0.06f), Quaternion.Euler(14f, 0f, 0f), Glove);
                Arm(mb, new Vector3(-0.04f, -0.1f, -0.03f), new Vector3(-0.22f, -0.3f, -0.36f), sleeve);
                break;
            case WeaponHold.Knife:
                Fist(mb, new Vector3(0f, 0f, -0.02f), 0f, 0.055f);
                Arm(mb, new Vector3(0.005f, -0.03f, -0.06f), new Vector3(0.12f, -0.28f, -0.38f), sleeve);
                break;
            case WeaponHold.Throwable:
                Box(mb, new Vector3(0.012f, -0.01f, -0.005f), new Vector3(0.05f, 0.07f, 0.075f), Quaternion.identity, Glove);
                for (var i = 0; i < 3; i++) Box(mb, new Vector3(-0.012f, 0.015f - i * 0.02f, 0.03f), new Vector3(0.06f, 0.016f, 0.02f), Quaternion.identity, Shade(Glove, 1.25f));
                Arm(mb, new Vector3(0.02f, -0.05f, -0.04f), new Vector3(0.12f, -0.3f, -0.38f), sleeve);
                break;
            default:
                foreach (var side in new[] { -1f, 1f })
                {
                    var at = new Vector3(side * 0.1f, -0.005f, 0.06f);
                    Box(mb, at, new Vector3(0.03f, 0.08f, 0.1f), Quaternion.identity, Glove);
                    Arm(mb, at + new Vector3(side * 0.01f, -0.03f, -0.05f), at + new Vector3(side * 0.14f, -0.3f, -0.34f), sleeve);
                }
                break;
        }
        return mb.Build(weapon + "Hands");
    }
}
