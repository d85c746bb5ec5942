using System.Reflection;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.State;

/// <summary>
/// The game reaches the saved progress only through the typed keys: a literal key elsewhere could be misspelt or
/// read as the wrong type and silently give 0. This reads the calls in every method body of the game.
/// </summary>
public class StoreAccessTests
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                  | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static readonly Type[] keyTypes = [typeof(IntKey), typeof(FloatKey), typeof(TextKey)];

    /// <summary>A read or write of one entry by its name, on the store or on the store file itself.</summary>
    static bool IsEntryAccess(MethodBase m) =>
        (m.DeclaringType == typeof(Store) || m.DeclaringType == typeof(SqliteStore))
        && (m.Name.StartsWith("Get", StringComparison.Ordinal) || m.Name.StartsWith("Set", StringComparison.Ordinal))
        && m.GetParameters() is [{ ParameterType: var first }, ..] && first == typeof(string);

    [Fact]
    public void Only_the_typed_keys_read_or_write_store_entries()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(SaveKeys).Assembly.GetTypes().Where(t => !keyTypes.Contains(t)))
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                offenders.AddRange(Calls(method).Where(IsEntryAccess)
                    .Select(c => $"{type.FullName}.{method.Name} calls {c.DeclaringType!.Name}.{c.Name}"));
        Assert.Empty(offenders.Distinct());
    }

    [Fact]
    public void The_scan_sees_a_literal_store_access()
    {
        var method = typeof(StoreAccessTests).GetMethod(nameof(LiteralAccess), Declared)!;
        Assert.Contains(Calls(method), IsEntryAccess);
    }

    static int LiteralAccess() => Store.GetInt("score");

    /// <summary>The methods the instructions of a body call.</summary>
    static IEnumerable<MethodBase> Calls(MethodBase method) => IlCode.MembersIn(method).OfType<MethodBase>();
}
