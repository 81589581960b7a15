using System.Globalization;
using Microsoft.Data.Sqlite;
using Pinfall.Engine.Diagnostics;

namespace Pinfall.Engine.Storage;

/// <summary>
/// The player's save: integers in <c>pinfall.db</c> inside the data folder.
/// Every write is committed before it returns; reads come from a cache that is
/// refreshed whenever another handle has committed to the same file.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private const string FileName = "pinfall.db";
    private const int BusyTimeoutSeconds = 5;

    // SQLite names its side files after the database; a damaged database is
    // kept together with them so the set can still be opened for recovery.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Lock _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _loadAll;
    private readonly SqliteCommand _dataVersion;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _deleteKey;
    private Dictionary<string, int> _cache = new(StringComparer.Ordinal);
    // Filled by a reload and swapped in only once every row is read.
    private Dictionary<string, int> _spare = new(StringComparer.Ordinal);
    private long _cachedVersion;
    private bool _disposed;

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    private SqliteKeyValueStore(string filePath)
    {
        FilePath = filePath;
        _connection = new SqliteConnection(ConnectionString(filePath, SqliteOpenMode.ReadWriteCreate));
        var commands = new List<SqliteCommand>();
        try
        {
            _connection.Open();
            Run(_connection, $"PRAGMA busy_timeout = {BusyTimeoutSeconds * 1000}");
            Run(_connection, "PRAGMA journal_mode = WAL");
            Run(_connection, "PRAGMA synchronous = FULL");
            // Taking the write lock up front turns a read-only file or folder into
            // an error now rather than at the first save.
            Run(_connection,
                "BEGIN IMMEDIATE; " +
                "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL); " +
                "COMMIT;");

            _upsert = NewCommand(commands,
                "INSERT INTO prefs(key, value) VALUES ($key, $value) " +
                "ON CONFLICT(key) DO UPDATE SET value = excluded.value");
            _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);

            _delete = NewCommand(commands, "DELETE FROM prefs WHERE key = $key");
            _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

            _deleteAll = NewCommand(commands, "DELETE FROM prefs");

            // Rows another program slipped in that are not 32-bit integers are
            // skipped rather than read as some wrapped or parsed number.
            _loadAll = NewCommand(commands,
                "SELECT key, value FROM prefs WHERE typeof(key) = 'text' AND typeof(value) = 'integer' " +
                "AND value BETWEEN -2147483648 AND 2147483647");

            _dataVersion = NewCommand(commands, "PRAGMA data_version");

            foreach (SqliteCommand command in commands)
            {
                command.Prepare();
            }

            Reload();
        }
        catch
        {
            foreach (SqliteCommand command in commands)
            {
                command.Dispose();
            }
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens (creating if needed) the save in <paramref name="dataDirectory"/>.
    /// A damaged save, or a database of another program in its place, is renamed aside, a fresh one is started, and one line saying
    /// where the old file went is a warning on <paramref name="log"/> (standard error by default).
    /// </summary>
    /// <exception cref="IOException">The folder or the file cannot be created, opened or written.</exception>
    public static SqliteKeyValueStore Open(string dataDirectory, DiagnosticLog? log = null)
        => Open(dataDirectory, log, TimeProvider.System);

    internal static SqliteKeyValueStore Open(string dataDirectory, DiagnosticLog? log, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(clock);

        string directory = Path.GetFullPath(dataDirectory);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot create the save folder '{directory}': {e.Message}", e);
        }

        string path = Path.Combine(directory, FileName);
        try
        {
            if (File.Exists(path) && FindDamage(path) is string damage)
            {
                string kept = SetAside(path, clock);
                (log ?? DiagnosticLog.StandardError()).Warning(
                    $"Pinfall: the save file '{path}' could not be read ({OneLine(damage)}); " +
                    $"it was kept as '{kept}' and a new save was started.");
            }

            return new SqliteKeyValueStore(path);
        }
        catch (SqliteException e)
        {
            throw new IOException($"Cannot open the save file '{path}' for reading and writing: {e.Message}", e);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Refresh();
            return _cache.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Refresh();
            return _cache.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _upsertKey.Value = key;
            _upsertValue.Value = value;
            _upsert.ExecuteNonQuery();
            _cache[key] = value;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
            _cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _deleteAll.ExecuteNonQuery();
            _cache.Clear();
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
            // Statements first: a connection with live statements only half-closes
            // and keeps the file open.
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _loadAll.Dispose();
            _dataVersion.Dispose();
            // Pooling is off, so this really closes the file (checkpointing the WAL).
            _connection.Dispose();
        }
    }

    // data_version moves only when another connection commits; checking it is
    // answered from the WAL index in shared memory, so reads stay off the disk.
    // When the file cannot be read just now, reads answer from what was read last.
    private void Refresh()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            long version = (long)_dataVersion.ExecuteScalar()!;
            if (version != _cachedVersion)
            {
                Reload(version);
            }
        }
        catch (SqliteException)
        {
            // The cache is still whole: a reload only replaces it once it has read every row.
        }
    }

    private void Reload() => Reload((long)_dataVersion.ExecuteScalar()!);

    // The version is read before the rows, so a commit landing in between only
    // causes one extra reload later, never a missed one.
    private void Reload(long version)
    {
        _spare.Clear();
        using (SqliteDataReader reader = _loadAll.ExecuteReader())
        {
            while (reader.Read())
            {
                _spare[reader.GetString(0)] = (int)reader.GetInt64(1);
            }
        }
        (_cache, _spare) = (_spare, _cache);
        _cachedVersion = version;
    }

    /// <summary>
    /// What the save in <paramref name="dataDirectory"/> holds, read without writing anything there (for a
    /// folder the game cannot write to); null when there is no save, or it cannot be read, or it is damaged.
    /// </summary>
    public static IReadOnlyDictionary<string, int>? ReadWithoutWriting(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
            if (!File.Exists(path))
            {
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }

        // A plain read-only open needs the WAL index beside the file, which an unwritable folder may not have
        // and cannot get; the file as it stands (its last checkpoint) is read then.
        foreach (string source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            using var connection = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly));
            try
            {
                connection.Open();
                if (FindDamage(connection) is not null)
                {
                    return null;
                }
                var values = new Dictionary<string, int>(StringComparer.Ordinal);
                if (Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'") is 0L)
                {
                    return values;
                }
                using SqliteCommand command = connection.CreateCommand();
                command.CommandText = "SELECT key, value FROM prefs";
                using SqliteDataReader reader = command.ExecuteReader();
                while (reader.Read())
                {
                    values[reader.GetString(0)] = (int)reader.GetInt64(1);
                }
                return values;
            }
            catch (SqliteException)
            {
                // Not readable this way; the next way, or nothing.
            }
        }
        return null;
    }

    /// <summary>Why the file cannot serve as a save, or null when it can.</summary>
    private static string? FindDamage(string path)
    {
        // Read-only, so checking never writes to (or checkpoints into) a file we may keep aside.
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        try
        {
            connection.Open();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message;
        }
        return FindDamage(connection);
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static string? FindDamage(SqliteConnection connection)
    {
        try
        {
            string check = Convert.ToString(Scalar(connection, "PRAGMA integrity_check(1)"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok")
            {
                return $"integrity check: {check}";
            }

            long named = (long)Scalar(connection,
                "SELECT count(*) FROM sqlite_master WHERE type <> 'trigger' AND name = 'prefs' COLLATE NOCASE")!;
            if (named == 0)
            {
                return DescribeForeignSchema(connection);
            }
            if (DescribeShapeProblem(connection) is string shape)
            {
                return shape;
            }

            long badRows = (long)Scalar(connection,
                "SELECT count(*) FROM prefs WHERE typeof(key) <> 'text' OR typeof(value) <> 'integer' " +
                "OR value NOT BETWEEN -2147483648 AND 2147483647")!;
            return badRows == 0 ? null : $"{badRows} stored value(s) are not 32-bit integers";
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message;
        }
    }

    // A file with no schema at all is a save whose first session ended before the
    // table was made (or an empty file): it is ours to fill. Anything else without
    // our table belongs to another program and must not have our table added to it.
    private static string? DescribeForeignSchema(SqliteConnection connection)
    {
        var names = new List<string>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master ORDER BY rowid LIMIT 4";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                names.Add(reader.IsDBNull(0) ? "?" : reader.GetString(0));
            }
        }
        if (names.Count == 0)
        {
            return null;
        }
        string shown = string.Join(", ", names.Take(3).Select(name => $"'{name}'")) + (names.Count > 3 ? ", ..." : "");
        return $"it is a database of another program: it holds {shown} and no prefs table";
    }

    // Writes rely on exactly this layout: key alone as the primary key (the upsert
    // needs it) and value with integer affinity (or numbers come back as text).
    // A view or index named prefs has no primary key, so it fails here too.
    private static string? DescribeShapeProblem(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs')";
        bool keyOk = false, valueOk = false;
        int columns = 0;
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                columns++;
                string name = reader.GetString(0);
                string type = reader.GetString(1);
                long pk = reader.GetInt64(2);
                if (name.Equals("key", StringComparison.OrdinalIgnoreCase))
                {
                    keyOk = pk == 1;
                }
                else if (name.Equals("value", StringComparison.OrdinalIgnoreCase))
                {
                    valueOk = pk == 0 && type.Contains("INT", StringComparison.OrdinalIgnoreCase);
                }
            }
        }
        return columns == 2 && keyOk && valueOk
            ? null
            : "prefs is not a (key TEXT PRIMARY KEY, value INTEGER) table";
    }

    /// <summary>Renames the database and its side files to a name not yet taken; returns the new database path.</summary>
    private static string SetAside(string path, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string kept = $"{path}.corrupt-{stamp}";
        for (int n = 1; IsTaken(kept); n++)
        {
            kept = $"{path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(path, kept);
            // Side files must not be left behind: SQLite would discard or replay them against the new save.
            foreach (string suffix in Companions)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, kept + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save file '{path}' is damaged and could not be moved aside to '{kept}': {e.Message}", e);
        }
        return kept;
    }

    private static bool IsTaken(string kept)
        => Path.Exists(kept) || Companions.Any(suffix => Path.Exists(kept + suffix));

    private static string ConnectionString(string path, SqliteOpenMode mode)
        => new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();

    private SqliteCommand NewCommand(List<SqliteCommand> commands, string sql)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        commands.Add(command);
        return command;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
