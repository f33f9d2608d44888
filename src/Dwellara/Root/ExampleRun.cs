using System;
using System.Collections.Generic;
using System.Linq;

namespace Dwellara.Root;

/// <summary>
/// A run of the template's example game instead of the game: its scene takes the game scene's place against a server
/// that serves the template document; with a sample name, that sample menu alone (a development scene).
/// </summary>
public sealed record ExampleRun(string? Sample = null)
{
    public const string City = "city";
    public const string Inventory = "inventory";
    public const string Level = "level";

    /// <summary>The template document the server serves to the example.</summary>
    public const string TemplateDocument = "template.json";

    /// <summary>The content folder, where the template's tutorial files are; none leaves the tutorials out.</summary>
    public string? ContentPath { get; init; }

    public static readonly IReadOnlyList<string> Samples = new[] { City, Inventory, Level };

    /// <exception cref="ArgumentException">An unknown sample name.</exception>
    public static ExampleRun ForSample(string sample)
    {
        var name = (sample ?? "").Trim().ToLowerInvariant();
        if (!Samples.Contains(name))
            throw new ArgumentException($"--sample takes {string.Join(", ", Samples)}, not \"{sample}\".");
        return new ExampleRun(name);
    }
}
