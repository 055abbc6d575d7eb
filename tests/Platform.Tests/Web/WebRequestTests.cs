/*
 * Runs WebRequest against small loopback servers and unusable addresses to pin what counts as a
 * failed request: a reply over the size bound, an address nothing can be sent to, and a redirect.
 * The servers are raw TCP listeners, so the tests control the exact header bytes. Where there is a
 * server, its task starts before the request and is awaited before the checks, so an exception
 * that escapes it fails the test. Failures are read from the request's own state, not caught as
 * exceptions.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brakmoor.Platform.Tests.Web;

public class WebRequestTests
{
    /// <summary>Answers one request with a body of <paramref name="bodyBytes"/>, with or without its length announced.</summary>
    private static async Task<string> ServeOnce(TcpListener listener, int bodyBytes, bool announceLength)
    {
        using var client = await listener.AcceptTcpClientAsync();
        using var stream = client.GetStream();
        var buffer = new byte[4096];
        var head = new StringBuilder();
        // A request may arrive in several reads, so they are gathered until the blank line that
        // ends the headers.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer);
            // Zero bytes means the client closed its side; without this the loop would spin for
            // ever.
            if (n == 0) break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        // With no Content-Length the body ends when the connection closes, so the client can learn
        // its size only by counting what it receives.
        var header = "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n"
            + (announceLength ? "Content-Length: " + bodyBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\r\n" : "") + "\r\n";
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
            var chunk = Enumerable.Repeat((byte)'a', 64 * 1024).ToArray();
            // The last slice is cut to what is left, so exactly bodyBytes are offered: 1000 goes
            // out as one slice of 1000, and MaxReplyBytes + 1 is not rounded up to a full chunk.
            for (var sent = 0; sent < bodyBytes; sent += chunk.Length)
                await stream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, bodyBytes - sent)));
        }
        catch (IOException)
        {
            // The client gave up on a reply too long for it.
        }
        return head.ToString();
    }

    /// <summary>
    /// A body of exactly MaxReplyBytes is still read. The two failures cover both ways to notice a
    /// longer one: an announced length one byte over, and a body that announces none.
    /// </summary>
    [Theory]
    [InlineData(1000, true, true)]
    [InlineData(WebRequest.MaxReplyBytes, false, true)]
    [InlineData(WebRequest.MaxReplyBytes + 1, true, false)]
    [InlineData(8 * WebRequest.MaxReplyBytes, false, false)]
    public async Task A_reply_longer_than_the_bound_is_an_error_not_text(int bodyBytes, bool announceLength, bool read)
    {
        // Port 0 lets the system pick a free port, so the address can be built only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            // Not awaited yet: Wait below blocks this thread, so the server has to be accepting
            // already.
            var server = ServeOnce(listener, bodyBytes, announceLength);
            using var req = WebRequest.Get("http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/list").Wait();
            await server;
            Assert.True(req.isDone);
            if (read)
            {
                Assert.Null(req.error);
                Assert.Equal(bodyBytes, req.text.Length);
            }
            else
            {
                Assert.NotNull(req.error);
                Assert.Equal("", req.text);
            }
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>
    /// Addresses no request can go to (the leaderboard address is the player's to set). Each is a failed request, told
    /// as an error; none may read as a success with an empty reply, which the name check takes as "free".
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/alltime/isplayerexist.php?player=Ann")]
    [InlineData("file:///etc/hostname")]
    [InlineData("http://exa mple/alltime/")]
    [InlineData("127.0.0.1:5080/alltime/select.php")]
    [InlineData("")]
    public void An_address_no_request_can_go_to_is_a_failure_not_an_empty_success(string url)
    {
        // Building the request must not throw, even for an empty or malformed address; the failure
        // has to show in the request's state.
        using var get = WebRequest.Get(url);
        using var post = WebRequest.PostForm(url, [new KeyValuePair<string, string>("player", "Ann")]).SetHeader("X-Player-Key", "k");
        foreach (var req in new[] { get, post })
        {
            // As a routine waits: polled, never waited on.
            req.Send();
            // The time limit turns a request that never finishes into a failed assertion instead
            // of a hang.
            Assert.True(SpinWait.SpinUntil(() => req.isDone, TimeSpan.FromSeconds(20)));
            Assert.False(req.isSuccess);
            Assert.False(string.IsNullOrEmpty(req.error));
            // No server answered, so there is no status to report.
            Assert.Equal(0, req.responseCode);
            Assert.Equal("", req.text);
        }
    }
    /// <summary>
    /// 307 asks for the same method and body at the new address, while clients commonly turn a POST
    /// answered with 301 or 302 into a GET, so both kinds are covered.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    public async Task A_redirect_is_a_failure_and_the_key_goes_to_no_other_host(int status)
    {
        // The requests carry the player's key: followed, a redirect handed it to whatever host the reply named.
        var first = new TcpListener(IPAddress.Loopback, 0);
        // A second port on the same machine plays the other host. Nothing accepts on it, so a
        // connection made to it stays pending and shows at the end.
        var other = new TcpListener(IPAddress.Loopback, 0);
        first.Start();
        other.Start();
        try
        {
            var port = ((IPEndPoint)first.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var otherPort = ((IPEndPoint)other.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var server = Task.Run(async () =>
            {
                using var client = await first.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var buffer = new byte[4096];
                var head = "";
                while (!head.Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer);
                    if (n == 0) break;
                    head += Encoding.ASCII.GetString(buffer, 0, n);
                }
                var reply = "HTTP/1.1 " + status.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Moved\r\nLocation: http://127.0.0.1:"
                    + otherPort + "/take\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
            });
            using var req = WebRequest.PostForm("http://127.0.0.1:" + port + "/alltime/insert.php", [new KeyValuePair<string, string>("player", "Ann")])
                .SetHeader("X-Player-Key", "secret").Wait();
            await server;
            Assert.False(req.isSuccess);
            // The redirect's own status comes through, such as 302, not the result of the address
            // it names.
            Assert.Equal(status, req.responseCode);
            Assert.False(other.Pending(), "the request followed the redirect to another host");
        }
        finally
        {
            first.Stop();
            other.Stop();
        }
    }
}
