/*
 * Walks the arguments once, left to right, and collects the engine's switches into a record. A
 * repeated switch keeps its last value, and an absent one leaves null or false.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Application;

/// <summary>The engine's command-line switches: --data DIR, --dev and --culture NAME; others are left alone.</summary>
public sealed record EngineSwitches(string? Data, bool Development, string? Culture)
{
    /// <exception cref="ArgumentException">--data or --culture has no value.</exception>
    public static EngineSwitches Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? data = null;
        string? culture = null;
        bool development = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == "--dev")
            {
                development = true;
            }
            else if (TryValue(args, ref i, "--data", out string? value))
            {
                data = value;
            }
            else if (TryValue(args, ref i, "--culture", out value))
            {
                culture = value;
            }
        }
        return new EngineSwitches(data, development, culture);
    }

    /// <summary>
    /// Accepts both "--data=DIR" and "--data DIR"; false means the argument is another switch and
    /// the index has not moved.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, string name, out string? value)
    {
        string arg = args[i];
        if (arg.StartsWith(name + "=", StringComparison.Ordinal))
        {
            value = arg[(name.Length + 1)..];
        }
        else if (arg == name)
        {
            // Advancing the index consumes the value, so the loop does not read it again as a
            // switch. In "--data --dev" the next argument starts with "--", so the value is null
            // and the check below throws.
            value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
        }
        else
        {
            value = null;
            return false;
        }
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new ArgumentException($"{name} needs a value.", nameof(args));
        }
        return true;
    }
}
