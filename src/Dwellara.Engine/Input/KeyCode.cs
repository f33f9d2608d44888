/*
 * Numbers the keyboard keys that input events carry and turns textual key names into those
 * numbers. A lookup table is filled once, when the name class is initialised, from literal entries
 * plus three loops that do arithmetic on the enum values. Parsing afterwards only reads that
 * table, so a new key needs an entry or a loop range there before its name is accepted.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Input;

/// <summary>Keyboard keys. Escape is the back key.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    /// <summary>
    /// Letters must stay consecutive, because the name table computes them as an offset from A: 'c'
    /// gives 97 + 2 = 99, which is C.
    /// </summary>
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    /// <summary>
    /// Implicit values run from 273 to PageDown at 281, right up against F1 at 282, so one more
    /// member on this line would share F1's value.
    /// </summary>
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
}

/// <summary>The key names accepted by the string forms of the key queries ("a", "1", "escape", "left shift").</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Names = Build();

    private static Dictionary<string, KeyCode> Build()
    {
        // Ordinal comparison makes names case-sensitive: "a" is found, "A" is not.
        var names = new Dictionary<string, KeyCode>(StringComparer.Ordinal)
        {
            ["backspace"] = KeyCode.Backspace,
            ["tab"] = KeyCode.Tab,
            ["return"] = KeyCode.Return,
            ["enter"] = KeyCode.Return,
            ["escape"] = KeyCode.Escape,
            ["space"] = KeyCode.Space,
            ["delete"] = KeyCode.Delete,
            ["up"] = KeyCode.UpArrow,
            ["down"] = KeyCode.DownArrow,
            ["right"] = KeyCode.RightArrow,
            ["left"] = KeyCode.LeftArrow,
            ["insert"] = KeyCode.Insert,
            ["home"] = KeyCode.Home,
            ["end"] = KeyCode.End,
            ["page up"] = KeyCode.PageUp,
            ["page down"] = KeyCode.PageDown,
            ["right shift"] = KeyCode.RightShift,
            ["left shift"] = KeyCode.LeftShift,
            ["right ctrl"] = KeyCode.RightControl,
            ["left ctrl"] = KeyCode.LeftControl,
            ["right alt"] = KeyCode.RightAlt,
            ["left alt"] = KeyCode.LeftAlt,
        };
        for (var c = 'a'; c <= 'z'; c++)
            names[c.ToString()] = KeyCode.A + (c - 'a');
        for (var d = 0; d <= 9; d++)
            names[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + d;
        // Function keys count from 1, hence the f - 1: "f12" becomes 282 + 11 = 293, F12.
        for (var f = 1; f <= 12; f++)
            names["f" + f.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyCode.F1 + (f - 1);
        return names;
    }

    /// <summary>The key with that name.</summary>
    /// <exception cref="ArgumentException">No key has that name.</exception>
    public static KeyCode Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Names.TryGetValue(name, out var key))
            return key;
        throw new ArgumentException($"Input Key named: {name} is unknown", nameof(name));
    }
}
