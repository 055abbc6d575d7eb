/*
 * Answers the requests for one board as plain text. Map binds the paths under the board's slug,
 * and the read handlers here take their input from the query by hand, consult the store and reply
 * through PlainText. A player parameter that is missing or repeated gets a 400 without a body,
 * while a name that cannot have a row gets an ordinary empty or zero reply. Lists pass through a
 * cache that is checked against the store's board version.
 */
using System.Globalization;
using System.Text;
using Brakmoor.Leaderboard.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Brakmoor.Leaderboard.Http;

/// <summary>The twelve scripts of one board. Inputs are read and checked by hand so that no framework error text reaches a reply.</summary>
internal sealed partial class BoardEndpoints
{
    private readonly BoardKind _board;
    private readonly ILeaderboardStore _store;
    private readonly LeaderboardOptions _options;
    private readonly AdminKey _admin;
    private readonly ILogger _log;
    private readonly ListCache _lists;

    public BoardEndpoints(BoardKind board, ILeaderboardStore store, LeaderboardOptions options, AdminKey admin, ILogger log)
    {
        // The cache keys on period and limit but not on the board, so each instance needs its own;
        // one shared between boards could serve one board's list as another's.
        _lists = new ListCache(options.ListCacheLifetime, options.TimeProvider);
        _board = board;
        _store = store;
        _options = options;
        _admin = admin;
        _log = log;
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        var g = routes.MapGroup("/" + Boards.Slug(_board));
        g.MapGet("/select.php", Select);
        g.MapGet("/isplayerexist.php", IsPlayerExist);
        g.MapGet("/getplayerscore.php", ctx => GetValue(ctx, ScoreField.Score));
        g.MapGet("/getplayerdeath.php", ctx => GetValue(ctx, ScoreField.Death));
        g.MapGet("/getplayerban.php", GetBan);
        g.MapPost("/insert.php", ctx => WriteValue(ctx, ScoreField.Score, insert: true));
        g.MapPost("/update.php", ctx => WriteValue(ctx, ScoreField.Score, insert: false));
        g.MapPost("/insertDeath.php", ctx => WriteValue(ctx, ScoreField.Death, insert: true));
        g.MapPost("/updateDeath.php", ctx => WriteValue(ctx, ScoreField.Death, insert: false));
        g.MapPost("/insertBan.php", WriteBan);
        g.MapPost("/updateBan.php", WriteBan);
        g.MapGet("/delete.php", Delete);
    }

    /// <summary>
    /// Worked out from the clock on each access, so a handler that uses the period twice must read
    /// it once and keep it, or the two could straddle a period change.
    /// </summary>
    private string CurrentPeriod => Boards.Period(_board, _options.TimeProvider.GetUtcNow());

    private async Task Select(HttpContext ctx)
    {
        var limit = ParseLimit(ctx.Request.Query["limit"].Count == 1 ? ctx.Request.Query["limit"][0] : null);
        if (limit == 0)
        {
            await PlainText.Ok(ctx, "");
            return;
        }
        var period = CurrentPeriod;
        // Must be read before the rows. If a write moves version 7 to 8 in between, the body is
        // stored under 7 and the next request, asking for 8, misses; the other order could file
        // old rows under 8.
        var version = await _store.BoardVersionAsync(_board, ctx.RequestAborted);
        if (_lists.Get(period, limit, version) is not { } body)
        {
            body = Encoding.UTF8.GetBytes(PlainText.FormatList(await _store.ListAsync(_board, period, limit, ctx.RequestAborted)));
            if (_lists.Enabled) _lists.Put(period, limit, version, body);
        }
        await PlainText.Ok(ctx, body);
    }

    /// <summary>Not a number: the default; a number: clamped to 0..max, 0 and below giving an empty list.</summary>
    internal int ParseLimit(string? text)
    {
        // A number too large for an int fails to parse, so "3000000000" gives the default, not the
        // maximum. The default is clamped as well.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) n = _options.DefaultListLimit;
        return Math.Clamp(n, 0, _options.MaxListLimit);
    }

    private async Task IsPlayerExist(HttpContext ctx)
    {
        if (QueryPlayer(ctx) is not { } name) { await PlainText.Fail(ctx, 400); return; }
        if (PlayerNameRule.IsReserved(name))
        {
            // The switch rows always exist on the all-time board, so no client tries to create them.
            // In any letter case, so that a name check refuses "popup1" too.
            await PlainText.Ok(ctx, _board == BoardKind.AllTime ? "1" : "");
            return;
        }
        var row = PlayerNameRule.IsWellFormed(name) ? await _store.GetRowAsync(_board, CurrentPeriod, name, ctx.RequestAborted) : null;
        await PlainText.Ok(ctx, row is null ? "" : "1");
    }

    /// <summary>A name without a row reads as 0, so the game's sync goes on and re-creates the row.</summary>
    private async Task GetValue(HttpContext ctx, ScoreField field)
    {
        if (QueryPlayer(ctx) is not { } name) { await PlainText.Fail(ctx, 400); return; }
        RowValues? row = PlayerNameRule.IsWellFormed(name) && !PlayerNameRule.IsReserved(name)
            ? await _store.GetRowAsync(_board, CurrentPeriod, name, ctx.RequestAborted)
            : null;
        var v = row is { } r ? (field == ScoreField.Score ? r.Score : r.Death) : 0;
        await PlainText.Ok(ctx, v);
    }

    private async Task GetBan(HttpContext ctx)
    {
        if (QueryPlayer(ctx) is not { } name) { await PlainText.Fail(ctx, 400); return; }
        int v;
        // A name that maps to a switch but is spelled differently reads as 0 and does not fall
        // through to the player lookup. Neither lookup takes a board or period.
        if (PlayerNameRule.CanonicalSwitchName(name) is { } sw)
            v = sw == name ? await _store.GetSwitchAsync(sw, ctx.RequestAborted) : 0;
        else
            v = PlayerNameRule.IsWellFormed(name) ? await _store.GetBanAsync(name, ctx.RequestAborted) : 0;
        await PlainText.Ok(ctx, v);
    }

    /// <summary>
    /// Null means no single value, which callers turn into a 400. An empty "player=" gives ""
    /// instead and goes on to the name checks.
    /// </summary>
    private static string? QueryPlayer(HttpContext ctx)
    {
        var v = ctx.Request.Query["player"];
        return v.Count == 1 ? v[0] ?? "" : null;
    }
}
