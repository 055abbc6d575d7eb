/*
 * Checks the radar from the tags it looks for to the icons it draws. A shot puts a team tag on a
 * fire marker and TagFire later sets it back to Null; RadarSystem looks up objects by the tags in
 * EnemyTag and draws the Navtexture icon of the same index. The tests take these stages one by one
 * and then run them together in a CombatRoom. Drawing is observed through a RecordingDraw2D, which
 * is cleared just before the step whose frame is examined.
 */
using Brakmoor.Platform;
using Alignment = Brakmoor.Game.RadarSystem.Alignment;

namespace Brakmoor.Game.Tests.Combat;

public class RadarTests
{
    [Fact]
    public void AFireMarkerShowsItsTeamUntilSevenAndAHalfSecondsAfterTheLastShot()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var (counter, teror) = d.Run(() => TagFire.Markers(new SceneObject("Body")));
        // Imitates a shot: the marker shows its team first, then AllClear starts its countdown.
        void Shot(SceneObject marker, string tag) => d.Run(() => { marker.tag = tag; marker.GetComponent<TagFire>()!.AllClear(); });
        Shot(counter, "Counter");
        Shot(teror, "Teror");
        host.RunFor(5f, 0.1f);
        // A second shot at 5 seconds starts the counter marker's time over, while the teror marker
        // runs on from its first shot.
        Shot(counter, "Counter");
        host.RunFor(2.6f, 0.1f);
        // At 7.6 seconds the teror marker is past its 7.5, but the counter marker is 2.6 seconds
        // into its new countdown.
        Assert.Equal(("Counter", "Null"), d.Run(() => (counter.tag, teror.tag)));
        // The counter marker is now 7.4 seconds past its last shot, and after the next 0.3 it is
        // at 7.7, so the limit is held between the two.
        host.RunFor(4.8f, 0.1f);
        Assert.Equal("Counter", d.Run(() => counter.tag));
        host.RunFor(0.3f, 0.1f);
        Assert.Equal("Null", d.Run(() => counter.tag));
        Assert.Equal("Null", d.Run(() => teror.tag));
        // Markers that went quiet count again from the next shot.
        host.RunFor(3f, 0.1f);
        Shot(teror, "Teror");
        host.RunFor(7.3f, 0.1f);
        Assert.Equal(("Null", "Teror"), d.Run(() => (counter.tag, teror.tag)));
        host.RunFor(0.4f, 0.1f);
        Assert.Equal("Null", d.Run(() => teror.tag));
    }

    // Only a shot's own tag counts down: a marker retagged by anything else, or switched off, keeps what it shows.
    [Theory]
    [InlineData("C4Take", true, "C4Take")]
    [InlineData(null, false, "Counter")]
    [InlineData(null, true, "Null")]
    public void AFireMarkerCountsOnlyItsShotsTagWhileItIsOn(string? retag, bool on, string shown)
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var (counter, _) = d.Run(() => TagFire.Markers(new SceneObject("Body")));
        d.Run(() => { counter.tag = "Counter"; counter.GetComponent<TagFire>()!.AllClear(); });
        // Three seconds is inside the countdown, so the change below meets a marker that is still
        // waiting. The ten seconds after it would clear an untouched marker.
        host.RunFor(3f, 0.1f);
        d.Run(() =>
        {
            if (retag is not null) counter.tag = retag;
            counter.GetComponent<TagFire>()!.enabled = on;
        });
        host.RunFor(10f, 0.1f);
        Assert.Equal(shown, d.Run(() => counter.tag));
    }

    /// <summary>
    /// The screen is 1000 by 562, the radar 400 and the offset (5, 6). Right is 1000 - 400 + 5 =
    /// 605, bottom is 562 - 400 + 6 = 168, and the middle is 500 - 200 + 5 = 305.
    /// </summary>
    [Theory]
    [InlineData(Alignment.None, 5f, 6f)]
    [InlineData(Alignment.LeftTop, 5f, 6f)]
    [InlineData(Alignment.RightTop, 605f, 6f)]
    [InlineData(Alignment.LeftBot, 5f, 168f)]
    [InlineData(Alignment.RightBot, 605f, 168f)]
    [InlineData(Alignment.MiddleTop, 305f, 406f)]
    [InlineData(Alignment.MiddleBot, 305f, 168f)]
    public void TheRadarSitsInItsCorner(Alignment a, float x, float y)
        => Assert.Equal(new Vector2(x, y), RadarSystem.Corner(a, 1000, 562, 400f, new Vector2(5f, 6f)));

    /// <summary>
    /// Index 2 holds the tag of enemy fire, 3 that of team-mates and 5 that of the bomb. A CT
    /// soldier in TDM looks for Teror fire and CT bodies. FFA uses CT and T whatever the side, and
    /// leaves entry 5 as it was, which is why e5 is expected.
    /// </summary>
    [Theory]
    [InlineData("TDM", "CT", "Teror", "CT", "C4Null")]
    [InlineData("NORMAL", "T", "Counter", "T", "C4Take")]
    [InlineData("FFA", "CT", "CT", "T", "e5")]
    public void TheShownTagsFollowTheTeamAndTheMode(string mode, string team, string fire, string bodies, string bomb)
    {
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            GameSettings.currentGameMode = mode;
            var r = Radar(team);
            r.FillTags();
            Assert.Equal([fire, bodies, bomb], new[] { r.EnemyTag[2], r.EnemyTag[3], r.EnemyTag[5] });
        });
    }

    /// <summary>A radar on a soldier of a team, with one 16-pixel icon per tag entry.</summary>
    private static RadarSystem Radar(string team, SceneObject? soldier = null)
    {
        var holder = new SceneObject("Team");
        // The holder is switched off before PlayerNetwork is added, so the radar can read TeamName
        // without a running player behind it.
        holder.SetActive(false);
        var pn = holder.AddComponent<PlayerNetwork>();
        pn.TeamName = team;
        var r = (soldier ?? new SceneObject("Soldier")).AddComponent<RadarSystem>();
        r.pn = pn;
        // The entries differ from each other, so a test can tell which ones FillTags has replaced.
        r.EnemyTag = ["e0", "e1", "e2", "e3", "e4", "e5"];
        r.Navtexture = Enumerable.Range(0, 6).Select(i => new Texture2D(16, 16) { name = "icon" + i }).ToArray();
        return r;
    }

    private static SceneObject Tagged(string tag, float x, float z) => new("o") { tag = tag, transform = { position = new Vector3(x, 0f, z) } };

    /// <summary>
    /// The soldier at (100, 50) is drawn at the radar's centre, (200, 200), with z growing upwards
    /// and a range of 100. The team-mate at (110, 70) is 10 right and 20 ahead, so his icon is
    /// centred on (210, 180) and its 16-pixel rectangle starts at (202, 172).
    /// </summary>
    [Fact]
    public void TeamMatesAndAnEnemyWhoFiredAreMarkedInRangeAndNobodyElse()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var draw = new RecordingDraw2D();
        Draw2DProvider.Of(d).Draw = draw;
        var radar = d.Run(() =>
        {
            GameSettings.currentGameMode = "TDM";
            var soldier = new SceneObject("Soldier");
            soldier.transform.position = new Vector3(100f, 0f, 50f);
            var r = Radar("CT", soldier);
            // Scale starts at 0 to show that drawing a frame brings it to 1, which the expected
            // positions rely on.
            r.Scale = 0f;
            Tagged("CT", 110f, 70f);       // a team-mate
            Tagged("Teror", 70f, 50f);     // the fire marker of an enemy who fired
            Tagged("CT", 100f, 150f);      // a team-mate exactly at the range: its icon fits, so it shows
            Tagged("CT", 100f, 150.5f);    // just out of range
            Tagged("T", 105f, 50f);        // an enemy who did not fire
            Tagged("Counter", 95f, 50f);   // the own team's fire
            return r;
        });
        draw.Clear();
        host.Step();
        Assert.Equal(1f, d.Run(() => radar.Scale));
        var icons = draw.Calls.Where(c => c.Kind == Draw2DKind.Texture)
            .Select(c => (c.Texture!.name, c.Rect.x, c.Rect.y, c.Rect.width)).OrderBy(c => c.Item2).ThenBy(c => c.Item3).ToArray();
        Assert.Equal(
        [
            ("icon2", 162f, 192f, 16f),
            ("icon3", 192f, 92f, 16f),
            ("icon3", 202f, 172f, 16f),
        ], icons);
    }

    [Fact]
    public void AHiddenRadarDrawsNothing()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var draw = new RecordingDraw2D();
        Draw2DProvider.Of(d).Draw = draw;
        d.Run(() =>
        {
            Radar("T").Show = false;
            // The object is close enough to the soldier at the origin to be marked, so an empty
            // result comes from Show being false.
            Tagged("T", 1f, 1f);
        });
        draw.Clear();
        host.Step();
        Assert.DoesNotContain(draw.Calls, c => c.Kind == Draw2DKind.Texture);
    }

    [Fact]
    public void AnEnabledSoldierRadarShowsItsOwnTeamAndTheEnemyOnlyAfterHeFires()
    {
        var c = new CombatRoom();
        var draw = new RecordingDraw2D();
        Draw2DProvider.Of(c.Room[0]).Draw = draw;
        var radar = c.Room.On(0, () => c.Soldiers[0].GetComponent<RadarSystem>()!);
        Assert.False(c.Room.On(0, () => radar.enabled), "the set-up switches it off");
        c.Room.On(0, () => radar.enabled = true);
        c.Arm(1, "AK47");
        Texture2D Icon(int i) => c.Room.On(0, () => radar.Navtexture[i]!);
        // Textures are matched by instance, so two with the same name or size cannot be mistaken
        // for each other.
        int Drawn(Texture2D t) => draw.Calls.Count(d => d.Kind == Draw2DKind.Texture && ReferenceEquals(d.Texture, t));
        draw.Clear();
        c.Room.Host.Step();
        Assert.Equal(1, Drawn(c.Room.On(0, () => radar.NavBG!)));
        Assert.Equal(1, Drawn(Icon(3)));
        Assert.Equal(0, Drawn(Icon(2)));

        // The aim is at a point high in the air, so the marker has to come from firing and not
        // from a hit.
        c.AimAt(1, new Vector3(30f, 30f, 30f));
        // The shooting takes 0.2 seconds, far less than the 7.5 for which the fire marker stays.
        c.Shoot(1, 0.2f);
        draw.Clear();
        c.Room.Host.Step();
        Assert.Equal(1, Drawn(Icon(2)));
    }
}
