using Brakmoor.Game.Cases;
using Brakmoor.Game.Content.Soldiers;
using Brakmoor.Game.Content.Weapons;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class WeaponModelTests
{
    public static TheoryData<string> Weapons()
    {
        var data = new TheoryData<string>();
        foreach (var r in WeaponTable.Rows.Where(r => !r.IsEmpty)) data.Add(r.Name);
        return data;
    }

    private static WeaponRow Row(string name) => WeaponTable.Rows.First(r => r.Name == name);

    [Theory]
    [MemberData(nameof(Weapons))]
    public void InTheHandOfTheHeldPoseEveryWeaponPointsAheadOfTheBody(string name)
    {
        var d = new Device(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            var soldier = SoldierTemplate.Display("S", FigureStyles.Counter, name);
            soldier.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            var model = soldier.transform.Find("Body/" + SoldierClips.ArmR + "/" + name)!;
            Assert.True(Vector3.Angle(model.forward, soldier.transform.forward) < 12f, name + " points " + model.forward);
            // The grip is in the hand, at chest height in front of the body, not in the floor or the head.
            var local = soldier.transform.InverseTransformPoint(model.position);
            Assert.InRange(local.y, 0.9f, 1.85f);
            Assert.InRange(local.z, 0.1f, 1f);
        });
    }

    [Theory]
    [MemberData(nameof(Weapons))]
    public void AFirstPersonModelCarriesItsSightsMuzzleAndHandsWhereTheRigLooksForThem(string name)
    {
        var row = Row(name);
        var d = new Device(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            var view = new SceneObject("Camera");
            var set = WeaponTable.ToSet(row);
            var w = WeaponRig.Model.Build(view.transform, row, SoldierTemplate.TeamA, false, set);
            var shape = WeaponShapes.Get(row);
            Assert.NotNull(w.transform.Find("Hands")?.GetComponent<MeshRenderer>());
            var meshes = new[] { "Body", "Trim" }.Select(n => w.transform.Find(n)?.GetComponent<MeshFilter>()?.sharedMesh).OfType<Mesh>().ToList();
            Assert.True(meshes.Sum(m => m.vertexCount) > 200, name + " is a handful of boxes");
            var top = meshes.Max(m => m.boundsMax.y);
            var front = meshes.Max(m => m.boundsMax.z);
            if (row.Aim != PlayerWeapons.AimType.None)
            {
                // Aiming moves the model so its sight sits on the view's axis: the sight must be the top of the model.
                Assert.Same(w.transform.Find("Sight"), set.aimObject);
                Assert.True(set.aimObject!.localPosition.y >= top - 0.06f, name + " aims below its top");
            }
            if (w.muzzleFlash is { } flash)
            {
                Assert.True(shape.Muzzle.z >= front - 0.02f, name + " flashes short of its muzzle");
                Assert.True(flash.transform.localPosition.z > shape.Muzzle.z);
            }
            // Held low and to the right, ahead of the eye.
            Assert.True(w.transform.localPosition is { x: > 0f, y: < 0f, z: > 0.2f });
        });
    }

    [Theory]
    [InlineData("AK47", false)]
    [InlineData("AK47", true)]
    [InlineData("Deagle", false)]
    [InlineData("HEGrenade", true)]
    public void TheBodyWearsTheDevicesSkinMaterialUncolouredSoTheSkinShowsAsItIs(string name, bool thirdPerson)
    {
        var row = Row(name);
        var d = new Device(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            var w = WeaponRig.Model.Build(new SceneObject("Holder").transform, row, Color.white, thirdPerson, WeaponTable.ToSet(row));
            var body = w.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
            Assert.Same(WeaponSkins.Material(name, thirdPerson), body.sharedMaterial);
            Assert.All(body.GetComponent<MeshFilter>()!.sharedMesh!.colors32, c => Assert.True(c.r == c.g && c.g == c.b, name + " body tinted " + c));
            // Wearing a skin is putting its texture on that material: the model shows it without being rebuilt.
            var skin = Texture2D.Solid(Color.red);
            WeaponSkins.Material(name, thirdPerson)!.mainTexture = skin;
            Assert.Same(skin, body.sharedMaterial.mainTexture);
        });
    }

    // The carrier holds the bomb through the buy counter: held low in the middle, it stood behind the buy text's
    // green lines and hid them.
    [Fact]
    public void TheBombInViewStaysClearOfTheBuyTextAboveTheWeaponSlots()
    {
        var row = WeaponTable.Rows.First(r => r.Fire == PlayerWeapons.FireType.C4);
        var d = new Device(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            var view = new SceneObject("Camera");
            var camera = view.AddComponent<Camera>();
            camera.fieldOfView = GameSettings.defaultFOV;
            camera.nearClipPlane = 0.05f;
            var w = WeaponRig.Model.Build(view.transform, row, SoldierTemplate.TeamB, false, WeaponTable.ToSet(row));
            w.gameObject.SetActive(true);
            float left = 1f, top = 0f;
            // The bomb's own meshes; the arms holding it come in from the lower right edge.
            foreach (var filter in w.GetComponentsInChildren<MeshFilter>(true).Where(f => f.gameObject.name != "Hands"))
            {
                var m = filter.sharedMesh!;
                for (var i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? m.boundsMin.x : m.boundsMax.x, (i & 2) == 0 ? m.boundsMin.y : m.boundsMax.y,
                        (i & 4) == 0 ? m.boundsMin.z : m.boundsMax.z);
                    var v = camera.WorldToViewportPoint(filter.transform.TransformPoint(corner));
                    if (v.z <= 0f) continue;
                    left = MathF.Min(left, v.x);
                    top = MathF.Max(top, v.y);
                }
            }
            // The buy text: 160 px about the middle of the 1000-wide screen, its lines from 75 px above the bottom.
            var clearBeside = left >= 0.5f + 80f / 1000f;
            var clearBelow = top <= 75f / 562f;
            Assert.True(clearBeside || clearBelow, "the bomb reaches x " + left + ", y " + top);
        });
    }
}
