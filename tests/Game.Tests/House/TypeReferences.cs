/*
 * Maps each outermost type of an assembly to the types of that assembly it uses, from reflection
 * over declarations and from decoded method bodies. Of walks the types and hands what it finds to
 * its local Add, which unwraps arrays and generics and drops foreign types. BodyTypes steps
 * through the IL, sizing each operand from the operands table, and yields the types behind the
 * metadata tokens.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Game.Tests.House;

/// <summary>The types of an assembly that each of its types uses: in signatures, base types and method bodies.</summary>
public static class TypeReferences
{
    /// <summary>
    /// Keyed by the opcode's signed 16-bit value: the two bytes FE 01 make the key -511, which
    /// BodyTypes rebuilds when it meets the FE prefix.
    /// </summary>
    static readonly Dictionary<short, OperandType> operands = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>For each type of <paramref name="asm"/> (nested types count as their outermost type), the types of the same assembly it uses.</summary>
    public static Dictionary<Type, HashSet<Type>> Of(Assembly asm)
    {
        var result = new Dictionary<Type, HashSet<Type>>();
        foreach (var t in asm.GetTypes())
        {
            var owner = Outer(t);
            if (!result.TryGetValue(owner, out var set)) result[owner] = set = new HashSet<Type>();
            void Add(Type x)
            {
                if (x == null) return;
                // Array, by-ref and pointer layers come off one at a time: Foo[][] becomes Foo[],
                // then Foo.
                if (x.HasElementType) { Add(x.GetElementType()); return; }
                // Arguments count even when the generic type is foreign: Dictionary<string, Foo>
                // adds Foo, while Dictionary itself fails the assembly test below.
                if (x.IsGenericType && !x.IsGenericTypeDefinition) foreach (var a in x.GetGenericArguments()) Add(a);
                if (x.IsGenericParameter) return;
                if (x.Assembly == asm) set.Add(Outer(x.IsGenericType ? x.GetGenericTypeDefinition() : x));
            }
            Add(t.BaseType);
            foreach (var i in t.GetInterfaces()) Add(i);
            foreach (var f in t.GetFields(All)) Add(f.FieldType);
            foreach (var p in t.GetProperties(All)) Add(p.PropertyType);
            foreach (var e in t.GetEvents(All)) Add(e.EventHandlerType);
            foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
            {
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                var body = m.GetMethodBody();
                if (body == null) continue;
                foreach (var l in body.LocalVariables) Add(l.LocalType);
                foreach (var used in BodyTypes(m, body.GetILAsByteArray())) Add(used);
            }
        }
        // A type also meets itself and its own nested types on the way. Only the inner sets change
        // here, so the dictionary can be enumerated meanwhile.
        foreach (var (t, set) in result) set.Remove(t);
        return result;
    }

    static Type Outer(Type t) { while (t.DeclaringType != null) t = t.DeclaringType; return t; }

    static IEnumerable<Type> BodyTypes(MethodBase m, byte[] il)
    {
        var module = m.Module;
        // Tokens inside generic code may refer to type parameters, and ResolveMember needs these
        // arguments to resolve them.
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short code = il[i++];
            if (code == 0xFE) code = (short)(0xFE00 | il[i++]);
            if (!operands.TryGetValue(code, out var kind)) yield break; // unknown opcode: stop reading this body
            switch (kind)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a count and then that many 4-byte targets: three targets skip 4 +
                // 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.ShortInlineR or OperandType.InlineString or OperandType.InlineSig: i += 4; break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo member = null;
                    // A token that does not resolve leaves member null, so nothing is yielded and
                    // reading goes on after its four bytes.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case MethodBase mb:
                            // A called method gives its declaring type and type arguments, but not
                            // its return or parameter types.
                            yield return mb.DeclaringType;
                            if (mb.IsGenericMethod) foreach (var a in mb.GetGenericArguments()) yield return a;
                            break;
                        case FieldInfo f: yield return f.DeclaringType; yield return f.FieldType; break;
                    }
                    break;
                default: i += 4; break;
            }
        }
    }
}
