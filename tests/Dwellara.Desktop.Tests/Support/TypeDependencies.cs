/*
 * Finds which types of an assembly depend on which others, by reflection over declarations and by
 * walking the IL of method bodies. For each type, Of takes the raw types from UsedBy, which calls
 * InBody for each method and constructor; Flatten splits arrays and generics into their parts, and
 * Outermost maps each part to its top-level type. Only pairs of two different types inside the
 * assembly come out, each once. The results are lazy, so reflection runs as the caller enumerates.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using System.Reflection.Emit;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>
/// The types each type of an assembly uses: its base type, interfaces, attributes, member signatures and the types,
/// methods and fields its method bodies name. Compiler-made nested types count for the type they sit in.
/// </summary>
internal static class TypeDependencies
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type that declares them.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the opcode's value so that InBody can look up the operand kind, and with it the
    /// length, of each instruction it reads.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every (user, used) pair of types of the assembly, both named by their outermost declaring type.</summary>
    public static IEnumerable<(Type User, Type Used)> Of(Assembly assembly)
    {
        // Shared by the whole run, since a type and its nested types report under the same user
        // and may name the same target.
        var seen = new HashSet<(Type, Type)>();
        foreach (var type in assembly.GetTypes())
        {
            var user = Outermost(type);
            foreach (var used in UsedBy(type))
            {
                foreach (var named in Flatten(used))
                {
                    // Flattening has to come first: Outermost reduces a generic to its definition
                    // and would lose the arguments.
                    var target = Outermost(named);
                    if (target.Assembly == assembly && target != user && seen.Add((user, target)))
                        yield return (user, target);
                }
            }
        }
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer)
            type = outer;
        // List<int> and List<string> both become List<>, so different constructions of a generic
        // type make one pair.
        return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
    }

    private static IEnumerable<Type> Flatten(Type type)
    {
        // Arrays, by-ref and pointer types stand for their element: Foo[] gives Foo.
        // Dictionary<string, List<Foo>> gives the dictionary, string, the list and Foo.
        if (type.HasElementType)
        {
            foreach (var t in Flatten(type.GetElementType()!))
                yield return t;
            yield break;
        }
        if (type.IsGenericParameter)
            yield break;
        yield return type;
        if (type.IsConstructedGenericType)
            foreach (var argument in type.GetGenericArguments())
            foreach (var t in Flatten(argument))
                yield return t;
    }

    private static IEnumerable<Type> UsedBy(Type type)
    {
        if (type.BaseType is { } baseType)
            yield return baseType;
        // This list also holds the interfaces that come from base types and from other interfaces.
        foreach (var i in type.GetInterfaces())
            yield return i;
        foreach (var a in type.CustomAttributes)
            yield return a.AttributeType;
        foreach (var field in type.GetFields(All))
            yield return field.FieldType;
        foreach (var property in type.GetProperties(All))
            yield return property.PropertyType;
        foreach (var e in type.GetEvents(All))
            if (e.EventHandlerType is { } handler)
                yield return handler;
        // Property and event accessors are among the methods, and static constructors among the
        // constructors, so their bodies are read as well.
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method is MethodInfo info)
                yield return info.ReturnType;
            foreach (var parameter in method.GetParameters())
                yield return parameter.ParameterType;
            foreach (var used in InBody(method))
                yield return used;
        }
    }

    private static IEnumerable<Type> InBody(MethodBase method)
    {
        var body = method.GetMethodBody();
        // Abstract and extern methods have no IL body.
        if (body is null)
            yield break;
        foreach (var local in body.LocalVariables)
            yield return local.LocalType;
        var il = body.GetILAsByteArray() ?? Array.Empty<byte>();
        // A token inside generic code may refer to the type parameters of its class or method, so
        // resolving it needs both lists as context.
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method is MethodInfo { IsGenericMethod: true } m ? m.GetGenericArguments() : null;
        var position = 0;
        while (position < il.Length)
        {
            short value = il[position++];
            // 0xFE starts a two-byte opcode. The cast makes the value negative, as OpCode.Value
            // holds it: FE 01 is looked up as -511.
            if (value == 0xFE)
                value = (short)(0xFE00 | il[position++]);
            var code = OpCodesByValue[value];
            switch (code.OperandType)
            {
                case OperandType.InlineType:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, position);
                    // Moved on before resolving, so that a token that fails to resolve is skipped
                    // without losing the place in the IL.
                    position += 4;
                    MemberInfo? member;
                    try
                    {
                        member = method.Module.ResolveMember(token, typeArguments, methodArguments);
                    }
                    catch (ArgumentException)
                    {
                        member = null;
                    }
                    // A type token counts as itself, a method or field as the type that declares
                    // it. Type is tested first because a nested type has a DeclaringType too.
                    if (member is Type t)
                        yield return t;
                    else if (member?.DeclaringType is { } owner)
                        yield return owner;
                    if (member is FieldInfo f)
                        yield return f.FieldType;
                    break;
                case OperandType.InlineSwitch:
                    var count = BitConverter.ToInt32(il, position);
                    // A switch holds a count and then one four-byte target per case: 3 cases take
                    // 4 + 12 = 16 bytes.
                    position += 4 + 4 * count;
                    break;
                default:
                    position += OperandSize(code.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Must match the IL encoding exactly, or the next byte read would not be an opcode. The
    /// four-byte default covers long branches, int and float constants, strings and signatures;
    /// tokens and switches are handled by the caller.
    /// </summary>
    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}
