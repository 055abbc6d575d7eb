using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.Platform;

/// <summary>
/// A room server on the in-memory transport, pumped by a headless host before each step:
/// a whole room of devices plays in one process, in lockstep.
/// </summary>
public sealed class InProcessServer
{
    private sealed class HostClock(HeadlessHost host) : IClock
    {
        public double Now => host.Elapsed;
    }

    public InMemoryNetwork Net { get; } = new();
    public RoomServer Server { get; }

    public InProcessServer(HeadlessHost host, ServerOptions? options = null)
    {
        Server = new RoomServer(Net.CreateServer(), new HostClock(host), options);
        host.AddTicker(_ => { if (!Stopped) Server.Poll(); });
    }

    /// <summary>A stopped server reads and answers nothing, as one whose process died.</summary>
    public bool Stopped { get; set; }

    /// <summary>Points a device's networking at this server.</summary>
    public void Attach(Device device) => device.GetOrAddSystem<NetworkSystem>().CreateTransport = () => Net.CreateClient();
}
