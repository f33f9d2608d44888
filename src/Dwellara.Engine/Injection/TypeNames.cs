/*
 * Formats types by cutting the arity suffix and recursing into generic arguments, so
 * Dictionary<string, List<int>> reads Dictionary<String, List<Int32>>.
 */
using System;
using System.Collections.Generic;
using System.Linq;

namespace Dwellara.Engine.Injection;

/// <summary>Readable type names for error messages, generic arguments included.</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }
        string name = type.Name;
        int tick = name.IndexOf('`');
        // A non-generic class nested in a generic one counts as generic yet has no backtick.
        if (tick >= 0)
        {
            name = name[..tick];
        }
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }

    public static IEnumerable<string> All(IEnumerable<Type> types) => types.Select(Of);
}
