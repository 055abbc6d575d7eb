/*
 * Sorts a request by its headers into admin, player, anonymous or failed admin. An Authorization
 * header settles the matter alone, and the player key is looked at only without one. The admin key
 * is checked by comparing hashes in AdminKey, while a player key's hash travels on in the Caller.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Brakmoor.Leaderboard.Http;

internal enum CallerKind
{
    /// <summary>No usable credential.</summary>
    Anonymous,
    Player,
    Admin,
    /// <summary>An Authorization header that does not carry the admin key.</summary>
    BadAdmin,
}

/// <summary>Who sent a request. Only hashes of keys are kept; a key itself is never stored or logged.</summary>
internal readonly record struct Caller(CallerKind Kind, byte[]? KeyHash)
{
    public const string PlayerKeyHeader = "X-Player-Key";
    private const int MinKeyLength = 16;
    private const int MaxKeyLength = 256;

    public static Caller From(HttpRequest request, AdminKey admin)
    {
        var auth = request.Headers.Authorization;
        if (auth.Count > 0)
        {
            // A repeated Authorization header becomes null and so ends as BadAdmin, even if one of
            // its values would match.
            var value = auth.Count == 1 ? auth[0] : null;
            const string bearer = "Bearer ";
            if (value is not null && value.StartsWith(bearer, StringComparison.OrdinalIgnoreCase)
                && admin.Matches(value.AsSpan(bearer.Length).Trim()))
                return new Caller(CallerKind.Admin, null);
            return new Caller(CallerKind.BadAdmin, null);
        }

        var key = request.Headers[PlayerKeyHeader];
        // A missing, repeated or misshapen key makes the sender anonymous; nothing is thrown.
        if (key.Count == 1 && IsKeyShaped(key[0]))
            return new Caller(CallerKind.Player, Hash(key[0]!));
        return new Caller(CallerKind.Anonymous, null);
    }

    public static byte[] Hash(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));

    private static bool IsKeyShaped(string? key)
    {
        if (key is null || key.Length < MinKeyLength || key.Length > MaxKeyLength) return false;
        foreach (var c in key)
        {
            // Accepts '!' to '~', printable ASCII without the space, so each character is one byte
            // when hashed.
            if (c <= ' ' || c > '~') return false;
        }
        return true;
    }
}

/// <summary>The admin key's SHA-256 from the settings; with none set, nothing matches.</summary>
internal sealed class AdminKey
{
    private readonly byte[]? _hash;

    /// <summary>
    /// Text that is not valid hex throws here, when the application is built, not at the first
    /// admin request.
    /// </summary>
    public AdminKey(string? hexSha256) => _hash = string.IsNullOrEmpty(hexSha256) ? null : Convert.FromHexString(hexSha256);

    public bool Matches(ReadOnlySpan<char> key)
    {
        if (_hash is null || key.IsEmpty) return false;
        var bytes = Encoding.UTF8.GetBytes(key.ToString());
        // The comparison takes the same time wherever the bytes differ, and gives false if the
        // configured hash is not 32 bytes long.
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(bytes), _hash);
    }
}
