/*
 * Collects the types one type depends on, by reflection for its declared shape and by walking the
 * raw IL of its method bodies for the rest. Of gathers both into one set through a local Add,
 * which reduces arrays, by-refs and constructed generics to plain definitions. For each body it
 * asks MembersIn, a lazy decoder that steps from opcode to opcode and resolves the metadata tokens
 * it meets. The decoder must know each operand's length, since one wrong step would make the bytes
 * after it read as false instructions.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Trailbreaker.Platform.Tests.Architecture;

/// <summary>
/// Which types a type refers to: its base and interfaces, fields, signatures, locals, and the types, methods and
/// fields named by the instructions of its method bodies (where most of a folder's real uses hide).
/// </summary>
static class TypeReferences
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                  | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit value that reflection gives each opcode, so a two-byte one such
    /// as ceq, FE 01, sits under -511 and MembersIn must build the same negative key.
    /// </summary>
    static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericParameter) return;
            if (t.IsGenericType)
            {
                // Arguments count as well as the generic itself: a dictionary from string to Foo[]
                // yields string, Foo and the open dictionary type. Storing the open definition
                // makes all constructions of a generic one entry.
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(Declared)) Add(f.FieldType);
        foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            var body = m.GetMethodBody();
            // Abstract and extern methods have no IL body, so their signature is all they add.
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in MembersIn(m, body.GetILAsByteArray() ?? []))
            {
                switch (member)
                {
                    case Type t:
                        Add(t);
                        break;
                    case FieldInfo f:
                        Add(f.DeclaringType);
                        Add(f.FieldType);
                        break;
                    case MethodBase called:
                        Add(called.DeclaringType);
                        if (called is MethodInfo { IsGenericMethod: true } g)
                            foreach (var a in g.GetGenericArguments()) Add(a);
                        break;
                }
            }
        }
        // A type's use of its own members says nothing about its dependencies.
        found.Remove(type);
        return found;
    }

    /// <summary>The members whose tokens the instructions carry (calls, field loads, type tests, ldtoken).</summary>
    static IEnumerable<MemberInfo> MembersIn(MethodBase method, byte[] il)
    {
        // A token inside generic code may stand for T, and ResolveMember needs the arguments in
        // scope to resolve it.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } gm ? gm.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE && i < il.Length)
                value = unchecked((short)(0xFE00 | il[i++]));
            if (!opCodes.TryGetValue(value, out var op))
                yield break; // not an instruction we know: stop rather than misread the rest
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    // The offset moves before the token is resolved, so a token that fails is
                    // skipped and decoding goes on at the next instruction.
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
                    var count = BitConverter.ToInt32(il, i);
                    // A switch holds a count and then that many 4-byte targets: three cases take 4
                    // + 12 = 16 bytes.
                    i += 4 + 4 * count;
                    break;
                default: // 4-byte operands: branch targets, int32, float32, strings, signatures
                    i += 4;
                    break;
            }
        }
    }
}
