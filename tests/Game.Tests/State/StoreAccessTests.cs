using System.Reflection;
using System.Reflection.Emit;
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

    static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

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
                if (method.GetMethodBody()?.GetILAsByteArray() is { } il)
                    offenders.AddRange(Calls(method, il).Where(IsEntryAccess)
                        .Select(c => $"{type.FullName}.{method.Name} calls {c.DeclaringType!.Name}.{c.Name}"));
        Assert.Empty(offenders.Distinct());
    }

    [Fact]
    public void The_scan_sees_a_literal_store_access()
    {
        var method = typeof(StoreAccessTests).GetMethod(nameof(LiteralAccess), Declared)!;
        Assert.Contains(Calls(method, method.GetMethodBody()!.GetILAsByteArray()!), IsEntryAccess);
    }

    static int LiteralAccess() => Store.GetInt("score");

    /// <summary>The methods the instructions of a body call.</summary>
    static IEnumerable<MethodBase> Calls(MethodBase method, byte[] il)
    {
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } gm ? gm.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE && i < il.Length) value = unchecked((short)(0xFE00 | il[i++]));
            if (!opCodes.TryGetValue(value, out var op)) throw new InvalidOperationException($"unknown opcode in {method.Name}");
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    if (method.Module.ResolveMethod(token, typeArgs, methodArgs) is { } called) yield return called;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default: // every other operand is 4 bytes: tokens, branch targets, int32, float32, strings
                    i += 4;
                    break;
            }
        }
    }
}
