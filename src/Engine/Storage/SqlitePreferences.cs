using Engine.Logging;
using Engine.Scene;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Preferences kept in an embedded SQLite database. Reads come from memory; changes are written in one
/// transaction per <see cref="CachedPreferences.Save"/> (and, once attached to a world, at the end of
/// every frame that changed something). The database runs with a write-ahead log and full sync, so a
/// crash or a kill at any moment leaves the last committed save intact and the file readable.
/// </summary>
public sealed class SqlitePreferences : CachedPreferences, IDisposable
{
    public const string DefaultFileName = "preferences.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly int _lockWaitSeconds;
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. A file that is not a readable database is moved aside and a new store started.</summary>
    /// <param name="lockWait">How long a save waits while another process holds the database's write lock before it fails (default 5 s, at least 1 s).</param>
    public SqlitePreferences(string path, TimeSpan? lockWait = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _lockWaitSeconds = Math.Max(1, (int)Math.Ceiling((lockWait ?? TimeSpan.FromSeconds(5)).TotalSeconds));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            _connection = OpenAndLoad(out var stored);
            Load(stored);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            var aside = MoveAside();
            RecoveredFrom = aside;
            _connection = OpenFromLastGood(out var stored, $"preferences at {Path} were unreadable ({e.Message}); kept as {aside}");
            Load(stored);
        }
    }

    /// <summary>Ending of the copy of the database last known good, kept beside it (see <see cref="BackUp"/>).</summary>
    public const string LastGoodSuffix = ".last-good";

    /// <summary>Where the last good copy of this database is kept.</summary>
    public string LastGoodPath => Path + LastGoodSuffix;

    /// <summary>True when this store was started from the last good copy because the database itself was unreadable.</summary>
    public bool StartedFromLastGood { get; private set; }

    /// <summary>
    /// In place of a database that does not open: the last good copy when there is a readable one, else
    /// an empty database. Either way the log says which, with <paramref name="why"/>.
    /// </summary>
    private SqliteConnection OpenFromLastGood(out List<KeyValuePair<string, PreferenceValue>> stored, string why)
    {
        if (File.Exists(LastGoodPath))
        {
            try
            {
                File.Copy(LastGoodPath, Path, overwrite: true);
                var connection = OpenAndLoad(out stored);
                StartedFromLastGood = true;
                Logger.Recovery($"[Storage] {why}; started from the last good copy of {File.GetLastWriteTimeUtc(LastGoodPath):u}.");
                return connection;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                SqliteConnection.ClearAllPools();
                File.Delete(Path);
                foreach (var side in new[] { "-wal", "-shm", "-journal" }) if (File.Exists(Path + side)) File.Delete(Path + side);
                why += $"; the last good copy is unreadable too ({e.Message})";
            }
        }
        else why += "; there is no last good copy";
        Logger.Error($"[Storage] {why}; starting empty.");
        return OpenAndLoad(out stored);
    }

    /// <summary>
    /// Copies the database as it stands (what was saved) to <see cref="LastGoodPath"/> through SQLite's
    /// online backup, into a temp file moved into place whole. False, logged, when it could not.
    /// </summary>
    public bool BackUp()
    {
        if (_disposed) return false;
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        var temp = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(LastGoodPath)}.{Guid.NewGuid():N}{AtomicFile.TempSuffix}");
        try
        {
            using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                copy.Open();
                lock (Gate) _connection.BackupDatabase(copy);
                // One file: the copy needs no log of its own beside it.
                Execute(copy, "PRAGMA journal_mode = DELETE");
            }
            File.Move(temp, LastGoodPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"[Storage] the last good copy of {Path} could not be made: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Makes the last good copy every <paramref name="interval"/> of play (unscaled time), besides the one at a clean close.</summary>
    public void BackUpEvery(World world, TimeSpan interval)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.AddSystem(FramePhase.EndOfFrame, new PeriodicBackUp(this, interval.TotalSeconds, world.Time.UnscaledTime), order: 1001);
    }

    private sealed class PeriodicBackUp(SqlitePreferences store, double interval, double start) : IFrameSystem
    {
        private double _next = start + interval;

        public void Tick(World world)
        {
            if (world.Time.UnscaledTime < _next) return;
            _next = world.Time.UnscaledTime + interval;
            if (store.LastSaveError == null && !store._disposed) store.BackUp();
        }
    }

    /// <summary>Opens the store in a data folder under its usual file name.</summary>
    public static SqlitePreferences Open(DataFolder folder) => new(folder.File(DefaultFileName));

    public string Path { get; }

    /// <summary>Where an unreadable database found at open was moved, or null.</summary>
    public string? RecoveredFrom { get; }

    protected override void Persist(bool clearAll, IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var tx = _connection.BeginTransaction();
        if (clearAll)
        {
            using var clear = _connection.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM preferences";
            clear.ExecuteNonQuery();
        }

        using var upsert = _connection.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText =
            "INSERT INTO preferences (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var uKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var uKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var uValue = upsert.Parameters.Add("$value", SqliteType.Blob);

        using var delete = _connection.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM preferences WHERE key = $key";
        var dKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var (key, change) in changes)
        {
            if (change is not { } v)
            {
                dKey.Value = key;
                delete.ExecuteNonQuery();
                continue;
            }
            uKey.Value = key;
            uKind.Value = (int)v.Kind;
            switch (v.Kind)
            {
                case PreferenceKind.Int:
                    uValue.SqliteType = SqliteType.Integer; uValue.Value = (long)v.Int; break;
                case PreferenceKind.Float:
                    // The exact bits: SQLite would store NaN as NULL and a REAL round trip is not guaranteed bit-exact.
                    uValue.SqliteType = SqliteType.Integer; uValue.Value = (long)BitConverter.SingleToInt32Bits(v.Float); break;
                default:
                    uValue.SqliteType = SqliteType.Text; uValue.Value = v.String ?? ""; break;
            }
            upsert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    private SqliteConnection OpenAndLoad(out List<KeyValuePair<string, PreferenceValue>> stored)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pool: disposing must really close the file (tests delete it; another process may open it).
            Pooling = false,
            DefaultTimeout = _lockWaitSeconds,
        }.ToString());
        var fresh = !File.Exists(Path) || new FileInfo(Path).Length == 0;
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA synchronous = FULL; PRAGMA busy_timeout = {_lockWaitSeconds * 1000}");
            if (fresh)
            {
                // A new database holds nothing to lose, so it is made with three flushes to the disk fewer. It is
                // switched to the write-ahead log without a rollback journal (there is nothing to roll back); the
                // switch still writes and flushes its first page, which marks the log as the one to read, before
                // anything is saved, and a crash in the middle of it leaves an unreadable empty file, which the
                // next start moves aside. Its table is made without waiting for the disk: the first save's flush
                // carries it along, and a crash before that leaves a database without it, made again at the next
                // start.
                Execute(connection, "PRAGMA journal_mode = OFF; PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL");
            }
            else Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID; " +
                "PRAGMA synchronous = FULL");
            stored = ReadAll(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private List<KeyValuePair<string, PreferenceValue>> ReadAll(SqliteConnection connection)
    {
        var list = new List<KeyValuePair<string, PreferenceValue>>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM preferences";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            PreferenceValue? value = kind switch
            {
                (long)PreferenceKind.Int when reader.GetFieldType(2) == typeof(long) => PreferenceValue.Of((int)reader.GetInt64(2)),
                (long)PreferenceKind.Float when reader.GetFieldType(2) == typeof(long) =>
                    PreferenceValue.Of(BitConverter.Int32BitsToSingle((int)reader.GetInt64(2))),
                (long)PreferenceKind.String when !reader.IsDBNull(2) => PreferenceValue.Of(reader.GetString(2)),
                _ => null,
            };
            if (value is { } v) list.Add(new(key, v));
            else Logger.Warning($"[Storage] preference '{key}' has an unknown form (kind {kind}); ignored.");
        }
        return list;
    }

    /// <summary>A setting of the store's own connection as SQLite reports it ("journal_mode", "synchronous").</summary>
    internal string Setting(string pragma)
    {
        if (!System.Text.RegularExpressions.Regex.IsMatch(pragma, "^[a-z_]+$")) throw new ArgumentException("not a setting name", nameof(pragma));
        lock (Gate)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "PRAGMA " + pragma;
            return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private string MoveAside()
    {
        SqliteConnection.ClearAllPools();
        var aside = $"{Path}.unreadable-{Guid.NewGuid().ToString("N")[..8]}";
        File.Move(Path, aside);
        foreach (var side in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(Path + side)) File.Move(Path + side, aside + side);
        return aside;
    }

    /// <summary>
    /// Saves what is pending, makes the last good copy when that save succeeded, and closes the
    /// database; later saves fail (and are reported so).
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (TrySave()) BackUp();
        else Save();
        _disposed = true;
        _connection.Dispose();
    }
}
