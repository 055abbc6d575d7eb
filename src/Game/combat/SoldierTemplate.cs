using System.Runtime.CompilerServices;
using Brakmoor.Game.Content.Soldiers;

namespace Brakmoor.Game;

/// <summary>
/// The networked soldier template, built in code: both teams' bodies and first-person rigs, hit zones,
/// label, sounds and the soldier components. Networked instantiation finds it under <see cref="Name"/>.
/// </summary>
public static partial class SoldierTemplate
{
    public const string Name = "Player";

    /// <summary>Capsule of the mover: the soldier's position is at its feet.</summary>
    public const float Height = 2f, Radius = 0.4f;
    /// <summary>Local height of the first-person rig: the standing eye height.</summary>
    public const float EyeHeight = 1.6f;

    public static readonly Color TeamA = new(0.24705882f, 0.5058824f, 0.7294118f, 1f);
    public static readonly Color TeamB = new(1f, 0.5686275f, 0f, 1f);

#pragma warning disable CA2255 // the template is defined as soon as the game's code loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Templates.Define(Name, Build, networked: true);

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(Name);
        root.layer = 2;
        var controller = root.AddComponent<CharacterController>();
        controller.height = Height;
        controller.radius = Radius;
        controller.center = new Vector3(0f, Height / 2f, 0f);
        root.AddComponent<NetworkView>();
        var pn = root.AddComponent<PlayerNetwork>();
        var fc = root.AddComponent<FPSController>();
        root.AddComponent<FPSMouseLook>().axes = FPSMouseLook.RotationAxes.MouseX;
        RadarSystem.Dress(root.AddComponent<RadarSystem>());
        root.AddComponent<FlashbangEffectScript>();

        pn.PlayerC = Figure(root, "PlayerC", FigureStyles.Counter);
        pn.PlayerT = Figure(root, "PlayerT", FigureStyles.Terrorist);
        pn.Counter = Tagged(root, "Counter");
        pn.Teror = Tagged(root, "Teror");
        pn.CounterBox = Box(Bone(pn.PlayerC, "spine1/spine2"), "CounterBox", new Vector3(0f, 0.15f, -0.2f), new Vector3(0.4f, 0.35f, 0.12f), new Color(0.17f, 0.35f, 0.51f, 1f));
        pn.C4Box = Box(Bone(pn.PlayerT, "spine1/spine2"), "C4Box", new Vector3(0f, 0.1f, -0.22f), new Vector3(0.3f, 0.2f, 0.12f), new Color(0.2f, 0.3f, 0.15f, 1f));
        pn.ArmorHealt1 = Worn(Bone(pn.PlayerC, "spine1/spine2/head"), "ArmorHealt1", FigureShapes.Helmet(new Color(0.3f, 0.36f, 0.42f)));
        pn.ArmorHealt2 = Worn(Bone(pn.PlayerT, "spine1/spine2/head"), "ArmorHealt2", FigureShapes.Helmet(new Color(0.42f, 0.38f, 0.28f)));
        pn.ArmorBody1 = Worn(Bone(pn.PlayerC, "spine1/spine2"), "ArmorBody1", FigureShapes.Vest(new Color(0.22f, 0.27f, 0.33f)));
        pn.ArmorBody2 = Worn(Bone(pn.PlayerT, "spine1/spine2"), "ArmorBody2", FigureShapes.Vest(new Color(0.4f, 0.33f, 0.22f)));

        var rigC = Rig(root, "WeaponC", TeamA);
        var rigT = Rig(root, "WeaponT", TeamB);
        pn.WeaponC = rigC.gameObject;
        pn.WeaponT = rigT.gameObject;
        WeaponRig.Equip(rigC, pn.PlayerC, TeamA);
        WeaponRig.Equip(rigT, pn.PlayerT, TeamB);
        // The bomb goes down at the feet, not where the hand holding it is: the hand is at another height in
        // each model, so it hung in the air and stood apart from device to device.
        rigC.c4Point = rigT.c4Point = Child(root, "C4Throw", new Vector3(0f, 0f, 0.2f)).transform;
        fc.playerCamCounter = rigC.playerCamera!.gameObject;
        fc.playerCamTerror = rigT.playerCamera!.gameObject;

        HitZones(root, pn);
        Label(root, pn);
        Sounds(root, pn);
        pn.CameraFollow = Child(root, "CameraFollow", new Vector3(0f, 2.6f, -3.2f));
        pn.CameraFollow.transform.localRotation = Quaternion.Euler(20f, 0f, 0f);
        pn.ThrowPoint = Child(root, "ThrowPoint", new Vector3(0f, 1.5f, 0.6f)).transform;
        pn.C4Box4 = BombTemplate.DroppedBox;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var go = new SceneObject(name, parent.transform);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static SceneObject Bone(SceneObject? body, string path) => body!.transform.Find(path)!.gameObject;

    /// <summary>An object the shots and the crosshair recognise by its tag; tagged at run time by team.</summary>
    private static SceneObject Tagged(SceneObject root, string name)
    {
        var go = Child(root, name, Vector3.zero);
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.center = new Vector3(0f, Height / 2f, 0f);
        c.size = new Vector3(0.7f, Height, 0.5f);
        go.SetActive(false);
        return go;
    }
}
