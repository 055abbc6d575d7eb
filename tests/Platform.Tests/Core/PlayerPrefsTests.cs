/*
 * Checks that preferences outlive a device and that a damaged prefs.json costs as little as
 * possible. Each test works in its own temporary directory and plays a restart by building a
 * second Device over the same DataPath. PlayerPrefs is static, so it is called inside a device's
 * Run, which makes it act on that device's store.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Core;

public class PlayerPrefsTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("prefs").FullName;

    [Fact]
    public void ValuesSurviveARestartOfTheDevice()
    {
        var dir = TempDir();
        new Device(new DeviceOptions { DataPath = dir, EchoLog = false }).Run(() =>
        {
            PlayerPrefs.SetInt("Kills", 12);
            PlayerPrefs.SetFloat("Sens", 2.5f);
            PlayerPrefs.SetString("Name", " Gamer 01 é ");
            PlayerPrefs.SetString("Gone", "x");
            PlayerPrefs.DeleteKey("Gone");
        });
        // Nothing above asks for a save, so the values must already be on disk when this second
        // device reads them.
        new Device(new DeviceOptions { DataPath = dir, EchoLog = false }).Run(() =>
        {
            Assert.Equal(12, PlayerPrefs.GetInt("Kills"));
            Assert.Equal(2.5f, PlayerPrefs.GetFloat("Sens"));
            Assert.Equal(" Gamer 01 é ", PlayerPrefs.GetString("Name"));
            Assert.False(PlayerPrefs.HasKey("Gone"));
            // The key exists but holds a string: reading it as an int gives the default instead of
            // converting or throwing.
            Assert.Equal(0, PlayerPrefs.GetInt("Name"));
            Assert.Equal(-1, PlayerPrefs.GetInt("Missing", -1));
        });
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// JSON has no number literal for NaN or the infinities; 1.5e-30f adds a tiny finite value that
    /// must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(1.5e-30f)]
    public void FloatsThatJsonCannotHoldStillRoundTrip(float value)
    {
        var dir = TempDir();
        new Device(new DeviceOptions { DataPath = dir, EchoLog = false }).Run(() => PlayerPrefs.SetFloat("f", value));
        Assert.Equal(value, new Device(new DeviceOptions { DataPath = dir, EchoLog = false }).Run(() => PlayerPrefs.GetFloat("f")));
    }

    /// <summary>
    /// In turn: broken syntax, valid JSON whose root is not an object, and an entry whose type tag
    /// is none of the s, i and f used below.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\":{\"t\":\"q\",\"v\":1}}")]
    public void CorruptFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        var d = new Device(new DeviceOptions { DataPath = dir, EchoLog = false });
        d.Run(() =>
        {
            Assert.False(PlayerPrefs.HasKey("a"));
            PlayerPrefs.SetInt("b", 1);
        });
        // The old content must survive under the new name even though SetInt has stored a value
        // since.
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(d.Log, l => l.Type == LogType.Warning && l.Message.Contains("Preferences"));
    }

    [Fact]
    public void AnUnreadableValueFallsBackAloneAndIsReportedOnce()
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            "{\"name\":{\"t\":\"s\",\"v\":\"Ann\"},\"level\":{\"t\":\"i\",\"v\":\"seven\"},\"volume\":{\"t\":\"f\",\"v\":0.5},\"odd\":12}");
        var d = new Device(new DeviceOptions { DataPath = dir, EchoLog = false });
        // The level entry is tagged as an int but holds text, and odd is a bare number without the
        // t and v fields.
        Assert.Equal(["level", "odd"], d.Prefs.ResetKeys);
        Assert.False(d.Prefs.ResetAll);
        d.Run(() =>
        {
            // The dropped level yields the caller's default of 3, while its neighbours keep their
            // stored values.
            Assert.Equal(("Ann", 3, 0.5f), (PlayerPrefs.GetString("name"), PlayerPrefs.GetInt("level", 3), PlayerPrefs.GetFloat("volume")));
            Assert.False(PlayerPrefs.HasKey("odd"));
        });
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        // The file was written without the unreadable values: the next start has nothing to report.
        var again = new Device(new DeviceOptions { DataPath = dir, EchoLog = false });
        Assert.Empty(again.Prefs.ResetKeys);
        Assert.Equal("Ann", again.Run(() => PlayerPrefs.GetString("name")));
    }
}
