/*
 * Runs the room server as a console process and turns the outcome into an exit code: 0 for help or
 * a normal stop, 1 when the UDP transport cannot be opened, 2 for a bad command line. Main parses
 * the arguments, sets up logging, opens the transport, builds the RoomServer on it and polls until
 * a signal handler sets the shared event. It then calls Shutdown and keeps polling for a short
 * while before it returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService;

/// <summary>Console host: serves rooms over UDP until stopped.</summary>
public static class Program
{
    /// <summary>How long the links' close notices may take to be repeated, should one be lost, before the process ends.</summary>
    private static readonly TimeSpan LingerAfterShutdown = TimeSpan.FromSeconds(1);

    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var options = cl.Options;
        // Set before the server is built from these options; the same delegate also goes to
        // LibraryLog. The time stamp is UTC.
        options.Log = line => Console.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " " + line);
        LibraryLog.Install(options.Log);
        UdpServerTransport transport;
        try { transport = new UdpServerTransport(cl.Bind, cl.Port, options.MaxConnections, options.LargestMessageBytes, maxReceivedBytes: options.MaxPacketBytes); }
        catch (InvalidOperationException)
        {
            Console.Error.WriteLine("error: cannot listen on UDP " + cl.Bind + ":" + cl.Port.ToString(CultureInfo.InvariantCulture)
                + " (the port is taken, or the address is not one of this machine's)");
            return 1;
        }
        using var _ = transport;
        var server = new RoomServer(transport, new StopwatchClock(), options);
        var stop = new ManualResetEventSlim();
        // A terminal's Ctrl+C and a service manager's stop: players are told, not left to time out.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        // Cancel suppresses the signal's default termination, so the loop below can end and
        // Shutdown can still run.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
        Console.WriteLine("room server for " + options.GameVersion + " on " + cl.Bind + ":" + transport.Port.ToString(CultureInfo.InvariantCulture) + " (Ctrl+C stops)");
        while (!stop.IsSet)
        {
            server.PollGuarded();
            // Waits at most 1 ms between polls, but returns at once when a signal sets the event.
            stop.Wait(1);
        }
        server.Shutdown();
        var linger = Stopwatch.StartNew();
        while (linger.Elapsed < LingerAfterShutdown)
        {
            // Polling must go on after Shutdown: sleeping alone would leave the server without the
            // calls that drive it.
            server.PollGuarded();
            Thread.Sleep(1);
        }
        Console.WriteLine("stopped");
        return 0;
    }
}
