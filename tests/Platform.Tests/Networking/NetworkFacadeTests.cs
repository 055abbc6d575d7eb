/*
 * Checks the Network facade with two devices joined to one in-process server, without real sockets
 * or waiting. Room builds the host, connects devices A and B and puts them in the same room, with
 * A first, so A is actor 1 and master and B is actor 2. Tests then act inside Device.Run, which
 * selects whose Network is meant, and step the host so that messages reach the other device. Small
 * behaviours record what arrives, and the assertions read their fields.
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Networking;

public class NetworkFacadeTests
{
    /// <summary>
    /// Logs the callbacks it hears as text, so that one comparison covers their order, number and
    /// content.
    /// </summary>
    private sealed class Listener : Behaviour, INetworkCallbacks
    {
        public readonly List<string> Log = new();
        public void OnConnectedToMaster() => Log.Add("connected");
        public void OnJoinedRoom() => Log.Add("joined");
        /// <summary>
        /// Joins the changed pairs in the order they are given, for example
        /// "room:GameStatus=0,WinningPlayer=#1 ' Ann '". A removed or null value is written as
        /// "null".
        /// </summary>
        public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
            => Log.Add("room:" + string.Join(",", changed.Select(p => p.Key + "=" + (p.Value ?? "null"))));
        public void OnPlayerEnteredRoom(NetPlayer player) => Log.Add("entered:" + player.NickName);
    }

    private sealed class Controller : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// The attribute is what lets a remote call reach this method. The sender is not among the
        /// arguments passed to RPC but comes through info.
        /// </summary>
        [RemoteCall]
        public void Post(string text, int value, NetMessageInfo info) => Calls.Add(text + value + "@" + info.Sender?.ActorNumber);

        /// <summary>
        /// Carries no attribute, so a call that names it must run nowhere. The "bad" prefix makes a
        /// wrong run visible in Calls.
        /// </summary>
        public void NotRemote(string text) => Calls.Add("bad " + text);
    }

    private sealed class Mover : Behaviour, INetworkObserved
    {
        /// <summary>
        /// Set on reading alone. The received position is not applied to the transform, so tests
        /// look here for what came over the stream.
        /// </summary>
        public Vector3 Seen;
        public void OnNetworkSerialize(NetStream stream, NetMessageInfo info)
        {
            if (stream.IsWriting) stream.SendNext(transform.position);
            else Seen = stream.ReceiveNext<Vector3>();
        }
    }

    /// <summary>Streams its position, and a blob as big as it is told.</summary>
    private sealed class Blabber : Behaviour, INetworkObserved
    {
        public int Bytes;
        public Vector3 Seen;
        public void OnNetworkSerialize(NetStream stream, NetMessageInfo info)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(transform.position);
                // The reader takes just the vector and leaves this blob unread; it is there to
                // make the state big.
                stream.SendNext(new byte[Bytes]);
            }
            else Seen = stream.ReceiveNext<Vector3>();
        }
    }

    /// <summary>
    /// Returns with both devices in room "r1" and each aware of the other. The order of joining
    /// matters, since tests expect A to be actor 1 and the master.
    /// </summary>
    private static (HeadlessHost Host, Device A, Device B, Listener La, Listener Lb) Room()
    {
        var host = new HeadlessHost();
        var server = new InProcessServer(host);
        var a = host.AddDevice(new DeviceOptions { EchoLog = false });
        var b = host.AddDevice(new DeviceOptions { EchoLog = false });
        // Creation on another device sends the template's name, so the template must be defined,
        // and marked as networked, before a test instantiates it.
        Templates.Define("NetTestMover", () =>
        {
            var t = SceneObject.CreateTemplate("NetTestMover");
            t.AddComponent<NetworkView>();
            t.AddComponent<Mover>();
            return t;
        }, networked: true);
        Listener la = null!, lb = null!;
        foreach (var (d, name) in new[] { (a, " Ann "), (b, " Bob ") })
        {
            // The device is attached to the server before it connects, since ConnectUsingSettings
            // needs something to reach.
            server.Attach(d);
            d.Run(() =>
            {
                // The listener is made before connecting, so that it hears "connected" as well.
                var l = new SceneObject("listener").AddComponent<Listener>();
                if (d == a) la = l; else lb = l;
                Network.NickName = name;
                Network.ConnectUsingSettings("v2.7.7");
            });
        }
        Assert.True(host.RunUntil(() => a.Run(() => Network.IsConnected) && b.Run(() => Network.IsConnected), 5));
        a.Run(() => Network.JoinOrCreateRoom("r1", new RoomOptions { MaxPlayers = 10 }));
        Assert.True(host.RunUntil(() => a.Run(() => Network.InRoom), 5));
        b.Run(() => Network.JoinOrCreateRoom("r1", new RoomOptions { MaxPlayers = 10 }));
        // Waits for both sides: B being in the room does not yet mean that A has heard of it.
        Assert.True(host.RunUntil(() => b.Run(() => Network.InRoom) && a.Run(() => Network.PlayerList.Length == 2), 5));
        return (host, a, b, la, lb);
    }

    [Fact]
    public void RoomFlowsThroughTheCallbacksWithNamesKeptExactly()
    {
        var (_, a, b, la, lb) = Room();
        // A hears B enter, but neither hears an entry for itself, and B gets none for A, who was
        // there before. The spaces around the names must survive.
        Assert.Equal(new[] { "connected", "joined", "entered: Bob " }, la.Log);
        Assert.Equal(new[] { "connected", "joined" }, lb.Log);
        Assert.True(a.Run(() => Network.IsMasterClient));
        Assert.Equal(new[] { " Ann ", " Bob " }, b.Run(() => Network.PlayerList.Select(p => p.NickName).ToArray()));
        Assert.True(b.Run(() => Network.Time) > 1.0);
    }

    [Fact]
    public void OwnPropertyWriteRunsHandlersInsideTheCallAndReachesOthers()
    {
        var (host, a, _, la, lb) = Room();
        la.Log.Clear();
        lb.Log.Clear();
        a.Run(() => Network.SetRoomProperties(new PropertyTable { ["GameStatus"] = 0, ["WinningPlayer"] = Network.LocalPlayer }));
        // No frame has run since the write, so the handlers were called inside SetRoomProperties.
        // B hears of it after the frames below.
        Assert.Equal(new[] { "room:GameStatus=0,WinningPlayer=#1 ' Ann '" }, la.Log);
        Assert.Empty(lb.Log);
        host.RunFrames(3);
        Assert.Equal(la.Log, lb.Log);
    }

    private sealed class Idle : Behaviour { }

    /// <summary>Switches another listener's object on from inside its own callback.</summary>
    private sealed class Waker : Behaviour, INetworkCallbacks
    {
        public Behaviour? Wakes;
        public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
        {
            Wakes?.gameObject.SetActive(true);
        }
    }

    [Fact]
    public void ListenersMadeAfterManyOtherBehavioursOrSwitchedOnDuringACallHearTheCallbacks()
    {
        var (host, a, _, la, _) = Room();
        var (waker, late, woken, idle) = a.Run(() =>
        {
            var waker = new SceneObject("waker").AddComponent<Waker>();
            var idle = Enumerable.Range(0, 300).Select(i => new SceneObject("idle" + i).AddComponent<Idle>()).ToList();
            var late = new SceneObject("late").AddComponent<Listener>();
            idle.AddRange(Enumerable.Range(0, 300).Select(i => new SceneObject("after" + i).AddComponent<Idle>()));
            // Never switched on yet, so no walk has had to reach it.
            var asleep = new SceneObject("woken");
            // The object is switched off before the listener is added, so the listener has never
            // been active when the first call starts.
            asleep.SetActive(false);
            var woken = asleep.AddComponent<Listener>();
            return (waker, late, woken, idle);
        });
        la.Log.Clear();
        // From now on the waker switches the woken listener's object on whenever it hears a
        // property update.
        waker.Wakes = woken;
        a.Run(() => Network.SetRoomProperties(new PropertyTable { ["GameStatus"] = 1 }));
        // Switched on by the first call's earlier listener, before the walk came to it: it hears that same call.
        Assert.Equal(new[] { "room:GameStatus=1" }, la.Log);
        Assert.Equal(la.Log, late.Log);
        Assert.Equal(la.Log, woken.Log);

        // The holes of destroyed behaviours are closed up under the listeners.
        a.Run(() => { foreach (var b in idle) EngineObject.Destroy(b.gameObject); });
        // Lets a frame pass so that the 600 idle objects are gone before the next call goes
        // through the listeners.
        host.RunFrames(1);
        a.Run(() => Network.SetRoomProperties(new PropertyTable { ["GameStatus"] = 2 }));
        waker.Wakes = null;
        // Disabling the component, with its object still active, is enough to stop the callbacks,
        // so the third update is missing from its log.
        a.Run(() => woken.enabled = false);
        a.Run(() => Network.SetRoomProperties(new PropertyTable { ["GameStatus"] = 3 }));
        Assert.Equal(new[] { "room:GameStatus=1", "room:GameStatus=2", "room:GameStatus=3" }, late.Log);
        Assert.Equal(new[] { "room:GameStatus=1", "room:GameStatus=2" }, woken.Log);
    }

    [Fact]
    public void CallsOnAFixedViewRunOnlyMarkedMethodsAndCarryTheSender()
    {
        var (host, a, b, _, _) = Room();
        Controller ca = null!, cb = null!;
        // Both devices give their own object the view ID 100, which is how a call made on one
        // finds its counterpart on the other.
        a.Run(() => { var go = new SceneObject("rc"); go.AddComponent<NetworkView>().ViewID = 100; ca = go.AddComponent<Controller>(); });
        b.Run(() => { var go = new SceneObject("rc"); go.AddComponent<NetworkView>().ViewID = 100; cb = go.AddComponent<Controller>(); });
        a.Run(() => ca.GetComponent<NetworkView>()!.RPC("Post", RpcTarget.All, "hi", 3));
        // RpcTarget.All includes the sender, and its own copy has run before any frame passes.
        // "hi3@1" is the text, the value and the sender's actor number.
        Assert.Equal(new[] { "hi3@1" }, ca.Calls);
        b.Run(() => cb.GetComponent<NetworkView>()!.RPC("NotRemote", RpcTarget.All, "x"));
        host.RunFrames(3);
        // The frames have delivered A's call as well as B's unmarked one, so one entry here means
        // that the second ran nothing.
        Assert.Equal(new[] { "hi3@1" }, cb.Calls);
        Assert.DoesNotContain(ca.Calls, c => c.StartsWith("bad", StringComparison.Ordinal));
    }

    [Fact]
    public void NetworkedObjectAppearsEverywhereAndStreamsItsState()
    {
        var (host, a, b, _, _) = Room();
        var mine = a.Run(() => Network.Instantiate("NetTestMover", new Vector3(1, 2, 3), Quaternion.identity))!;
        var view = mine.GetComponent<NetworkView>()!;
        Assert.True(a.Run(() => view.IsMine));
        host.RunFrames(3);
        var theirs = b.Run(() => Network.GetView(view.ViewID));
        Assert.NotNull(theirs);
        Assert.Equal("NetTestMover(Clone)", theirs!.name);
        Assert.False(b.Run(() => theirs.IsMine));
        a.Run(() => mine.transform.position = new Vector3(5, 0, 0));
        // Half a second gives the stream time to send the new position at least once.
        host.RunFor(0.5f);
        Assert.Equal(new Vector3(5, 0, 0), theirs.GetComponent<Mover>()!.Seen);
        a.Run(() => Network.Destroy(mine));
        host.RunFrames(3);
        Assert.Null(b.Run(() => Network.GetView(view.ViewID)));
    }

    [Fact]
    public void ObjectsAnotherDeviceCreatesAndDestroysLeaveNothingBehindAndThoseStandingGoWithTheRoom()
    {
        var (host, a, b, _, _) = Room();
        for (var i = 0; i < 300; i++)
        {
            var go = a.Run(() => Network.Instantiate("NetTestMover", Vector3.zero, Quaternion.identity))!;
            a.Run(() => Network.Destroy(go));
            // Frames run at every fiftieth turn alone, so many creations and destructions are
            // delivered together.
            if (i % 50 == 0) host.RunFrames(1);
        }
        var standing = a.Run(() => Network.Instantiate("NetTestMover", Vector3.zero, Quaternion.identity))!.GetComponent<NetworkView>()!.ViewID;
        host.RunFrames(3);
        // Reads a private field by its name, so renaming it or changing its type breaks this test
        // at run time and not at compile time.
        var kept = (HashSet<int>)typeof(NetworkSystem).GetField("_instantiated", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(b.GetSystem<NetworkSystem>())!;
        // Of 301 creations, the one still standing may be remembered. Keeping the IDs of destroyed
        // objects would grow the set for as long as the room lasts.
        Assert.Equal(new[] { standing }, kept);
        var copy = b.Run(() => Network.GetView(standing))!.gameObject;
        b.Run(() => Network.LeaveRoom());
        host.RunFrames(3);
        // The reference itself is still not null. The conversion to bool tells whether the object
        // behind it is alive.
        Assert.False(b.Run(() => (bool)copy));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_template_defined_as_networked_is_built_for_another_devices_creation(bool networked)
    {
        var (host, a, b, _, _) = Room();
        Templates.Define("NetTestLocalOrNot", () => SceneObject.CreateTemplate("NetTestLocalOrNot"), networked);
        // Sent as a changed client would, past the sender's own check.
        var id = a.Run(() => a.GetSystem<NetworkSystem>().Client!.Instantiate("NetTestLocalOrNot", default, NetQuaternion.Identity));
        host.RunFrames(3);
        // The receiving device decides by the template's own mark, even though the sender's client
        // let the message out.
        Assert.Equal(networked, b.Run(() => Network.GetView(id)) is not null);
        // The facade applies the same rule to the local device: it returns null for a template
        // that is not networked.
        Assert.Equal(networked, a.Run(() => Network.Instantiate("NetTestLocalOrNot", Vector3.zero, Quaternion.identity)) is not null);
    }

    [Fact]
    public void A_views_owner_follows_the_master_the_room_and_its_id_after_it_was_asked()
    {
        var (host, a, b, _, _) = Room();
        NetworkView fixedA = null!, fixedB = null!;
        a.Run(() => { fixedA = new SceneObject("fixed").AddComponent<NetworkView>(); fixedA.ViewID = 100; });
        b.Run(() => { fixedB = new SceneObject("fixed").AddComponent<NetworkView>(); fixedB.ViewID = 100; });
        var mine = b.Run(() => Network.Instantiate("NetTestMover", Vector3.zero, Quaternion.identity))!.GetComponent<NetworkView>()!;
        host.RunFrames(3);
        var theirs = a.Run(() => Network.GetView(mine.ViewID))!;
        (int, bool) Of(Device d, NetworkView v) => d.Run(() => (v.OwnerActor, v.IsMine));

        // The fixed view belongs to the master, actor 1, and the instantiated one to its creator,
        // actor 2. Asking here first means that an answer kept too long would show in the checks
        // below.
        Assert.Equal([(1, true), (1, false), (2, true), (2, false)], new[] { Of(a, fixedA), Of(b, fixedB), Of(b, mine), Of(a, theirs) });
        b.Run(() => mine.ViewID = 0);
        // Without an ID the view no longer counts as actor 2's creation. Its owner becomes the
        // master's number, yet it is still mine on B.
        Assert.Equal((1, true), Of(b, mine));
        a.Run(() => Network.LeaveRoom());
        // Outside a room the owner is 0 and the view counts as local, with no frame needed after
        // leaving.
        Assert.Equal((0, true), Of(a, fixedA));
        host.RunFrames(5);
        // Once the server has passed on that A left, B is master and so owns its fixed view.
        Assert.Equal([(0, true), (2, true)], new[] { Of(a, fixedA), Of(b, fixedB) });
    }

    [Fact]
    public void Observers_added_to_or_destroyed_on_a_streamed_copy_are_met_from_the_next_state()
    {
        var (host, a, b, _, _) = Room();
        var mine = a.Run(() => Network.Instantiate("NetTestMover", new Vector3(1, 2, 3), Quaternion.identity))!;
        host.RunFor(0.5f);
        var theirs = b.Run(() => Network.GetView(mine.GetComponent<NetworkView>()!.ViewID))!;
        var first = theirs.GetComponent<Mover>()!;
        Assert.Equal(new Vector3(1, 2, 3), first.Seen);
        // Added on B's copy alone. A still writes one vector per state, and both movers must read
        // it, so the second must not start where the first stopped.
        var second = b.Run(() => theirs.gameObject.AddComponent<Mover>());
        a.Run(() => mine.transform.position = new Vector3(5, 0, 0));
        host.RunFor(0.5f);
        Assert.Equal((new Vector3(5, 0, 0), new Vector3(5, 0, 0)), (first.Seen, second.Seen));
        b.Run(() => EngineObject.DestroyImmediate(first));
        a.Run(() => mine.transform.position = new Vector3(7, 0, 0));
        host.RunFor(0.5f);
        // The destroyed mover keeps the last value it read, which shows that it was not called for
        // the later state.
        Assert.Equal((new Vector3(5, 0, 0), new Vector3(7, 0, 0)), (first.Seen, second.Seen));
    }

    [Fact]
    public void A_state_too_big_for_one_datagram_is_not_sent_and_warned_about_once_while_smaller_ones_go_on()
    {
        var (host, a, b, _, _) = Room();
        Templates.Define("NetTestBlabber", () =>
        {
            var t = SceneObject.CreateTemplate("NetTestBlabber");
            t.AddComponent<NetworkView>();
            t.AddComponent<Blabber>();
            return t;
        }, networked: true);
        var big = a.Run(() => Network.Instantiate("NetTestBlabber", Vector3.zero, Quaternion.identity))!;
        var small = a.Run(() => Network.Instantiate("NetTestBlabber", Vector3.zero, Quaternion.identity))!;
        // The blob alone takes up the whole limit, so with the position added the state is over
        // it. It is set before any frame runs, so no smaller state gets out first.
        big.GetComponent<Blabber>()!.Bytes = ProtocolLimits.MaxStreamMessageBytes;
        small.GetComponent<Blabber>()!.Bytes = 100;
        host.RunFrames(3);
        a.Run(() =>
        {
            big.transform.position = new Vector3(1, 0, 0);
            small.transform.position = new Vector3(2, 0, 0);
        });
        host.RunFor(1f);
        Blabber Copy(SceneObject o) => b.Run(() => Network.GetView(o.GetComponent<NetworkView>()!.ViewID))!.GetComponent<Blabber>()!;
        // The big object's new position never arrived, while the small one's did, so one oversized
        // state does not hold up the others.
        Assert.Equal(Vector3.zero, Copy(big).Seen);
        Assert.Equal(new Vector3(2, 0, 0), Copy(small).Seen);
        // The state stays too big for a whole second of sending, yet the warning is logged once.
        Assert.Single(a.Log, l => l.Message.Contains("was not sent", StringComparison.Ordinal));
        Assert.True(a.Run(() => Network.InRoom));
    }
}
