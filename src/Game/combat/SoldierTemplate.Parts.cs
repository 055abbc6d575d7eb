using Brakmoor.Game.Content.Soldiers;

namespace Brakmoor.Game;

public static partial class SoldierTemplate
{
    private static readonly DeviceLocal<Material> FigureMaterial = new(() => new Material(Color.white) { name = "Figure" });

    /// <summary>
    /// A low-poly figure on named bones: spine1 (hips), spine2 (chest), head, arms and legs, each bone carrying its
    /// part of the look as one mesh.
    /// </summary>
    internal static SceneObject Figure(SceneObject root, string name, FigureStyle style)
    {
        var body = Child(root, name, Vector3.zero);
        var spine1 = Child(body, "spine1", new Vector3(0f, 0.95f, 0f));
        Dressed(spine1, "Pelvis", style, FigureShapes.Pelvis);
        var spine2 = Child(spine1, "spine2", new Vector3(0f, 0.3f, 0f));
        Dressed(spine2, "Chest", style, FigureShapes.Chest);
        var head = Child(spine2, "head", new Vector3(0f, 0.6f, 0f));
        Dressed(head, "Face", style, FigureShapes.Head);
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            Dressed(Child(spine2, "arm_" + side, new Vector3(0.31f * x, 0.5f, 0f)), "UpperArm", style, FigureShapes.Arm);
            Dressed(Child(spine1, "leg_" + side, new Vector3(0.11f * x, 0f, 0f)), "Leg", style, FigureShapes.Leg);
        }
        SoldierClips.Attach(body);
        body.SetActive(false);
        return body;
    }

    /// <summary>
    /// Poses a figure's arms round a weapon, as its family holds it, and puts the weapon's model in the right hand
    /// (for figures that play no weapon clips: bots and still figures). Returns the muzzle flash, off.
    /// </summary>
    public static MeshRenderer? Holding(SceneObject body, WeaponRow row)
    {
        var armR = body.transform.Find(SoldierClips.ArmR)!;
        armR.localRotation = Quaternion.Euler(SoldierClips.HeldRightArm(row.Fire));
        body.transform.Find(SoldierClips.ArmL)!.localRotation = Quaternion.Euler(-85f, 20f, 0f);
        var gun = WeaponRig.Model.Build(armR, row, Color.white, true, WeaponTable.ToSet(row));
        gun.gameObject.SetActive(true);
        var flash = gun.muzzleFlash;
        EngineObject.DestroyImmediate(gun);
        return flash;
    }

    /// <summary>A still soldier of a look holding a weapon of the table, for showing: no play, no animation.</summary>
    public static SceneObject Display(string name, FigureStyle style, string weapon)
    {
        var root = new SceneObject(name);
        var body = Figure(root, "Body", style);
        foreach (var anim in body.GetComponents<SoldierAnimation>()) EngineObject.DestroyImmediate(anim);
        body.SetActive(true);
        Holding(body, WeaponTable.Rows.First(r => r.Name == weapon));
        return root;
    }

    private static void Dressed(SceneObject bone, string name, FigureStyle style, string part) => Worn(bone, name, FigureShapes.Get(style, part));

    /// <summary>A mesh worn on a bone, in the figure's one material.</summary>
    internal static SceneObject Worn(SceneObject bone, string name, Mesh mesh)
    {
        var go = new SceneObject(name, bone.transform);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = FigureMaterial.Value;
        return go;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Color color)
        => WeaponRig.Model.Box(parent, name, localPosition, size, color);

    /// <summary>A first-person rig: the weapon inventory, then FirstPersonView/Camera with the arms and the gun.</summary>
    private static PlayerWeapons Rig(SceneObject root, string name, Color team)
    {
        var rig = Child(root, name, new Vector3(0f, EyeHeight, 0f));
        var weapons = rig.AddComponent<PlayerWeapons>();
        var view = Child(rig, "FirstPersonView", Vector3.zero);
        var cam = Child(view, "Camera", Vector3.zero);
        cam.tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.05f;
        cam.AddComponent<FPSMouseLook>().axes = FPSMouseLook.RotationAxes.MouseY;
        weapons.playerCamera = cam.transform;
        rig.SetActive(false);
        return weapons;
    }

    /// <summary>Head, torso and limb zones; trigger shapes, so they never block a mover.</summary>
    private static void HitZones(SceneObject root, PlayerNetwork pn)
    {
        var zones = Child(root, "HitBoxes", Vector3.zero);
        Collider Zone(string name, Vector3 center, Vector3 size)
        {
            var go = Child(zones, name, center);
            var c = go.AddComponent<BoxCollider>();
            c.size = size;
            c.isTrigger = true;
            return c;
        }
        pn.headHitBoxes = [Zone("HeadHitBox", new Vector3(0f, 1.78f, 0f), new Vector3(0.32f, 0.4f, 0.32f))];
        pn.torsoHitBoxes = [Zone("TorsoHitBox", new Vector3(0f, 1.33f, 0f), new Vector3(0.52f, 0.62f, 0.3f))];
        pn.limbsHitBoxes =
        [
            Zone("LegsHitBox", new Vector3(0f, 0.55f, 0f), new Vector3(0.44f, 1.1f, 0.26f)),
            Zone("ArmLHitBox", new Vector3(-0.33f, 1.5f, 0f), new Vector3(0.16f, 0.62f, 0.16f)),
            Zone("ArmRHitBox", new Vector3(0.33f, 1.5f, 0f), new Vector3(0.16f, 0.62f, 0.16f)),
        ];
    }

    private static void Label(SceneObject root, PlayerNetwork pn)
    {
        var label = Child(root, "NameLabel", Vector3.zero);
        label.layer = 5;
        pn.nameLabelTransform = label.transform;
        pn.nameLabel = label.AddComponent<SoldierLabel>();
        var shadow = Child(label, "NameLabelShadow", new Vector3(0.001f, -0.001f, 0f));
        shadow.layer = 5;
        pn.nameLabelShadow = shadow.AddComponent<SoldierLabel>();
        pn.nameLabelShadow.color = new Color(0f, 0f, 0f, 0.85f);
        pn.nameLabel.shadow = pn.nameLabelShadow;
        label.SetActive(false);
    }

    private static void Sounds(SceneObject root, PlayerNetwork pn)
    {
        pn.playerAudio = Source(Child(root, "PlayerAudio", new Vector3(0f, 1.5f, 0f)));
        pn.walkingAudio = Source(Child(root, "WalkingAudio", Vector3.zero));
        pn.walkingSounds = SoldierSounds.Footsteps();
        pn.ladderSounds = SoldierSounds.LadderSteps();
        pn.hitSound = SoldierSounds.Hit();
    }

    /// <summary>A 3D sound source that waits to be played.</summary>
    internal static AudioSource Source(SceneObject go)
    {
        var a = go.AddComponent<AudioSource>();
        a.playOnAwake = false;
        a.spatialBlend = 1f;
        a.maxDistance = 60f;
        return a;
    }
}
