using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Build;

/// <summary>What the local backend's own database holds for the one account of a test, read back read-only.</summary>
internal static class BackendRecords
{
    /// <summary>Every house the server knows: (map, area, house) -> (reward taken, tripled).</summary>
    public static Dictionary<(int Map, int Area, int House), (bool Rewarded, bool Tripled)> Houses(string dbPath)
    {
        var result = new Dictionary<(int, int, int), (bool, bool)>();
        using var c = Open(dbPath);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT map, area, house, get_reward, triple_reward FROM houses";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            result[(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2))] = (r.GetInt32(3) != 0, r.GetInt32(4) != 0);
        }

        return result;
    }

    /// <summary>The account's coins, diamonds and tickets.</summary>
    public static (int Gold, int Diamond, int Ticket) Assets(string dbPath)
    {
        using var c = Open(dbPath);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT gold, diamond, ticket FROM accounts LIMIT 1";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read(), "the backend has no account");
        return (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2));
    }

    /// <summary>The plots the server has opened for the account: (map, area).</summary>
    public static HashSet<(int Map, int Area)> Areas(string dbPath)
    {
        var result = new HashSet<(int, int)>();
        using var c = Open(dbPath);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT map, area FROM areas";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            result.Add((r.GetInt32(0), r.GetInt32(1)));
        }

        return result;
    }

    private static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return c;
    }
}
