namespace Brakmoor.Game;

public static partial class SoldierTemplate
{
    /// <summary>A low-poly figure of boxes on named bones: spine1 (hips), spine2 (chest), head, arms and legs.</summary>
    internal static SceneObject Figure(SceneObject root, string name, Color team, Color trousers)
    {
        var body = Child(root, name, Vector3.zero);
        var skin = new Color(0.85f, 0.68f, 0.55f, 1f);
        var spine1 = Child(body, "spine1", new Vector3(0f, 0.95f, 0f));
        Box(spine1, "Pelvis", new Vector3(0f, 0.1f, 0f), new Vector3(0.44f, 0.25f, 0.26f), trousers);
        var spine2 = Child(spine1, "spine2", new Vector3(0f, 0.3f, 0f));
        Box(spine2, "Chest", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.55f, 0.28f), team);
        var head = Child(spine2, "head", new Vector3(0f, 0.6f, 0f));
        Box(head, "Face", new Vector3(0f, 0.12f, 0f), new Vector3(0.28f, 0.3f, 0.28f), skin);
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Child(spine2, "arm_" + side, new Vector3(0.33f * x, 0.5f, 0f));
            Box(arm, "UpperArm", new Vector3(0f, -0.3f, 0f), new Vector3(0.14f, 0.6f, 0.14f), team);
            var leg = Child(spine1, "leg_" + side, new Vector3(0.12f * x, 0f, 0f));
            Box(leg, "Leg", new Vector3(0f, -0.5f, 0f), new Vector3(0.18f, 1.0f, 0.2f), trousers);
        }
        SoldierClips.Attach(body);
        body.SetActive(false);
        return body;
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
        var arms = Child(cam, "Arms", Vector3.zero);
        Box(arms, "ArmL", new Vector3(-0.12f, -0.3f, 0.45f), new Vector3(0.08f, 0.08f, 0.45f), team);
        Box(arms, "ArmR", new Vector3(0.24f, -0.3f, 0.38f), new Vector3(0.08f, 0.08f, 0.45f), team);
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
