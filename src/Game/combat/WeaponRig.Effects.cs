/*
 * Builds the templates for the small short-lived objects of shooting: impact marks, ejected cases,
 * and thrown grenades with their explosions. Each nested class makes its templates together in one
 * DeviceLocal value and hands them out through properties, so what a caller gets is a shared
 * template to copy, not an object to move or change. Marks go a step further: Impacts.Place takes
 * copies from a pool kept for each template, and their BulletAutoDestroy is told which pool it
 * belongs to. A throwable refers to an explosion template of its own, whose particles ImpactBurst
 * sets off.
 */
using Brakmoor.Game.Content.Weapons;

namespace Brakmoor.Game;

public static partial class WeaponRig
{
    /// <summary>Impact marks: a flat patch on the surface and a puff of particles, gone after 5 s.</summary>
    public static class Impacts
    {
        /// <summary>
        /// In each call the first colour paints the patch and the second the puff. The materials
        /// are made here for each mark, while the Patch mesh is one shared by all three.
        /// </summary>
        private static readonly DeviceLocal<(SceneObject Concrete, SceneObject Metal, SceneObject Blood)> Local = new(() =>
            (Make("ConcreteImpact", new Color(0.35f, 0.33f, 0.3f, 1f), new Color(0.7f, 0.68f, 0.62f, 1f)),
             Make("MetalImpact", new Color(0.2f, 0.2f, 0.22f, 1f), new Color(1f, 0.8f, 0.4f, 1f)),
             Make("BloodImpact", new Color(0.45f, 0.02f, 0.02f, 1f), new Color(0.7f, 0.05f, 0.05f, 1f))));

        public static SceneObject Concrete => Local.Value.Concrete;
        public static SceneObject Metal => Local.Value.Metal;
        public static SceneObject Blood => Local.Value.Blood;

        // Every shot of every soldier leaves marks on every device: each template's marks are kept for reuse.
        private static readonly DeviceLocal<Dictionary<SceneObject, CopyPool>> Pools =
            new(() => new Dictionary<SceneObject, CopyPool>(ReferenceEqualityComparer.Instance));

        /// <summary>A mark of <paramref name="template"/> at a pose: a spent one placed again, or a new copy.</summary>
        public static SceneObject Place(SceneObject template, Vector3 at, Quaternion rotation)
        {
            var pools = Pools.Value;
            // Pools are found by the template's reference, so a caller must pass the same template
            // object each time, as the properties above do. A template built anew for each call
            // would get a new pool each time and nothing would be reused.
            if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new CopyPool(template);
            var go = pool.Take(at, rotation, out var fresh);
            // Only a new copy needs its pool set; one taken again still holds it from its first
            // use.
            if (fresh && go.GetComponent<BulletAutoDestroy>() is { } end) end.pool = pool;
            return go;
        }

        // The patch is the mark's own mesh, not a scaled cube on a child: a mark is placed, woken and put back as one object.
        private static readonly Lazy<Mesh> Patch = new(() =>
            new MeshBuilder().AddBox(new Vector3(0f, 0.005f, 0f), new Vector3(0.08f, 0.01f, 0.08f), Color.white).Build("Mark"));

        private static SceneObject Make(string name, Color mark, Color puff)
        {
            var root = SceneObject.CreateTemplate(name);
            // The patch box is 0.01 high and centred at y 0.005, so it spans y 0 to 0.01 and rests
            // on the mark's origin. The rotation given to Place must therefore turn local up along
            // the surface's normal for the mark to lie flat.
            root.AddComponent<MeshFilter>().sharedMesh = Patch.Value;
            root.AddComponent<MeshRenderer>().sharedMaterial = new Material(mark) { name = "Mark" };
            var ps = root.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = false;
            ps.startLifetime = 0.35f;
            ps.startSpeed = 1.5f;
            ps.startSize = 0.04f;
            ps.startColor = puff;
            ps.gravityModifier = 0.5f;
            // Room for one burst of 8 with 4 to spare; a burst above 12 needs this raised too.
            ps.maxParticles = 12;
            // Every shot on every device starts a mark: one behaviour both puffs and times it.
            var end = root.AddComponent<BulletAutoDestroy>();
            end.timeOut = 5f;
            // Only the count comes from ImpactBurst. That component emits from Start, once in an
            // object's life, so it would not puff again for a mark taken back out of the pool.
            end.burst = ImpactBurst.DefaultCount;
            return root;
        }
    }

    /// <summary>Ejected cases: a brass case and a red shotgun shell, each a small rigid box.</summary>
    public static class Casings
    {
        private static readonly DeviceLocal<(SceneObject Brass, SceneObject Shell)> Local = new(() =>
            (Make("Casing", new Color(0.8f, 0.62f, 0.2f, 1f), new Vector3(0.012f, 0.012f, 0.03f), false),
             Make("ShellCasing", new Color(0.7f, 0.1f, 0.08f, 1f), new Vector3(0.02f, 0.02f, 0.05f), true)));

        public static SceneObject Brass => Local.Value.Brass;
        public static SceneObject Shell => Local.Value.Shell;

        private static SceneObject Make(string name, Color color, Vector3 size, bool shell)
        {
            var root = SceneObject.CreateTemplate(name);
            Model.Box(root, "Case", Vector3.zero, size, color);
            // The same size as the drawn box, so the case rests on the ground where it is seen to.
            root.AddComponent<BoxCollider>().size = size;
            var rb = root.AddComponent<Rigidbody>();
            rb.mass = 0.01f;
            root.layer = 11;
            var cs = root.AddComponent<CasingScript>();
            cs.SawnOffShotgunCasing = shell;
            cs.minimumXForce = 0.4f;
            cs.maximumXForce = 0.7f;
            cs.minimumYForce = 0.3f;
            cs.maximumYForce = 0.5f;
            cs.despawnTime = 1.5f;
            return root;
        }
    }

    /// <summary>The thrown grenade and flashbang: small rigid bodies with their fuse.</summary>
    public static class Throwables
    {
        /// <summary>
        /// Both are made in one go, each with its explosion template.
        /// </summary>
        private static readonly DeviceLocal<(SceneObject Grenade, SceneObject Flashbang)> Local = new(() => (MakeGrenade(), MakeFlash()));

        public static SceneObject Grenade => Local.Value.Grenade;
        public static SceneObject Flashbang => Local.Value.Flashbang;

        /// <summary>The throwable's own model and paint, centred on its collider.</summary>
        private static SceneObject Body(string name, WeaponRow row)
        {
            var root = SceneObject.CreateTemplate(name);
            root.layer = 11;
            var mesh = WeaponPaints.Meshes(row).Body;
            // MakeGrenade and MakeFlash find this child by its name to get the renderer, so a
            // rename here must be made there as well.
            var shell = new SceneObject("Shell", root.transform);
            // Moves the mesh's middle onto the root's origin: with bounds centred at (0, 0.1, 0)
            // the child sits at (0, -0.1, 0). Without it the model would swing round a point off
            // its middle as it rolls.
            shell.transform.localPosition = -mesh.boundsCenter;
            shell.AddComponent<MeshFilter>().sharedMesh = mesh;
            shell.AddComponent<MeshRenderer>().sharedMaterial = WeaponPaints.Body(row, true);
            // A fixed radius for both throwables, not taken from the mesh, so a model of another
            // size needs it changed by hand.
            root.AddComponent<SphereCollider>().radius = 0.06f;
            var rb = root.AddComponent<Rigidbody>();
            rb.mass = 0.4f;
            rb.bounciness = 0.3f;
            return root;
        }

        private static SceneObject MakeGrenade()
        {
            var root = Body("Grenade", WeaponTable.HandGrenade);
            var g = root.AddComponent<Brakmoor.Game.Grenade>();
            g.timeLeft = 1.8f;
            g.GrenadeTp = root.transform.Find("Shell")!.GetComponent<MeshRenderer>();
            g.particleEffect = Explosion("GrenadeExplosion", new Color(1f, 0.55f, 0.15f, 1f));
            return root;
        }

        private static SceneObject MakeFlash()
        {
            var root = Body("Flashbang", WeaponTable.Flashbang);
            var f = root.AddComponent<FlashBang>();
            f.timeLeft = 1.6f;
            f.FlashTP = root.transform.Find("Shell")!.GetComponent<MeshRenderer>();
            f.particleEffect = Explosion("FlashExplosion", new Color(1f, 1f, 1f, 1f));
            return root;
        }

        /// <summary>
        /// One object carries the particles, light and sound. At speed 6 for 0.6 s a particle flies
        /// about 3.6 units, and the 3 s despawn time leaves the burst long finished.
        /// </summary>
        private static SceneObject Explosion(string name, Color color)
        {
            var root = SceneObject.CreateTemplate(name);
            var ps = root.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = false;
            ps.shape = ParticleShape.Sphere;
            ps.startLifetime = 0.6f;
            ps.startSpeed = 6f;
            ps.startSize = 0.4f;
            ps.startColor = color;
            ps.maxParticles = 60;
            // Replaces the default of 8; it must stay within the 60 particles allowed above.
            root.AddComponent<ImpactBurst>().count = 40;
            var light = root.AddComponent<Light>();
            light.color = color;
            var ex = root.AddComponent<ExplosionScript>();
            ex.lightFlash = light;
            ex.audioSource = root.AddComponent<AudioSource>();
            ex.audioSource.playOnAwake = false;
            ex.audioSource.spatialBlend = 1f;
            ex.explosionSounds = [WeaponSounds.Explosion()];
            ex.despawnTime = 3f;
            return root;
        }
    }
}

/// <summary>Emits its particle burst once, when the effect appears.</summary>
public sealed class ImpactBurst : Behaviour
{
    public const int DefaultCount = 8;
    /// <summary>
    /// Read once, in Start, so a template sets it before copies are made; a later change has no
    /// effect.
    /// </summary>
    public int count = DefaultCount;

    /// <summary>
    /// Does nothing on an object without a particle system.
    /// </summary>
    public override void Start() => GetComponent<ParticleSystem>()?.Emit(count);
}
