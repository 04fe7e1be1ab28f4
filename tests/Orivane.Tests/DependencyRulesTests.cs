/*
 * Enforces the layering of the viewer by reflection over its compiled assembly. For each type in a
 * subject namespace, Offenders collects the types it refers to, keeps those of the viewer that lie
 * outside the allowed namespaces, and each test expects that list to be empty. References gathers
 * types from signatures, BodyReferences decodes the IL of each method for the rest, and Expand
 * unwraps arrays and generics. The decoder depends on knowing the exact length of every
 * instruction.
 */
using System.Reflection;
using System.Reflection.Emit;
using Orivane.Shell;

namespace Orivane.Tests;

/// <summary>
/// Which viewer namespaces may name which, read from the compiled viewer: signatures and method bodies, lambdas and
/// state machines included, so a reference that a parent namespace's implicit visibility lets through counts too.
/// </summary>
public sealed class DependencyRulesTests
{
    /// <summary>
    /// LanguageManager serves only as a handle on the assembly to be examined.
    /// </summary>
    private static readonly Assembly Viewer = typeof(LanguageManager).Assembly;

    /// <summary>
    /// Lookup from an instruction's numeric value to its description, which gives the decoder its
    /// size and operand kind.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members out; those from a viewer base type are examined when
    /// that type's turn comes.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
        BindingFlags.Instance | BindingFlags.Static;

    [Fact]
    public void Shell_services_name_only_the_layers_below_them()
    {
        string[] below = ["Orivane.Geo", "Orivane.Data", "Orivane.UI", "Orivane.Engine"];
        // The dot after the prefix matters: Orivane.Data.X is allowed, but a namespace such as
        // Orivane.Database would not be.
        var offenders = Offenders(ns => ns == "Orivane.Shell",
            ns => ns == "Orivane.Shell" || below.Any(b => ns == b || ns.StartsWith(b + ".", StringComparison.Ordinal)));
        Assert.Empty(offenders);
    }

    [Fact]
    public void Only_the_program_reads_the_command_line()
    {
        // The rule is checked through type references: both predicates are the same, so no type
        // outside Orivane and Orivane.App may name a type inside those two.
        var offenders = Offenders(ns => ns is not ("Orivane" or "Orivane.App"), ns => ns is not ("Orivane" or "Orivane.App"));
        Assert.Empty(offenders);
    }

    /// <summary>"Type -> referenced type" for each viewer type in a subject namespace that names a viewer type outside the allowed ones.</summary>
    private static List<string> Offenders(Func<string, bool> isSubject, Func<string, bool> isAllowed) =>
        [.. Viewer.GetTypes()
            .Where(t => t.Namespace is { } ns && isSubject(ns))
            .SelectMany(t => References(t).Select(r => (t, r)))
            .Where(p => p.r.Assembly == Viewer && p.r.Namespace is { } ns && !isAllowed(ns))
            .Select(p => $"{p.t.FullName} -> {p.r.FullName}")
            .Distinct()
            .Order()];

    private static IEnumerable<Type> References(Type type)
    {
        var found = new List<Type>();
        if (type.BaseType is { } baseType) found.Add(baseType);
        found.AddRange(type.GetInterfaces());
        found.AddRange(type.GetFields(Declared).Select(f => f.FieldType));
        // Property and event accessors are ordinary methods here, so they need no step of their
        // own.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo m) found.Add(m.ReturnType);
            found.AddRange(method.GetParameters().Select(p => p.ParameterType));
            found.AddRange(BodyReferences(method));
        }
        return found.SelectMany(Expand);
    }

    /// <summary>The types of the members and types that a method's instructions name.</summary>
    private static List<Type> BodyReferences(MethodBase method)
    {
        var found = new List<Type>();
        var il = method.GetMethodBody()?.GetILAsByteArray();
        // Abstract and extern methods have no IL body.
        if (il is null) return found;
        // Tokens inside generic code can refer to type parameters, which ResolveMember can resolve
        // only with the arguments of the enclosing type and method.
        var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The position moves on by opcode size and then operand size. A wrong length would make
        // operand bytes be read as opcodes.
        for (var i = 0; i < il.Length;)
        {
            // Two-byte opcodes start with 0xFE, and the table is keyed by signed 16-bit values: FE
            // 01 becomes 0xFE01, which is -511 as a short, hence the unchecked cast.
            var code = il[i] == 0xFE ? OpCodesByValue[unchecked((short)(0xFE00 | il[i + 1]))] : OpCodesByValue[il[i]];
            i += code.Size;
            switch (code.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    // The operand is a 4-byte metadata token that may stand for a type, a field or
                    // a method.
                    switch (method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArguments, methodArguments))
                    {
                        case Type t: found.Add(t); break;
                        case FieldInfo f: found.AddRange([f.DeclaringType!, f.FieldType]); break;
                        // This case must precede MethodBase, from which MethodInfo derives; what
                        // is left for the next case is constructors.
                        case MethodInfo m: found.AddRange([m.DeclaringType!, m.ReturnType, .. m.GetGenericArguments()]); break;
                        case MethodBase c: found.Add(c.DeclaringType!); break;
                    }
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 4-byte count and then 4 bytes per target, so three targets
                    // take 4 + 12 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default:
                    i += OperandSize(code.OperandType);
                    break;
            }
        }
        return found;
    }

    /// <summary>
    /// Operand lengths in bytes, without the opcode. Tokens and switches are handled by the caller;
    /// the default of 4 covers the rest, such as long branches, 32-bit integers, strings and short
    /// floats.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>A type with its element type and generic arguments, so that a list of some type names that type.</summary>
    private static IEnumerable<Type> Expand(Type type)
    {
        // Recursion reaches nested cases: List<Foo[]> yields itself, then Foo[], then Foo.
        // By-reference and pointer types have an element type too.
        yield return type;
        if (type.HasElementType)
            foreach (var t in Expand(type.GetElementType()!)) yield return t;
        if (type.IsGenericType)
            foreach (var t in type.GetGenericArguments().SelectMany(Expand)) yield return t;
    }
}
