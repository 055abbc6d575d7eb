using Npgsql;

namespace Brakmoor.Leaderboard.Tests;

/// <summary>
/// The PostgreSQL server the suite may run against: BRAKMOOR_TEST_POSTGRES holds its connection string
/// (.ci/run starts a server and sets it). Each user gets a schema of its own, dropped afterwards, so that
/// runs on one server never see each other's rows.
/// </summary>
internal static class Postgres
{
    public const string Variable = "BRAKMOOR_TEST_POSTGRES";

    private static readonly Lazy<string?> Unavailable = new(Probe);

    /// <summary>Null when a server is up; else why the PostgreSQL cases are skipped.</summary>
    public static string? SkipReason => Unavailable.Value;

    public static async Task<Schema> NewSchemaAsync()
    {
        var name = "lbtest_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(Base))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("CREATE SCHEMA " + name, c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new Schema(name, new NpgsqlConnectionStringBuilder(Base) { SearchPath = name, Pooling = true }.ConnectionString);
    }

    private static string Base => Environment.GetEnvironmentVariable(Variable)!;

    private static string? Probe()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            return Variable + " is not set (.ci/run starts a PostgreSQL server and sets it)";
        try
        {
            using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Base) { Timeout = 3 }.ConnectionString);
            c.Open();
            return null;
        }
        catch (Exception ex) when (ex is NpgsqlException or ArgumentException or InvalidOperationException)
        {
            return "the PostgreSQL server of " + Variable + " is not reachable: " + ex.Message;
        }
    }

    internal sealed class Schema(string name, string connectionString) : IAsyncDisposable
    {
        public string ConnectionString { get; } = connectionString;

        public async ValueTask DisposeAsync()
        {
            await using var c = new NpgsqlConnection(Base);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("DROP SCHEMA " + name + " CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>A theory row per store; the PostgreSQL row is skipped, with its reason, when no server is up.</summary>
public sealed class SqliteStoreAttribute : Xunit.Sdk.DataAttribute
{
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[StoreKind.Sqlite]];
}

public sealed class PostgresStoreAttribute : Xunit.Sdk.DataAttribute
{
    public PostgresStoreAttribute() => Skip = Postgres.SkipReason!;

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[StoreKind.Postgres]];
}

public enum StoreKind { Sqlite, Postgres }
