using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Eggbloom.Platform;

/// <summary>
/// The preferences store in a SQLite file. Reads come from a copy held in memory, loaded when the
/// file is opened; every <see cref="SetInt"/> is one autocommit UPSERT that is on disk (WAL,
/// synchronous FULL) before it returns. Two copies of the game on the same folder wait for each
/// other's write lock (busy timeout) instead of failing.
/// </summary>
/// <remarks>
/// The constructor throws <see cref="SqliteException"/> or <see cref="PreferencesFileDamagedException"/>;
/// hosts use <see cref="StorageOpener"/>, which turns those into a result. After opening, a failed
/// write (disk full, file gone) is logged and the value is kept in memory: the game goes on.
/// Safe to call from any thread; the game calls it from the main thread.
/// </remarks>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string FileName = "preferences.db";

    // Long enough to ride out the other copy's checkpoint or a slow disk, short enough to notice a hang.
    private const int BusyTimeoutMilliseconds = 10_000;

    // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE.
    private const int SqliteDbConfigNoCheckpointOnClose = 1006;

    private const string UpsertSql =
        "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _keyParameter;
    private readonly SqliteParameter _valueParameter;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly GameLog? _log;
    private readonly Lock _gate = new();
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/> and checks that the file is sound.</summary>
    public SqlitePreferences(string path, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        _log = log;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pool: Dispose must release the file so a damaged one can be moved aside.
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            Execute($"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");

            // Until the file has passed its check, nothing may write to it: closing would otherwise
            // checkpoint the WAL into a damaged file and delete the WAL, and a damaged file is kept
            // exactly as it was found.
            SetCheckpointOnClose(false);
            var problem = Check(_connection);
            if (problem is not null)
            {
                throw new PreferencesFileDamagedException(problem);
            }

            Execute("PRAGMA journal_mode = WAL");
            // Not stored in the file: must be set on every new connection.
            Execute("PRAGMA synchronous = FULL");
            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
            Load();
            SetCheckpointOnClose(true);
            _upsert = _connection.CreateCommand();
            _upsert.CommandText = UpsertSql;
            _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
            _valueParameter = _upsert.Parameters.Add("$value", SqliteType.Integer);
            _upsert.Prepare();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            _connection.Dispose();
            throw new PreferencesFileDamagedException(DataDirectories.OneLine(e.Message), e);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    public string Path { get; }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) ? v : 0;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values[key] = value;
            _keyParameter.Value = key;
            _valueParameter.Value = value;
            try
            {
                _upsert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _log?.Write($"Preferences: could not save {key} = {value} to {Path}: {DataDirectories.OneLine(e.Message)}");
            }
        }
    }

    /// <summary>Runs SQLite's full integrity check; null when the file is sound, else the first problem.</summary>
    public string? CheckIntegrity()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return Check(_connection);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _upsert.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>Errors that mean the file's content is bad, as opposed to the folder or the disk.</summary>
    internal static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteErrorCodes.Corrupt or SqliteErrorCodes.NotADatabase;

    private static string? Check(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        var result = command.ExecuteScalar() as string;
        return string.Equals(result, "ok", StringComparison.Ordinal) ? null : DataDirectories.OneLine(result ?? "no answer from integrity_check");
    }

    private void Load()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        try
        {
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                // A value edited out of range by hand is held at the nearest integer the game can use.
                var raw = reader.GetInt64(1);
                _values[reader.GetString(0)] = (int)Math.Clamp(raw, int.MinValue, int.MaxValue);
            }
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteErrorCodes.Error)
        {
            // A sound database whose prefs table has another shape: not a file this game wrote.
            throw new PreferencesFileDamagedException($"not a preferences file ({DataDirectories.OneLine(e.Message)})", e);
        }
    }

    private void SetCheckpointOnClose(bool enabled)
    {
        var rc = raw.sqlite3_db_config(_connection.Handle, SqliteDbConfigNoCheckpointOnClose, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static class SqliteErrorCodes
    {
        public const int Error = 1;
        public const int Corrupt = 11;
        public const int NotADatabase = 26;
    }
}
