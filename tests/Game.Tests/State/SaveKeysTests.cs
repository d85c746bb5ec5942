/*
 * Checks the save keys against the store's actual entry names. Declared reads the public static
 * fields of SaveKeys by reflection, and the first test looks for clashes among the rows it yields.
 * The second writes through a per-vehicle key and reads the entry back by its literal name. The
 * store is shared static state, so it is reset around each case.
 */
using System.Reflection;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.State;

public class SaveKeysTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no InlineData row sees entries written by
    /// another.
    /// </summary>
    public SaveKeysTests() => Store.ResetToMemory();

    public void Dispose()
    {
        Store.ResetToMemory();
        GC.SuppressFinalize(this);
    }

    /// <summary>Every declared key as (field, stored name or prefix, per-vehicle or per-item family, type).</summary>
    static IEnumerable<(string Field, string Name, bool Family, Type Type)> Declared() =>
        typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.GetValue(null) switch
        {
            IntKey k => (f.Name, k.Name, false, typeof(int)),
            FloatKey k => (f.Name, k.Name, false, typeof(float)),
            TextKey k => (f.Name, k.Name, false, typeof(string)),
            VehicleKeys<IntKey> k => (f.Name, k.Prefix, true, typeof(int)),
            VehicleKeys<FloatKey> k => (f.Name, k.Prefix, true, typeof(float)),
            VehicleKeys<TextKey> k => (f.Name, k.Prefix, true, typeof(string)),
            ItemKeys k => (f.Name, k.Prefix, true, typeof(int)),
            LevelKeys<IntKey> k => (f.Name, k.Prefix, true, typeof(int)),
            var other => throw new InvalidOperationException($"{f.Name} is not a key: {other}"),
        });

    [Fact]
    public void Each_stored_name_is_declared_once_except_music_which_is_declared_as_both_types()
    {
        var all = Declared().ToList();
        var shared = all.GroupBy(k => (k.Name, k.Family)).Where(g => g.Count() > 1).ToList();
        // Fails on a second shared name, and also if music loses one of its two declarations.
        var music = Assert.Single(shared);
        Assert.Equal(("music", false), music.Key);
        Assert.Equal([typeof(int), typeof(float)], music.Select(k => k.Type).OrderBy(t => t.Name)); // Int32, Single

        // A plain key must not be reachable as some family's prefix plus an index: the two would share an entry.
        var prefixes = all.Where(k => k.Family).Select(k => k.Name).ToList();
        // With the prefix "unlockcar", a plain "unlockcar3" fails because the rest is all digits.
        // The length test is needed because All is true for an empty rest.
        foreach (var plain in all.Where(k => !k.Family))
            Assert.DoesNotContain(prefixes, p => plain.Name.StartsWith(p, StringComparison.Ordinal)
                                                 && plain.Name.Length > p.Length && plain.Name[p.Length..].All(char.IsAsciiDigit));
    }

    [Theory]
    [InlineData(0, "unlockcar0")]
    [InlineData(3, "unlockcar3")]
    [InlineData(10, "unlockcar10")]
    [InlineData(11, "unlockcar11")]
    [InlineData(40, "unlockcar40")]
    public void Vehicle_keys_append_the_index_without_leading_zeros_and_reach_that_entry(int vehicle, string stored)
    {
        Assert.Equal(stored, SaveKeys.Unlockcar[vehicle].Name);
        // Adding 100 keeps vehicle 0's value apart from the 0 a missing entry reads as.
        SaveKeys.Unlockcar[vehicle].Set(vehicle + 100);
        Assert.Equal(vehicle + 100, Store.GetInt(stored));
        Assert.Equal(vehicle + 100, SaveKeys.Unlockcar[vehicle].Get());
        // Compares references: a name concatenated afresh on each access would fail despite equal
        // text.
        Assert.Same(SaveKeys.Unlockcar[vehicle].Name, SaveKeys.Unlockcar[vehicle].Name);
    }
}
