using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brakmoor.NetworkService.Tests.Udp;

/// <summary>The console host in a process of its own on an ephemeral port, so a test can see it stay up and read its memory.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    public readonly ConcurrentQueue<string> Log = new();

    public int Port { get; private set; }

    private ServerProcess(Process process) => _process = process;

    [GeneratedRegex(@"room server for .* on 127\.0\.0\.1:(\d+) ")]
    private static partial Regex Ready();

    public static ServerProcess Start(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brakmoor.NetworkService.dll");
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", dll, "--port", "0" }.Concat(args)) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the server");
        var port = new TaskCompletionSource<int>();
        var server = new ServerProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            server.Log.Enqueue(e.Data);
            var m = Ready().Match(e.Data);
            if (m.Success) port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) server.Log.Enqueue("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new InvalidOperationException("the server did not start: " + string.Join(" | ", server.Log));
        }
        server.Port = port.Task.Result;
        return server;
    }

    public bool IsUp => !_process.HasExited;

    /// <summary>Sends the process a signal by name (TERM, INT), as a service manager or a terminal would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0) throw new InvalidOperationException("kill -" + name + " failed");
    }

    /// <summary>Waits for the process to end, and for the last of its output.</summary>
    public bool WaitForExit(double seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        _process.WaitForExit();
        return true;
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>Resident memory of the server process in MiB, from /proc.</summary>
    public double ResidentMiB
    {
        get
        {
            var line = File.ReadLines("/proc/" + _process.Id.ToString(CultureInfo.InvariantCulture) + "/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
