using System.Net;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Server;

/// <summary>
/// A room server on 127.0.0.1 inside the calling process, polled by its own background thread.
/// Used by the desktop program when no server address is configured.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    private readonly RoomServer _server;
    private readonly Thread _thread;
    private volatile bool _running = true;

    private EmbeddedServer(int port, ServerOptions? options)
    {
        options ??= new ServerOptions();
        var transport = new UdpServerTransport(IPAddress.Loopback, port, options.MaxConnections, options.LargestMessageBytes, maxReceivedBytes: options.MaxPacketBytes);
        Port = transport.Port;
        _server = new RoomServer(transport, new StopwatchClock(), options);
        _thread = new Thread(Run) { IsBackground = true, Name = "Embedded room server" };
        _thread.Start();
    }

    /// <summary>Starts the server; port 0 picks a free one (see <see cref="Port"/>).</summary>
    public static EmbeddedServer Start(int port = 0, ServerOptions? options = null) => new(port, options);

    public int Port { get; }

    /// <summary>The server's counters; read them for diagnostics only (they change on the server thread).</summary>
    public ServerStats Stats => _server.Stats;

    private void Run()
    {
        while (_running)
        {
            _server.PollGuarded();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        if (!_running) return;
        _running = false;
        _thread.Join(TimeSpan.FromSeconds(2));
        _server.Dispose();
    }
}
