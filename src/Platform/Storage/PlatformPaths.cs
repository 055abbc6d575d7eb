namespace Brakmoor.Platform;

/// <summary>Where the program keeps its files: the user's data and configuration folders (XDG on Linux).</summary>
public static class PlatformPaths
{
    public const string AppFolder = "brakmoor";

    public static string UserDataFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", AppFolder);
        }
    }

    public static string UserConfigFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", AppFolder);
        }
    }
}

/// <summary>File access for the game: atomic writes so a crash never leaves half a file.</summary>
public static class PlatformFiles
{
    /// <summary>Writes through a temporary file in the same folder, then renames it over the target.</summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    public static void WriteAllTextAtomic(string path, string text) => WriteAllBytesAtomic(path, System.Text.Encoding.UTF8.GetBytes(text));

    public static bool Exists(string path) => File.Exists(path);
    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Reads a file no larger than <paramref name="maxBytes"/>; a larger one is refused as malformed before it is read.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var length = new FileInfo(path).Length;
        if (length > maxBytes) throw new InvalidDataException(Path.GetFileName(path) + " is " + length + " bytes, more than " + maxBytes);
        return File.ReadAllBytes(path);
    }
    public static string ReadAllText(string path) => File.ReadAllText(path);
    public static void Delete(string path) { if (File.Exists(path)) File.Delete(path); }

    /// <summary>Moves a damaged file aside (never deleting it) and returns the new name.</summary>
    public static string MoveAside(string path, string reason)
    {
        var aside = path + "." + reason + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, aside, true);
        return aside;
    }
}
