namespace Brakmoor.Game;

public static partial class WeaponRig
{
    /// <summary>Weapon models of boxes.</summary>
    public static class Model
    {
        private static readonly Vector3 FirstPersonRest = new(0.16f, -0.2f, 0.42f);

        public static FPSWeapon Build(Transform parent, WeaponRow row, Color team, bool thirdPerson, PlayerWeapons.WeaponSet set)
        {
            var look = row.Look;
            var go = new SceneObject(row.Name, parent);
            go.transform.localPosition = thirdPerson ? new Vector3(0f, -0.55f, 0.15f) : FirstPersonRest;
            if (thirdPerson) go.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            var color = new Color(look.R, look.G, look.B, 1f);
            var w = go.AddComponent<FPSWeapon>();
            w.isThirdPerson = thirdPerson;
            if (!thirdPerson) go.AddComponent<Animation>();
            var bodyLen = MathF.Max(0.06f, look.Length);
            var main = Box(go, "Body", new Vector3(0f, 0f, bodyLen / 2f - 0.1f), new Vector3(0.06f, look.Height, bodyLen), color);
            // The body wears the weapon's skin material, shared with the case game.
            var skin = Brakmoor.Game.Cases.WeaponSkins.Material(row.Name, thirdPerson);
            if (skin is not null) main.GetComponent<MeshRenderer>()!.sharedMaterial = skin;
            if (look.Barrel > 0f)
                Box(go, "Barrel", new Vector3(0f, look.Height * 0.2f, bodyLen - 0.1f + look.Barrel / 2f), new Vector3(0.025f, 0.025f, look.Barrel), Dim(color, 0.6f));
            if (look.Stock) Box(go, "Stock", new Vector3(0f, -look.Height * 0.2f, -0.18f), new Vector3(0.05f, look.Height * 0.9f, 0.18f), Dim(color, 0.8f));
            if (row.Clip > 1 && look.Height > 0.08f) Box(go, "Magazine", new Vector3(0f, -look.Height, bodyLen * 0.35f), new Vector3(0.04f, look.Height, 0.06f), Dim(color, 0.7f));
            if (look.Scope) Box(go, "Scope", new Vector3(0f, look.Height * 0.8f, bodyLen * 0.4f), new Vector3(0.045f, 0.045f, 0.22f), new Color(0.05f, 0.05f, 0.05f, 1f));
            if (!thirdPerson) Box(go, "Hand", new Vector3(0f, -look.Height * 0.6f, 0f), new Vector3(0.09f, 0.09f, 0.12f), team);

            var muzzleZ = bodyLen - 0.1f + look.Barrel;
            if (row.Fire is not (PlayerWeapons.FireType.Knife or PlayerWeapons.FireType.GRENADE_LAUNCHER or PlayerWeapons.FireType.FlashBang or PlayerWeapons.FireType.C4))
            {
                w.muzzleFlash = Flash(go, "MuzzleFlash", new Vector3(0f, look.Height * 0.2f, muzzleZ + 0.04f));
                if (row.Fire == PlayerWeapons.FireType.Dual)
                {
                    var second = new SceneObject("EliteDual", go.transform);
                    second.transform.localPosition = new Vector3(-0.3f, 0f, 0f);
                    var body2 = Box(second, "Body", new Vector3(0f, 0f, bodyLen / 2f - 0.1f), new Vector3(0.06f, look.Height, bodyLen), color);
                    if (skin is not null) body2.GetComponent<MeshRenderer>()!.sharedMaterial = skin;
                    w.muzzleFlash2 = Flash(second, "MuzzleFlash2", new Vector3(0f, look.Height * 0.2f, muzzleZ + 0.04f));
                    w.EliteDual = second;
                }
                if (!thirdPerson && row.Fire != PlayerWeapons.FireType.Knife)
                {
                    var ejector = new SceneObject("CasingPoint", go.transform);
                    ejector.transform.localPosition = new Vector3(0.04f, look.Height * 0.4f, bodyLen * 0.3f);
                    w.casingSpawnPoints = [ejector.transform];
                    if (w.EliteDual) w.casingSpawnPoints = [ejector.transform, ejector.transform];
                    w.casingPrefab = (row.Fire == PlayerWeapons.FireType.Shotgun ? Casings.Shell : Casings.Brass).transform;
                }
            }
            if (row.Fire == PlayerWeapons.FireType.GRENADE_LAUNCHER) w.GrenadeTop = main.GetComponent<MeshRenderer>();
            if (row.Fire == PlayerWeapons.FireType.FlashBang)
            {
                w.FlashTop = main.GetComponent<MeshRenderer>();
                w.FlashDown = Box(go, "Pin", new Vector3(0f, look.Height * 0.6f, 0f), new Vector3(0.03f, 0.03f, 0.03f), Color.gray).GetComponent<MeshRenderer>();
            }
            if (row.Aim != PlayerWeapons.AimType.None && !thirdPerson)
            {
                var sight = new SceneObject("Sight", go.transform);
                sight.transform.localPosition = new Vector3(-FirstPersonRest.x, look.Height * 0.8f, bodyLen * 0.4f);
                set.aimObject = sight.transform;
            }
            w.wSettings = set;
            go.SetActive(false);
            return w;
        }

        private static Color Dim(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);

        private static MeshRenderer Flash(SceneObject parent, string name, Vector3 at)
        {
            var go = Box(parent, name, at, new Vector3(0.09f, 0.09f, 0.09f), new Color(1f, 0.85f, 0.3f, 1f));
            go.transform.localRotation = Quaternion.Euler(0f, 45f, 45f);
            var r = go.GetComponent<MeshRenderer>()!;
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
