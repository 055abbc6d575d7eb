/*
 * Checks the message codec without any network: what is encoded must decode to the same types and
 * values, and bad input must be turned away. Most tests push a value or table through
 * MessageCodec.Encode and TryDecode and compare the result. The rejection tests feed TryDecode
 * hand-made or oversized packets and expect false rather than an exception. One value is refused
 * earlier, at encoding, because it nests too deeply.
 */
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Tests;

public class ProtocolTests
{
    public static TheoryData<object?> Values => new()
    {
        null, 0, -1, int.MinValue, int.MaxValue, 1.5f, float.NegativeInfinity, 1e300, "", " padded name ", "Türkçe ✓ ", true, false,
        new byte[] { 0, 255, 7 }, new PlayerRef(3), new NetVector3(1, -2, 3.5f), new NetQuaternion(0, 0.7f, 0, 0.7f),
        new[] { 1, -2, 300000 }, new[] { "a", "", "c" }, new[] { 0.25f, -1f },
        new object?[] { 1, "x", null, new[] { 2 }, new object?[] { 1.5 } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_type_round_trips_without_coercion(object? value)
    {
        var bytes = MessageCodec.Encode(new SendRpcMessage(1001, RpcTarget.All, "M", [value]));
        Assert.True(MessageCodec.TryDecode(bytes, out var m));
        var got = Assert.IsType<SendRpcMessage>(m).Args[0];
        // The type is compared apart from the value, because equality of collections goes by their
        // elements and could let an int[] pass for an object[] of the same numbers.
        Assert.Equal(value?.GetType(), got?.GetType());
        Assert.Equal(value, got);
    }

    [Fact]
    public void A_property_table_keeps_types_and_null_means_remove()
    {
        // 240f is a whole number on purpose: a codec that turned it into an int would be caught by
        // the type check below.
        var table = Harness.Props(("RoundDuration", 240f), ("KillLimit", 30), ("WinningPlayer", null), ("Nested", Harness.Props(("a", 1))));
        Assert.True(MessageCodec.TryDecode(MessageCodec.Encode(new SetPropertiesMessage(0, table)), out var m));
        var got = Assert.IsType<SetPropertiesMessage>(m).Properties;
        Assert.IsType<float>(got["RoundDuration"]);
        Assert.IsType<int>(got["KillLimit"]);
        // The key must arrive with a null value, since a key dropped on the way could not tell the
        // receiver to remove anything.
        Assert.True(got.ContainsKey("WinningPlayer"));
        Assert.Null(got["WinningPlayer"]);
        Assert.Equal(1, Assert.IsType<Dictionary<string, object?>>(got["Nested"])["a"]);
    }

    /// <summary>
    /// Each row breaks one thing, and its label is shown if the packet is wrongly accepted. For
    /// example 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, and a run of 0xFF
    /// bytes keeps the varint's continuation bit set throughout.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "unknown type", [99] },
        { "trailing byte", [(byte)MessageType.LeaveRoom, 0] },
        { "string longer than the packet", [(byte)MessageType.Ping, 1, 2] },
        { "count beyond the packet", [(byte)MessageType.SetProperties, 0, 0x7F] },
        { "endless varint", [(byte)MessageType.Destroy, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "bad value tag", [(byte)MessageType.Stream, 2, 0, 0, 0, 0, 0, 0, 0, 0, 1, 77] },
        { "bad bool", [(byte)MessageType.Stream, 2, 0, 0, 0, 0, 0, 0, 0, 0, 1, 5, 1] },
        { "invalid utf-8", [(byte)MessageType.Hello, 2, 0xC3, 0x28, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "bad rpc target", [(byte)MessageType.SendRpc, 2, 9, 1, (byte)'M', 0] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_packets_are_rejected(string why, byte[] packet)
    {
        Assert.False(MessageCodec.TryDecode(packet, out _), why);
    }

    [Fact]
    public void Oversized_names_and_deep_nesting_are_rejected()
    {
        // Encoding does not check the length of the name, so the limit is enforced on the
        // receiving side, here by one character.
        var longNick = MessageCodec.Encode(new HelloMessage("v2.7.7", "eu", new string('n', ProtocolLimits.MaxNickNameChars + 1), 0));
        Assert.False(MessageCodec.TryDecode(longNick, out _));

        object? deep = 1;
        // Runs MaxValueDepth + 1 times, so the number ends up inside one array more than the
        // limit.
        for (var i = 0; i <= ProtocolLimits.MaxValueDepth; i++) deep = new object?[] { deep };
        Assert.False(ValueCodec.IsSupported(deep));
        Assert.Throws<ArgumentException>(() => MessageCodec.Encode(new SendRpcMessage(1, RpcTarget.All, "M", [deep])));

        var big = new byte[ProtocolLimits.MaxPacketBytes + 1];
        big[0] = (byte)MessageType.Ping;
        Assert.False(MessageCodec.TryDecode(big, out _));
    }
}
