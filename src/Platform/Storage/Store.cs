using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Storage;

/// <summary>
/// The store the game reads and writes. <see cref="Current"/> starts as an in-memory store, so code
/// and tests run without a file; the hosts open the real file in the background with
/// <see cref="UseOnceOpen"/> (<c>SqliteStore.Open(App.DataDir)</c> on a worker), and every frame ends with a <see cref="Flush"/> (one of the
/// frame hooks). One thread at a time: the thread that starts the session, then the main thread.
/// </summary>
public static class Store
{
    static SqliteStore current = SqliteStore.InMemory();
    static Task<SqliteStore>? opening;
    static Func<string, StoreKind, bool>? schema;

    /// <summary>
    /// The types the game reads each key as (see <see cref="SqliteStore.Schema"/>), given to every store made
    /// current from now on. Set once by the game when its content registers; the platform reads no key itself.
    /// </summary>
    public static Func<string, StoreKind, bool>? Schema
    {
        get => schema;
        set
        {
            schema = value;
            // The store being opened gets it when it is taken; asking Current here would wait for it.
            if (opening == null) current.Schema = value;
        }
    }

    /// <summary>The store in use; while one is still being opened, the first to ask waits for it.</summary>
    public static SqliteStore Current
    {
        get
        {
            if (opening != null) TakeOpened();
            return current;
        }
    }

    /// <summary>Makes <paramref name="store"/> current; the previous store is flushed and closed.</summary>
    public static void Use(SqliteStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (ReferenceEquals(store, Current))
            return;
        var old = current;
        current = store;
        if (schema != null) store.Schema = schema;
        old.Dispose();
    }

    /// <summary>
    /// Makes the store <paramref name="open"/> yields current, once it is ready. Opening the file (the native
    /// library, the schema check, reading every entry) is most of a start-up's store work, and the game's
    /// content can be set up meanwhile: whatever reads or writes the store first waits for it, so nothing can
    /// reach the in-memory store in between and be lost.
    /// </summary>
    public static void UseOnceOpen(Task<SqliteStore> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        if (opening != null) TakeOpened();
        opening = open;
    }

    static void TakeOpened()
    {
        var task = opening!;
        opening = null;
        SqliteStore store;
        try
        {
            store = task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // Opening reports its own failures and falls back by itself; this is for what it did not foresee.
            Log.Error($"Opening the save file failed ({e.GetType().Name}: {e.Message}); the game goes on with progress kept in memory, and it will not be saved");
            store = SqliteStore.InMemory();
        }
        Use(store);
    }

    /// <summary>Back to a fresh in-memory store (tests); the previous store is flushed and closed.</summary>
    public static void ResetToMemory() => Use(SqliteStore.InMemory());

    public static int GetInt(string key) => Current.GetInt(key);
    public static float GetFloat(string key) => Current.GetFloat(key);
    public static string GetString(string key) => Current.GetString(key);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string? value) => Current.SetString(key, value);
    public static void Flush() => Current.Flush();
    public static StoredRun? GetRun(int level, int vehicle) => Current.GetRun(level, vehicle);
    public static void SetRun(StoredRun run) => Current.SetRun(run);
    public static IReadOnlyList<StoredRun> Runs => Current.Runs;

    /// <inheritdoc cref="SqliteStore.Lookup"/>
    public static StoreValue? Lookup(string key) => Current.Lookup(key);

    /// <inheritdoc cref="SqliteStore.Contains"/>
    public static bool Contains(string key) => Current.Contains(key);

    /// <inheritdoc cref="SqliteStore.KeepBeforeOverwrite"/>
    public static void KeepBeforeOverwrite(string key, string what) => Current.KeepBeforeOverwrite(key, what);

    /// <inheritdoc cref="SqliteStore.NotSavedReason"/>
    public static string? NotSavedReason => Current.NotSavedReason;

    /// <inheritdoc cref="SqliteStore.SaveUnread"/>
    public static bool SaveUnread => Current.SaveUnread;
    public static string ToJson() => Current.ToJson();
}
