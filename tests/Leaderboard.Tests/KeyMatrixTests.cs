/*
 * Runs each write script as each kind of caller and checks both the status and whether the stored
 * value moved. Cases crosses Table with Who, EveryWriteChecksItsKey prepares an owned and a banned
 * name for each case, and Send turns the caller into headers. The remaining tests cover the
 * settings behind the matrix, a missing admin hash and a disabled delete, and what a delete leaves
 * behind.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Brakmoor.Leaderboard.Tests;

public class KeyMatrixTests
{
    /// <summary>
    /// The numeric value of a member is its index into the Status arrays of Table, so adding or
    /// moving one means changing each row in the same way.
    /// </summary>
    public enum Who { NoKey, WrongKey, Owner, Admin, WrongAdmin, Banned }

    /// <summary>
    /// Differs from the owner's key, so that banning its name does not reach Owned.
    /// </summary>
    private const string BannedKey = "banned-key-0123456789abcdef";

    // Expected status per caller, in the order of Who.
    private static readonly (string Script, string Field, int[] Status)[] Table =
    [
        ("insert.php", "score", [401, 403, 200, 200, 403, 403]),
        ("update.php", "score", [401, 403, 200, 200, 403, 403]),
        ("insertDeath.php", "death", [401, 403, 200, 200, 403, 403]),
        ("updateDeath.php", "death", [401, 403, 200, 200, 403, 403]),
        ("insertBan.php", "ban", [401, 403, 403, 200, 403, 403]),
        ("updateBan.php", "ban", [401, 403, 403, 200, 403, 403]),
        ("delete.php", "", [401, 403, 403, 200, 403, 403]),
    ];

    /// <summary>
    /// Seven scripts times six callers give 42 cases. For insertBan.php and Owner the index is 2,
    /// which picks 403: owning a name does not allow banning it.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from row in Table
        from who in Enum.GetValues<Who>()
        select new object[] { row.Script, row.Field, who, row.Status[(int)who] };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task EveryWriteChecksItsKey(string script, string field, Who who, int expected)
    {
        await using var svc = await TestService.StartAsync();
        await svc.Post("alltime", "insert.php", "Owned", "score", 5, TestService.OwnerKey);
        await svc.Post("alltime", "insertDeath.php", "Owned", "death", 5, TestService.OwnerKey);
        // Has to be written before the ban below, as a banned key's writes are refused.
        await svc.Post("alltime", "insert.php", "Banned", "score", 5, BannedKey);
        await svc.Post("alltime", "insertDeath.php", "Banned", "death", 5, BannedKey);
        await svc.Post("alltime", "updateBan.php", "Banned", "ban", 1, admin: true);
        var target = who == Who.Banned ? "Banned" : "Owned";
        // Differs from what is stored, so a write that slipped through would show: scores and
        // deaths go from 5 to 7, Owned's ban from 0 to 1, and the banned caller tries to lift its
        // own ban from 1 to 0.
        var value = field == "ban" ? (who == Who.Banned ? 0 : 1) : 7;

        var status = await Send(svc, script, field, target, value, who);

        Assert.Equal(expected, (int)status);
        var changed = expected == 200;
        if (script == "delete.php")
        {
            // Delete clears a whole board and takes no player, so Owned is the one looked up
            // whoever called; an empty reply means it is gone.
            Assert.Equal(changed ? "" : "1", (await svc.Get("alltime", "isplayerexist.php", "Owned")).Body);
            return;
        }
        var read = field switch { "score" => "getplayerscore.php", "death" => "getplayerdeath.php", _ => "getplayerban.php" };
        var before = field == "ban" ? (target == "Banned" ? "1" : "0") : "5";
        Assert.Equal(changed ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : before, (await svc.Get("alltime", read, target)).Body);
    }

    private static async Task<HttpStatusCode> Send(TestService svc, string script, string field, string target, int value, Who who)
    {
        // NoKey and WrongAdmin both fall to the default with no credentials; WrongAdmin gets its
        // header further down.
        var (key, admin) = who switch
        {
            Who.WrongKey => (TestService.OtherKey, false),
            Who.Owner => (TestService.OwnerKey, false),
            Who.Admin => (null, true),
            Who.Banned => (BannedKey, false),
            _ => ((string?)null, false),
        };
        if (script != "delete.php" && who != Who.WrongAdmin) return await svc.Post("alltime", script, target, field, value, key, admin);

        using var req = script == "delete.php"
            ? new HttpRequestMessage(HttpMethod.Get, "/alltime/delete.php")
            : new HttpRequestMessage(HttpMethod.Post, "/alltime/" + script)
            {
                Content = new FormUrlEncodedContent([new("player", target), new(field, value.ToString(System.Globalization.CultureInfo.InvariantCulture))]),
            };
        if (key is not null) req.Headers.Add("X-Player-Key", key);
        if (admin) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TestService.AdminKey);
        // The right key plus one character, so a check that compared only the beginning would let
        // it in.
        if (who == Who.WrongAdmin) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TestService.AdminKey + "x");
        using var resp = await svc.Client.SendAsync(req);
        Assert.Empty(await resp.Content.ReadAsByteArrayAsync());
        return resp.StatusCode;
    }

    [Fact]
    public async Task WithoutAnAdminHashNoKeyIsAdmin()
    {
        await using var svc = await TestService.StartAsync(o => o.AdminKeySha256 = null);
        // Sends the real admin key, which must count for nothing once there is no hash to match it
        // against.
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "updateBan.php", "Popup1", "ban", 1, admin: true));
        Assert.Equal("0", (await svc.Get("alltime", "getplayerban.php", "Popup1")).Body);
    }

    [Fact]
    public async Task DeleteIsOffUnlessEnabled()
    {
        await using var svc = await TestService.StartAsync(o => o.EnableDelete = false);
        await svc.Post("alltime", "insert.php", "Gamer1", "score", 1, TestService.OwnerKey);
        Assert.Equal(HttpStatusCode.NotFound, await svc.Delete("alltime", admin: true));
        Assert.Equal("1", (await svc.Get("alltime", "isplayerexist.php", "Gamer1")).Body);
    }

    [Fact]
    public async Task DeleteClearsOnlyItsBoardAndKeepsOwnership()
    {
        await using var svc = await TestService.StartAsync();
        await svc.Post("daily", "insert.php", "Gamer1", "score", 4, TestService.OwnerKey);
        Assert.Equal(HttpStatusCode.OK, await svc.Delete("daily", admin: true));

        Assert.Equal("", (await svc.Select("daily")).Body);
        // The daily insert also made an alltime row with zero kills, and deleting daily leaves
        // that row alone.
        Assert.Equal("Gamer1,0,0,0;", (await svc.Select("alltime")).Body);
        // The daily row is gone but the name still belongs to OwnerKey, so another key cannot take
        // it over.
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("daily", "insert.php", "Gamer1", "score", 1, TestService.OtherKey));
    }
}
