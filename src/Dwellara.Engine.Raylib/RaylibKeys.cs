using System;
using Dwellara.Engine.Input;
using Raylib_cs;

namespace Dwellara.Engine.Raylib;

/// <summary>The raylib keys the engine knows, with their engine codes.</summary>
public static class RaylibKeys
{
    public static readonly (KeyboardKey Raylib, KeyCode Engine)[] Table = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var keys = new System.Collections.Generic.List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
        };
        for (var i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 12; i++)
            keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return keys.ToArray();
    }

    /// <summary>The engine code of a raylib key, or None.</summary>
    public static KeyCode ToEngine(KeyboardKey key)
    {
        foreach (var (raylib, engine) in Table)
        {
            if (raylib == key)
                return engine;
        }
        return KeyCode.None;
    }

    /// <summary>A typed codepoint as the characters it is in .NET (two for one beyond the basic plane); none for controls.</summary>
    public static int ToChars(int codepoint, Span<char> into)
    {
        if (codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF)
            return 0;
        return new System.Text.Rune(codepoint).EncodeToUtf16(into);
    }
}
