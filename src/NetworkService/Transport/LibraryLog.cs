using System.Diagnostics;
using System.Globalization;
using LiteNetLib;

namespace Brakmoor.NetworkService.Transport;

/// <summary>
/// Where the transport library's own error lines go. It writes one line per bad datagram, and anyone can send
/// those without a connection (spoofed or not), so left to itself it lets a flood of junk write the host's
/// log as fast as the junk arrives. Here the first line of each period is written and the rest are counted.
/// </summary>
internal sealed class LibraryLog(Action<string> write, double periodSeconds = 10) : INetLogger
{
    private readonly object _gate = new();
    private long _periodStart = long.MinValue;
    private long _suppressed;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string line;
        lock (_gate)
        {
            var now = Stopwatch.GetTimestamp();
            if (_periodStart != long.MinValue && Stopwatch.GetElapsedTime(_periodStart, now).TotalSeconds < periodSeconds)
            {
                _suppressed++;
                return;
            }
            _periodStart = now;
            line = "transport: " + (args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args));
            // An exception's message, not its stack trace.
            if (line.IndexOfAny(['\r', '\n']) is var end and > 0) line = line[..end];
            if (_suppressed > 0) line += " (and " + _suppressed.ToString(CultureInfo.InvariantCulture) + " more like it before)";
            _suppressed = 0;
        }
        write(Server.RoomServer.Printable(line));
    }

    /// <summary>The library has one logger for the whole process; the server's host sets it once.</summary>
    public static void Install(Action<string> write) => NetDebug.Logger = new LibraryLog(write);
}
