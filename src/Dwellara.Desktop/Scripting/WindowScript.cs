using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Dwellara.Engine.Input;

namespace Dwellara.Desktop.Scripting;

/// <summary>One step of a window script: its line, its verb and its arguments.</summary>
public sealed record ScriptStep(int Line, string Text, string Verb, IReadOnlyList<string> Args)
{
    public override string ToString() => $"line {Line}: {Text}";

    public float Number(int index) => float.Parse(Args[index], NumberStyles.Float, CultureInfo.InvariantCulture);

    public int Whole(int index, int fallback) =>
        index < Args.Count ? int.Parse(Args[index], NumberStyles.None, CultureInfo.InvariantCulture) : fallback;

    /// <summary>A window size written WIDTHxHEIGHT, both at least one pixel.</summary>
    public (int Width, int Height) Size(int index)
    {
        var parts = Args[index].Split('x', 'X');
        if (parts.Length != 2)
            throw new FormatException($"\"{Args[index]}\" is not WIDTHxHEIGHT");
        var width = int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
        var height = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
        if (width < 1 || height < 1)
            throw new FormatException("a size of at least 1x1");
        return (width, height);
    }

    /// <summary>The arguments from index on, joined by single spaces (a label's text).</summary>
    public string Rest(int index) => string.Join(' ', System.Linq.Enumerable.Skip(Args, index));
}

/// <summary>
/// A window script: one step per line, "#" starts a comment line, blank lines are skipped. Element names are the UI's
/// stable names; positions are window pixels, x to the right and y down.
/// </summary>
public static class WindowScript
{
    public const int DefaultFrameLimit = 600;
    public const int DefaultDragFrames = 10;

    /// <summary>Frames tap-if and answer-standin wait for what they answer before going on without it.</summary>
    public const int DefaultOptionalFrames = 120;

    /// <summary>Every verb with its argument count range and its form, for checks and the usage text.</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max, string Form)> Verbs = new Dictionary<string, (int, int, string)>(StringComparer.Ordinal)
    {
        ["tap"] = (1, 2, "tap NAME [FRAMES]"),
        ["tap-object"] = (1, 2, "tap-object NAME [FRAMES]"),
        ["drag"] = (3, 4, "drag NAME|@X,Y DX DY [FRAMES]"),
        ["key"] = (1, 1, "key KEY"),
        ["wheel"] = (1, 2, "wheel STEPS [NAME]"),
        ["wait"] = (1, 1, "wait SECONDS"),
        ["wait-exists"] = (1, 2, "wait-exists NAME [FRAMES]"),
        ["wait-interactable"] = (1, 2, "wait-interactable NAME [FRAMES]"),
        ["expect-text"] = (1, int.MaxValue, "expect-text NAME TEXT"),
        ["expect-absent"] = (1, 1, "expect-absent NAME"),
        ["tap-if"] = (1, 2, "tap-if NAME [FRAMES]"),
        ["answer-standin"] = (0, 1, "answer-standin [FRAMES]"),
        ["timescale"] = (1, 1, "timescale FACTOR"),
        ["screenshot"] = (1, int.MaxValue, "screenshot PATH.png [NAME...]"),
        ["resize"] = (1, 1, "resize WIDTHxHEIGHT"),
    };

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="FormatException">A line is not a step.</exception>
    public static IReadOnlyList<ScriptStep> Load(string path) => Parse(File.ReadAllLines(path));

    /// <exception cref="FormatException">A line is not a step; the message names the line.</exception>
    public static IReadOnlyList<ScriptStep> Parse(IReadOnlyList<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var steps = new List<ScriptStep>();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#'))
                continue;
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            var step = new ScriptStep(i + 1, text, verb, parts[1..]);
            Check(step);
            steps.Add(step);
        }
        return steps;
    }

    private static void Check(ScriptStep step)
    {
        if (!Verbs.TryGetValue(step.Verb, out var shape))
            throw new FormatException($"Script {step}: unknown step \"{step.Verb}\".");
        if (step.Args.Count < shape.Min || step.Args.Count > shape.Max)
            throw new FormatException($"Script {step}: write it as \"{shape.Form}\".");
        try
        {
            switch (step.Verb)
            {
                case "drag":
                    Positive(step, step.Whole(3, DefaultDragFrames));
                    _ = step.Number(1) + step.Number(2);
                    break;
                case "key":
                    KeyNames.Parse(step.Args[0].ToLowerInvariant());
                    break;
                case "wheel":
                    _ = step.Number(0);
                    break;
                case "wait":
                    if (step.Number(0) < 0f)
                        throw new FormatException("negative");
                    break;
                case "tap" or "wait-exists" or "wait-interactable" or "tap-object":
                    Positive(step, step.Whole(1, DefaultFrameLimit));
                    break;
                case "tap-if":
                    Positive(step, step.Whole(1, DefaultOptionalFrames));
                    break;
                case "answer-standin":
                    Positive(step, step.Whole(0, DefaultOptionalFrames));
                    break;
                case "timescale":
                    if (step.Number(0) < 0f)
                        throw new FormatException("negative");
                    break;
                case "resize":
                    step.Size(0);
                    break;
                case "screenshot":
                    if (!step.Args[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new FormatException("not a PNG path");
                    break;
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
        {
            throw new FormatException($"Script {step}: write it as \"{shape.Form}\" ({ex.Message}).", ex);
        }
    }

    private static void Positive(ScriptStep step, int value)
    {
        if (value < 1)
            throw new FormatException("a frame count of at least 1");
    }
}
