using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>A soldier builds a weapon's models when they are first needed, on its own tree, and only those.</summary>
public class SoldierWeaponModelTests
{
    /// <summary>Objects and components of a soldier's tree: what every device copies at each spawn.</summary>
    private static int Parts(Component root)
        => root.GetComponentsInChildren<Transform>(true).Length + root.GetComponentsInChildren<Component>(true).Length;

    private static PlayerWeapons.WeaponSet SetOf(PlayerWeapons rig, string weapon)
        => new[] { rig.primaryWeapons, rig.secondaryWeapons, rig.specialWeapons, rig.Grenade, rig.Flash, rig.C4 }.SelectMany(l => l).First(s => s.modelName == weapon);

    [Fact]
    public void AFreshSoldierIsSmallAndItsCopyBuildsTheThirdPersonModelOfTheWeaponTakenInHand()
    {
        var c = new CombatRoom();
        // Every weapon of the table, in view and in hand, for both teams, made a soldier of about 1,500 parts.
        Assert.InRange(c.Room.On(0, () => Parts(c.Soldiers[0])), 1, 400);
        Assert.InRange(c.Room.On(1, () => Parts(c.Copy(0, 1))), 1, 400);

        c.Arm(0, "AK47");
        c.Room.Run(0.3f);
        c.Room.On(1, () =>
        {
            var copy = c.Copy(0, 1);
            var held = copy.playerWeapons!.currentSelectedWeapon!;
            Assert.Equal("AK47", held.name);
            Assert.True(held.isThirdPerson && held.gameObject.activeInHierarchy);
            Assert.Same(copy.PlayerC!.transform.Find(SoldierClips.ArmR), held.transform.parent);
            Assert.Same(copy.playerWeapons, held.playerWeapons);
            Assert.Same(SetOf(copy.playerWeapons!, "AK47"), held.wSettings);
            // The copy never needed the first-person model of what it replays.
            Assert.Null(SetOf(copy.playerWeapons!, "AK47").BuiltFirstPerson);
        });
        Assert.All(new[] { 0, 1 }, d => Assert.Empty(c.Room.Errors(d)));
    }

    [Fact]
    public void AModelBuiltOnTheTemplateIsCopiedWithTheSoldierAndTheCopyBuildsTheRestOnItself()
    {
        var room = new SoldierRoom("TDM", 1);
        var (templateRig, templateModel) = room.On(0, () =>
        {
            var rig = Templates.Get(SoldierTemplate.Name)!.GetComponent<PlayerNetwork>()!.WeaponC!.GetComponent<PlayerWeapons>()!;
            return (rig, SetOf(rig, "AK47").firstPersonWeapon!);
        });
        var pn = room.Spawn(0, new Vector3(0f, 0.1f, 0f));
        room.On(0, () =>
        {
            var rig = pn.WeaponC!.GetComponent<PlayerWeapons>()!;
            var ak = SetOf(rig, "AK47");
            Assert.NotSame(SetOf(templateRig, "AK47"), ak);
            var copied = ak.BuiltFirstPerson!;
            Assert.NotSame(templateModel, copied);
            Assert.Same(pn.transform, copied.transform.root);
            Assert.Same(ak, copied.wSettings);
            Assert.Same(copied.transform.Find("Sight"), ak.aimObject);

            var lmg = SetOf(rig, "M249");
            Assert.Null(lmg.BuiltFirstPerson);
            var built = lmg.firstPersonWeapon!;
            Assert.Same(pn.transform, built.transform.root);
            Assert.Same(rig, built.playerWeapons);
            Assert.False(built.gameObject.activeSelf);
            Assert.Null(SetOf(templateRig, "M249").BuiltFirstPerson);
        });
    }
}

/// <summary>
/// Every copy of the soldier owns its weapon records: a value written on one copy, table value or live count, never
/// shows on another copy or on the template, and a copy made later takes the template's values as they stand then.
/// </summary>
public class SoldierWeaponRecordCopyTests
{
    private static readonly Dictionary<string, (Action<PlayerWeapons.WeaponSet, int> Write, Func<PlayerWeapons.WeaponSet, object?> Read)> Values = new()
    {
        ["fireRate"] = ((s, n) => s.fireRate = n, s => s.fireRate),
        ["fireType"] = ((s, n) => s.fireType = (PlayerWeapons.FireType)n, s => s.fireType),
        ["headDamage"] = ((s, n) => s.headDamage = n, s => s.headDamage),
        ["gunPreview"] = ((s, n) => s.gunPreview = Texture2D.Solid(new Color(n / 10f, 0f, 0f, 1f)), s => s.gunPreview),
        ["bulletsPerClip"] = ((s, n) => s.bulletsPerClip = n, s => s.bulletsPerClip),
        ["obfuscatedPrice"] = ((s, n) => s.obfuscatedPrice = n, s => s.obfuscatedPrice),
    };

    public static TheoryData<string> Names => new(Values.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void AWriteOnOneCopyOrTheTemplateShowsNowhereElse(string name)
    {
        var (write, read) = Values[name];
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            var template = Templates.Get(SoldierTemplate.Name)!;
            template.SetActive(false);
            PlayerWeapons.WeaponSet Ak(SceneObject soldier)
                => soldier.GetComponent<PlayerNetwork>()!.WeaponC!.GetComponent<PlayerWeapons>()!.primaryWeapons.First(s => s.modelName == "AK47");
            var t = Ak(template);
            var a = Ak(EngineObject.Instantiate(template));
            var b = Ak(EngineObject.Instantiate(template));
            var before = read(t);

            write(a, 3);
            Assert.Equal(before, read(b));
            Assert.Equal(before, read(t));
            var onA = read(a);
            Assert.NotEqual(before, onA);

            write(t, 7);
            var c = Ak(EngineObject.Instantiate(template));
            Assert.Equal(before, read(b));
            Assert.Equal(onA, read(a));
            Assert.Equal(read(t), read(c));

            write(c, 5);
            Assert.NotEqual(read(c), read(t));
            Assert.Equal(before, read(b));
        });
    }
}
