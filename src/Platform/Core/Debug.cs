/*
 * Turns a logged value into text and passes it with its severity to the current device's log, or
 * prints the bare text to the console when no device is current.
 */
using System.Globalization;

namespace Brakmoor.Platform;

/// <summary>Log lines go to the console and to the running device's log, which tests read.</summary>
public static class Debug
{
    private static void Write(LogType type, object? message)
    {
        // Formattable values use the invariant culture, so 1.5f reads 1.5 even where the system
        // culture has a decimal comma.
        var text = message switch
        {
            null => "Null",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "",
        };
        var d = Device.CurrentOrNull;
        if (d is not null) d.WriteLog(type, text);
        else Console.WriteLine(text);
    }

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogException(Exception e) => Write(LogType.Exception, e.ToString());
    /// <summary>
    /// Formatting happens before Write, so a placeholder with no matching argument throws
    /// FormatException to the caller and nothing is logged.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args));
    public static void DrawLine(Vector3 start, Vector3 end, Color? color = null, float duration = 0f) { }
    public static void DrawRay(Vector3 start, Vector3 dir, Color? color = null, float duration = 0f) { }
}
