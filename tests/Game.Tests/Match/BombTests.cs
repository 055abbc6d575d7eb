/*
 * Follows the bomb through its life in simulated rooms: carried, planted, beeping, exploding or
 * defused, and dropped when its carrier dies. Round spawns the soldiers and waits until Bob holds
 * the bomb, and Plant then has to run before anything that needs a bomb on the ground. Tests of
 * single calls skip both and place a bomb from BombTemplate on each device. Outcomes are read from
 * GameSettings.WinTeam, where "Counter" means team A and "Terorist" team B, from the room's
 * properties and from the objects on each device. Other test classes share the helpers, so
 * changing their waits or positions affects those too.
 */
using Brakmoor.Game;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class BombTests
{
    /// <summary>
    /// Device indexes in the order of joining. Ann joins first and is therefore the master.
    /// </summary>
    internal const int Ann = 0, Bob = 1, Cid = 2;

    /// <summary>
    /// Ann (master) defends, Bob carries the bomb with it in hand; both stand on a floor. With <paramref name="cid"/>,
    /// Cid defends beside Ann.
    /// </summary>
    internal static MatchRoom Round(float roundDuration = 240f, bool cid = false)
    {
        var room = SpawnRooms.Room("NORMAL", roundDuration, cid ? ["Ann", "Bob", "Cid"] : ["Ann", "Bob"]);
        room.Pick(Ann, 1);
        room.Pick(Bob, 2);
        if (cid) room.Pick(Cid, 1);
        room.UntilSpawned(Ann);
        room.UntilSpawned(Bob);
        if (cid) room.UntilSpawned(Cid);
        // Bob is the only attacker, so the draw can fall on nobody else. The name is stored with a
        // space on each side.
        Assert.True(room.RunUntil(() => room.On(Bob, () => GameSettings.C4Who) == " Bob ", 5), "Bob does not carry the bomb");
        Assert.True(room.RunUntil(() => InHand(room, Bob) == PlayerWeapons.FireType.C4, 5), "the bomb is not in hand");
        room.Host.RunFor(1f);
        return room;
    }

    /// <summary>Bob stands in site A and holds the bomb button until the bomb lies on every device; its position.</summary>
    internal static Vector3 Plant(MatchRoom room)
    {
        // The site stands on every device, as a map's does: the others place their bomb only for a planter near one.
        var site = room.SoldierAt(Bob) + new Vector3(0f, 1f, 0f);
        foreach (var d in room.Devices) d.Run(() => SoldierRoom.Trigger("SiteA", "A", site, new Vector3(6f, 4f, 6f)));
        // The trigger is noticed only once frames run, and the bomb button is pressed after that.
        Assert.True(room.RunUntil(() => room.Rc(Bob).C4Tag, 2), "not in the site");
        Assert.True(room.On(Bob, () => room.Rc(Bob).ru!.PressBomb(0)));
        // The button stays down until each device has both the flag and the bomb object, as each
        // places its own. Releasing it earlier could break off the plant.
        Assert.True(room.RunUntil(() => room.Devices.All(d => d.Run(() => GameSettings.C4on && SceneObject.Find(C4.ObjectName) is not null)), 5), "no bomb");
        room.On(Bob, () => room.Rc(Bob).ru!.ReleaseBomb(0));
        return room.On(Bob, () => SceneObject.Find(C4.ObjectName)!.transform.position);
    }

    /// <summary>The copy, on device <paramref name="on"/>, of the soldier owned by device <paramref name="owner"/>.</summary>
    internal static PlayerNetwork Copy(MatchRoom room, int owner, int on)
    {
        // Actor numbers are the same on all devices, unlike object references, so the owner's
        // number finds his soldier on another device.
        var actor = room.On(owner, () => Network.LocalPlayer!.ActorNumber);
        return room.On(on, () => EngineObject.FindObjectsOfType<PlayerNetwork>().First(p => p.view.OwnerActor == actor));
    }

    /// <summary>
    /// Gives null while the soldier, his weapons or the selected weapon is missing, so the wait in
    /// Round goes on instead of failing.
    /// </summary>
    private static PlayerWeapons.FireType? InHand(MatchRoom room, int d) => room.On(d, () =>
    {
        var pw = room.Soldier(d)?.playerWeapons;
        var w = pw ? pw!.currentSelectedWeapon : null;
        return w ? w!.wSettings?.fireType : null;
    });

    /// <summary>
    /// Reads the master's view. A player whose hit points were not written yet counts as 100, and
    /// values may fall below 0: 100 - 101 gives -1.
    /// </summary>
    internal static int Hp(MatchRoom room, int of) => room.Player(Ann, of).Get("PlayerHP") is int h ? h : 100;

    /// <summary>
    /// Moves the soldier on the device that owns him.
    /// </summary>
    internal static void MoveAnn(MatchRoom room, Vector3 to) => room.On(Ann, () => room.Soldier(Ann)!.transform.position = to);

    [Fact]
    public void ThePlantedBombBeepsThenExplodesAfterItsFuseAndTeamBWinsTheRound()
    {
        var room = Round();
        var at = Plant(room);
        // Each device creates its own bomb, yet all must carry the same fixed view number, or
        // calls sent through it would not find their counterpart.
        Assert.All(room.Devices, d => Assert.Equal(C4.ViewId, d.Run(() => SceneObject.Find(C4.ObjectName)!.GetComponent<NetworkView>()!.ViewID)));
        // Once the bomb is down, nobody is the carrier any more.
        Assert.Equal("", room.On(Ann, () => GameSettings.C4Who));
        // The bomb lies level with the planter's heading.
        var (heading, yaw) = room.On(Bob, () => (SceneObject.Find(C4.ObjectName)!.transform.eulerAngles, room.Soldier(Bob)!.transform.eulerAngles.y));
        // DeltaAngle takes the short way round, so a tilt read as 359.999 counts as -0.001 and not
        // as a large error. The heading is compared to the whole degree only.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, heading.x), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, heading.z), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(yaw, heading.y), 0);
        // Ann waits 20 units away: inside the far blast only.
        MoveAnn(room, new Vector3(at.x + 20f, 0.05f, at.z));
        var bomb = room.On(Ann, () => SceneObject.Find(C4.ObjectName)!.GetComponent<C4>()!);
        var planted = room.Host.Elapsed;
        // 1.8 seconds without a beep, then one by 2.2 seconds: the first comes about two seconds
        // after the plant.
        room.Host.RunFor(1.8f);
        Assert.Equal(0, room.On(Ann, () => bomb.beeps));
        room.Host.RunFor(0.4f);
        Assert.Equal(1, room.On(Ann, () => bomb.beeps));

        Assert.True(room.RunUntil(() => room.On(Ann, () => GameSettings.WinTeam) != "", 46), "no explosion");
        // The fuse burns about 45 seconds, counted from the moment the bomb lay on every device.
        Assert.InRange(room.Host.Elapsed - planted, 44.5, 45.5);
        Assert.True(room.RunUntil(() => room.On(Bob, () => GameSettings.WinTeam) != "", 1));
        foreach (var d in new[] { Ann, Bob })
            Assert.Equal(("Terorist", false), room.On(d, () => (GameSettings.WinTeam, GameSettings.C4on)));
        room.Frames();
        // The far blast takes 33 hit points at 20 units and leaves Ann 67.
        Assert.Equal(100 - 33, Hp(room, Ann));
        // The planter stood in the near blast, which killed him before the far one.
        Assert.Equal(100 - 101, Hp(room, Bob));
        Assert.True(room.On(Bob, () => room.Soldier(Bob)!.playerKilled));
        Assert.True(room.RunUntil(() => room.Rc(Bob).currentGameStatus == 2, 5));
        Assert.Equal(1, room.Room(Bob, "TeamBNormalScore"));
        // The pattern turns a missing property and a 0 alike into null, so either is accepted; a
        // round won by team A is not.
        Assert.Null(room.Room(Bob, "TeamANormalScore") is int a && a > 0 ? a : null);
        // The bomb object outlives the explosion for a while and must be gone when the result has
        // been up for 2.1 seconds.
        room.Host.RunFor(2.1f);
        Assert.All(room.Devices, d => Assert.Null(d.Run(() => SceneObject.Find(C4.ObjectName))));
    }

    [Fact]
    public void ADefuseAtTheBombRemovesItWithoutAnExplosionAndTeamAWinsTheRound()
    {
        var room = Round();
        var at = Plant(room);
        MoveAnn(room, new Vector3(at.x, 0.05f, at.z));
        // Defusing can start only once Ann's device has noticed that she stands at the bomb.
        Assert.True(room.RunUntil(() => room.Rc(Ann).DiffuseTag, 2), "not at the bomb");
        Assert.True(room.On(Ann, () => room.Rc(Ann).ru!.PressDefuse(0)));
        var pressed = room.Host.Elapsed;
        Assert.True(room.RunUntil(() => room.On(Ann, () => GameSettings.WinTeam) != "", 8), "no defuse");
        // The button has to be held for about six seconds, and it is released only after the win
        // is seen.
        Assert.InRange(room.Host.Elapsed - pressed, 5.8, 6.3);
        Assert.True(room.RunUntil(() => room.On(Bob, () => GameSettings.WinTeam) != "", 1));
        room.On(Ann, () => room.Rc(Ann).ru!.ReleaseDefuse(0));
        foreach (var d in new[] { Ann, Bob })
            Assert.Equal(("Counter", false, true, false), room.On(d, () => (GameSettings.WinTeam, GameSettings.C4on, GameSettings.Diffuse, GameSettings.C4Diffuse)));
        room.Host.RunFor(0.4f);
        Assert.All(room.Devices, d => Assert.Null(d.Run(() => SceneObject.Find(C4.ObjectName))));
        Assert.True(room.RunUntil(() => room.Rc(Bob).currentGameStatus == 1, 5));
        Assert.Equal(1, room.Room(Bob, "TeamANormalScore"));
        // No blast may follow: neither soldier has lost a hit point.
        Assert.Equal((100, 100), (Hp(room, Ann), Hp(room, Bob)));
    }

    /// <summary>
    /// Calls are sent directly, without playing the actions behind them. The win call counts from
    /// the master's device and not from Bob's. The defuse report counts from Ann at the bomb, but
    /// not from 8 units away, not from the attacker Bob, and not when Bob sends it through Ann's
    /// soldier.
    /// </summary>
    public static TheoryData<int, int, string, float, bool> Relays => new()
    {
        // sender device, soldier whose view carries the call, call, the bomb's distance from Ann, whether team A wins
        { Ann, Ann, "WonCT", 0f, true },
        { Bob, Bob, "WonCT", 0f, false },
        { Bob, Bob, "WonT", 0f, false },
        { Ann, Ann, "DiffuseC4Now", 0f, true },
        { Ann, Ann, "DiffuseC4Now", 8f, false },
        { Bob, Bob, "DiffuseC4Now", 0f, false },
        { Bob, Ann, "DiffuseC4Now", 0f, false },
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public void OnlyTheMasterDecidesAWinAndOnlyADefenderAtTheBombReportsADefuse(int sender, int soldier, string call, float bombAway, bool accepted)
    {
        var room = SpawnRooms.Room("NORMAL", 240f, "Ann", "Bob");
        room.Pick(Ann, 1);
        room.Pick(Bob, 2);
        room.UntilSpawned(Ann);
        room.UntilSpawned(Bob);
        room.Frames(30);
        // Each device gets its bomb beside its own copy of Ann, so the distance holds there
        // whatever small differences the copies have.
        foreach (var d in new[] { Ann, Bob })
            room.On(d, () => EngineObject.Instantiate(BombTemplate.Bomb, Copy(room, Ann, d).transform.position + new Vector3(bombAway, 1f, 0f), Quaternion.identity).SetActive(true));
        room.Frames(2);
        // The call goes out through the copy on the sender's device, so that the sender and the
        // soldier's owner can differ.
        room.On(sender, () => Copy(room, soldier, sender).view.RPC(call, RpcTarget.All));
        room.Frames(5);
        foreach (var d in new[] { Ann, Bob }) Assert.Equal(accepted, room.On(d, () => GameSettings.WinTeam) == "Counter");
    }

    [Theory]
    // A defuse reported away from the bomb, by a defender named as the bomb.
    [InlineData(C4.ObjectName, 8f, false)]
    // A defuse at the bomb by a defender named as the bomb light (the test map has none, as a map whose light an
    // earlier bomb switched off).
    [InlineData(C4.LightName, 0f, true)]
    public void APlayerNamedAsAnObjectOfTheBombIsStillTakenForHisSoldier(string nickName, float bombAway, bool accepted)
    {
        // The room is built step by step because Ann needs a chosen nickname. Each device gets its
        // own floor before the soldiers spawn.
        var room = new MatchRoom("NORMAL", 240f);
        room.Join("Ann", nickName: nickName);
        room.On(Ann, SoldierRoom.Floor);
        room.Join("Bob");
        room.On(Bob, SoldierRoom.Floor);
        room.Pick(Ann, 1);
        room.Pick(Bob, 2);
        room.UntilSpawned(Ann);
        room.UntilSpawned(Bob);
        room.Frames(30);
        // The condition that makes the test meaningful: the soldier's object carries the bomb
        // part's name, so a search by name alone could return the soldier.
        Assert.Equal(nickName, room.On(Bob, () => Copy(room, Ann, Bob).gameObject.name));
        foreach (var d in new[] { Ann, Bob })
            room.On(d, () => EngineObject.Instantiate(BombTemplate.Bomb, Copy(room, Ann, d).transform.position + new Vector3(bombAway, 1f, 0f), Quaternion.identity).SetActive(true));
        room.Frames(2);
        room.On(Ann, () => Copy(room, Ann, Ann).view.RPC("DiffuseC4Now", RpcTarget.All));
        room.Frames(5);
        var annActor = room.On(Ann, () => Network.LocalPlayer!.ActorNumber);
        foreach (var d in new[] { Ann, Bob })
        {
            Assert.Equal(accepted, room.On(d, () => GameSettings.WinTeam) == "Counter");
            // Inactive objects are searched too. A soldier switched off by mistake is then still
            // found and fails the check with its message.
            Assert.True(room.On(d, () => EngineObject.FindObjectsOfType<PlayerNetwork>(true).Single(p => p.view.OwnerActor == annActor).gameObject.activeInHierarchy),
                "Ann's soldier was taken for the bomb's light");
        }
    }

    [Fact]
    public void TheCarriersDeathThrowsOneBombBoxOnEveryDeviceItsOwnToo()
    {
        var room = Round();
        // Taken before the death, while the soldier still stands, and used as the reference on
        // both devices.
        var throwPoint = room.On(Ann, () => Copy(room, Bob, Ann).ThrowPoint!.position);
        var annActor = room.On(Ann, () => Network.LocalPlayer!.ActorNumber);
        // The death is announced by the master through his copy of Bob, with Ann as the killer.
        room.On(Ann, () => Copy(room, Bob, Ann).view.RPC("KillPlayer", RpcTarget.All, annActor));
        Assert.True(room.RunUntil(() => room.On(Bob, () => room.Soldier(Bob)!.playerKilled), 2));
        room.Frames(2);
        var boxes = room.On(Ann, () => SceneObject.FindGameObjectsWithTag(BombTemplate.BoxTag));
        var box = Assert.Single(boxes);
        Assert.Equal("C4Box(Clone)", room.On(Ann, () => box.name));
        Assert.True(room.On(Ann, () => Vector3.Distance(box.transform.position, throwPoint)) < 1f, "not thrown from the throw point");
        // Bob's device must throw its own box as well, from the same point, and exactly one.
        var own = Assert.Single(room.On(Bob, () => SceneObject.FindGameObjectsWithTag(BombTemplate.BoxTag)));
        Assert.True(room.On(Bob, () => Vector3.Distance(own.transform.position, throwPoint)) < 1f, "not thrown from the throw point");
        var start = room.On(Ann, () => box.transform.position);
        room.Host.RunFor(0.3f);
        // The box has to travel more than 0.2 units in 0.3 seconds, which shows that it is thrown
        // and not just laid down.
        Assert.True(room.On(Ann, () => Vector3.Distance(box.transform.position, start)) > 0.2f, "the box does not fly");

        // The defender's death drops nothing.
        var bobActor = room.On(Bob, () => Network.LocalPlayer!.ActorNumber);
        room.On(Ann, () => room.Soldier(Ann)!.view.RPC("KillPlayer", RpcTarget.All, bobActor));
        room.Frames(3);
        // Still the one box of Bob's death on each device.
        Assert.All(room.Devices, d => Assert.Single(d.Run(() => SceneObject.FindGameObjectsWithTag(BombTemplate.BoxTag))));
    }

    [Fact]
    public void ABombBoxCallFromALivingOrADefendingSoldierOrARepeatThrowsNothing()
    {
        var room = Round(cid: true);
        // Counted on Ann's device, which receives the calls that Bob and Cid send to the others.
        int Boxes() => room.On(Ann, () => SceneObject.FindGameObjectsWithTag(BombTemplate.BoxTag).Length);
        void Ask(int d)
        {
            // Three calls in a row, so that one request accepted among several would show as well.
            for (var i = 0; i < 3; i++) room.On(d, () => room.Soldier(d)!.view.RPC("BoxC4Fire", RpcTarget.Others));
            room.Frames(3);
        }
        var annActor = room.On(Ann, () => Network.LocalPlayer!.ActorNumber);
        // Bob carries the bomb but lives, so his request throws nothing.
        Ask(Bob);
        Assert.Equal(0, Boxes());

        room.On(Ann, () => Copy(room, Cid, Ann).view.RPC("KillPlayer", RpcTarget.All, annActor));
        Assert.True(room.RunUntil(() => room.On(Cid, () => room.Soldier(Cid)!.playerKilled), 2));
        // Cid is dead now but defends, so his request is ignored too.
        Ask(Cid);
        Assert.Equal(0, Boxes());

        room.On(Ann, () => Copy(room, Bob, Ann).view.RPC("KillPlayer", RpcTarget.All, annActor));
        Assert.True(room.RunUntil(() => room.On(Bob, () => room.Soldier(Bob)!.playerKilled), 2));
        room.Frames(2);
        Assert.Equal(1, Boxes());
        // Bob's death has already thrown its box. Asking three more times must leave the count at
        // 1.
        Ask(Bob);
        Assert.Equal(1, Boxes());
    }

    /// <summary>
    /// Ann (master) only watches, Bob plays alone with bots on his device, Cid watches too. A defuse by a bot reaches
    /// every device through the master; the same request from a device running no defender bot is ignored.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void ABotDefuseOffTheMasterReachesEveryDeviceFromTheBotsDeviceOnly(int sender, bool defused)
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Join("Bob");
        r.Join("Cid");
        r.Room.SetTeam(1, 1);
        // The bots run on Bob's device; the wait ends when Ann's device sees a defender among
        // them, since the master judges the request.
        Assert.True(r.Room.RunUntil(() => r.Bots(0).Any(b => b.team == 1), 3), "no bots");
        foreach (var d in r.Room.Devices)
            d.Run(() => EngineObject.Instantiate(BombTemplate.Bomb, new Vector3(-40f, 0.2f, -40f), Quaternion.identity).SetActive(true));
        r.Room.Frames(2);
        r.Room.On(sender, () =>
        {
            // Called through the interface that bots use, on the device that makes the request.
            IBotDefusable bomb = SceneObject.Find(C4.ObjectName)!.GetComponent<C4>()!;
            bomb.Difuse2();
        });
        r.Room.Frames(5);
        // An ignored request leaves the winner empty on each device.
        Assert.All(r.Room.Devices, d => Assert.Equal(defused ? "Counter" : "", d.Run(() => GameSettings.WinTeam)));
    }

    [Fact]
    public void AMasterWithoutASoldierStillTellsEveryDeviceTheRoundWinner()
    {
        // ThreePlayers sets teams without spawning anyone, so Ann decides rounds as master while
        // having no soldier of her own to send a call through.
        var room = BombModeRoundTests.ThreePlayers();
        Assert.Null(room.Rc(0).ourPlayer);
        room.MasterSets(0, 0, "PlayerHP", 0);
        // The room change that makes the master check for eliminations; Ann was the only player of
        // team A.
        room.MasterSetsRoom(0, "TeamBScore", 1);
        Assert.True(room.RunUntil(() => room.Rc(2).currentGameStatus == 2, 5));
        room.Frames();
        // The bonus and the banner of every device read this.
        foreach (var d in new[] { 1, 2 }) Assert.Equal("Terorist", room.On(d, () => GameSettings.WinTeam));
    }

    /// <summary>
    /// Bots lose 120 hit points at 10 units, 60 at 20 and none at 35. The first case shows that
    /// health is not held at 0: 100 - 120 leaves -20.
    /// </summary>
    [Theory]
    [InlineData(10f, 100 - 120)]
    [InlineData(20f, 100 - 60)]
    [InlineData(35f, 100)]
    public void TheBlastHurtsBotsByDistance(float distance, int health)
    {
        var r = new BotRoom();
        r.Join("Ann");
        r.Room.SetTeam(0, 1);
        r.Run(1f);
        var bot = r.Bots(0)[0];
        r.Room.On(0, () =>
        {
            var bomb = EngineObject.Instantiate(BombTemplate.Bomb, new Vector3(-40f, 0.2f, -40f), Quaternion.identity);
            bomb.SetActive(true);
        });
        r.Room.Frames(2);
        r.Room.On(0, () =>
        {
            var c4 = SceneObject.Find(C4.ObjectName)!.GetComponent<C4>()!;
            // Leaves practically no fuse, so the bomb goes off in the next frames. The bot is
            // placed in the same call, before any frame can run.
            c4.bombTime = 0.00001f;
            // A running bot would walk away from the distance being measured. The -0.2 below takes
            // back the height at which the bomb was placed.
            bot.enabled = false;
            bot.transform.position = c4.transform.position + new Vector3(distance, -0.2f, 0f);
        });
        r.Room.Frames(2);
        Assert.Equal("Terorist", r.Room.On(0, () => GameSettings.WinTeam));
        Assert.Equal(health, r.Room.On(0, () => bot.health));
    }

    [Fact]
    public void TheDroppedBoxLightStaysDarkThreeSecondsThenGlowsOneBlinkAtATime()
    {
        // The box light needs no room or players: one device on a host of its own, whose clock
        // starts with the test.
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var light = d.Run(() =>
        {
            var box = EngineObject.Instantiate(BombTemplate.DroppedBox);
            box.SetActive(true);
            return box.GetComponentInChildren<Light>()!;
        });
        var seen = new List<(double At, float Range)>();
        // The condition doubles as a recorder: it notes time and range at each check and ends the
        // run after 6.5 seconds.
        host.RunUntil(() => { seen.Add((host.Elapsed, d.Run(() => light.range))); return host.Elapsed > 6.5; }, 7);
        // Lit from 3 s for 0.15 s, then dark again until 6.15 s.
        Assert.All(seen.Where(x => x.At is > 0.1 and < 2.95), x => Assert.Equal(0f, x.Range));
        Assert.All(seen.Where(x => x.At is > 3.02 and < 3.13), x => Assert.Equal(C4TerroristOn.LitRange, x.Range));
        Assert.All(seen.Where(x => x.At is > 3.2 and < 6.1), x => Assert.Equal(0f, x.Range));
        // The second blink comes three seconds after the first one ended: 3 + 0.15 + 3 = 6.15.
        Assert.Contains(seen, x => x.At > 6.15 && x.Range == C4TerroristOn.LitRange);
    }
}
