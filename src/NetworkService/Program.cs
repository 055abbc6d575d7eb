using System.Globalization;
using System.Net;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService;

/// <summary>Console host: serves rooms over UDP until stopped.</summary>
public static class Program
{
    private const string Usage = """
        Brakmoor room server
        usage: dotnet run --project src/NetworkService -- [--port N] [--bind ADDRESS] [--max-rooms N]
          --port N        UDP port (default 5055)
          --bind ADDRESS  address to listen on (default 127.0.0.1; 0.0.0.0 for every interface)
          --max-rooms N   rooms open at once (default 1000)
          --help          this text
        """;

    public static int Main(string[] args)
    {
        var port = 5055;
        var bind = IPAddress.Loopback;
        var options = new ServerOptions { Log = line => Console.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " " + line) };
        for (var i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535:
                    port = p;
                    break;
                case "--bind" when IPAddress.TryParse(Next() ?? "", out var a):
                    bind = a;
                    break;
                case "--max-rooms" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0:
                    options.MaxRooms = m;
                    break;
                default:
                    Console.Error.WriteLine("bad argument: " + args[i]);
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        using var transport = new UdpServerTransport(bind, port);
        var server = new RoomServer(transport, new StopwatchClock(), options);
        var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        Console.WriteLine("room server for " + options.GameVersion + " on " + bind + ":" + transport.Port.ToString(CultureInfo.InvariantCulture) + " (Ctrl+C stops)");
        while (!stop.IsSet)
        {
            server.Poll();
            stop.Wait(1);
        }
        Console.WriteLine("stopped");
        return 0;
    }
}
