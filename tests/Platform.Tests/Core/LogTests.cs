namespace Brakmoor.Platform.Tests.Core;

public class LogTests
{
    [Theory]
    [InlineData(100, false)]
    [InlineData(Device.MaxLogLineChars, false)]
    [InlineData(Device.MaxLogLineChars + 1, true)]
    [InlineData(1 << 20, true)]
    public void A_long_line_is_kept_cut_to_the_bound_with_its_length_told(int length, bool cut)
    {
        // Lines may hold what a service sent (a board reply of up to a megabyte); the device keeps thousands of them.
        var (_, d) = TestDevices.One();
        var message = new string('a', length);
        d.Run(() => Debug.Log(message));
        var kept = d.Log[^1].Message;
        if (!cut) Assert.Equal(message, kept);
        else
        {
            Assert.StartsWith(new string('a', Device.MaxLogLineChars), kept, StringComparison.Ordinal);
            Assert.EndsWith("(" + length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters in all)", kept, StringComparison.Ordinal);
            Assert.True(kept.Length < Device.MaxLogLineChars + 64);
        }
    }
}
