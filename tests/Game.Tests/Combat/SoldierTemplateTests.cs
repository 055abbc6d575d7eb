/*
 * Checks the soldier template as it is registered, before any soldier is spawned from it. One test
 * looks up child paths that must exist by name; the other follows the references between
 * components and compares them with the objects they should point to. Each test case makes its own
 * headless device, so nothing is shared between cases.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class SoldierTemplateTests
{
    /// <summary>
    /// Enters the device itself, so calls from within d.Run nest one Run in another.
    /// </summary>
    private static SceneObject Template(Device d) => d.Run(() => Templates.Get(SoldierTemplate.Name)!);

    [Theory]
    [InlineData("PlayerC/spine1/spine2/head")]
    [InlineData("PlayerT/spine1/spine2/arm_L")]
    [InlineData("PlayerT/spine1/leg_R")]
    [InlineData("Counter")]
    [InlineData("Teror")]
    [InlineData("PlayerC/spine1/spine2/CounterBox")]
    [InlineData("PlayerT/spine1/spine2/C4Box")]
    [InlineData("WeaponC/FirstPersonView/Camera")]
    [InlineData("WeaponT/FirstPersonView/Camera")]
    [InlineData("HitBoxes/HeadHitBox")]
    [InlineData("NameLabel/NameLabelShadow")]
    [InlineData("WalkingAudio")]
    [InlineData("CameraFollow")]
    [InlineData("ThrowPoint")]
    public void TheTemplateHasTheNamedParts(string path)
    {
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        Assert.NotNull(d.Run(() => Template(d).transform.Find(path)));
    }

    [Fact]
    public void TheRootCarriesTheSoldierAndEveryReferenceIsWired()
    {
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            var t = Template(d);
            Assert.Equal(2, t.layer);
            Assert.NotNull(t.GetComponent<CharacterController>());
            Assert.NotNull(t.GetComponent<NetworkView>());
            Assert.NotNull(t.GetComponent<RadarSystem>());
            Assert.NotNull(t.GetComponent<FlashbangEffectScript>());
            // Turning is split: the root turns sideways with the whole body, while the camera
            // checked below only looks up and down. The same axis on both would turn the view
            // twice.
            Assert.Equal(FPSMouseLook.RotationAxes.MouseX, t.GetComponent<FPSMouseLook>()!.axes);
            var pn = t.GetComponent<PlayerNetwork>()!;
            var fc = t.GetComponent<FPSController>()!;
            // Both components must hold the same camera object, or the controller would switch a
            // different camera from the one the weapons aim with.
            Assert.Same(pn.WeaponC!.GetComponent<PlayerWeapons>()!.playerCamera!.gameObject, fc.playerCamCounter);
            Assert.Equal(FPSMouseLook.RotationAxes.MouseY, fc.playerCamTerror!.GetComponent<FPSMouseLook>()!.axes);
            // Triggers register hits without pushing against the soldier's own controller or other
            // bodies.
            Assert.All(pn.headHitBoxes.Concat(pn.torsoHitBoxes).Concat(pn.limbsHitBoxes), c => Assert.True(c.isTrigger));
            Assert.NotEmpty(pn.walkingSounds);
            Assert.NotEmpty(pn.ladderSounds);
            // Looks-only boxes must not block the soldier or the shots.
            Assert.All(pn.PlayerC!.GetComponentsInChildren<Collider>(true), c => Assert.Fail("body box with a collider: " + c.name));
        });
    }
}
