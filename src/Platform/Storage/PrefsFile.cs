using Microsoft.Data.Sqlite;

namespace Eggbloom.Platform;

/// <summary>
/// What a preferences file must look like before the game changes it: SQLite's integrity check
/// passes, and the file holds nothing but the one table <c>prefs</c> with a text primary key
/// <c>key</c> and an integer <c>value</c> (or nothing at all, for a file just created). These
/// checks only read.
/// </summary>
internal static class PrefsFile
{
    public const string CreateSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID";

    public const string UpsertSql =
        "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    /// <summary>Null when the file is sound and ours in shape; else the first problem, in one line.</summary>
    public static string? Problem(SqliteConnection connection)
    {
        var integrity = Scalar(connection, "PRAGMA integrity_check") as string;
        if (!string.Equals(integrity, "ok", StringComparison.Ordinal))
        {
            return DataDirectories.OneLine(integrity ?? "no answer from integrity_check");
        }

        var objects = new List<(string Type, string Name)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name FROM sqlite_schema WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                objects.Add((reader.GetString(0), reader.GetString(1)));
            }
        }

        if (objects.Count == 0)
        {
            return null;
        }

        if (objects.Count != 1 || objects[0] is not ("table", "prefs"))
        {
            var list = string.Join(", ", objects.Select(o => $"{o.Type} {o.Name}"));
            return $"not a preferences file (it holds {list})";
        }

        var columns = new List<(string Name, string Type, long Key)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
            }
        }

        var ours = columns.Count == 2
            && IsColumn(columns[0], "key", "TEXT", 1)
            && IsColumn(columns[1], "value", "INTEGER", 0);
        return ours ? null : "not a preferences file (its prefs table has another shape)";
    }

    /// <summary>Whether the file holds the prefs table yet (a file just created does not).</summary>
    public static bool HasTable(SqliteConnection connection) =>
        Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'"), System.Globalization.CultureInfo.InvariantCulture) > 0;

    /// <summary>
    /// Reads every entry. A row whose key is not text, or whose value is not an integer (NULL
    /// included), is left out, so that key reads as absent; returns how many were left out.
    /// </summary>
    public static int Load(SqliteConnection connection, IDictionary<string, int> into)
    {
        if (!HasTable(connection))
        {
            return 0;
        }

        var skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetString(2) != "text" || reader.GetString(3) != "integer")
            {
                skipped++;
                continue;
            }

            // A value edited out of range by hand is held at the nearest integer the game can use.
            into[reader.GetString(0)] = (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue);
        }

        return skipped;
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsColumn((string Name, string Type, long Key) column, string name, string type, long key) =>
        column.Name == name
        && string.Equals(column.Type, type, StringComparison.OrdinalIgnoreCase)
        && column.Key == key;
}
