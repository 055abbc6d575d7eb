using System.Buffers.Binary;
using System.Net;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Tests.Udp;

/// <summary>What a client takes from the server's address: only its own link's datagrams, and the server's answers to its request.</summary>
public class LinkTokenTests
{
    // The library's packet types: unreliable, channeled, ping, connect accept, disconnect (a refusal), peer not found.
    [Theory]
    [InlineData("channeled with the token", 1, true, true)]
    [InlineData("ping with the token", 3, true, true)]
    [InlineData("channeled without it", 1, false, false)]
    [InlineData("unreliable without it", 0, false, false)]
    [InlineData("peer not found without it", 15, false, false)]
    [InlineData("a refusal, before the server has the token", 8, false, true)]
    [InlineData("an acceptance, before the server has the token", 7, false, true)]
    public void A_datagram_is_taken_only_with_the_links_token_or_as_an_answer_to_the_request(string what, int type, bool tokened, bool taken)
    {
        var token = new LinkToken();
        byte[] body = [(byte)(type | 0x20), 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        var data = new byte[64];
        body.CopyTo(data, 0);
        var length = body.Length;
        if (tokened)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(length), token.Value);
            length += LinkToken.Bytes;
        }
        var from = new IPEndPoint(IPAddress.Loopback, 5055);
        token.ProcessInboundPacket(ref from, ref data, ref length);
        Assert.True(taken ? length == body.Length : length == 0, what);
    }

    [Fact]
    public void Another_links_token_is_refused()
    {
        var (mine, other) = (new LinkToken(), new LinkToken());
        var data = new byte[32];
        data[0] = 1;
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(4), other.Value);
        var length = 12;
        var from = new IPEndPoint(IPAddress.Loopback, 5055);
        mine.ProcessInboundPacket(ref from, ref data, ref length);
        Assert.Equal(0, length);
    }
}
