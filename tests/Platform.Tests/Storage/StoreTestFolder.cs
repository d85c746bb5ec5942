using Microsoft.Data.Sqlite;

namespace Trailbreaker.Platform.Tests.Storage;

/// <summary>A fresh temporary folder per test, removed afterwards, with raw access to a store file.</summary>
public sealed class StoreTestFolder : IDisposable
{
    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trailbreaker-store-" + Guid.NewGuid().ToString("N"));

    public StoreTestFolder() => Directory.CreateDirectory(Path);

    public string File(string name = "progress.db") => System.IO.Path.Combine(Path, name);

    /// <summary>A connection of its own on the file, as another process would open it.</summary>
    public SqliteConnection Raw(string name = "progress.db")
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = File(name),
            Pooling = false,
        }.ToString());
        c.Open();
        return c;
    }

    public static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public string[] CorruptCopies() =>
        Directory.GetFiles(Path, "progress.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Order().ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
