using System.Security.Cryptography;

namespace Brakmoor.Platform;

/// <summary>
/// A random key made once per install, proving to the web services that writes to a name come from its owner.
/// Kept in its own file readable only by the user; never logged or shown.
/// </summary>
public static class InstallKey
{
    public static string Get(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "install.key");
        if (File.Exists(path))
        {
            var existing = File.ReadAllText(path).Trim();
            if (existing.Length >= 16) return existing;
        }
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        PlatformFiles.WriteAllTextAtomic(path, key);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }
}
