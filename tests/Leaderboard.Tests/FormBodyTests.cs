/*
 * Posts hand-built bodies that cannot be read as a form to insert.php, and checks that each is
 * answered 400 with no reply body and no name stored.
 */
using System.Net;
using System.Text;

namespace Brakmoor.Leaderboard.Tests;

public class FormBodyTests
{
    /// <summary>
    /// Left without a line end, so that a row can append a parameter or another header to it.
    /// </summary>
    private const string Section = "Content-Disposition: form-data; name=\"player\"";

    public static TheoryData<string, string> UnreadableBodies => new()
    {
        // Content-Type, body
        { "multipart/form-data; boundary=XX", "--XX\r\n" + Section + "\r\n\r\nGamer1" },
        { "multipart/form-data; boundary=XX", "no boundary anywhere" },
        { "multipart/form-data; boundary=XX", "--XX\r\n" + Section + "; filename*=utf-7''a\r\n\r\nGamer1\r\n--XX--\r\n" },
        { "multipart/form-data; boundary=XX", "--XX\r\n" + Section + "\r\nContent-Type: text/plain; charset=utf-7\r\n\r\nGamer1\r\n--XX--\r\n" },
        { "application/x-www-form-urlencoded; charset=utf-7", "player=Gamer1&score=1" },
        { "application/x-www-form-urlencoded; charset=utf-32", "player=Gamer1&score=1" },
    };

    /// <summary>A body the form parser cannot read is the sender's fault: 400, as every other bad write, never a server fault.</summary>
    [Theory]
    [MemberData(nameof(UnreadableBodies))]
    public async Task UnreadableFormBodiesAreBadRequests(string contentType, string body)
    {
        await using var svc = await TestService.StartAsync();
        using var req = new HttpRequestMessage(HttpMethod.Post, "/alltime/insert.php") { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        // Added unvalidated so the header goes out as written, odd charsets included.
        req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        // A usable key, so the 400 cannot stem from a missing one.
        req.Headers.Add("X-Player-Key", TestService.OwnerKey);

        using var resp = await svc.Send(req);

        Assert.Equal(HttpStatusCode.BadRequest, resp.StatusCode);
        Assert.Equal("", await resp.Content.ReadAsStringAsync());
        // The refusal has to come before the name is claimed for the key.
        Assert.Equal(0, svc.CountRows("names"));
    }
}
