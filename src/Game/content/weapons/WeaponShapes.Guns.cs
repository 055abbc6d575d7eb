/*
 * Builds the model of a long gun out of boxes and tubes. LongGun picks a Frame of proportions by
 * fire type, draws the receiver, handguard, barrel and grip, then passes one Parts collector to
 * Magazine, Stock and Sights, which add to it. Only then does it ask the collector for the
 * finished model, so every piece has to be added before that call. Positions are in the weapon's
 * own space, +z toward the muzzle, and nearly all derive from the Frame, so changing one
 * proportion moves the pieces that hang on it.
 */
namespace Brakmoor.Game.Content.Weapons;

// The long guns: rifles, sub-machine guns, shotguns, sniper rifles and the machine gun.
public static partial class WeaponShapes
{
    /// <summary>The proportions of a long gun: receiver span and size, handguard and barrel lengths, stock length.</summary>
    private readonly record struct Frame(float Back, float Front, float Height, float Width, float Guard, float Barrel, float Stock, float BarrelRadius);

    /// <summary>
    /// Make sends every fire type here that it has no other case for. Get caches the result by
    /// weapon name under its lock, so this runs once per name and later calls with that name ignore
    /// the row's other values.
    /// </summary>
    private static WeaponModel LongGun(WeaponRow row)
    {
        var look = row.Look;
        var name = row.Name;
        // The sub-machine guns take a fixed 0.08 barrel and ignore their look's own: 0.12 on the
        // MP5 and 0.06 on the P90 come out alike. The shotgun floor of 0.3 only matters for a look
        // barrel under 0.15; the M3's 0.3 gives 0.45.
        var f = row.Fire switch
        {
            PlayerWeapons.FireType.MachinePistol => new Frame(-0.08f, 0.2f, 0.075f, 0.05f, 0.12f, 0.08f, 0.22f, 0.01f),
            PlayerWeapons.FireType.Shotgun => new Frame(-0.08f, 0.2f, 0.08f, 0.055f, 0.2f, MathF.Max(0.3f, look.Barrel + 0.15f), 0.34f, 0.014f),
            PlayerWeapons.FireType.SniperRifle or PlayerWeapons.FireType.SniperRifleAuto => new Frame(-0.1f, 0.28f, 0.08f, 0.052f, 0.18f, look.Barrel + 0.2f, 0.4f, 0.01f),
            PlayerWeapons.FireType.m246 => new Frame(-0.12f, 0.32f, 0.11f, 0.07f, 0.16f, look.Barrel + 0.05f, 0.32f, 0.014f),
            _ => new Frame(-0.1f, 0.26f, 0.085f, 0.052f, 0.2f, look.Barrel, 0.3f, 0.011f),
        };
        var p = new Parts();
        // The receiver box reaches from -0.01 up to this height, and the cover strip, sights and
        // scope are all stacked from it.
        var top = f.Height - 0.01f;
        // Height of the bore, shared by barrel, muzzle, handguard and ejection port. With the
        // default height of 0.085 it is 0.0427, a little above the receiver's middle.
        var axis = f.Height * 0.62f - 0.01f;
        // Stock tests the same two names itself, so a new bullpup must be added in both places.
        var bullpup = name is "AUG" or "Famas";
        var scoped = look.Scope;

        // Receiver, with a darker ejection port on its right, a cover strip on top and the charging handle.
        var back = bullpup ? f.Back - 0.2f : f.Back;
        p.Box(B, 0f, f.Height / 2f - 0.01f, (back + f.Front) / 2f, f.Width, f.Height, f.Front - back);
        p.Box(B, 0f, top + 0.005f, (back + f.Front) / 2f - 0.02f, f.Width * 0.8f, 0.012f, (f.Front - back) * 0.8f, shade: 0.82f);
        // The centre lies half the port's thickness outside the receiver's side, so the port shows
        // instead of sinking into it. The ejection point passed to Model repeats this height and
        // z; move them together.
        p.Box(M, f.Width / 2f + 0.001f, axis + 0.01f, 0.06f, 0.002f, 0.022f, 0.07f, shade: 0.4f);
        p.Box(M, f.Width / 2f + 0.012f, axis + 0.02f, 0.12f, 0.024f, 0.012f, 0.014f);

        // Handguard round the barrel's root, with grip grooves; a shotgun's is the pump on its tube.
        var g0 = f.Front;
        var g1 = f.Front + f.Guard;
        var furniture = row.Fire == PlayerWeapons.FireType.Shotgun ? F : name is "M4A1" or "SG552" or "M249" ? B : F;
        if (row.Fire == PlayerWeapons.FireType.Shotgun)
        {
            p.Tube(M, 0f, axis - 0.03f, f.Front, f.Front + f.Barrel - 0.04f, 0.013f, 0.85f);
            p.Box(F, 0f, axis - 0.03f, g0 + f.Guard * 0.55f, f.Width * 1.05f, 0.05f, f.Guard * 0.7f);
            // The grooves run from 0.25 to 0.81 of the guard's length, inside the pump's 0.2 to
            // 0.9, and are slightly wider and taller than the pump so that they show.
            for (var i = 0; i < 5; i++) p.Box(F, 0f, axis - 0.03f, g0 + f.Guard * 0.25f + i * f.Guard * 0.14f, f.Width * 1.1f, 0.054f, 0.008f, shade: 0.6f);
        }
        else
        {
            p.Box(furniture, 0f, axis - 0.006f, (g0 + g1) / 2f, f.Width * 1.1f, f.Height * 0.85f, f.Guard);
            // Wider than the handguard but lower, so the grooves show only on its sides.
            for (var i = 1; i < 4; i++) p.Box(furniture, 0f, axis - 0.006f, g0 + f.Guard * i / 4f, f.Width * 1.14f, f.Height * 0.7f, 0.01f, shade: 0.65f);
        }

        // Barrel and muzzle device; a gas tube over the barrel of the rifles.
        var muzzle = g1 + f.Barrel;
        // Starts 0.02 inside the receiver and ends 0.01 inside the muzzle device, which leaves no
        // gap at either joint. For the AK47 the muzzle is at 0.26 + 0.2 + 0.22 = 0.68.
        p.Tube(M, 0f, axis, g0 - 0.02f, muzzle - 0.04f, f.BarrelRadius);
        p.Tube(M, 0f, axis, muzzle - 0.05f, muzzle, f.BarrelRadius * 1.6f, 0.8f);
        for (var i = 0; i < 3; i++) p.Box(M, 0f, axis, muzzle - 0.04f + i * 0.012f, f.BarrelRadius * 3.3f, 0.003f, 0.004f, shade: 0.5f);
        if (row.Fire == PlayerWeapons.FireType.MachineGun && !bullpup)
            p.Tube(M, 0f, axis + f.Height * 0.42f, g0, g1 + 0.04f, 0.007f, 0.9f);

        // Pistol grip behind the trigger guard; a bullpup's sits forward under the handguard's end.
        var gripZ = bullpup ? 0.1f : -0.01f;
        // The trigger guard and trigger below are placed from gripZ too, so they follow the grip
        // when it moves.
        p.Box(F, 0f, -0.055f, gripZ, 0.034f, 0.11f, 0.045f, pitch: 16f);
        p.Box(F, 0f, -0.11f, gripZ - 0.018f, 0.036f, 0.012f, 0.05f, pitch: 16f, shade: 0.8f);
        p.Box(M, 0f, -0.03f, gripZ + 0.055f, 0.008f, 0.005f, 0.07f);
        p.Box(M, 0f, -0.018f, gripZ + 0.088f, 0.008f, 0.03f, 0.005f);
        p.Box(M, 0f, -0.018f, gripZ + 0.04f, 0.005f, 0.022f, 0.005f, pitch: 18f);

        Magazine(p, row, f, bullpup ? -0.12f : 0.12f);
        // Takes the local back, not f.Back, because a bullpup's receiver reaches 0.2 further to
        // the rear.
        Stock(p, row, f, back);
        Sights(p, row, f, top, g1, muzzle, out var sight);

        if (row.Fire == PlayerWeapons.FireType.m246)
        {
            // Folded bipod legs under the barrel and a carry handle over the receiver.
            p.Tube(M, -0.014f, axis - 0.03f, g1, g1 + 0.22f, 0.005f, 0.7f);
            p.Tube(M, 0.014f, axis - 0.03f, g1, g1 + 0.22f, 0.005f, 0.7f);
            p.Box(M, 0f, top + 0.05f, 0.1f, 0.012f, 0.012f, 0.14f);
            p.Box(M, 0f, top + 0.025f, 0.04f, 0.012f, 0.04f, 0.012f);
            p.Box(M, 0f, top + 0.025f, 0.16f, 0.012f, 0.04f, 0.012f);
        }
        // The left hand goes under the pump at the pump's own z, or under the handguard just ahead
        // of its middle.
        var left = row.Fire == PlayerWeapons.FireType.Shotgun
            ? new Vector3(0f, axis - 0.06f, g0 + f.Guard * 0.55f)
            : new Vector3(0f, axis - f.Height * 0.45f, (g0 + g1) / 2f + 0.02f);
        return p.Model(name, WeaponHold.Long, new Vector3(0f, axis, muzzle), sight, new Vector3(f.Width / 2f, axis + 0.01f, 0.06f), left);
    }

    /// <summary>A curved magazine on the Kalashnikov pattern, a drum-like box on the machine gun, a shell tube's none.</summary>
    private static void Magazine(Parts p, WeaponRow row, Frame f, float z)
    {
        switch (row.Fire)
        {
            // The tube under the barrel is already drawn by LongGun.
            case PlayerWeapons.FireType.Shotgun:
                return;
            case PlayerWeapons.FireType.m246:
                p.Box(M, -0.005f, -0.07f, z + 0.02f, 0.08f, 0.1f, 0.12f);
                p.Box(M, -0.005f, -0.07f, z + 0.02f, 0.082f, 0.01f, 0.122f, shade: 0.6f);
                return;
            case PlayerWeapons.FireType.SniperRifle or PlayerWeapons.FireType.SniperRifleAuto:
                p.Box(M, 0f, -0.03f, z, 0.03f, 0.06f, 0.07f);
                return;
        }
        // The long dark box on top of the P90's receiver is drawn in Stock, so nothing hangs
        // below.
        if (row.Name == "P90") return;
        var curved = row.Name is "AK47" or "Galil" or "MP5";
        var w = row.Fire == PlayerWeapons.FireType.MachinePistol ? 0.022f : 0.028f;
        if (curved)
        {
            // Three boxes, each tilted further (-8, -26, -30) and set further forward, make the
            // curve.
            p.Box(M, 0f, -0.045f, z, w, 0.09f, 0.055f, pitch: -8f);
            p.Box(M, 0f, -0.125f, z + 0.022f, w, 0.08f, 0.052f, pitch: -26f);
            p.Box(M, 0f, -0.165f, z + 0.045f, w * 1.1f, 0.012f, 0.05f, pitch: -30f, shade: 0.7f);
        }
        else
        {
            p.Box(M, 0f, -0.06f, z + 0.005f, w, 0.13f, 0.06f, pitch: -6f);
            p.Box(M, 0f, -0.125f, z + 0.012f, w * 1.1f, 0.012f, 0.062f, pitch: -6f, shade: 0.7f);
        }
    }

    /// <summary>A fixed stock with a butt plate, a sliding one on tubes, or none on the bullpups and the compact guns.</summary>
    private static void Stock(Parts p, WeaponRow row, Frame f, float back)
    {
        if (row.Name is "AUG" or "Famas")
        {
            // The lengthened receiver already serves as the stock, so only the butt plate is
            // added.
            p.Box(F, 0f, f.Height / 2f - 0.02f, back - 0.01f, f.Width * 1.1f, f.Height * 1.2f, 0.02f, shade: 0.7f);
            return;
        }
        // Must come before the MachinePistol test, since the P90 has that fire type and would get
        // the sliding stock.
        if (row.Name == "P90")
        {
            p.Box(F, 0f, -0.02f, back - 0.06f, f.Width * 1.2f, 0.13f, 0.12f);
            p.Box(M, 0f, f.Height + 0.005f, 0.05f, f.Width * 0.9f, 0.02f, 0.28f, shade: 0.5f);
            return;
        }
        if (row.Fire == PlayerWeapons.FireType.MachinePistol)
        {
            p.Tube(M, -0.016f, 0.035f, back - f.Stock, back, 0.005f);
            p.Tube(M, 0.016f, 0.035f, back - f.Stock, back, 0.005f);
            p.Box(M, 0f, 0.01f, back - f.Stock, 0.05f, 0.09f, 0.015f);
            return;
        }
        var end = back - f.Stock;
        if (row.Name is "M4A1" or "SG552")
        {
            // The tube covers the front 60% of the stock's length and the butt box the rear 44%,
            // so they overlap by 4%.
            p.Tube(M, 0f, 0.045f, back - f.Stock * 0.6f, back, 0.016f);
            p.Box(F, 0f, 0.02f, end + f.Stock * 0.22f, 0.045f, 0.09f, f.Stock * 0.44f);
        }
        else
        {
            p.Box(F, 0f, 0.025f, (back + end) / 2f, 0.042f, 0.07f, f.Stock, pitch: -4f);
            p.Box(F, 0f, -0.005f, end + f.Stock * 0.3f, 0.042f, 0.06f, f.Stock * 0.6f, pitch: 8f);
            if (row.Fire is PlayerWeapons.FireType.SniperRifle or PlayerWeapons.FireType.SniperRifleAuto)
                p.Box(F, 0f, 0.075f, end + f.Stock * 0.4f, 0.04f, 0.025f, f.Stock * 0.4f, shade: 0.9f);
        }
        // Closes both kinds of stock above; its front face meets the stock's end.
        p.Box(M, 0f, 0.01f, end - 0.008f, 0.048f, 0.13f, 0.016f, shade: 0.6f);
    }

    /// <summary>A scope in rings on the scoped guns; otherwise a front post near the muzzle and a rear notch (a carry handle on one).</summary>
    private static void Sights(Parts p, WeaponRow row, Frame f, float top, float guardEnd, float muzzle, out Vector3 sight)
    {
        if (row.Look.Scope)
        {
            // Only the bolt-type SniperRifle gets the larger scope; the automatic one and the
            // scoped rifles keep size 1.
            var big = row.Fire == PlayerWeapons.FireType.SniperRifle ? 1.25f : 1f;
            var y = top + 0.045f * big;
            p.Tube(M, 0f, y, -0.04f, 0.18f, 0.018f * big);
            p.Tube(M, 0f, y, -0.09f, -0.04f, 0.024f * big, 0.85f);
            p.Tube(M, 0f, y, 0.18f, 0.25f, 0.026f * big, 0.85f);
            // Reaches 0.002 past the scope's front end, otherwise the dark glass would be hidden
            // inside the tube.
            p.Tube(B, 0f, y, 0.249f, 0.252f, 0.022f * big, 0.35f);
            p.Post(M, 0f, y + 0.016f * big, y + 0.034f * big, 0.07f, 0.008f, 0.7f);
            foreach (var z in new[] { 0f, 0.13f })
                p.Box(M, 0f, top + 0.02f * big, z, 0.02f, 0.04f * big, 0.014f, shade: 0.8f);
            sight = new Vector3(0f, y, 0f);
            return;
        }
        // Short guns and shotguns carry the post 0.06 behind the muzzle, the others just past the
        // handguard: 0.49 on the AK47, whose muzzle is at 0.68.
        var front = row.Fire == PlayerWeapons.FireType.MachinePistol || row.Fire == PlayerWeapons.FireType.Shotgun ? muzzle - 0.06f : guardEnd + 0.03f;
        p.Box(M, 0f, top + 0.018f, front, 0.022f, 0.03f, 0.016f);
        p.Box(M, 0f, top + 0.045f, front, 0.005f, 0.03f, 0.005f);
        // No return here: the Famas gets its handle in addition to the ordinary sights.
        if (row.Name == "Famas")
        {
            p.Box(B, 0f, top + 0.05f, 0.05f, 0.022f, 0.018f, 0.34f);
            p.Box(B, 0f, top + 0.025f, -0.1f, 0.022f, 0.04f, 0.02f);
            p.Box(B, 0f, top + 0.025f, 0.2f, 0.022f, 0.04f, 0.02f);
        }
        // The two posts leave a gap 0.01 wide, in which the 0.005 wide front post can be seen.
        p.Box(M, -0.008f, top + 0.03f, -0.02f, 0.006f, 0.03f, 0.012f);
        p.Box(M, 0.008f, top + 0.03f, -0.02f, 0.006f, 0.03f, 0.012f);
        p.Box(M, 0f, top + 0.012f, -0.02f, 0.026f, 0.012f, 0.02f);
        // Just below the notch's tips at top + 0.045, so the line passes between the rear posts
        // and meets the front one.
        sight = new Vector3(0f, top + 0.042f, 0f);
    }
}
