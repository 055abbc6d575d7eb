using System.Text;
using Brakmoor.Platform;

namespace Brakmoor.Desktop;

/// <summary>The program's own lines (before and around the game): into the log file, and to a console writer if given.</summary>
public sealed class ProgramLog(LogFile? file, LogType level, TextWriter? console) : TextWriter
{
    private readonly StringBuilder _line = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        if (value == '\n') Flush();
        else if (value != '\r') _line.Append(value);
    }

    public override void WriteLine(string? value)
    {
        _line.Append(value);
        Flush();
    }

    public override void Flush()
    {
        if (_line.Length == 0) return;
        var text = _line.ToString();
        _line.Clear();
        file?.Write("program", level, text);
        console?.WriteLine(text);
    }
}
