/*
 * Checks how a ban spreads from one name to the key that owns it, to that key's other names and
 * across the three boards. Each test starts its own service, writes scores with a player key, sets
 * bans as admin, then reads the outcome back through getplayerban.php, the list and the status of
 * later writes. The score writes come before the bans, since they tie a name to its key; only the
 * test of an unseen name bans first.
 */
using System.Net;

namespace Brakmoor.Leaderboard.Tests;

public class BanTests
{
    [Fact]
    public async Task BanHidesTheNameOnEveryBoardAndFollowsItsKey()
    {
        await using var svc = await TestService.StartAsync();
        foreach (var board in new[] { "alltime", "daily", "monthly" })
        {
            await svc.Post(board, "insert.php", "Cheater", "score", 900, TestService.OwnerKey);
            await svc.Post(board, "insert.php", "Fair", "score", 10, TestService.OtherKey);
        }

        // A second name under the same key. Only Cheater is banned below, so a ban read on this
        // one can only have come through the key they share.
        await svc.Post("alltime", "insert.php", "CheaterAlt", "score", 800, TestService.OwnerKey);

        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "updateBan.php", "Cheater", "ban", 1, admin: true));

        // The key's other name goes with it.
        Assert.Equal("1", (await svc.Get("alltime", "getplayerban.php", "CheaterAlt")).Body);

        foreach (var board in new[] { "alltime", "daily", "monthly" })
        {
            // The ban was posted to alltime alone, yet it has to hide Cheater here on daily and
            // monthly too.
            Assert.Equal("Fair,10,0,0;", (await svc.Select(board)).Body);
            Assert.Equal("1", (await svc.Get(board, "getplayerban.php", "Cheater")).Body);
        }
        // The same install under a new name is still refused.
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "insert.php", "NewName", "score", 1, TestService.OwnerKey));

        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "updateBan.php", "Cheater", "ban", 0, admin: true));

        // Both names return with their old scores, so a ban hides rows and does not delete them.
        // The refused NewName must have left no row, or it would be listed too.
        Assert.Equal("Cheater,900,0,0;CheaterAlt,800,0,0;Fair,10,0,0;", (await svc.Select("alltime")).Body);
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "NewName", "score", 1, TestService.OwnerKey));
    }

    [Fact]
    public async Task BanOfAnUnseenNameReservesIt()
    {
        await using var svc = await TestService.StartAsync();
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insertBan.php", "Troll", "ban", 1, admin: true));

        // OwnerKey has written nothing yet, so this refusal comes from the banned name and not
        // from the key.
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "insert.php", "Troll", "score", 1, TestService.OwnerKey));
        Assert.Equal("1", (await svc.Get("alltime", "getplayerban.php", "Troll")).Body);
    }

    [Fact]
    public async Task PlayersCannotWriteTheSwitchRows()
    {
        await using var svc = await TestService.StartAsync();
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "insert.php", "Popup1", "score", 0, TestService.OwnerKey));
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "updateBan.php", "Popup1", "ban", 1, TestService.OwnerKey));
        Assert.Equal("0", (await svc.Get("alltime", "getplayerban.php", "Popup1")).Body);
    }

    /// <summary>
    /// A key owning Alpha and Beta (and Gamma, never banned). Each step sets one name's ban; the key is
    /// banned while any name it owns is banned, whatever was written to its other names.
    /// </summary>
    public static TheoryData<string, bool> BanSteps => new()
    {
        { "Alpha=1 Beta=0", true },
        { "Alpha=1 Gamma=0", true },
        { "Alpha=1 Gamma=2", true },
        { "Alpha=1 Beta=1 Alpha=0", true },
        { "Alpha=1 Beta=1 Alpha=0 Beta=0", false },
        { "Alpha=1 Alpha=2", false },
        { "Gamma=0 Beta=0", false },
    };

    [Theory]
    [MemberData(nameof(BanSteps))]
    public async Task AKeyStaysBannedWhileAnyOfItsNamesIs(string steps, bool keyBanned)
    {
        await using var svc = await TestService.StartAsync();
        foreach (var n in new[] { "Alpha", "Beta", "Gamma" })
            Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", n, "score", 1, TestService.OwnerKey));
        await svc.Post("alltime", "insert.php", "Bystander", "score", 1, TestService.OtherKey);

        // Keeps the last value written per name, as a later step overwrites an earlier one:
        // "Alpha=1 Alpha=2" ends with Alpha at 2, so no name is at 1 and the key is free.
        var bans = new Dictionary<string, int>();
        foreach (var step in steps.Split(' '))
        {
            var (name, value) = (step.Split('=')[0], int.Parse(step.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "updateBan.php", name, "ban", value, admin: true));
            bans[name] = value;
        }

        foreach (var n in new[] { "Alpha", "Beta", "Gamma" })
        {
            // Groups as (keyBanned or own value 1) ? 1 : own value. For "Alpha=1 Gamma=2" all
            // three names read 1, even Gamma; for "Alpha=1 Alpha=2" Alpha reads 2 and the others,
            // never written, read 0.
            var expected = keyBanned || bans.GetValueOrDefault(n) == 1 ? 1 : bans.GetValueOrDefault(n);
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), (await svc.Get("alltime", "getplayerban.php", n)).Body);
        }
        // No step sets Gamma to 1, so a refusal here shows the ban reaching it through the key.
        Assert.Equal(keyBanned ? HttpStatusCode.Forbidden : HttpStatusCode.OK, await svc.Post("alltime", "update.php", "Gamma", "score", 2, TestService.OwnerKey));
        Assert.Equal(keyBanned, !(await svc.Select("alltime")).Body.Contains("Gamma", StringComparison.Ordinal));
        // Another key is never touched.
        Assert.Equal("0", (await svc.Get("alltime", "getplayerban.php", "Bystander")).Body);
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "update.php", "Bystander", "score", 2, TestService.OtherKey));
    }
}
