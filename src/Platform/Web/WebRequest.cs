using System.Net;
using System.Text;

namespace Brakmoor.Platform;

/// <summary>
/// An HTTP request that a routine can wait on: <c>yield return request;</c> resumes when the reply is in.
/// The transfer runs off the main thread; results are read on it.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction, IDisposable
{
    /// <summary>The largest reply body read; a longer one is an error, not a reply held whole in memory.</summary>
    public const int MaxReplyBytes = 1 << 20;

    // Redirects are not followed: a request's headers (the player's key) would go on to whatever host the reply named.
    private static readonly HttpClient Shared = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2), AllowAutoRedirect = false })
    {
        Timeout = TimeSpan.FromSeconds(15),
        // A board of the most rows the service lists is some tens of KB; the address is the player's to set.
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    private Task? _task;
    private readonly HttpRequestMessage? _message;

    public string url { get; }
    public string method { get; }
    // Written last on the transfer's thread and read on the main one: volatile, so that a reader who sees it set
    // also sees the code, text and error written before it.
    private volatile bool _done;
    public bool isDone { get => _done; private set => _done = value; }
    /// <summary>HTTP status of the reply, 0 when none arrived.</summary>
    public long responseCode { get; private set; }
    /// <summary>Reply body as UTF-8 text ("" when none).</summary>
    public string text { get; private set; } = "";
    /// <summary>Null on a 2xx reply; otherwise what went wrong.</summary>
    public string? error { get; private set; }
    public bool isSuccess => isDone && error is null;

    private WebRequest(HttpMethod m, string url, HttpContent? content)
    {
        this.url = url;
        method = m.Method;
        // The address may be the player's to set: one that cannot be sent to fails as a request, not as a throw.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            _message = new HttpRequestMessage(m, uri) { Content = content };
        else
        {
            content?.Dispose();
            error = "Not an http:// or https:// address: " + url;
            isDone = true;
        }
    }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A form post (application/x-www-form-urlencoded), as the leaderboard scripts take.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
        => new(HttpMethod.Post, url, new FormUrlEncodedContent(fields));

    public WebRequest SetHeader(string name, string value)
    {
        _message?.Headers.TryAddWithoutValidation(name, value);
        return this;
    }

    /// <summary>Starts the transfer; returns this so it can be yielded.</summary>
    public WebRequest Send()
    {
        if (_message is not null) _task ??= Run();
        return this;
    }

    public override bool keepWaiting
    {
        get
        {
            Send();
            return !isDone;
        }
    }

    /// <summary>Blocks until the reply is in; for tests and tools, never for the game loop.</summary>
    public WebRequest Wait(TimeSpan? timeout = null)
    {
        Send();
        _task?.Wait(timeout ?? TimeSpan.FromSeconds(20));
        return this;
    }

    private async Task Run()
    {
        try
        {
            using var reply = await Shared.SendAsync(_message!).ConfigureAwait(false);
            responseCode = (long)reply.StatusCode;
            text = Encoding.UTF8.GetString(await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
            if (!reply.IsSuccessStatusCode) error = "HTTP " + responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            // Whatever kept the reply from arriving, the request failed: left uncaught, it ended with no error
            // and read as a success with an empty reply.
            error = e.Message;
        }
        finally
        {
            isDone = true;
        }
    }

    public void Dispose() => _message?.Dispose();

    public static string Escape(string value) => Uri.EscapeDataString(value);
}
