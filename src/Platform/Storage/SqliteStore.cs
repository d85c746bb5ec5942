using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Storage;

/// <summary>
/// The saved progress store: flat, typed entries (32-bit int, 32-bit float, text) held in memory and
/// backed by one SQLite file. Reads come from memory; writes change memory at once and mark the key
/// dirty; <see cref="Flush"/> commits every dirty key in one transaction. Main thread only.
/// </summary>
/// <remarks>
/// File layout (schema version 1, kept in PRAGMA user_version; PRAGMA application_id marks the file as ours):
/// <code>
/// CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value)
/// </code>
/// kind is the <see cref="StoreKind"/> code (1 int, 2 float, 3 text). value has no declared type, so
/// SQLite keeps what we bind: an INTEGER for ints, a REAL (the float widened to double, which is exact)
/// for floats, TEXT for texts. SQLite cannot hold a NaN, so a NaN float is stored as NULL.
/// A second table holds the best runs, one row per level and vehicle, made the first time a run is saved:
/// <code>
/// CREATE TABLE best_runs (level INTEGER NOT NULL, vehicle INTEGER NOT NULL, seconds REAL NOT NULL,
///                         data BLOB NOT NULL, PRIMARY KEY (level, vehicle))
/// </code>
/// data is the game's own record of the run, opaque here. A run is committed in the same transaction as the
/// entries changed in the same frame (the money the run earned), so a kill leaves both old or both new.
/// The file runs in WAL journal mode with synchronous NORMAL: a committed transaction survives the
/// process being killed (only a power cut can roll back the last commits), and a commit costs no
/// disk sync, so flushing every frame stays cheap.
///
/// A save that exists but cannot be written (a read-only folder, another user's file, a full disk at start) is
/// read as it is, read-only, and nothing is written to it; opening it for writing is tried again every
/// <see cref="RetryDelay"/>, and once that works every change made meanwhile is saved. <see cref="NotSavedReason"/>
/// says meanwhile why progress is not being saved, for the game to tell the player.
/// </remarks>
public sealed class SqliteStore : IDisposable
{
    /// <summary>The save file's name in the data folder.</summary>
    public const string DefaultFileName = "progress.db";

    /// <summary>Schema version in PRAGMA user_version. A file with a higher number comes from a newer game.</summary>
    internal const int SchemaVersion = 1;

    /// <summary>PRAGMA application_id of our files ("TRLB"); a SQLite file carrying another id is not a store.</summary>
    internal const int ApplicationId = 0x54524C42;

    const string CreateTableSql =
        "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value)";

    const string UpsertSql =
        "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    static readonly string[] expectedColumns = ["key", "kind", "value"];

    /// <summary>
    /// Where a row this game cannot read goes, verbatim, in the same transaction that writes the game's own
    /// value over it: nothing in the file is lost without a trace, and a newer game or a person can still
    /// recover it. The table is made the first time it is needed.
    /// </summary>
    internal const string UnreadableTable = "unreadable_entries";

    const string CreateUnreadableSql =
        "CREATE TABLE IF NOT EXISTS " + UnreadableTable + " (key TEXT NOT NULL, kind, value, replaced TEXT NOT NULL)";

    const string KeepUnreadableSql =
        "INSERT INTO " + UnreadableTable + " (key, kind, value, replaced) " +
        "SELECT key, kind, value, $replaced FROM entries WHERE key = $key";

    internal const string RunsTable = "best_runs";

    const string CreateRunsSql =
        "CREATE TABLE IF NOT EXISTS " + RunsTable + " (level INTEGER NOT NULL, vehicle INTEGER NOT NULL, seconds REAL NOT NULL, " +
        "data BLOB NOT NULL, PRIMARY KEY (level, vehicle))";

    const string UpsertRunSql =
        "INSERT INTO " + RunsTable + " (level, vehicle, seconds, data) VALUES ($level, $vehicle, $seconds, $data) " +
        "ON CONFLICT (level, vehicle) DO UPDATE SET seconds = excluded.seconds, data = excluded.data";

    static readonly string[] expectedRunColumns = ["level", "vehicle", "seconds", "data"];

    readonly Dictionary<(int Level, int Vehicle), StoredRun> runs = new();
    readonly HashSet<(int Level, int Vehicle)> dirtyRuns = new();

    /// <summary>
    /// Set when the file's runs table has a layout this game does not know: its rows are left alone, and runs
    /// saved meanwhile stay in memory (said once).
    /// </summary>
    string? runsTableForeign;
    bool runsTableMade;

    readonly Dictionary<string, StoreValue> entries = new(StringComparer.Ordinal);
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);

    /// <summary>
    /// Keys whose row in the file is to be copied to <see cref="UnreadableTable"/> before the game's value is saved
    /// over it, with what the row holds: rows this store cannot decode, and rows the game said it cannot use.
    /// </summary>
    Dictionary<string, string> unreadable = new(StringComparer.Ordinal);

    /// <summary>The type of every readable row as it stands in the file now.</summary>
    Dictionary<string, StoreKind> fileKinds = new(StringComparer.Ordinal);

    Func<string, StoreKind, bool>? schema;
    SqliteConnection? connection;
    SqliteCommand? upsert;
    bool flushFailing;
    string? flushFailure;
    long failedAt;
    bool warnedClosed;
    bool closed;

    /// <summary>False while the file is open read-only, or not open at all, and writing is waited for.</summary>
    bool writable = true;

    /// <summary>The file opening for writing is tried again on, while <see cref="writable"/> is false; null when it is not retried.</summary>
    string? retryPath;
    long triedAt;
    string? notSaved;

    /// <summary>
    /// Seconds a commit waits for another writer (a second copy of the game) to finish. Commits take
    /// milliseconds, so this is only reached when the other side holds the file for good.
    /// </summary>
    const int BusyTimeoutSeconds = 1;

    /// <summary>
    /// After a failed commit, or while the file cannot be opened for writing, the next attempt waits this long
    /// (real time), so a stuck file does not stall every frame.
    /// </summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The backing file (open for writing, or read-only), or null when the store lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Why the progress is not being saved now, in a few words a player understands ("the save folder is
    /// read-only"); null while every change is saved, and for a store that never had a file.
    /// </summary>
    public string? NotSavedReason => flushFailing ? flushFailure : writable ? null : notSaved;

    /// <summary>
    /// True while a save file exists that this store could not read at all: a key that reads as absent here may
    /// well be stored there, so nothing may be taken for a first run.
    /// </summary>
    public bool SaveUnread { get; private set; }

    /// <summary>Where a damaged save found at the start was moved to (the file this store writes is a fresh one); null when none was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>
    /// Which types the game reads each key as: false for a key and a type it never reads (text under "score"),
    /// true for the rest, keys it does not know included. A row of a type the game does not read is logged once,
    /// reads as absent and is copied to <see cref="UnreadableTable"/> before the game's own value is saved over it.
    /// </summary>
    public Func<string, StoreKind, bool>? Schema
    {
        get => schema;
        set
        {
            schema = value;
            if (value == null || FilePath == null)
                return;
            foreach (var (key, kind) in fileKinds.OrderBy(k => k.Key, StringComparer.Ordinal))
                if (!value(key, kind) && !unreadable.ContainsKey(key))
                {
                    var what = $"a {kind.ToString().ToLowerInvariant()} value, a type the game does not read under that name";
                    unreadable[key] = what;
                    Log.Warning($"Store: the entry \"{key}\" in {FilePath} holds {what}, so it reads as absent; " +
                                $"the row stays in the file as it is, and if the game writes \"{key}\" the row is first copied to the table {UnreadableTable} of the same file");
                }
        }
    }

    /// <summary>SQL statements this store has run since it opened (the file checks and loading excluded).</summary>
    internal int StatementCount { get; private set; }

    /// <summary>Keys written since the last successful flush.</summary>
    internal int DirtyCount => dirty.Count;

    SqliteStore(string? path, SqliteConnection? connection)
    {
        FilePath = path;
        this.connection = connection;
    }

    /// <summary>A store that saves nothing for now: in memory, with the reason, and the file to try again (or null).</summary>
    static SqliteStore NotSaving(string reason, string? retry, bool saveUnread) =>
        new(null, null) { writable = false, notSaved = reason, retryPath = retry, SaveUnread = saveUnread, triedAt = Stopwatch.GetTimestamp() };

    /// <summary>A store with no file: everything works, nothing outlives the process.</summary>
    public static SqliteStore InMemory() => new(null, null);

    /// <summary>
    /// Opens (or creates) the store file in <paramref name="folder"/>. Never throws for a bad file or
    /// folder: a file that is not a valid store is moved aside and the store starts empty; a file that exists but
    /// cannot be opened for writing is read as it is and writing is retried; a folder or file that cannot be used
    /// at all gives an in-memory store. Each is logged as an error, and <see cref="NotSavedReason"/> says why
    /// nothing is saved.
    /// </summary>
    public static SqliteStore Open(string folder, string fileName = DefaultFileName)
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.GetFullPath(Path.Combine(folder, fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot create the save folder {folder} ({e.Message}); the game goes on with progress kept in memory, and it will not be saved");
            return NotSaving("the save folder cannot be made", null, saveUnread: false);
        }

        var (result, store, reason) = TryOpenFile(path);
        switch (result)
        {
            case OpenResult.Opened:
                return store!;
            case OpenResult.Newer:
                Log.Error($"The save file {path} comes from a newer version of the game ({reason}); it is left untouched and the game goes on with progress kept in memory, and it will not be saved");
                return NotSaving("the save file comes from a newer version of the game", null, saveUnread: true);
            case OpenResult.Unavailable:
                return OpenWithoutWriting(path, reason);
        }

        var aside = MoveAside(path, reason);
        if (aside == null)
            return NotSaving("the save file is damaged and cannot be moved aside", null, saveUnread: true);
        Log.Error($"The save file {path} is not a valid store ({reason}); moved it to {aside} and starting with an empty store");
        (result, store, reason) = TryOpenFile(path);
        if (result == OpenResult.Opened)
        {
            store!.MovedAsideTo = aside;
            return store;
        }
        Log.Error($"Cannot create a fresh save file {path} ({reason}); the game goes on with progress kept in memory and tries to create it again every {DefaultRetrySeconds} s");
        return NotSaving(Plainly(path, reason), path, saveUnread: false);
    }

    const int DefaultRetrySeconds = 10;

    /// <summary>
    /// The file cannot be opened for writing: a save that is there is read as it stands and never written over;
    /// with none there, the store starts empty. Either way writing is tried again.
    /// </summary>
    static SqliteStore OpenWithoutWriting(string path, string reason)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Cannot create the save file {path} ({reason}); the game goes on with progress kept in memory and tries to create it again every {DefaultRetrySeconds} s");
            return NotSaving(Plainly(path, reason), path, saveUnread: false);
        }
        var (store, readReason) = TryOpenReadOnly(path);
        if (store == null)
        {
            Log.Error($"Cannot open the save file {path} ({reason}), nor read it ({readReason}); the game goes on with progress kept in memory, writes nothing over that file and tries to open it again every {DefaultRetrySeconds} s");
            return NotSaving(Plainly(path, reason), path, saveUnread: true);
        }
        Log.Error($"Cannot open the save file {path} for writing ({reason}); the progress in it is read as it is, nothing is written to it, and writing is tried again every {DefaultRetrySeconds} s");
        store.writable = false;
        store.notSaved = Plainly(path, reason);
        store.retryPath = path;
        store.triedAt = Stopwatch.GetTimestamp();
        return store;
    }

    /// <summary>
    /// What a failure to write the save file means, in the words the game shows the player. SQLite's own words are
    /// often only "unable to open" or "disk I/O error", so the folder is asked too: its free space, and whether a
    /// file can be made in it (made and removed at once; the save file itself is not touched).
    /// </summary>
    static string Plainly(string path, string reason)
    {
        var r = reason.ToLowerInvariant();
        if (r.Contains("full") || r.Contains("no space"))
            return DiskFull;
        if (r.Contains("locked") || r.Contains("busy"))
            return "another program holds the save file";
        var dir = Path.GetDirectoryName(path) ?? ".";
        try
        {
            if (new DriveInfo(dir).AvailableFreeSpace == 0)
                return DiskFull;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No answer about the space; the probe below may still tell.
        }
        var probe = Path.Combine(dir, $".{Path.GetFileName(path)}.probe-{Environment.ProcessId}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (UnauthorizedAccessException)
        {
            return "the game may not write to the save folder";
        }
        catch (IOException e)
        {
            var m = e.Message.ToLowerInvariant();
            if (m.Contains("read-only") || e.HResult == ReadOnlyFileSystem)
                return "the save folder is read-only";
            if (m.Contains("space"))
                return DiskFull;
            return "the save folder cannot be written";
        }
        if (r.Contains("readonly") || r.Contains("read-only") || File.Exists(path) && new FileInfo(path).IsReadOnly)
            return "the save file is read-only";
        return "the save file cannot be written";
    }

    const string DiskFull = "the disk is full";

    /// <summary>EROFS, which .NET on Unix gives as the HResult of the IOException.</summary>
    const int ReadOnlyFileSystem = 30;

    // ---- reads and writes ----

    /// <summary>The int stored under <paramref name="key"/>; 0 when absent or holding another type.</summary>
    public int GetInt(string key) =>
        Find(key) is { Kind: StoreKind.Int } v ? v.Int : 0;

    /// <summary>The float stored under <paramref name="key"/>; 0 when absent or holding another type.</summary>
    public float GetFloat(string key) =>
        Find(key) is { Kind: StoreKind.Float } v ? v.Float : 0f;

    /// <summary>The text stored under <paramref name="key"/>; empty when absent or holding another type.</summary>
    public string GetString(string key) =>
        Find(key) is { Kind: StoreKind.Text } v ? v.Text : "";

    /// <summary>The entry under <paramref name="key"/> as it is held, of whatever type; null when there is none this store can read.</summary>
    public StoreValue? Lookup(string key) => Find(key);

    /// <summary>
    /// Whether <paramref name="key"/> holds anything at all: an entry of any type, or a row in the file this store
    /// could not read. Absent is the one state in which a default may be taken for a first run.
    /// </summary>
    public bool Contains(string key) => key != null && (entries.ContainsKey(key) || unreadable.ContainsKey(key));

    /// <summary>
    /// The game cannot use what <paramref name="key"/> holds (<paramref name="what"/>: a negative balance, a NaN
    /// setting): its row in the file stays as it is, and is copied to <see cref="UnreadableTable"/> before the
    /// game's own value is saved over it. Nothing to do for a key whose row is not in the file.
    /// </summary>
    public void KeepBeforeOverwrite(string key, string what)
    {
        if (key != null && fileKinds.ContainsKey(key) && !unreadable.ContainsKey(key))
            unreadable[key] = what;
    }

    public void SetInt(string key, int value) => Set(key, StoreValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoreValue.Of(value));

    /// <summary>Stores a text; null is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, StoreValue.Of(value));

    /// <summary>The best run kept for a level and vehicle, or null.</summary>
    public StoredRun? GetRun(int level, int vehicle) => runs.GetValueOrDefault((level, vehicle));

    /// <summary>Every kept run, by level then vehicle.</summary>
    public IReadOnlyList<StoredRun> Runs => runs.Values.OrderBy(r => r.Level).ThenBy(r => r.Vehicle).ToList();

    /// <summary>
    /// Keeps a run for its level and vehicle in place of the one before; it is committed with the next
    /// <see cref="Flush"/>, in the same transaction as the entries written meanwhile.
    /// </summary>
    public void SetRun(StoredRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var key = (run.Level, run.Vehicle);
        runs[key] = run;
        if (connection != null)
        {
            dirtyRuns.Add(key);
            if (runsTableForeign != null)
                Log.Warning($"Store: the run of level {run.Level} with vehicle {run.Vehicle} is kept in memory only: the table {RunsTable} in {FilePath} {runsTableForeign}");
        }
    }

    /// <summary>Every entry, sorted by key in ordinal (case-sensitive) order.</summary>
    public IReadOnlyList<KeyValuePair<string, StoreValue>> Entries
    {
        get
        {
            var list = entries.ToList();
            list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    /// <summary>The whole store as one JSON object on one line; see <see cref="StoreJson"/> for the number forms.</summary>
    public string ToJson() => StoreJson.Write(Entries);

    StoreValue? Find(string key)
    {
        if (key == null)
        {
            Log.Warning("Store: read with a null key; returning the absent value");
            return null;
        }
        return entries.TryGetValue(key, out var v) ? v : null;
    }

    void Set(string key, StoreValue value)
    {
        if (key == null)
        {
            Log.Warning($"Store: write of {value} with a null key ignored");
            return;
        }
        // The garage sliders write their value every time their handler runs; an unchanged value
        // needs no SQL. (StoreValue equality treats NaN as equal to NaN.)
        if (entries.TryGetValue(key, out var old) && old == value)
            return;
        entries[key] = value;
        if (!closed && (connection != null || retryPath != null))
            dirty.Add(key);
        else if (closed && !warnedClosed)
        {
            warnedClosed = true;
            Log.Warning($"Store: \"{key}\" was written after the store on {retryPath ?? FilePath} was closed; writes from now on are not saved");
        }
    }

    // ---- flushing ----

    /// <summary>
    /// Commits every entry changed since the last flush, in one transaction. Does nothing (no SQL)
    /// when nothing changed. A failed commit is logged once and rolled back; the changes stay in
    /// memory and the commit is tried again after RetryDelay (10 s), and always on close. While the file
    /// cannot be opened for writing, opening it is tried again as often, and the changes wait in memory.
    /// </summary>
    public void Flush() => Flush(force: false);

    void Flush(bool force)
    {
        if (!writable)
        {
            if (retryPath == null || (!force && Stopwatch.GetElapsedTime(triedAt) < RetryDelay))
                return;
            TryToWrite();
            if (!writable)
                return;
        }
        if (dirty.Count == 0 && (dirtyRuns.Count == 0 || runsTableForeign != null) || connection == null)
            return;
        if (flushFailing && !force && Stopwatch.GetElapsedTime(failedAt) < RetryDelay)
            return;
        try
        {
            upsert ??= PrepareUpsert(connection);
            List<string>? keptAside = null;
            using (var tx = connection.BeginTransaction())
            {
                upsert.Transaction = tx;
                foreach (var key in dirty)
                {
                    if (unreadable.ContainsKey(key))
                    {
                        KeepUnreadableRow(tx, key);
                        (keptAside ??= []).Add(key);
                    }
                    var v = entries[key];
                    upsert.Parameters["$key"].Value = key;
                    upsert.Parameters["$kind"].Value = (int)v.Kind;
                    upsert.Parameters["$value"].Value = v.Kind switch
                    {
                        StoreKind.Int => v.Int,
                        StoreKind.Float when float.IsNaN(v.Float) => DBNull.Value,
                        StoreKind.Float => (double)v.Float,
                        _ => v.Text,
                    };
                    upsert.ExecuteNonQuery();
                    StatementCount++;
                }
                var wroteRuns = runsTableForeign == null && dirtyRuns.Count > 0;
                if (wroteRuns)
                    WriteRuns(tx);
                tx.Commit();
                // Only once the commit stands is the table known to exist: a rolled-back CREATE is made again.
                runsTableMade |= wroteRuns;
                StatementCount += 2;
            }
            upsert.Transaction = null;
            foreach (var key in dirty)
                fileKinds[key] = entries[key].Kind;
            dirty.Clear();
            if (runsTableForeign == null)
                dirtyRuns.Clear();
            if (keptAside != null)
                foreach (var key in keptAside)
                {
                    Log.Info($"Store: \"{key}\" is saved over its unreadable row in {FilePath}; that row ({unreadable[key]}) is kept in the table {UnreadableTable} of the same file");
                    unreadable.Remove(key);
                }
            if (flushFailing)
            {
                flushFailing = false;
                Log.Info($"Store: saving to {FilePath} works again; every change is saved");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            if (upsert != null)
                upsert.Transaction = null;
            failedAt = Stopwatch.GetTimestamp();
            if (!flushFailing)
            {
                flushFailing = true;
                flushFailure = Plainly(FilePath!, e.Message);
                Log.Error($"Store: cannot save {dirty.Count} changed entries and {dirtyRuns.Count} runs to {FilePath} ({e.Message}); they stay in memory and saving is retried every {RetryDelay.TotalSeconds:0} s and on quit");
            }
        }
    }

    void WriteRuns(SqliteTransaction tx)
    {
        if (!runsTableMade)
        {
            Exec(connection!, CreateRunsSql, tx);
            StatementCount++;
        }
        using var cmd = connection!.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = UpsertRunSql;
        var level = cmd.Parameters.Add("$level", SqliteType.Integer);
        var vehicle = cmd.Parameters.Add("$vehicle", SqliteType.Integer);
        var seconds = cmd.Parameters.Add("$seconds", SqliteType.Real);
        var data = cmd.Parameters.Add("$data", SqliteType.Blob);
        foreach (var key in dirtyRuns)
        {
            var run = runs[key];
            level.Value = run.Level;
            vehicle.Value = run.Vehicle;
            seconds.Value = run.Seconds;
            data.Value = run.Data;
            cmd.ExecuteNonQuery();
            StatementCount++;
        }
    }

    /// <summary>
    /// Opens the file for writing again. What this store read from it stands (it is what the file held); a file
    /// that could not be read before is taken as it is now, and only the keys it lacks keep what was set here
    /// meanwhile, so nothing made without it (first-run values) is saved over it.
    /// </summary>
    void TryToWrite()
    {
        triedAt = Stopwatch.GetTimestamp();
        var path = retryPath!;
        var (result, fresh, reason) = TryOpenFile(path);
        if (result != OpenResult.Opened)
        {
            var plainly = result == OpenResult.Unavailable ? Plainly(path, reason) : "the save file cannot be used";
            if (plainly != notSaved)
            {
                notSaved = plainly;
                Log.Warning($"Store: {path} still cannot be opened for writing ({reason}); tried again every {RetryDelay.TotalSeconds:0} s");
            }
            return;
        }
        var store = fresh!;
        foreach (var (key, value) in store.entries)
            if (SaveUnread || !dirty.Contains(key))
            {
                entries[key] = value;
                dirty.Remove(key);
            }
        foreach (var (key, what) in unreadable)
            if (store.fileKinds.ContainsKey(key) && !store.unreadable.ContainsKey(key))
                store.unreadable[key] = what;
        unreadable = store.unreadable;
        fileKinds = store.fileKinds;
        // The best runs as for the entries: what the file holds stands, and a run set meanwhile is kept to save.
        foreach (var (key, run) in store.runs)
            if (!dirtyRuns.Contains(key))
                runs[key] = run;
        runsTableForeign = store.runsTableForeign;
        runsTableMade = store.runsTableMade;
        upsert?.Dispose();
        upsert = null;
        connection?.Dispose();
        connection = store.connection;
        store.connection = null;
        FilePath = path;
        writable = true;
        retryPath = null;
        notSaved = null;
        SaveUnread = false;
        Schema = schema;
        Log.Info($"Store: {path} can be written again; the progress is saved from now on ({dirty.Count} changes made meanwhile)");
    }
    void KeepUnreadableRow(SqliteTransaction tx, string key)
    {
        Exec(connection!, CreateUnreadableSql, tx);
        using var cmd = connection!.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = KeepUnreadableSql;
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$replaced", DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        cmd.ExecuteNonQuery();
        StatementCount += 2;
    }

    static SqliteCommand PrepareUpsert(SqliteConnection c)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = UpsertSql;
        cmd.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
        cmd.Parameters.Add(new SqliteParameter { ParameterName = "$kind" });
        cmd.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        return cmd;
    }

    /// <summary>Flushes and closes the file. Later writes stay in memory only (and say so once).</summary>
    public void Dispose()
    {
        if (closed || (connection == null && retryPath == null))
            return;
        Flush(force: true);
        if (dirty.Count > 0 || dirtyRuns.Count > 0 && runsTableForeign == null)
            Log.Error($"Store: closing {FilePath ?? retryPath} with {dirty.Count} changed entries and {dirtyRuns.Count} runs that could not be saved" + (NotSavedReason is { } why ? $" ({why})" : ""));
        closed = true;
        upsert?.Dispose();
        upsert = null;
        // Closing the last connection checkpoints the write-ahead log into the main file.
        connection?.Dispose();
        connection = null;
    }

    // ---- opening, checking and migrating the file ----

    enum OpenResult { Opened, Invalid, Newer, Unavailable }

    /// <summary>Thrown inside the open path for a file that is readable but is not a store.</summary>
    sealed class NotAStoreException(string reason) : Exception(reason);

    sealed class NewerFileException(string reason) : Exception(reason);

    static (OpenResult, SqliteStore?, string) TryOpenFile(string path)
    {
        SqliteConnection? c = null;
        try
        {
            c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // No pooling: Dispose must really close the file so it can be checkpointed or moved.
                Pooling = false,
                DefaultTimeout = BusyTimeoutSeconds,
            }.ToString());
            c.Open();
            CheckAndMigrate(c);
            // A file the system lets us open but not change (write-protected, on a read-only mount) opens
            // read-only without a word from SQLite, and would only fail at the first commit: take the write
            // lock once, here, to know.
            Exec(c, "BEGIN IMMEDIATE");
            Exec(c, "ROLLBACK");
            var store = new SqliteStore(path, c);
            store.Load();
            store.LoadRuns();
            return (OpenResult.Opened, store, "");
        }
        catch (NotAStoreException e)
        {
            c?.Dispose();
            return (OpenResult.Invalid, null, e.Message);
        }
        catch (NewerFileException e)
        {
            c?.Dispose();
            return (OpenResult.Newer, null, e.Message);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            c?.Dispose();
            return (OpenResult.Invalid, null, e.Message);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Locked, read-only, permission denied, disk full: the file may be perfectly good, so it
            // is never moved aside for these.
            c?.Dispose();
            return (OpenResult.Unavailable, null, e.Message);
        }
    }

    /// <summary>
    /// Reads a save that cannot be opened for writing, changing nothing in it. A file in WAL mode needs its
    /// shared-memory file to be read, which a read-only folder cannot hold; such a file was closed cleanly (its
    /// log folded in), so it is then read as an immutable file, without locks. Null and the reason when even
    /// reading fails, or the file is not a store this game reads.
    /// </summary>
    static (SqliteStore?, string) TryOpenReadOnly(string path)
    {
        var reason = "";
        foreach (var source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            SqliteConnection? c = null;
            try
            {
                c = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                    DefaultTimeout = BusyTimeoutSeconds,
                }.ToString());
                c.Open();
                CheckReadable(c);
                var store = new SqliteStore(path, c);
                store.Load();
                return (store, "");
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NotAStoreException or NewerFileException)
            {
                c?.Dispose();
                reason = e.Message;
                if (e is NotAStoreException or NewerFileException)
                    break;
            }
        }
        return (null, reason);
    }

    /// <summary>SQLITE_CORRUPT (11) and SQLITE_NOTADB (26): the bytes are not a sound database.</summary>
    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    /// <summary>
    /// Refuses files that are not ours before changing a single byte of them, then brings the file to
    /// the current schema. A file with no tables at all (new, or empty) becomes a fresh store.
    /// </summary>
    static void CheckAndMigrate(SqliteConnection c)
    {
        var (hasEntries, version, appId) = CheckReadable(c);

        // WAL keeps readers and the one writer apart and makes a commit an append; it can only be
        // switched outside a transaction. A file system without WAL support keeps the rollback
        // journal, which is just as atomic.
        var mode = Scalar(c, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Info($"Store: {c.DataSource} runs in journal mode {mode} (WAL not available)");
        Exec(c, "PRAGMA synchronous = NORMAL");

        if (hasEntries && version == SchemaVersion && appId == ApplicationId)
            return;
        using var tx = c.BeginTransaction();
        // Version 0 is either a brand-new file or a version-1 layout from before the marks were set.
        if (!hasEntries)
            Exec(c, CreateTableSql, tx);
        Exec(c, $"PRAGMA user_version = {SchemaVersion}", tx);
        Exec(c, $"PRAGMA application_id = {ApplicationId}", tx);
        tx.Commit();
    }

    /// <summary>The checks that need no write: a sound file, ours, of a schema this game reads.</summary>
    static (bool HasEntries, long Version, long AppId) CheckReadable(SqliteConnection c)
    {
        var check = Scalar(c, "PRAGMA quick_check") as string;
        if (check != "ok")
            throw new NotAStoreException($"integrity check: {check}");

        var appId = Convert.ToInt64(Scalar(c, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        if (appId != 0 && appId != ApplicationId)
            throw new NotAStoreException($"application id 0x{appId:X8} belongs to another program");

        var version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new NewerFileException($"schema version {version}, this game reads up to {SchemaVersion}");

        var tables = Column(c, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name");
        var hasEntries = tables.Contains("entries");
        if (hasEntries)
        {
            var columns = Column(c, "SELECT name FROM pragma_table_info('entries') ORDER BY cid");
            if (!columns.SequenceEqual(expectedColumns))
                throw new NotAStoreException($"table entries has columns ({string.Join(", ", columns)}), expected ({string.Join(", ", expectedColumns)})");
        }
        else if (tables.Count > 0)
        {
            throw new NotAStoreException($"no entries table; it holds the tables {string.Join(", ", tables)}");
        }
        return (hasEntries, version, appId);
    }

    void Load()
    {
        if (Scalar(connection!, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'entries'") is 0L)
            return;
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(value) FROM entries";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0))
                continue;
            var key = r.GetString(0);
            var kind = r.IsDBNull(1) ? -1 : r.GetInt64(1);
            var storage = r.GetString(3);
            StoreValue? value = (kind, storage) switch
            {
                ((long)StoreKind.Int, "integer") when r.GetInt64(2) is >= int.MinValue and <= int.MaxValue
                    => StoreValue.Of((int)r.GetInt64(2)),
                ((long)StoreKind.Float, "real" or "integer") => StoreValue.Of((float)r.GetDouble(2)),
                ((long)StoreKind.Float, "null") => StoreValue.Of(float.NaN),
                ((long)StoreKind.Text, "text") => StoreValue.Of(r.GetString(2)),
                ((long)StoreKind.Text, "null") => StoreValue.Of(""),
                _ => null,
            };
            if (value is { } v)
            {
                entries[key] = v;
                fileKinds[key] = v.Kind;
            }
            else
            {
                var what = $"type code {kind} with a {storage} value";
                unreadable[key] = what;
                Log.Warning($"Store: skipped the entry \"{key}\" in {FilePath}: {what} is not an entry this game reads, so it reads as absent; " +
                            $"the row stays in the file as it is, and if the game writes \"{key}\" the row is first copied to the table {UnreadableTable} of the same file");
            }
        }
    }

    /// <summary>
    /// Reads the runs table when there is one. A table of another layout, or a row of the wrong types, is left
    /// in the file untouched and reads as no run; the rest of the store is not affected.
    /// </summary>
    void LoadRuns()
    {
        var c = connection!;
        if (Column(c, $"SELECT name FROM sqlite_master WHERE type = 'table' AND name = '{RunsTable}'").Count == 0)
            return;
        var columns = Column(c, $"SELECT name FROM pragma_table_info('{RunsTable}') ORDER BY cid");
        if (!columns.SequenceEqual(expectedRunColumns))
        {
            runsTableForeign = $"has the columns ({string.Join(", ", columns)}), not ({string.Join(", ", expectedRunColumns)})";
            Log.Error($"Store: the table {RunsTable} in {FilePath} {runsTableForeign}; it is left as it is, no best run is read from it and new ones are not saved");
            return;
        }
        runsTableMade = true;
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT level, vehicle, seconds, data, typeof(level), typeof(vehicle), typeof(seconds), typeof(data) FROM {RunsTable}";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.GetString(4) != "integer" || r.GetString(5) != "integer" || r.GetString(6) is not ("real" or "integer") || r.GetString(7) != "blob"
                || r.GetInt64(0) is < int.MinValue or > int.MaxValue || r.GetInt64(1) is < int.MinValue or > int.MaxValue)
            {
                Log.Warning($"Store: skipped a row of {RunsTable} in {FilePath} (types {r.GetString(4)}, {r.GetString(5)}, {r.GetString(6)}, {r.GetString(7)}); it reads as no run and stays in the file until a new best of its level and vehicle replaces it");
                continue;
            }
            var run = new StoredRun((int)r.GetInt64(0), (int)r.GetInt64(1), r.GetDouble(2), (byte[])r.GetValue(3));
            runs[(run.Level, run.Vehicle)] = run;
        }
    }

    /// <summary>
    /// Renames a damaged file (and its journal files) to a new, unused name next to it. Returns the
    /// new name, or null when the file cannot be moved: then it is left alone and the store stays in memory.
    /// </summary>
    static string? MoveAside(string path, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n <= 1000; n++)
        {
            var aside = n == 1 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (File.Exists(aside) || File.Exists(aside + "-wal"))
                continue;
            try
            {
                File.Move(path, aside, overwrite: false);
            }
            catch (IOException) when (File.Exists(aside))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The save file {path} is not a valid store ({reason}) and cannot be moved aside ({e.Message}); it is left untouched and the game goes on with progress kept in memory, and it will not be saved");
                return null;
            }
            // A stale journal next to the fresh file would be replayed into it: it goes with its file.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (!File.Exists(path + suffix))
                    continue;
                try
                {
                    File.Move(path + suffix, aside + suffix, overwrite: false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Store: cannot move {path + suffix} next to {aside} ({e.Message})");
                }
            }
            return aside;
        }
        Log.Error($"The save file {path} is not a valid store ({reason}) and no free name was found to move it aside; the game goes on with progress kept in memory, and it will not be saved");
        return null;
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static List<string> Column(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read())
            list.Add(r.GetString(0));
        return list;
    }

    static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>A best run as the store keeps it: its level and vehicle, its time in seconds and the game's record of it.</summary>
public sealed record StoredRun(int Level, int Vehicle, double Seconds, byte[] Data);
