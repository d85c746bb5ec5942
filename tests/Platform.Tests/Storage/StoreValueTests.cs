/*
 * Checks what SqliteStore returns for a key, both while the value is in memory and after the file
 * is reopened. An entry has one type at a time, and a read of another type gives 0 or an empty
 * text instead of converting. Tests that need the file write in the temporary folder and open it a
 * second time, while those about reads alone use an in-memory store. The JSON tests compare the
 * dump as exact text and then parse it to confirm the values survive.
 */
using System.Text.Json;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Platform.Tests.Storage;

/// <summary>What reads return: typed values, absent values, other types, case, and the JSON dump.</summary>
public class StoreValueTests : IDisposable
{
    readonly StoreTestFolder folder = new();

    public StoreValueTests()
    {
        Engine.Reset();
        Log.ClearRecent();
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Edge cases of the three types. Plain equality would not do for the floats: -0 equals 0, and
    /// NaN does not equal itself under ==, so AssertReads compares bits.
    /// </summary>
    public static TheoryData<StoreValue> Values => new()
    {
        StoreValue.Of(5000),
        StoreValue.Of(0),
        StoreValue.Of(-1),
        StoreValue.Of(int.MinValue),
        StoreValue.Of(int.MaxValue),
        StoreValue.Of(0.5f),
        StoreValue.Of(0.1f),
        StoreValue.Of(1f / 3f),
        StoreValue.Of(-0f),
        StoreValue.Of(float.Epsilon),
        StoreValue.Of(float.MaxValue),
        StoreValue.Of(float.NegativeInfinity),
        StoreValue.Of(float.NaN),
        StoreValue.Of("4 X 4"),
        StoreValue.Of(""),
        StoreValue.Of("FF8800"),
        StoreValue.Of("quote \" backslash \\ é ✓ 🚙"),
    };

    /// <summary>
    /// Picks the setter that matches the value's kind, so the store decides the stored type from
    /// the call alone. Text takes the default branch.
    /// </summary>
    static void Write(SqliteStore s, string key, StoreValue v)
    {
        switch (v.Kind)
        {
            case StoreKind.Int: s.SetInt(key, v.Int); break;
            case StoreKind.Float: s.SetFloat(key, v.Float); break;
            default: s.SetString(key, v.Text); break;
        }
    }

    /// <summary>Reads the key with all three reads; only the one of the stored type may see the value.</summary>
    static void AssertReads(SqliteStore s, string key, StoreValue v)
    {
        // For an int of 5000 the three reads must give 5000, 0 and an empty text; for a float of
        // 0.5 they give 0, 0.5 and an empty text.
        Assert.Equal(v.Kind == StoreKind.Int ? v.Int : 0, s.GetInt(key));
        // Bit for bit, so -0 and the smallest subnormal count; any NaN matches NaN.
        var expected = v.Kind == StoreKind.Float ? v.Float : 0f;
        var actual = s.GetFloat(key);
        Assert.True(float.IsNaN(expected) ? float.IsNaN(actual) : BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
            $"float read {actual:R}, expected {expected:R}");
        Assert.Equal(v.Kind == StoreKind.Text ? v.Text : "", s.GetString(key));
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_back_exactly_as_its_own_type_and_absent_as_the_others(StoreValue v)
    {
        var path = folder.Path;
        using (var s = SqliteStore.Open(path))
        {
            Write(s, "k", v);
            AssertReads(s, "k", v);
            s.Flush();
        }
        using var reopened = SqliteStore.Open(path);
        AssertReads(reopened, "k", v);
        // A stored 0 or empty text reads just like an absent key, so the entry itself is checked
        // for its presence and kind.
        Assert.Equal(v.Kind, Assert.Single(reopened.Entries).Value.Kind);
        // A warning or error logged while saving or reopening fails the test, even if the value
        // came back right.
        Assert.DoesNotContain(Log.Recent, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void An_absent_key_reads_zero_and_empty()
    {
        var s = SqliteStore.InMemory();
        Assert.Equal(0, s.GetInt("unlocklevels"));
        Assert.Equal(0f, s.GetFloat("music"));
        Assert.Equal("", s.GetString("textcar0"));
        Assert.Empty(s.Entries);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        using var s = SqliteStore.Open(folder.Path);
        s.SetFloat("sound", 0.5f);
        s.SetInt("Sound", 1);
        Assert.Equal(0.5f, s.GetFloat("sound"));
        // The int stored under "Sound" must not leak into this read: "sound" holds a float, so it
        // has no int to give.
        Assert.Equal(0, s.GetInt("sound"));
        Assert.Equal(1, s.GetInt("Sound"));
        Assert.Equal(0f, s.GetFloat("Sound"));
        Assert.Equal(0, s.GetInt("SOUND"));
        s.Flush();
        using var again = SqliteStore.Open(folder.Path);
        // The order is by character code, where the capital S (83) comes before the small s (115).
        Assert.Equal(["Sound", "sound"], again.Entries.Select(e => e.Key));
    }

    [Fact]
    public void A_write_of_another_type_replaces_the_entry_and_its_type()
    {
        using (var s = SqliteStore.Open(folder.Path))
        {
            s.SetFloat("music", 0.5f);
            s.Flush();
            // The float is already in the file here, so the next flush has to change the kind of
            // an existing row and not just of a pending write.
            s.SetInt("music", 1);
            Assert.Equal(1, s.GetInt("music"));
            Assert.Equal(0f, s.GetFloat("music"));
            s.Flush();
        }
        using var again = SqliteStore.Open(folder.Path);
        Assert.Equal(StoreValue.Of(1), Assert.Single(again.Entries).Value);
        Assert.Equal(0f, again.GetFloat("music"));
        // This time the entry replaced was loaded from the file, and the new type must show in
        // reads before any flush.
        again.SetString("music", "loud");
        Assert.Equal(0, again.GetInt("music"));
        Assert.Equal("loud", again.GetString("music"));
    }

    [Fact]
    public void A_null_text_is_stored_as_empty()
    {
        var s = SqliteStore.InMemory();
        s.SetString("textcar3", null);
        // Null does not remove the key or skip the write: an entry exists afterwards, with an
        // empty text.
        Assert.Equal(StoreValue.Of(""), Assert.Single(s.Entries).Value);
        Assert.Equal("", s.GetString("textcar3"));
    }

    [Fact]
    public void The_json_dump_is_one_line_sorted_by_key_with_typed_values_and_escapes()
    {
        var s = SqliteStore.InMemory();
        s.SetString("textcar0", "4 X 4");
        s.SetFloat("music", 0.5f);
        s.SetInt("checkvolume", 1);
        s.SetInt("Sound", -7);
        s.SetFloat("spring0", 5f);
        s.SetFloat("speedbike0", 0.1f);
        s.SetFloat("tiny", 1e-7f);
        s.SetFloat("nan", float.NaN);
        s.SetString("q\"k", "a \"quoted\" \\ path\nnext\u0001é");

        // Keys are in character order, whatever order they were set in. Floats use their shortest
        // form, so 5f is 5 and 1e-7f is 1E-07. NaN becomes a quoted text because JSON has no such
        // number. Control characters are escaped, while é stays as it is.
        Assert.Equal(
            "{\"Sound\":-7,\"checkvolume\":1,\"music\":0.5,\"nan\":\"NaN\",\"q\\\"k\":\"a \\\"quoted\\\" \\\\ path\\nnext\\u0001é\"," +
            "\"speedbike0\":0.1,\"spring0\":5,\"textcar0\":\"4 X 4\",\"tiny\":1E-07}",
            s.ToJson());

        // And it is real JSON that gives the same values back.
        using var doc = JsonDocument.Parse(s.ToJson());
        Assert.Equal("a \"quoted\" \\ path\nnext\u0001é", doc.RootElement.GetProperty("q\"k").GetString());
        // The short form 0.1 is enough to give back the very same float, so no digits are lost in
        // the dump.
        Assert.Equal(0.1f, doc.RootElement.GetProperty("speedbike0").GetSingle());
        Assert.Equal(1e-7f, doc.RootElement.GetProperty("tiny").GetSingle());
    }

    [Fact]
    public void An_empty_store_dumps_as_an_empty_object()
    {
        Assert.Equal("{}", SqliteStore.InMemory().ToJson());
    }
}
