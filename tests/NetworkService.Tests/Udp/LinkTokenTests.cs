using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;
using LiteNetLib;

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
        byte[] body = [(byte)(type | 0x20), 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        var length = Inbound(new LinkToken(), body, tokened);
        Assert.True(taken ? length == body.Length : length == 0, what);
    }

    /// <summary>What the token leaves of the datagram, with the token appended or not; 0 when it is dropped.</summary>
    private static int Inbound(LinkToken token, byte[] body, bool tokened)
    {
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
        return length;
    }

    [Fact]
    public void Once_linked_a_closing_without_the_token_is_refused_until_the_next_connect_request()
    {
        // The library would end the link on a closing that names its connection time; a forger can try them all.
        var token = new LinkToken();
        var from = new IPEndPoint(IPAddress.Loopback, 5055);
        int Taken(byte[] body, bool tokened) => Inbound(token, body, tokened);
        byte[] closing = [8, 1, 2, 3, 4, 5, 6, 7, 8];
        Assert.Equal(closing.Length, Taken(closing, tokened: false));
        Taken([7, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], tokened: true);
        Assert.Equal(0, Taken(closing, tokened: false));
        Assert.Equal(closing.Length, Taken(closing, tokened: true));

        var request = new byte[64];
        request[0] = 6;
        var (offset, length) = (0, 20);
        token.ProcessOutBoundPacket(ref from, ref request, ref offset, ref length);
        Assert.Equal(20, length);
        Assert.Equal(closing.Length, Taken(closing, tokened: false));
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

    /// <summary>
    /// What the server sends again when its first copy is lost must still be taken: the challenge and the acceptance
    /// before the link is up, and the notice of a drop after the server has forgotten the link and its token (it is
    /// sent again every 300 ms without it). A client that took none of these without the token lost the reason it
    /// was dropped and waited out its time-out instead.
    /// </summary>
    [Theory]
    [InlineData("the challenge", 8, false)]
    [InlineData("the acceptance", 7, false)]
    [InlineData("the drop notice", 8, true)]
    public void A_lost_answer_or_drop_notice_is_taken_when_the_server_sends_it_again(string what, int type, bool afterLinking)
    {
        using var transport = new UdpServerTransport(IPAddress.Loopback, 0);
        using var server = new RoomServer(transport, new StopwatchClock(), new ServerOptions { GreetingTimeoutSeconds = 1 });
        using var stop = new ManualResetEventSlim();
        var thread = new Thread(() => { while (!stop.IsSet) { server.PollGuarded(); Thread.Sleep(1); } });
        thread.Start();
        var token = new LosesOne(type) { Armed = !afterLinking };
        var listener = new EventBasedNetListener();
        var player = new NetManager(listener, token) { IPv6Enabled = false };
        byte[]? notice = null;
        // Never greets, so the server drops it with a notice a second after linking.
        listener.PeerConnectedEvent += _ => token.Armed = true;
        listener.PeerDisconnectedEvent += (closed, info) =>
        {
            if (ReturnCheck.Answer(player, closed, info, token) is null) notice = info.AdditionalData.GetRemainingBytes();
        };
        try
        {
            player.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            player.Connect("127.0.0.1", transport.Port, ReturnCheck.ConnectData(UdpServerTransport.DefaultKey, token));
            var waited = Stopwatch.StartNew();
            while (notice is null && waited.Elapsed.TotalSeconds < 20)
            {
                player.PollEvents();
                Thread.Sleep(1);
            }
            Assert.True(token.Lost, what + " never came");
            Assert.True(notice is not null && MessageCodec.TryDecode(notice, out var m, MessageCodec.MaxServerPacketBytes)
                && m is RefusedMessage { Code: ErrorCode.Timeout }, "no drop notice read after losing " + what);
        }
        finally
        {
            stop.Set();
            thread.Join();
            player.Stop();
        }
    }

    /// <summary>Loses the first datagram of one library packet type once armed.</summary>
    private sealed class LosesOne(int type) : LinkToken
    {
        private volatile bool _armed;
        private volatile bool _lost;

        public bool Armed { set => _armed = value; }
        public bool Lost => _lost;

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
            if (_armed && !_lost && length > 0 && (data[0] & 0x1F) == type)
            {
                _lost = true;
                length = 0;
                return;
            }
            base.ProcessInboundPacket(ref endPoint, ref data, ref length);
        }
    }
}
