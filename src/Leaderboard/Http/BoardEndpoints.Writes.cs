using System.Globalization;
using Brakmoor.Leaderboard.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Brakmoor.Leaderboard.Http;

internal sealed partial class BoardEndpoints
{
    internal const int MaxBodyBytes = 4096;

    private static readonly FormOptions FormLimits = new()
    {
        ValueCountLimit = 8,
        KeyLengthLimit = 32,
        ValueLengthLimit = 1024,
        MultipartBodyLengthLimit = MaxBodyBytes,
        BufferBodyLengthLimit = MaxBodyBytes,
    };

    /// <summary>
    /// insert/update of kills or deaths. A player must send the key that owns the name (or claim a free one)
    /// and can only raise a value; the admin sets any value. On the daily and monthly boards an update of a
    /// row the period does not hold is refused, so an upload that crosses midnight never seeds the new day.
    /// </summary>
    private async Task WriteValue(HttpContext ctx, ScoreField field, bool insert)
    {
        var valueKey = field == ScoreField.Score ? "score" : "death";
        var form = await ReadForm(ctx, valueKey);
        if (form is not (string name, int value)) { await PlainText.Fail(ctx, 400); return; }

        var caller = Caller.From(ctx.Request, _admin);
        if (caller.Kind is CallerKind.Anonymous) { await PlainText.Fail(ctx, 401); return; }
        if (caller.Kind is CallerKind.BadAdmin) { await PlainText.Fail(ctx, 403); return; }
        var admin = caller.Kind is CallerKind.Admin;

        if (!PlayerNameRule.IsWellFormed(name) || value < 0) { await PlainText.Fail(ctx, 400); return; }
        if (PlayerNameRule.IsReserved(name))
        {
            // Switch rows carry only their ban value; kills and deaths on them mean nothing.
            await (admin ? PlainText.Ok(ctx, "") : PlainText.Fail(ctx, 403));
            return;
        }
        if (!admin && field == ScoreField.Score && value > _options.MaxPlayerScore) { await PlainText.Fail(ctx, 400); return; }

        var now = _options.TimeProvider.GetUtcNow();
        var outcome = await _store.WriteValueAsync(new ValueWrite(
            _board, Boards.Period(_board, now), name, field, value,
            CreateIfMissing: insert || _board == BoardKind.AllTime,
            KeyHash: admin ? null : caller.KeyHash, now,
            ClientAddress.Partition(ctx.Connection.RemoteIpAddress),
            ctx.Connection.RemoteIpAddress is { } ip ? ClientAddress.Site(ip) : null), ctx.RequestAborted);
        if (admin && outcome.Result == WriteResult.Ok) await Audit(ctx, (insert ? "insert-" : "update-") + valueKey, name, value, now);
        await (outcome.Result switch
        {
            WriteResult.Ok => PlainText.Ok(ctx, ""),
            WriteResult.NotFound => PlainText.Fail(ctx, 404),
            // A claim past the hour's budget and a rise faster than play can wait; the rest cannot.
            WriteResult.ClaimBudget or WriteResult.TooFast => RequestLimits.TooMany(ctx, outcome.RetryAfter),
            _ => PlainText.Fail(ctx, 403),
        });
    }

    /// <summary>Bans and the popup switches: admin only. A ban holds for the name on every board and for the key that owns it.</summary>
    private async Task WriteBan(HttpContext ctx)
    {
        var form = await ReadForm(ctx, "ban");
        if (form is not (string name, int value)) { await PlainText.Fail(ctx, 400); return; }
        if (!await RequireAdmin(ctx)) return;
        if (!PlayerNameRule.IsWellFormed(name)) { await PlainText.Fail(ctx, 400); return; }

        var now = _options.TimeProvider.GetUtcNow();
        if (PlayerNameRule.CanonicalSwitchName(name) is { } sw)
        {
            await _store.SetSwitchAsync(sw, value, ctx.RequestAborted);
            await Audit(ctx, "switch", sw, value, now);
        }
        else
        {
            await _store.SetBanAsync(name, value, now, ctx.RequestAborted);
            await Audit(ctx, "ban", name, value, now);
        }
        await PlainText.Ok(ctx, "");
    }

    private async Task Delete(HttpContext ctx)
    {
        if (!_options.EnableDelete) { await PlainText.Fail(ctx, 404); return; }
        if (!await RequireAdmin(ctx)) return;
        var n = await _store.ClearBoardAsync(_board, ctx.RequestAborted);
        await Audit(ctx, "delete", "", n, _options.TimeProvider.GetUtcNow());
        await PlainText.Ok(ctx, "");
    }

    private async Task<bool> RequireAdmin(HttpContext ctx)
    {
        var caller = Caller.From(ctx.Request, _admin);
        if (caller.Kind is CallerKind.Admin) return true;
        await PlainText.Fail(ctx, caller.Kind is CallerKind.Anonymous ? 401 : 403);
        return false;
    }

    /// <summary>The form "player" and one integer field, each given once; null when anything is off.</summary>
    private static async Task<(string Name, int Value)?> ReadForm(HttpContext ctx, string valueKey)
    {
        if (!ctx.Request.HasFormContentType || ctx.Request.ContentLength > MaxBodyBytes) return null;
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(FormLimits, ctx.RequestAborted);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // Whatever the parser trips on is the sender's body: over the form or size limits, a multipart body
            // that ends early (IOException), a charset the runtime refuses (UTF-7). Left to the fault handler,
            // each was a 500 and an error line with its stack trace, as often as anyone cared to send one.
            return null;
        }
        var player = form["player"];
        var value = form[valueKey];
        if (player.Count != 1 || value.Count != 1) return null;
        if (!int.TryParse(value[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return null;
        return (player[0] ?? "", v);
    }

    private async Task Audit(HttpContext ctx, string action, string name, int value, DateTimeOffset now)
    {
        var remote = ClientAddress.Show(ctx.Connection.RemoteIpAddress);
        var board = Boards.Slug(_board);
        _log.LogInformation("Admin {Action} on {Board} for {Name} = {Value} from {Remote}", action, board, name, value, remote);
        await _store.AuditAsync(new AuditEntry(now, action, board, name, value, remote), ctx.RequestAborted);
    }
}
