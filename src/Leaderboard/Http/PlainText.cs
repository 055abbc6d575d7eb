using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Brakmoor.Leaderboard.Storage;

namespace Brakmoor.Leaderboard.Http;

internal static class PlainText
{
    private const string ContentType = "text/plain; charset=utf-8";

    /// <summary>UTF-8 without a byte order mark: a BOM survives trimming and would read as "row exists".</summary>
    public static Task Ok(HttpContext ctx, string body)
    {
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = ContentType;
        return body.Length == 0 ? Task.CompletedTask : ctx.Response.WriteAsync(body, Encoding.UTF8);
    }

    public static Task Ok(HttpContext ctx, byte[] utf8)
    {
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = ContentType;
        ctx.Response.ContentLength = utf8.Length;
        return utf8.Length == 0 ? Task.CompletedTask : ctx.Response.Body.WriteAsync(utf8).AsTask();
    }

    public static Task Ok(HttpContext ctx, int value) => Ok(ctx, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Error replies carry no body: the list client would parse one as a list.</summary>
    public static Task Fail(HttpContext ctx, int status)
    {
        ctx.Response.StatusCode = status;
        return Task.CompletedTask;
    }

    /// <summary>The list format: "name,kills,deaths,ban;" back to back, in rank order.</summary>
    public static string FormatList(IEnumerable<ListEntry> rows)
    {
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            // A name that would break the grammar breaks the whole list for every client; leave it out.
            if (!PlayerNameRule.IsWellFormed(r.Name)) continue;
            sb.Append(r.Name).Append(',')
              .Append(r.Score.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(r.Death.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(r.Ban.ToString(CultureInfo.InvariantCulture)).Append(';');
        }
        return sb.ToString();
    }
}
