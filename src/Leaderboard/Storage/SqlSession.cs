using System.Data.Common;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>
/// One connection (and its transaction, if any) that the shared statements run on. Every value is bound
/// as a parameter. With a command cache, each statement text is prepared once per connection.
/// </summary>
internal sealed class SqlSession(DbConnection connection, DbTransaction? transaction = null, Dictionary<string, DbCommand>? cache = null)
{
    public DbTransaction? Transaction { get; set; } = transaction;

    public int Exec(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        try
        {
            return cmd.ExecuteNonQuery();
        }
        finally
        {
            if (cache is null) cmd.Dispose();
        }
    }

    public object? Scalar(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        try
        {
            var v = cmd.ExecuteScalar();
            return v is DBNull ? null : v;
        }
        finally
        {
            if (cache is null) cmd.Dispose();
        }
    }

    /// <summary>Runs a query and maps every row; the reader is closed before this returns.</summary>
    public List<T> Query<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        try
        {
            using var r = cmd.ExecuteReader();
            var rows = new List<T>();
            while (r.Read()) rows.Add(map(r));
            return rows;
        }
        finally
        {
            if (cache is null) cmd.Dispose();
        }
    }

    private DbCommand Command(string sql, (string Name, object? Value)[] args)
    {
        DbCommand? cmd = null;
        if (cache is not null && cache.TryGetValue(sql, out cmd))
        {
            cmd.Parameters.Clear();
        }
        else
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            cache?.Add(sql, cmd);
        }
        cmd.Transaction = Transaction;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static long Long(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);

    public static int Int(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
}
