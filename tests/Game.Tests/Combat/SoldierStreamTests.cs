/*
 * Checks what a remote copy of a soldier does with the stream its owner sends: how far behind it
 * shows, what it holds when packets stop, and which values it refuses. Most tests start from Pair,
 * then act on device 0 as the owner and read the copy on device 1. Tests that need exact packets
 * first set the owner's SerializationRate to 0 and let the room run, so that only packets made by
 * Receive or Deliver reach the copy. Those two call the copy's own OnNetworkSerialize directly, so
 * the real reading code is under test.
 */
using System.Reflection;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class SoldierStreamTests
{
    /// <summary>Two devices, a team-1 soldier of device 0 whose copy on device 1 is returned.</summary>
    private static (SoldierRoom Room, PlayerNetwork Owner, PlayerNetwork Copy) Pair()
    {
        var room = new SoldierRoom("TDM", 1, 1);
        var owner = room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        // The controller is switched off so that only the tests move the owner; otherwise its own
        // motion would mix with the positions they write.
        room.On(0, () => owner.fpsController!.enabled = false);
        return (room, owner, room.CopyOn(0, 1));
    }

    [Fact]
    public void ARemoteSoldierFollowsTheOwner037SecondsBehindAndHoldsThroughAStall()
    {
        var (room, owner, copy) = Pair();
        const float speed = 4f;
        // What the owner did and when, in network time, to look up where the copy should be now.
        var track = new List<(double T, float X)>();
        void Walk(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                room.On(0, () =>
                {
                    // 4 m/s over 60 steps a second is about 0.067 m a step. The position is
                    // recorded in the same call, so time and place belong together.
                    owner.transform.position += new Vector3(speed / 60f, 0f, 0f);
                    track.Add((Network.Time, owner.transform.position.x));
                });
                room.Host.Step();
            }
        }
        Walk(2f);
        var (now, shown) = room.On(1, () => (Network.Time, copy.transform.position.x));
        // The newest owner position that is at least 0.37 s old. At 4 m/s the copy trails by about
        // 1.48 m, hence the check for more than 1 m below; the 0.15 m tolerance is a little over
        // two steps.
        var expected = track.Last(p => p.T <= now - 0.37).X;
        Assert.InRange(shown, expected - 0.15f, expected + 0.15f);
        Assert.True(shown < track[^1].X - 1f, "the copy is not behind");

        // The owner stops sending: the copy settles on the newest position and stays there.
        room.On(0, () => Network.SerializationRate = 0);
        // Packets already under way must arrive before the newest buffered position is read, or
        // the copy would settle on a later one.
        room.Run(0.1f);
        var last = room.On(1, () => copy.m_BufferedState[0].pos.x);
        room.Run(1.5f);
        Assert.Equal(last, room.On(1, () => copy.transform.position.x), 3);
    }

    /// <summary>
    /// The shown x is taken at now - 0.37. For "between two" that is 0.13 s into a gap of 0.3 s, so
    /// 3 * 0.13 / 0.3 = 1.3. The late packet at -0.4 must be sorted between the others: 1 + 2 *
    /// 0.03 / 0.2 = 1.3 again. "stalled" has only entries older than that time, so the newest is
    /// held.
    /// </summary>
    public static TheoryData<string, double[], float[], float> Buffers => new()
    {
        // name, send times relative to now (in arrival order), x positions, shown x
        { "single packet", [-0.1], [5f], 5f },
        { "between two", [-0.5, -0.2], [0f, 3f], 1.3f },
        { "stalled", [-1.0, -0.8], [1f, 2f], 2f },
        { "less than 0.0001 s apart", [-0.10005, -0.1], [1f, 2f], 1f },
        { "late packet goes in its place", [-0.5, -0.2, -0.4], [0f, 3f, 1f], 1.3f },
    };

    [Theory]
    [MemberData(nameof(Buffers))]
    public void InterpolationPicksTheEntriesAroundTheDelayedTime(string name, double[] sent, float[] xs, float shown)
    {
        var (room, _, copy) = Pair();
        room.On(0, () => Network.SerializationRate = 0);
        room.Run(0.2f);
        var x = room.On(1, () =>
        {
            // Count and buffer are both reset, so packets received since the spawn cannot be
            // picked in place of the test's own.
            copy.m_TimestampCount = 0;
            copy.m_BufferedState = new PlayerNetwork.State[PlayerNetwork.BufferSize];
            var now = Network.Time;
            for (var i = 0; i < sent.Length; i++) Receive(copy, now + sent[i], new Vector3(xs[i], 0f, 0f), new Vector3(0f, 0f, 100f), 0, false, 0);
            // Called directly, in the same block that read the time, so the offsets in the table
            // still hold when the entry is chosen.
            copy.InterpolatePosition();
            return copy.transform.position.x;
        });
        Assert.True(MathF.Abs(shown - x) < 0.01f, name + ": shown at " + x);
    }

    [Fact]
    public void ValuesThatAreNotFiniteAreDroppedAndAShortPacketStopsReading()
    {
        var (room, _, copy) = Pair();
        room.On(0, () => Network.SerializationRate = 0);
        room.Run(0.2f);
        room.On(1, () =>
        {
            var count = copy.m_TimestampCount;
            var now = Network.Time;
            // Both vectors carry a value that is not finite, while the weapon, firing and movement
            // values are valid: those must still be applied although no position is buffered.
            Receive(copy, now, new Vector3(float.NaN, 0f, 0f), new Vector3(1f, 2f, float.PositiveInfinity), 3, true, 2);
            Assert.Equal(count, copy.m_TimestampCount);
            Assert.True(float.IsFinite(copy.playerPos.x) && float.IsFinite(copy.aimPos.z));
            Assert.Equal((3, true, 2), (copy.currentWeaponIndex, copy.isFiringRemote, copy.soldierAnimation!.movementState));

            // Reading stops at the string. The position before it is taken, but weapon 4 after it
            // is not, so the index stays 3 from the packet above and the buffer does not grow.
            Deliver(copy, now, [new Vector3(7f, 0f, 0f), "not a vector", 4, false, 0]);
            Assert.Equal(7f, copy.playerPos.x);
            Assert.Equal(3, copy.currentWeaponIndex);
            Assert.Equal(count, copy.m_TimestampCount);
        });
    }

    [Fact]
    public void PointsBeyondAnyMapAreDroppedSoTheCopyAndACameraFollowingItStayFinite()
    {
        // Finite, so the server passes them; their differences overflow the copy's smoothing and turning.
        var (room, _, copy) = Pair();
        room.On(0, () => Network.SerializationRate = 0);
        room.Run(0.2f);
        for (var i = 0; i < 10; i++)
        {
            // Just below the float limit of about 3.4e38. Going from one sign to the other is a
            // difference of 6e38, which overflows to infinity.
            var s = i % 2 == 0 ? 3e38f : -3e38f;
            room.On(1, () => Receive(copy, Network.Time, new Vector3(s, s, s), new Vector3(-s, s, -s), 0, false, 0));
            room.Host.Step();
        }
        room.Run(0.5f);
        room.On(1, () =>
        {
            foreach (var t in copy.GetComponentsInChildren<Transform>(true))
            {
                var (p, r) = (t.position, t.rotation);
                // A sum turns infinite or NaN as soon as one part is, so one check covers a whole
                // vector or rotation.
                Assert.True(float.IsFinite(p.x + p.y + p.z) && float.IsFinite(r.x + r.y + r.z + r.w), t.name + " at " + p + " turned " + r);
            }
            Assert.InRange(copy.transform.position.magnitude, 0f, 1f);
        });
    }

    [Fact]
    public void TheStreamedAimPointTurnsTheRemoteBodyAndAZeroAimDoesNot()
    {
        var (room, owner, copy) = Pair();
        Assert.Equal(0f, room.On(1, () => copy.transform.eulerAngles.y), 1);
        // Turns only the owner's view. The copy can learn of it only through the streamed aim, and
        // gets 1.5 s to finish turning.
        room.On(0, () => owner.localMouseLook!.rotationX = 90f);
        room.Run(1.5f);
        Assert.Equal(90f, room.On(1, () => copy.transform.eulerAngles.y), 0);
        var aim = room.On(1, () => copy.playerWeapons!.playerCamera!.forward);
        // At 90 degrees forward is +x; 0.95 allows the camera about 18 degrees off.
        Assert.True(aim.x > 0.95f, "camera aim " + aim);
    }

    [Fact]
    public void RelaysReachTheOtherCopiesAndThePlantStartAlsoTheSender()
    {
        var (room, owner, copy) = Pair();
        room.On(0, () =>
        {
            owner.FireSingleRemote();
            owner.FireSingleRemoteC4Fire();
            owner.FireSingleRemoteC4Idle();
            owner.DoReload();
        });
        room.Run(0.2f);
        var w = room.On(1, () => copy.playerWeapons!);
        // Exactly one each: a relay delivered twice would fail here as well as a lost one.
        Assert.Equal((1, 1, 1), (w.remoteShots, w.remotePlantStarts, w.remotePlantIdles));
        Assert.Equal((0, 1, 0), room.On(0, () => (owner.playerWeapons!.remoteShots, owner.playerWeapons.remotePlantStarts, owner.playerWeapons.remotePlantIdles)));
    }

    private static void Receive(PlayerNetwork pn, double sent, Vector3 pos, Vector3 aim, int weapon, bool firing, int movement)
        => Deliver(pn, sent, [pos, aim, weapon, firing, movement]);

    /// <summary>Hands a packet to the copy's stream reader as the network layer does.</summary>
    private static void Deliver(PlayerNetwork pn, double sent, object?[] values)
    {
        // Values take their wire form first, as the reader expects. Their order in Receive must
        // match the order in which OnNetworkSerialize reads them.
        var wire = values.Select(NetValues.ToWire).ToArray();
        // The constructor is not public, so it is found by its argument types at run time: a
        // change to its parameters breaks these tests when they run, not when they compile.
        var stream = (NetStream)Activator.CreateInstance(typeof(NetStream), BindingFlags.NonPublic | BindingFlags.Instance, null, [false, wire], null)!;
        pn.OnNetworkSerialize(stream, new NetMessageInfo(null, sent, pn.view));
    }
}
