namespace Brakmoor.NetworkService.Server;

// Lines about one address are few a minute: rooms open and close as fast as a peer may send, so without a
// budget one address could write thousands of lines a second to the host's log. The lines left out are
// counted and told in one line once a minute.
public sealed partial class RoomServer
{
    private const double LogLineBurst = 20;
    private const double LogLinesPerSecond = LogLineBurst / 60;
    private const double LeftOutReportSeconds = 60;

    private readonly Dictionary<string, LogBudget> _logBudgets = new(StringComparer.Ordinal);

    private sealed class LogBudget
    {
        public TokenBucket Lines;
        public long LeftOut;
        public double LeftOutSince;
    }

    /// <summary>A line about <paramref name="address"/>, within that address's budget.</summary>
    private void Log(string address, string line)
    {
        if (Options.Log is null) return;
        if (!_logBudgets.TryGetValue(address, out var budget)) _logBudgets[address] = budget = new LogBudget();
        if (budget.Lines.Take(1, _now, LogLinesPerSecond, LogLineBurst))
        {
            Log(line);
            return;
        }
        if (budget.LeftOut++ == 0) budget.LeftOutSince = _now;
    }

    /// <summary>Tells what was left out of each address's lines in the last minute, and forgets quiet addresses.</summary>
    private void ReportLeftOutLines()
    {
        foreach (var (address, budget) in _logBudgets)
        {
            if (budget.LeftOut > 0 && _now >= budget.LeftOutSince + LeftOutReportSeconds)
            {
                Log(Count(budget.LeftOut) + " more lines about " + address + " were left out of the log in the last minute");
                budget.LeftOut = 0;
            }
            if (budget.LeftOut == 0 && budget.Lines.IsFull(_now, LogLinesPerSecond, LogLineBurst)) _logBudgets.Remove(address);
        }
    }
}
