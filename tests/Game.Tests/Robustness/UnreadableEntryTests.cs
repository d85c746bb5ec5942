using System.Globalization;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Robustness;

/// <summary>
/// A save file a player (or a broken tool) edited: every key the game declares holds one kind of bad value, as a
/// row of the file itself, next to the money and gems the player earned. A visit to the garage and its workshop
/// must leave what was earned as it was, and every bad row the game writes over must be in the table
/// unreadable_entries first.
/// </summary>
public sealed class UnreadableEntryTests : GameFixture
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trailbreaker-unreadable-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    const int EarnedMoney = 191500, EarnedGems = 42;

    static readonly string LongText = new('9', 5000);

    public static TheoryData<string> Kinds =>
    [
        "wrong declared type", "text for a number", "NaN", "+inf", "-inf", "1e30", "negative", "int min", "int max",
        "5000 characters", "control characters", "non-Latin text",
    ];

    /// <summary>Every key of the save, by its stored name, with the type the game declares for it.</summary>
    static List<(string Key, StoreKind Kind)> EveryKey()
    {
        var keys = new List<(string, StoreKind)>();
        void Add(string name, StoreKind kind)
        {
            if (!keys.Exists(k => k.Item1 == name)) keys.Add((name, kind));
        }
        IReadOnlyList<CosmeticItem> ItemsOf(string prefix) => prefix switch
        {
            "skinunlock" => CosmeticCatalogue.Skins,
            "flagunlock" => CosmeticCatalogue.Flags,
            "rimunlock" => CosmeticCatalogue.Rims,
            _ => throw new Xunit.Sdk.XunitException("a catalogue key this test does not know: " + prefix),
        };
        foreach (var f in typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            switch (f.GetValue(null))
            {
                case IntKey k: Add(k.Name, StoreKind.Int); break;
                case FloatKey k: Add(k.Name, StoreKind.Float); break;
                case TextKey k: Add(k.Name, StoreKind.Text); break;
                case VehicleKeys<IntKey> v: for (var i = 0; i < 12; i++) Add(v[i].Name, StoreKind.Int); break;
                case VehicleKeys<FloatKey> v: for (var i = 0; i < 12; i++) Add(v[i].Name, StoreKind.Float); break;
                case VehicleKeys<TextKey> v: for (var i = 0; i < 12; i++) Add(v[i].Name, StoreKind.Text); break;
                case ItemKeys items: foreach (var item in ItemsOf(items.Prefix)) Add(items[item.TextForm].Name, StoreKind.Int); break;
                case LevelKeys<IntKey> levels: for (var n = 1; n <= 15; n++) Add(levels[n].Name, StoreKind.Int); break;
                default: throw new Xunit.Sdk.XunitException($"SaveKeys.{f.Name} is a kind of key this test does not know");
            }
        }
        foreach (var a in KeyBindings.Actions)
            Add(SaveKeys.SettingsKeysOf(a).Name, StoreKind.Text);
        return keys;
    }

    /// <summary>The row a kind of bad value makes for a key of a declared type: the type code and the value as SQLite keeps it.</summary>
    static (long Code, object Value) Bad(string kind, StoreKind declared) => (kind, declared) switch
    {
        ("wrong declared type", StoreKind.Int) => (2, 7.5),
        ("wrong declared type", StoreKind.Float) => (3, "lots"),
        ("wrong declared type", _) => (1, 7L),
        ("text for a number", StoreKind.Text) => (2, 7.5),
        ("text for a number", _) => (3, "lots"),
        // SQLite holds no NaN: the store keeps a NaN float as NULL.
        ("NaN", StoreKind.Text) => (3, "NaN"),
        ("NaN", _) => (2, DBNull.Value),
        ("+inf", StoreKind.Text) => (3, "Infinity"),
        ("+inf", _) => (2, double.PositiveInfinity),
        ("-inf", StoreKind.Text) => (3, "-Infinity"),
        ("-inf", _) => (2, double.NegativeInfinity),
        ("1e30", StoreKind.Text) => (3, "1e30"),
        ("1e30", _) => (2, 1e30),
        ("negative", StoreKind.Int) => (1, -3L),
        ("negative", StoreKind.Float) => (2, -3.0),
        ("negative", _) => (3, "-3"),
        ("int min", StoreKind.Int) => (1, (long)int.MinValue),
        ("int min", StoreKind.Float) => (2, (double)int.MinValue),
        ("int min", _) => (3, int.MinValue.ToString(CultureInfo.InvariantCulture)),
        ("int max", StoreKind.Int) => (1, (long)int.MaxValue),
        ("int max", StoreKind.Float) => (2, (double)int.MaxValue),
        ("int max", _) => (3, int.MaxValue.ToString(CultureInfo.InvariantCulture)),
        ("5000 characters", _) => (3, LongText),
        ("control characters", _) => (3, "\u0001\u0007\b\n\r\t\u001b[2J\u007f"),
        ("non-Latin text", _) => (3, "Привет 世界 🚗 مرحبا"),
        _ => throw new ArgumentException(kind),
    };

    SqliteConnection Raw()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "progress.db"), Pooling = false }.ToString());
        c.Open();
        return c;
    }

    static void Put(SqliteConnection c, string key, long code, object value)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO entries (key, kind, value) VALUES ($k, $c, $v)";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$c", code);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Writes the rows into a save file of the game's own making, then makes it the store the game runs on.</summary>
    void StartOn(IEnumerable<(string Key, long Code, object Value)> rows)
    {
        SqliteStore.Open(folder).Dispose();
        using (var c = Raw())
            foreach (var (key, code, value) in rows)
                Put(c, key, code, value);
        Store.Use(SqliteStore.Open(folder));
        // As at a real start: the settings are read from the store that was opened.
        PlayerSettings.Load();
    }

    static void TryClick(string name)
    {
        if (UiControls.Find(name) is { } o && o.GetComponent<Button>() is { } b && UiControls.Check(o, b, out _).Ok)
        {
            UiControls.Click(name);
            Frames(1);
        }
    }

    /// <summary>The main menu, the garage, each workshop and customisation panel opened and closed, and the roster browsed.</summary>
    static CarSelection VisitGarage()
    {
        Scenes.LoadNow(1);
        Assert.True(RunUntil(() => UiControls.Find("Play") != null, 5), "no main menu");
        Frames(2);
        Click("Play");
        Frames(2);
        var garage = CarSelection.instance ?? throw new Xunit.Sdk.XunitException("no garage");
        TryClick("Accept");
        foreach (var panel in new[] { "Tunning", "tyresoffsetopener", "AllBack", "tyresradiusopener", "AllBack", "Frontsuspensionopener", "AllBack",
                     "Rearsuspensionopener", "AllBack", "AllBack", "Openupgradation", "AllBack", "Customization", "Opencustomizationbutton_skins",
                     "AllBack", "Opencustomizationbutton_Flags", "AllBack", "Opencustomizationbutton_rims", "AllBack", "openledsortires_tires", "AllBack",
                     "openledsortires_led", "AllBack", "opentint_tint", "AllBack", "opentext_text", "AllBack", "AllBack", "Right", "Right", "Left", "Left" })
        {
            // Every one of them is there to be clicked, whatever the store holds.
            Click(panel);
            Frames(1);
        }
        return garage;
    }

    /// <summary>The rows of the file now, by key, and the rows kept in unreadable_entries.</summary>
    (Dictionary<string, (long, object)> Entries, List<(string, long, object)> Kept) ReadFile()
    {
        using var c = Raw();
        var entries = new Dictionary<string, (long, object)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT key, kind, value FROM entries";
            using var r = cmd.ExecuteReader();
            while (r.Read()) entries[r.GetString(0)] = (r.GetInt64(1), r.GetValue(2));
        }
        var kept = new List<(string, long, object)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE name = 'unreadable_entries'";
            if (cmd.ExecuteScalar() == null) return (entries, kept);
            cmd.CommandText = "SELECT key, kind, value FROM unreadable_entries";
            using var r = cmd.ExecuteReader();
            while (r.Read()) kept.Add((r.GetString(0), r.GetInt64(1), r.GetValue(2)));
        }
        return (entries, kept);
    }

    static bool Same(object a, object b) => a is double x && b is double y ? x.Equals(y) : Equals(a, b);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_key_bad_keeps_what_was_earned_and_every_bad_row_overwritten_is_kept_first(string kind)
    {
        var written = EveryKey()
            .Where(k => k.Key is not ("score" or "gems"))
            .Select(k => (k.Key, Bad(kind, k.Kind)))
            .ToList();
        StartOn(written.Select(w => (w.Key, w.Item2.Code, w.Item2.Value))
            .Append(("score", 1L, (object)(long)EarnedMoney))
            .Append(("gems", 1L, (object)(long)EarnedGems)));

        var garage = VisitGarage();
        Assert.Equal(EarnedMoney.ToString(CultureInfo.InvariantCulture), garage.score!.Value);
        Assert.Equal(EarnedGems.ToString(CultureInfo.InvariantCulture), garage.gemstext!.Value);
        Store.ResetToMemory();

        var (entries, kept) = ReadFile();
        Assert.Equal((1L, (object)(long)EarnedMoney), entries["score"]);
        Assert.Equal((1L, (object)(long)EarnedGems), entries["gems"]);
        var lost = written
            .Where(w => !(entries.TryGetValue(w.Key, out var now) && now.Item1 == w.Item2.Code && Same(now.Item2, w.Item2.Value)))
            .Where(w => !kept.Exists(k => k.Item1 == w.Key && k.Item2 == w.Item2.Code && Same(k.Item3, w.Item2.Value)))
            .Select(w => $"{w.Key}: now {(entries.TryGetValue(w.Key, out var now) ? $"{now.Item1} {now.Item2}" : "absent")}")
            .ToList();
        Assert.True(lost.Count == 0, $"{kind}: {lost.Count} bad rows were written over with no copy kept:\n" + string.Join("\n", lost.Take(20)));
        var faults = Log.Recent.Where(l => l.Text.Contains("Unhandled") || l.Text.Contains("Exception")).Select(l => l.Text).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(3)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_bad_balance_shows_as_a_number_of_zero_or_more_and_is_kept(string kind)
    {
        var bad = Bad(kind, StoreKind.Int);
        StartOn([("score", bad.Code, bad.Value), ("gems", bad.Code, bad.Value), ("checkvolume", 1L, 1L)]);
        var garage = VisitGarage();
        // Only a whole number of zero or more is a balance; anything else shows, and spends, as none.
        var shown = kind == "int max" ? int.MaxValue.ToString(CultureInfo.InvariantCulture) : "0";
        Assert.Equal(shown, garage.score!.Value);
        Assert.Equal(shown, garage.gemstext!.Value);

        // Money earned on top of a bad balance starts from 0, and the bad row is kept before it is written over.
        Progress.AddMoney(300);
        Progress.AddGems(10);
        Assert.Equal(kind == "int max" ? int.MaxValue : 300, Store.GetInt("score"));
        Assert.Equal(kind == "int max" ? int.MaxValue : 10, Store.GetInt("gems"));
        Store.ResetToMemory();
        var (entries, kept) = ReadFile();
        foreach (var key in new[] { "score", "gems" })
        {
            Assert.True(entries[key].Item1 == 1 && (long)entries[key].Item2 >= 0, $"{key} was saved as {entries[key]}");
            if (kind != "int max")
                Assert.Contains(kept, k => k.Item1 == key && k.Item2 == bad.Code && Same(k.Item3, bad.Value));
        }
    }
}
