/*
 * Holds the fixed set of tag names and checks a given tag against it, throwing for null or an
 * unknown name.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Objects;

/// <summary>The project's tags: "Untagged" and "MainCamera".</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";

    /// <summary>
    /// Ordinal comparison makes case count, so "maincamera" is rejected.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal) { Untagged, MainCamera };

    internal static string Require(string? tag)
    {
        if (tag is null || !Known.Contains(tag))
            throw new ArgumentException($"Tag: {tag} is not defined.", nameof(tag));
        return tag;
    }
}
