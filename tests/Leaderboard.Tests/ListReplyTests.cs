/*
 * Checks the text format of the list reply, its ranking and limits, and the replies to bad
 * requests. ParseList is the strict reader: it fails on a wrong field count, a number that does
 * not fit or a missing final semicolon. The tests fill a fresh service with rows, then compare the
 * reply as text, as parsed rows or, for the encoding, as raw bytes.
 */
using System.Globalization;
using System.Net;

namespace Brakmoor.Leaderboard.Tests;

public class ListReplyTests
{
    /// <summary>Reads a reply the way the game does: records "name,kills,deaths,ban;" with strict 32-bit numbers.</summary>
    internal static List<(string Name, int Kills, int Deaths, int Ban)> ParseList(string reply)
    {
        var rows = new List<(string, int, int, int)>();
        var records = reply.Split(';');
        // Stops one short because each record ends in a semicolon: "A,1,0,0;" splits into the
        // record and an empty piece. An empty reply is a single empty piece and gives no rows.
        for (var i = 0; i < records.Length - 1; i++)
        {
            var f = records[i].Split(',');
            Assert.Equal(4, f.Length);
            rows.Add((f[0], P(f[1]), P(f[2]), P(f[3])));
        }
        Assert.Equal("", records[^1]);
        return rows;

        // Throws on anything outside the 32-bit range, such as 2147483648, which fails the calling
        // test.
        static int P(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task RanksByKillsThenFewerDeathsThenName()
    {
        await using var svc = await TestService.StartAsync();
        // Inserted out of rank order, with Dora ahead of Bert, so the tie at 5 kills and 1 death
        // can only be settled by name. Each player gets a key of its own.
        foreach (var (name, kills, deaths) in new[] { ("Anna", 5, 2), ("Dora", 5, 1), ("Cem", 7, 9), ("Bert", 5, 1), ("Eve", 0, 0) })
        {
            Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", name, "score", kills, TestService.OwnerKey + name));
            Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "updateDeath.php", name, "death", deaths, TestService.OwnerKey + name));
        }

        var (status, body) = await svc.Select("alltime");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Cem,7,9,0;Bert,5,1,0;Dora,5,1,0;Anna,5,2,0;Eve,0,0,0;", body);
        Assert.Equal(5, ParseList(body).Count);
    }

    [Theory]
    [InlineData("", 6)]
    [InlineData("abc", 6)]
    [InlineData("-1", 0)]
    [InlineData("0", 0)]
    [InlineData("5", 5)]
    [InlineData("100000", 8)]
    public async Task LimitIsParsedAsANumberAndClamped(string limit, int rows)
    {
        // Ten rows are stored, more than either setting, so the count returned shows which rule
        // applied: empty or non-numeric text gives the default 6, -1 gives 0 and 100000 is cut to
        // 8.
        await using var svc = await TestService.StartAsync(o => { o.DefaultListLimit = 6; o.MaxListLimit = 8; });
        for (var i = 0; i < 10; i++)
            await svc.Post("alltime", "insert.php", "P" + i, "score", i, admin: true);

        var (status, body) = await svc.Select("alltime", Uri.EscapeDataString(limit));

        Assert.Equal(HttpStatusCode.OK, status);
        var list = ParseList(body);
        Assert.Equal(rows, list.Count);
        // Player Pi has i kills, so a limit of 5 must return P9 down to P5: the cut drops the
        // lowest ranks.
        Assert.Equal(Enumerable.Range(0, rows).Select(i => "P" + (9 - i)), list.Select(r => r.Name));
    }

    [Fact]
    public async Task RepliesAreUtf8WithoutBomAndErrorsHaveNoBody()
    {
        await using var svc = await TestService.StartAsync();
        await svc.Post("alltime", "insert.php", "é", "score", 1, TestService.OwnerKey);

        using var ok = await svc.Client.GetAsync("/alltime/select.php?limit=5");
        var bytes = await ok.Content.ReadAsByteArrayAsync();
        Assert.Equal("text/plain; charset=utf-8", ok.Content.Headers.ContentType?.ToString());
        // Compared as bytes because decoding to a string can swallow a byte order mark.
        Assert.Equal("é,1,0,0;"u8.ToArray(), bytes);

        // An unknown script, a wrong method, an unknown board and a write with neither key nor
        // form.
        foreach (var (method, path) in new[] { ("GET", "/alltime/nothing.php"), ("POST", "/alltime/select.php"), ("GET", "/weekly/select.php"), ("POST", "/alltime/insert.php") })
        {
            using var resp = await svc.Client.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
            Assert.True((int)resp.StatusCode >= 400, path);
            Assert.Empty(await resp.Content.ReadAsByteArrayAsync());
        }
    }

    [Theory]
    [InlineData(5000, 1)]
    [InlineData(2000, 1)]
    [InlineData(10, 40)]
    public async Task OversizedOrCrowdedFormsAreRefusedWithNoBody(int nameLength, int extraFields)
    {
        await using var svc = await TestService.StartAsync();
        // The long names come with only three fields; the third case has a short name but 42
        // fields, so it is refused for their number.
        var fields = new List<KeyValuePair<string, string>> { new("player", new string('x', nameLength)), new("score", "1") };
        for (var i = 0; i < extraFields; i++) fields.Add(new("f" + i, "v"));
        using var req = new HttpRequestMessage(HttpMethod.Post, "/alltime/insert.php") { Content = new FormUrlEncodedContent(fields) };
        req.Headers.Add("X-Player-Key", TestService.OwnerKey);

        using var resp = await svc.Client.SendAsync(req);

        Assert.Equal(HttpStatusCode.BadRequest, resp.StatusCode);
        Assert.Empty(await resp.Content.ReadAsByteArrayAsync());
        Assert.Equal(0, svc.CountRows("names"));
    }

    [Fact]
    public async Task SwitchRowsAreNotListed()
    {
        await using var svc = await TestService.StartAsync();
        await svc.Post("alltime", "updateBan.php", "Popup1", "ban", 1, admin: true);
        // Gives the list one row to show, so an empty reply cannot pass for a hidden Popup1.
        await svc.Post("alltime", "insert.php", "Gamer1", "score", 3, TestService.OwnerKey);

        Assert.Equal("Gamer1,3,0,0;", (await svc.Select("alltime")).Body);
    }
}
