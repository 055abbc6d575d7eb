using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class ImpactMarkTests
{
    public static TheoryData<string> Kinds() => ["Concrete", "Metal", "Blood"];

    private static SceneObject Template(string kind) => kind switch
    {
        "Concrete" => WeaponRig.Impacts.Concrete,
        "Metal" => WeaponRig.Impacts.Metal,
        _ => WeaponRig.Impacts.Blood,
    };

    private static int Puff(Device d, SceneObject mark) => d.Run(() => mark.GetComponentInChildren<ParticleSystem>()!.particleCount);

    /// <summary>
    /// A mark on a wall facing -z, placed as a bullet places it: an 8 cm patch 1 cm thick on the wall's face, a puff
    /// when it appears, whether newly made or taken again after its 5 s ran out, and only one mark left in the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryMarkLiesOnTheSurfaceAndPuffsWhenItAppearsAndAgainWhenReused(string kind)
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var facing = Quaternion.FromToRotation(Vector3.up, Vector3.back);
        var first = d.Run(() => WeaponRig.Impacts.Place(Template(kind), new Vector3(1f, 1.5f, 5f), facing));
        var patch = d.Run(() => first.GetComponentInChildren<MeshRenderer>()!.bounds);
        Assert.Equal(0.08f, patch.size.x, 3);
        Assert.Equal(0.08f, patch.size.y, 3);
        Assert.Equal(0.01f, patch.size.z, 3);
        Assert.Equal(5f, patch.max.z, 3);
        Assert.Equal(1f, patch.center.x, 3);
        Assert.Equal(1.5f, patch.center.y, 3);
        Assert.Equal(0, Puff(d, first));
        host.Step();
        var puff = Puff(d, first);
        Assert.True(puff > 0);

        host.RunFor(5.2f);
        Assert.False(d.Run(() => first.activeSelf));
        var again = d.Run(() => WeaponRig.Impacts.Place(Template(kind), new Vector3(3f, 0f, 4f), Quaternion.identity));
        Assert.Same(first, again);
        host.Step();
        Assert.Equal(puff, Puff(d, again));
        Assert.Single(d.Run(() => EngineObject.FindObjectsOfType<BulletAutoDestroy>()));
    }
}
