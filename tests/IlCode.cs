using System.Reflection;
using System.Reflection.Emit;

namespace Trailbreaker.Tests;

/// <summary>
/// Reads method bodies for the architecture tests of both test projects: which members the instructions name.
/// Reflection shows signatures, but most real uses of a type (a call, a field load, a type test) hide in the IL.
/// </summary>
static class IlCode
{
    static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// The members whose tokens the instructions of a body carry (calls, field loads, type tests, ldtoken), in
    /// order. A token the runtime cannot resolve (a type of an assembly that will not load) is passed over; an
    /// instruction it does not know is an error, so a scan never silently stops half-way through a body.
    /// </summary>
    public static IEnumerable<MemberInfo> MembersIn(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } gm ? gm.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE && i < il.Length)
                value = unchecked((short)(0xFE00 | il[i++]));
            if (!opCodes.TryGetValue(value, out var op))
                throw new InvalidOperationException($"unknown opcode 0x{value:X} in {method.DeclaringType?.FullName}.{method.Name}");
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member;
                    try { member = method.Module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException) { member = null; }
                    if (member != null) yield return member;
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
                default: // 4-byte operands: branch targets, int32, float32, strings, signatures
                    i += 4;
                    break;
            }
        }
    }
}
