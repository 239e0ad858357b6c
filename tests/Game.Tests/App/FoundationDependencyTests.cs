/*
 * Walks the types of the PuzzleGame.App namespace by reflection and collects each reference to a
 * namespace listed in Above. Signatures and base types come straight from reflection, while method
 * bodies are decoded from their IL bytes by BodyReferences. Both kinds of reference go through
 * IsAbove, and the test fails with the full list of offending places instead of stopping at the
 * first.
 */
using System.Reflection;
using System.Reflection.Emit;
using PuzzleGame.App;

namespace Game.Tests.App;

/// <summary>
/// The foundation depends on no part of the game built on it: no type of its namespace names, in a
/// signature, a base type or a method body, a type of play, the menus, the features, the ads or the
/// developer tools.
/// </summary>
public class FoundationDependencyTests
{
    private static readonly string[] Above = ["PuzzleGame.Play", "PuzzleGame.Menu", "PuzzleGame.Features", "PuzzleGame.Ads", "PuzzleGame.Devtools"];

    /// <summary>
    /// Keyed by the signed 16-bit value of the opcode, which is negative for two-byte opcodes. The
    /// decoder below has to build its key the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves out inherited members; those are examined on the type that declares
    /// them.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void The_foundation_names_nothing_built_on_it()
    {
        var foundation = typeof(GameBootstrap).Assembly.GetTypes().Where(t => OuterMost(t).Namespace == "PuzzleGame.App");
        var found = new List<string>();
        foreach (var type in foundation)
        {
            // Null is accepted because interfaces have no base type.
            void Check(Type? used, string where)
            {
                if (used != null && IsAbove(used)) found.Add($"{type.FullName} {where}: {used.FullName}");
            }
            Check(type.BaseType, "derives from");
            foreach (var i in type.GetInterfaces()) Check(i, "implements");
            foreach (var f in type.GetFields(All)) Check(f.FieldType, "field " + f.Name);
            foreach (var p in type.GetProperties(All)) Check(p.PropertyType, "property " + p.Name);
            // GetMethods does not return constructors, so they are appended; the cast gives both a
            // common element type.
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m is MethodInfo info) Check(info.ReturnType, m.Name + " returns");
                foreach (var p in m.GetParameters()) Check(p.ParameterType, m.Name + " takes");
                foreach (var used in BodyReferences(m)) Check(used, m.Name + " uses");
            }
        }
        // A body may name the same type many times, so repeated findings are merged before they
        // are shown.
        Assert.True(found.Count == 0, string.Join("\n", found.Distinct()));
    }

    private static Type OuterMost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// Arrays, pointers and by-reference types are unwrapped first, and constructed generics are
    /// searched through their arguments, so a list of arrays of a forbidden type is found too.
    /// </summary>
    private static bool IsAbove(Type t)
    {
        if (t.HasElementType) return IsAbove(t.GetElementType()!);
        if (t.IsGenericType && !t.IsGenericTypeDefinition && t.GetGenericArguments().Any(IsAbove)) return true;
        var ns = OuterMost(t).Namespace ?? "";
        // The added dot keeps the match on whole name parts: PuzzleGame.Play.Board would match,
        // PuzzleGame.Player would not.
        return Above.Any(a => ns == a || ns.StartsWith(a + ".", StringComparison.Ordinal));
    }

    /// <summary>The types a method body refers to: those of the members it calls or reads and the types it names.</summary>
    private static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        // Abstract methods have no body and so contribute nothing.
        if (il == null) yield break;
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, and ResolveMember needs the
        // surrounding type and method arguments to resolve those.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            var value = (short)il[i++];
            // 0xFE announces a two-byte opcode. The bytes FE 01 become 0xFE01, which is -511 as a
            // short, the form used for the dictionary keys.
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il[i++]));
            var op = OpCodesByValue[value];
            // Each case must advance i by the exact operand size. One wrong size would make
            // operand bytes be read as opcodes from there on.
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    if (member is Type named) yield return named;
                    else if (member?.DeclaringType != null) yield return member.DeclaringType;
                    if (member is FieldInfo field) yield return field.FieldType;
                    if (member is MethodInfo called)
                    {
                        yield return called.ReturnType;
                        foreach (var arg in called.IsGenericMethod ? called.GetGenericArguments() : []) yield return arg;
                    }
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many four-byte targets: three
                    // targets take 4 + 12 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                // The remaining operand kinds, among them long branches, 32-bit integers, strings
                // and 32-bit floats, take four bytes.
                default:
                    i += 4;
                    break;
            }
        }
    }
}
