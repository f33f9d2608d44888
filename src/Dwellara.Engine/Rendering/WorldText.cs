using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

/// <summary>A run of world text: plain text, or an inline sprite by index.</summary>
public readonly record struct TextRun(string Text, int SpriteIndex)
{
    public bool IsSprite => SpriteIndex >= 0;

    public static TextRun Plain(string text) => new(text, -1);
    public static TextRun Sprite(int index) => new("", index);

    public override string ToString() => IsSprite ? $"<sprite={SpriteIndex}>" : Text;
}

/// <summary>
/// Text shown in the world, drawn upright (facing the screen) at its transform. "&lt;sprite=n&gt;" puts the n-th
/// sprite of <see cref="sprites"/> inline; any other markup is shown as written.
/// </summary>
public sealed class WorldText : RenderComponent
{
    private const string SpriteTagStart = "<sprite=";

    private string _text = "";
    private TextRun[] _runs = Array.Empty<TextRun>();

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            _runs = Parse(_text);
        }
    }

    public Color color { get; set; } = Color.white;

    /// <summary>The height of a line in world units.</summary>
    public float fontSize { get; set; } = 0.5f;

    /// <summary>The sprites "&lt;sprite=n&gt;" picks from; a missing one is left out when drawn.</summary>
    public Sprite?[] sprites { get; set; } = Array.Empty<Sprite?>();

    /// <summary>The text split into plain runs and sprites, in order.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>Splits text at each well-formed "&lt;sprite=n&gt;" (n a whole number of 0 and up).</summary>
    public static TextRun[] Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<TextRun>();
        var plainStart = 0;
        var at = 0;
        while ((at = text.IndexOf(SpriteTagStart, at, StringComparison.Ordinal)) >= 0)
        {
            var digitsStart = at + SpriteTagStart.Length;
            var close = text.IndexOf('>', digitsStart);
            if (close > digitsStart && int.TryParse(text.AsSpan(digitsStart, close - digitsStart), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                if (at > plainStart)
                    runs.Add(TextRun.Plain(text[plainStart..at]));
                runs.Add(TextRun.Sprite(index));
                at = plainStart = close + 1;
            }
            else
            {
                at = digitsStart;
            }
        }
        if (plainStart < text.Length)
            runs.Add(TextRun.Plain(text[plainStart..]));
        return runs.ToArray();
    }

    private protected override void Join(RenderWorld world) => world.Add(this);

    private protected override void Leave(RenderWorld world) => world.Remove(this);
}
