namespace Trailbreaker.Platform.Storage;

/// <summary>
/// The store the game reads and writes. <see cref="Current"/> starts as an in-memory store, so code
/// and tests run without a file; the hosts open the real file with
/// <c>Store.Use(SqliteStore.Open(App.DataDir))</c>, and every frame ends with a <see cref="Flush"/> (one of the
/// frame hooks). Main thread only.
/// </summary>
public static class Store
{
    public static SqliteStore Current { get; private set; } = SqliteStore.InMemory();

    /// <summary>Makes <paramref name="store"/> current; the previous store is flushed and closed.</summary>
    public static void Use(SqliteStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (ReferenceEquals(store, Current))
            return;
        var old = Current;
        Current = store;
        old.Dispose();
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
    public static string ToJson() => Current.ToJson();
}
