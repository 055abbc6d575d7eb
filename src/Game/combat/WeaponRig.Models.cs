using Brakmoor.Game.Content.Weapons;

namespace Brakmoor.Game;

public static partial class WeaponRig
{
    /// <summary>Weapon objects made of the weapon's shaped meshes, in the view (with the hands) or in the body's right hand.</summary>
    public static class Model
    {
        /// <summary>Where the view holds each kind of weapon: low and to the right, the grip a forearm's length ahead.</summary>
        public static Vector3 Rest(WeaponHold hold) => hold switch
        {
            WeaponHold.Pistol => new Vector3(0.13f, -0.16f, 0.42f),
            WeaponHold.Knife => new Vector3(0.16f, -0.17f, 0.36f),
            WeaponHold.Throwable => new Vector3(0.15f, -0.16f, 0.36f),
            WeaponHold.Bomb => new Vector3(0.2f, -0.22f, 0.4f),
            _ => new Vector3(0.13f, -0.17f, 0.42f),
        };

        /// <summary>Where the hand is in the arm's space: at the end of the arm, which hangs along its -y.</summary>
        public static readonly Vector3 Hand = new(0f, -0.64f, 0.02f);

        private static readonly DeviceLocal<(Material Hands, Material Flash)> Shared = new(() =>
            (new Material(Color.white) { name = "Hands" }, new Material(new Color(1f, 0.85f, 0.45f)) { name = "MuzzleFlash", unlit = true }));

        public static FPSWeapon Build(Transform parent, WeaponRow row, Color team, bool thirdPerson, PlayerWeapons.WeaponSet set)
        {
            var model = WeaponShapes.Get(row);
            var go = new SceneObject(row.Name, parent);
            // Off from the start: on a live soldier no behaviour of it may wake before it is wired.
            go.SetActive(false);
            if (thirdPerson)
            {
                // In the hand, turned against the arm's held pose so that the weapon points ahead of the body.
                go.transform.localPosition = Hand;
                go.transform.localRotation = Quaternion.Inverse(Quaternion.Euler(SoldierClips.HeldRightArm(row.Fire)));
            }
            else
            {
                go.transform.localPosition = Rest(model.Hold);
                if (model.Hold == WeaponHold.Knife) go.transform.localRotation = Quaternion.Euler(-12f, -8f, 0f);
            }
            var w = go.AddComponent<FPSWeapon>();
            w.isThirdPerson = thirdPerson;
            if (!thirdPerson) go.AddComponent<Animation>();
            var dual = row.Fire == PlayerWeapons.FireType.Dual;
            var main = Dress(go, row, model, thirdPerson, team, dual ? 1 : 0);

            if (row.Fire is not (PlayerWeapons.FireType.Knife or PlayerWeapons.FireType.GRENADE_LAUNCHER or PlayerWeapons.FireType.FlashBang or PlayerWeapons.FireType.C4))
            {
                w.muzzleFlash = Flash(go, "MuzzleFlash", model.Muzzle + Vector3.forward * 0.03f);
                if (dual)
                {
                    var second = new SceneObject("EliteDual", go.transform);
                    second.transform.localPosition = new Vector3(thirdPerson ? -0.3f : -0.25f, 0f, 0f);
                    Dress(second, row, model, thirdPerson, team, -1);
                    w.muzzleFlash2 = Flash(second, "MuzzleFlash2", model.Muzzle + Vector3.forward * 0.03f);
                    w.EliteDual = second;
                }
                if (!thirdPerson)
                {
                    var ejector = new SceneObject("CasingPoint", go.transform);
                    ejector.transform.localPosition = model.Ejection;
                    w.casingSpawnPoints = w.EliteDual ? [ejector.transform, ejector.transform] : [ejector.transform];
                    w.casingPrefab = (row.Fire == PlayerWeapons.FireType.Shotgun ? Casings.Shell : Casings.Brass).transform;
                }
            }
            if (row.Fire == PlayerWeapons.FireType.GRENADE_LAUNCHER) w.GrenadeTop = main;
            if (row.Fire == PlayerWeapons.FireType.FlashBang) w.FlashTop = main;
            if (row.Aim != PlayerWeapons.AimType.None && !thirdPerson)
            {
                var sight = new SceneObject("Sight", go.transform);
                sight.transform.localPosition = model.Sight;
                set.aimObject = sight.transform;
            }
            w.wSettings = set;
            return w;
        }

        /// <summary>
        /// The weapon's model under <paramref name="go"/>: the body in this device's skin material of the weapon, the
        /// rest in its trim, and the hands in the team's sleeves when it is held in the view. Returns the body's renderer.
        /// </summary>
        private static MeshRenderer Dress(SceneObject go, WeaponRow row, WeaponModel model, bool thirdPerson, Color sleeve, int single)
        {
            var (body, trim) = WeaponPaints.Meshes(row);
            var main = Part(go, "Body", body, WeaponPaints.Body(row, thirdPerson));
            if (trim.vertexCount > 0) Part(go, "Trim", trim, WeaponPaints.TrimMaterial);
            if (!thirdPerson) Part(go, "Hands", WeaponHands.Get(row.Name, model, sleeve, single), Shared.Value.Hands);
            return main;
        }

        private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material)
        {
            var go = new SceneObject(name, parent.transform);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            return r;
        }

        private static readonly Lazy<Mesh> FlashMesh = new(() =>
        {
            // Three crossed blades of fire round the barrel's line and a bright core.
            var mb = new MeshBuilder();
            for (var i = 0; i < 3; i++)
                mb.AddBox(new Vector3(0f, 0f, 0.05f), new Vector3(0.11f, 0.012f, 0.1f), Quaternion.Euler(0f, 0f, i * 60f), Color.white);
            mb.AddBox(new Vector3(0f, 0f, 0.02f), new Vector3(0.035f, 0.035f, 0.05f), Color.white);
            return mb.Build("MuzzleFlash");
        });

        private static MeshRenderer Flash(SceneObject parent, string name, Vector3 at)
        {
            var r = Part(parent, name, FlashMesh.Value, Shared.Value.Flash);
            r.transform.localPosition = at;
            r.enabled = false;
            return r;
        }

        /// <summary>A coloured box for looks only, without a collider.</summary>
        public static SceneObject Box(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Color color)
        {
            var go = SceneObject.CreatePrimitive(PrimitiveType.Cube);
            foreach (var c in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
            go.name = name;
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = localPosition;
            go.transform.localScale = size;
            if (go.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = new Material(color) { name = name };
            return go;
        }
    }
}
