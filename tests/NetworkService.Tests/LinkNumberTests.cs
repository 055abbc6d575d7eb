using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Tests;

/// <summary>
/// The UDP library hands a closed link's number to a later link. These drive the server's side of the transport
/// directly, so that a number can be given again as the library gives it.
/// </summary>
public class LinkNumberTests
{
    /// <summary>Takes what the server sends; the test raises the links' events itself.</summary>
    private sealed class NumberedLinks : IServerTransport
    {
        public readonly List<int> Closed = new();
        public void Poll(IServerTransportHandler handler) { }
        public void Send(int peer, ReadOnlySpan<byte> data, DeliveryChannel channel) { }
        public void Disconnect(int peer, ReadOnlySpan<byte> finalMessage) => Closed.Add(peer);
        public void Flush() { }
        public long QueuedBytes(int peer) => 0;
        public void Dispose() { }
    }

    [Fact]
    public void A_link_that_left_before_greeting_never_times_out_the_next_link_given_its_number()
    {
        var links = new NumberedLinks();
        var clock = new ManualClock { Now = 50 };
        var server = new RoomServer(links, clock, new ServerOptions { GreetingTimeoutSeconds = 5, MaxConnectionsPerAddress = 1 });
        var transport = (IServerTransportHandler)server;
        var hello = MessageCodec.Encode(new HelloMessage(server.Options.GameVersion, "eu", "p", 1));

        // Round after round a link comes and goes without a word, and the library gives its number to a player.
        for (var round = 0; round < 3; round++)
        {
            Assert.Null(transport.CheckConnection("10.0.0.9"));
            transport.OnPeerConnected(7, "10.0.0.9");
            transport.OnPeerDisconnected(7, LinkCloseReason.Remote);
            Assert.Null(transport.CheckConnection("10.0.0.1"));
            transport.OnPeerConnected(7, "10.0.0.1");
            transport.OnData(7, hello, DeliveryChannel.Reliable);
            clock.Advance(6);
            server.Poll();

            Assert.Empty(links.Closed);
            Assert.Equal((1, 1), (server.ConnectionCount, server.PlayersOnline));
            transport.OnPeerDisconnected(7, LinkCloseReason.Remote);
            server.Poll();
            Assert.Equal((0, 0), (server.ConnectionCount, server.PlayersOnline));
        }
        // Every link was counted off its address: the one place each address has is free again.
        Assert.Null(transport.CheckConnection("10.0.0.1"));
        Assert.Null(transport.CheckConnection("10.0.0.9"));
    }
}
