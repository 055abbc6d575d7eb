using System.Diagnostics;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Tests.Udp;

/// <summary>Two ordinary clients in a room of their own that time how long a call takes from one to the other.</summary>
internal sealed class HonestPair : IDisposable
{
    private readonly RoomClient _a;
    private readonly RoomClient _b;
    private int _view;
    private double? _arrived;

    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private HonestPair(RoomClient a, RoomClient b)
    {
        _a = a;
        _b = b;
        _b.RpcReceived += call =>
        {
            if (call.Method == "Ping" && call.Args is [double sent]) _arrived = Now - sent;
        };
    }

    public static HonestPair Join(int port, string room = "Honest")
    {
        var clock = new StopwatchClock();
        var a = new RoomClient(new UdpClientTransport("127.0.0.1", port), clock) { NickName = " A " };
        var b = new RoomClient(new UdpClientTransport("127.0.0.1", port), clock) { NickName = " B " };
        var pair = new HonestPair(a, b);
        pair.Connect(a);
        pair.Connect(b);
        a.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = 10 });
        pair.PollUntil(() => a.InRoom, "create");
        b.JoinOrCreateRoom(room);
        pair.PollUntil(() => b.InRoom && a.Room!.PlayerCount == 2, "join");
        pair._view = a.Instantiate("Soldier", default, NetQuaternion.Identity);
        pair.PollUntil(() => true, "instantiate");
        return pair;
    }

    /// <summary>
    /// Connects one client, with further tries: the transport library now and then loses a link made to a fresh
    /// server process while another is being made (it answers "peer not found"). <paramref name="between"/> runs
    /// between polls, for whatever else the test keeps alive meanwhile.
    /// </summary>
    public static bool Connect(RoomClient c, Action? between = null)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            c.Connect("v2.7.7", "eu");
            var end = DateTime.UtcNow.AddSeconds(15);
            while (c.State == ClientState.Connecting && DateTime.UtcNow < end)
            {
                c.Poll();
                if (between is null) Thread.Sleep(1);
                else between();
            }
            if (c.IsConnected) return true;
            c.Disconnect();
            c.Poll();
        }
        return false;
    }

    private void Connect(RoomClient c)
    {
        if (!Connect(c, () => { _a.Poll(); _b.Poll(); Thread.Sleep(1); }))
            throw new TimeoutException("honest pair: could not connect (" + c.LastDisconnectCause + ")");
    }

    private void PollUntil(Func<bool> done, string what, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        do
        {
            _a.Poll();
            _b.Poll();
            if (done()) return;
            Thread.Sleep(1);
        } while (DateTime.UtcNow < end);
        throw new TimeoutException("honest pair: no " + what + " in time (" + _a.State + "/" + _a.LastDisconnectCause + ", "
            + _b.State + "/" + _b.LastDisconnectCause + ")");
    }

    public bool Connected => _a.InRoom && _b.InRoom;

    /// <summary>
    /// The 99th percentile of one call's trip, in ms: rounds of 100 calls a quarter of a second apart, until one
    /// meets the bound or for a minute, and the best round counts. A moment when the machine is busy elsewhere
    /// (other test processes, other builds) spoils a round, not the measure, while a server slowed by what an attack
    /// left behind is slow in every round.
    /// </summary>
    public double P99Ms(double boundMs)
    {
        var best = double.MaxValue;
        var watch = Stopwatch.StartNew();
        for (var round = 0; best > boundMs && (round < 20 || watch.Elapsed.TotalSeconds < 60); round++)
        {
            if (round > 0) Thread.Sleep(250);
            // A pair that lost its link would time every call out for some twenty minutes before failing.
            if (!Connected)
                throw new InvalidOperationException("honest pair: a link is gone (" + _a.State + "/" + _a.LastDisconnectCause + ", "
                    + _b.State + "/" + _b.LastDisconnectCause + ")");
            var trips = new List<double>();
            for (var i = 0; i < 100; i++)
            {
                _arrived = null;
                _a.SendRpc(_view, "Ping", RpcTarget.Others, Now);
                _a.Flush();
                var end = Now + 0.5;
                while (_arrived is null && Now < end)
                {
                    _b.Poll();
                    _a.Poll();
                    Thread.Yield();
                }
                trips.Add((_arrived ?? 0.5) * 1000);
            }
            trips.Sort();
            best = Math.Min(best, trips[98]);
        }
        return best;
    }

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
    }
}
