/*
 * Measure and Build share one path: Parse turns the raw text into glyphs with style and width, and
 * BreakLines groups these into lines as index ranges. Measure then reduces the lines to a size,
 * while Build places them from the top down and joins neighbouring glyphs of one style into runs.
 * The working lists belong to the thread and are refilled by each call, so an ITextMetric must not
 * call back into the layout while one is under way.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.UI;

/// <summary>One laid-out piece of a text: a run of characters in one style, or an inline sprite, in local space.</summary>
internal readonly struct TextRun
{
    public TextRun(string text, Rect rect, Color color, bool hasColor, bool bold, int spriteIndex)
    {
        Text = text;
        Rect = rect;
        Color = color;
        HasColor = hasColor;
        Bold = bold;
        SpriteIndex = spriteIndex;
    }

    public string Text { get; }
    /// <summary>The line box of the run (text) or the sprite's box.</summary>
    public Rect Rect { get; }
    /// <summary>The colour of a colour tag; the label's colour applies when there is none.</summary>
    public Color Color { get; }
    /// <summary>
    /// Tells a colour set by a tag from the default value that Color holds when no colour tag is
    /// open.
    /// </summary>
    public bool HasColor { get; }
    public bool Bold { get; }
    /// <summary>The sprite index of an inline sprite, −1 for characters.</summary>
    public int SpriteIndex { get; }
}

/// <summary>What a label asks of the layout.</summary>
internal readonly struct TextSettings
{
    public TextSettings(string text, bool richText, float fontSize, float lineSpacing, bool wrap, bool truncate, TextAnchor alignment, int maxVisible,
        bool bold = false)
    {
        Bold = bold;
        Text = text;
        RichText = richText;
        FontSize = fontSize;
        LineSpacing = lineSpacing;
        Wrap = wrap;
        Truncate = truncate;
        Alignment = alignment;
        MaxVisible = maxVisible;
    }

    /// <summary>Whether the layout of both is the same: equal texts and every setting equal.</summary>
    public bool SameLayout(in TextSettings other) =>
        string.Equals(Text, other.Text, StringComparison.Ordinal) && RichText == other.RichText && FontSize == other.FontSize
        && LineSpacing == other.LineSpacing && Wrap == other.Wrap && Truncate == other.Truncate && Alignment == other.Alignment
        && MaxVisible == other.MaxVisible && Bold == other.Bold;

    public string Text { get; }
    public bool RichText { get; }
    /// <summary>
    /// Also the height of an inline sprite's box.
    /// </summary>
    public float FontSize { get; }
    public float LineSpacing { get; }
    public bool Wrap { get; }
    /// <summary>
    /// Drops lines that do not fit the rect's height as a whole; only Build applies it.
    /// </summary>
    public bool Truncate { get; }
    public TextAnchor Alignment { get; }
    /// <summary>
    /// A limit on the index in the raw text, markup included; a negative number means no limit.
    /// </summary>
    public int MaxVisible { get; }
    /// <summary>The whole text is bold (tags cannot unbold it).</summary>
    public bool Bold { get; }
}

/// <summary>
/// Lays text out with a <see cref="ITextMetric"/>: rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;,
/// &lt;sprite=n&gt;) take no width, lines wrap at spaces (a word longer than the line stays whole) and break at '\n'.
/// Unknown or malformed tags are shown as written.
/// </summary>
internal static class TextLayout
{
    /// <summary>
    /// Slack for rounding errors in sums: a line that fills the width exactly must not wrap, and a
    /// height of 59.9999 must still hold three lines of 20.
    /// </summary>
    private const float Epsilon = 1e-3f;

    /// <summary>
    /// Created on first use, since an initialiser on a thread-static field would run on one thread
    /// only and leave null on the others.
    /// </summary>
    [ThreadStatic] private static List<Glyph>? t_glyphs;
    [ThreadStatic] private static List<Line>? t_lines;
    [ThreadStatic] private static List<Color>? t_colors;
    [ThreadStatic] private static StringBuilder? t_builder;

    /// <summary>The widest line without wrapping and the height of all lines wrapped at maxWidth (when wrapping).</summary>
    public static Vector2 Measure(in TextSettings settings, ITextMetric metric, float maxWidth)
    {
        var glyphs = Glyphs();
        var lines = Lines();
        Parse(settings, metric, glyphs);
        // The first pass ignores wrapping and gives the width. The second, when wrapping is on,
        // refills the same list from the same glyphs, so the line count used for the height is the
        // wrapped one.
        BreakLines(glyphs, false, 0f, lines);
        var width = 0f;
        for (var i = 0; i < lines.Count; i++)
            width = MathF.Max(width, lines[i].Width);
        if (settings.Wrap)
            BreakLines(glyphs, true, maxWidth, lines);
        // BreakLines yields at least one line, so an empty text is still one line high.
        var height = lines.Count * metric.LineHeight(settings.FontSize) * settings.LineSpacing;
        return new Vector2(width, height);
    }

    /// <summary>Lays the text out in rect and adds its runs.</summary>
    public static void Build(in TextSettings settings, ITextMetric metric, Rect rect, List<TextRun> runs)
    {
        // The caller's list is emptied and filled again, so runs of an earlier layout do not stay
        // behind.
        runs.Clear();
        var glyphs = Glyphs();
        var lines = Lines();
        Parse(settings, metric, glyphs);
        BreakLines(glyphs, settings.Wrap, rect.width, lines);
        var lineHeight = metric.LineHeight(settings.FontSize) * settings.LineSpacing;
        var visibleLines = lines.Count;
        // Counts whole lines only: a height of 50 with lines of 20 shows two. A rect too low for
        // one line gives no runs. The test for a positive line height guards the division.
        if (settings.Truncate && lineHeight > 0f)
            visibleLines = Math.Min(visibleLines, (int)MathF.Floor((rect.height + Epsilon) / lineHeight));
        var total = visibleLines * lineHeight;
        // The anchors count row by row, three to a row, so 5 gives column 2 and row 1:
        // right-aligned, in the middle.
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        // The y of the first line's upper edge, with y growing upwards. For a rect from 0 to 100
        // and 40 of text this is 100 at the top, 70 in the middle and 40 at the bottom.
        var top = row switch
        {
            0 => rect.yMax,
            1 => rect.yMax - (rect.height - total) / 2f,
            _ => rect.yMin + total,
        };
        var builder = t_builder ??= new StringBuilder();
        for (var k = 0; k < visibleLines; k++)
        {
            var line = lines[k];
            var lineTop = top - k * lineHeight;
            // Puts none, half or all of the free width before the line: a line of 60 in 100 starts
            // at 0, 20 or 40. A line wider than the rect has negative free width, so when centred
            // it sticks out on both sides.
            var x = rect.xMin + (rect.width - line.Width) * column * 0.5f;
            var runStart = 0f;
            var runOpen = false;
            var runColor = default(Color);
            var runHasColor = false;
            var runBold = false;
            builder.Clear();
            for (var i = line.Start; i < line.End; i++)
            {
                var g = glyphs[i];
                // Hidden glyphs still advance x below, so revealing a text step by step does not
                // move what is already shown. In "<b>Hi</b>" the H has raw index 3, so a limit of
                // 4 shows the H alone.
                var visible = settings.MaxVisible < 0 || g.RawIndex < settings.MaxVisible;
                var isText = g.Kind is GlyphKind.Char or GlyphKind.Space;
                // Closes the open run before a glyph that cannot join it. x has not yet moved past
                // this glyph, so it is the right edge of the run.
                if (runOpen && (!visible || !isText || g.Color != runColor || g.HasColor != runHasColor || g.Bold != runBold))
                {
                    runs.Add(new TextRun(builder.ToString(), new Rect(runStart, lineTop - lineHeight, x - runStart, lineHeight), runColor, runHasColor, runBold, -1));
                    builder.Clear();
                    runOpen = false;
                }
                if (visible && isText)
                {
                    if (!runOpen)
                    {
                        runOpen = true;
                        runStart = x;
                        runColor = g.Color;
                        runHasColor = g.HasColor;
                        runBold = g.Bold;
                    }
                    builder.Append(g.Char);
                }
                else if (visible && g.Kind == GlyphKind.Sprite)
                {
                    var size = settings.FontSize;
                    // Centres the sprite in the line's height: with a line of 20 and a size of 14
                    // the box starts 17 below the line's top, leaving 3 above and 3 below.
                    var box = new Rect(x, lineTop - (lineHeight + size) / 2f, g.Width, size);
                    runs.Add(new TextRun(string.Empty, box, g.Color, g.HasColor, g.Bold, g.SpriteIndex));
                }
                x += g.Width;
            }
            // Closes the run still open at the line's end, as a run does not continue on the next
            // line.
            if (runOpen)
                runs.Add(new TextRun(builder.ToString(), new Rect(runStart, lineTop - lineHeight, x - runStart, lineHeight), runColor, runHasColor, runBold, -1));
        }
    }

    private static List<Glyph> Glyphs() => t_glyphs ??= new List<Glyph>(64);

    private static List<Line> Lines() => t_lines ??= new List<Line>(8);

    private static void Parse(in TextSettings settings, ITextMetric metric, List<Glyph> into)
    {
        into.Clear();
        var colors = t_colors ??= new List<Color>(4);
        // A text may leave colour tags open; without this they would colour the next text laid out
        // on the thread.
        colors.Clear();
        var text = settings.Text;
        var size = settings.FontSize;
        // A depth and not a flag, so that in "<b>a<b>b</b>c</b>" the c stays bold.
        var bold = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<' && settings.RichText && TryTag(text, i, out var end, out var tag))
            {
                // Italic tags have no case: they are taken out of the shown text and change no
                // style.
                switch (tag.Kind)
                {
                    case TagKind.BoldOpen: bold++; break;
                    case TagKind.BoldClose: bold = Math.Max(0, bold - 1); break;
                    case TagKind.ColorOpen: colors.Add(tag.Color); break;
                    case TagKind.ColorClose: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                    case TagKind.Sprite:
                        // The raw index is that of the tag's '<', so the sprite appears as soon as
                        // the visible limit passes the start of its tag.
                        into.Add(new Glyph(GlyphKind.Sprite, '\0', i, Top(colors), colors.Count > 0, settings.Bold || bold > 0, tag.SpriteIndex, metric.SpriteWidth(size)));
                        break;
                }
                // Moves to the closing '>', and the loop's own step then goes past it.
                i = end;
                continue;
            }
            switch (c)
            {
                case '\n':
                    into.Add(new Glyph(GlyphKind.Newline, c, i, default, false, false, -1, 0f));
                    break;
                // Dropped, so that "\r\n" breaks the line once and a carriage return takes no
                // width.
                case '\r':
                    break;
                default:
                    var kind = c == ' ' ? GlyphKind.Space : GlyphKind.Char;
                    var isBold = settings.Bold || bold > 0;
                    into.Add(new Glyph(kind, c, i, Top(colors), colors.Count > 0, isBold, -1, metric.CharacterWidth(c, size, isBold)));
                    break;
            }
        }
    }

    private static Color Top(List<Color> colors) => colors.Count > 0 ? colors[^1] : default;

    /// <summary>
    /// Splits the glyphs into index ranges, breaking at newlines and, when wrapping, at the latest
    /// space before the glyph that overflows. With "ab cd", glyphs 10 wide and a width of 35, the c
    /// would reach 40, so the lines are [0, 2) and [3, 5).
    /// </summary>
    private static void BreakLines(List<Glyph> glyphs, bool wrap, float maxWidth, List<Line> lines)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Kind == GlyphKind.Newline)
            {
                lines.Add(MakeLine(glyphs, start, i));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            // A space does not start a wrap itself, so spaces may run past the edge. Without an
            // earlier space on the line the word stays whole and overflows.
            if (wrap && g.Kind != GlyphKind.Space && width + g.Width > maxWidth + Epsilon && lastSpace >= start)
            {
                lines.Add(MakeLine(glyphs, start, lastSpace));
                // The space at the break belongs to neither line.
                start = lastSpace + 1;
                width = 0f;
                // The part of the word already passed moves to the new line, so its width is
                // counted again there.
                for (var j = start; j < i; j++)
                    width += glyphs[j].Width;
                lastSpace = -1;
            }
            if (g.Kind == GlyphKind.Space)
                lastSpace = i;
            width += g.Width;
        }
        // Added even when empty, so a text that ends in a newline has an empty last line.
        lines.Add(MakeLine(glyphs, start, glyphs.Count));
    }

    /// <summary>A line over [start, end); its width leaves out trailing spaces.</summary>
    private static Line MakeLine(List<Glyph> glyphs, int start, int end)
    {
        // Trailing spaces stay in the line's range but not in its width, so they do not shift
        // centred or right-aligned text.
        var last = end;
        while (last > start && glyphs[last - 1].Kind == GlyphKind.Space)
            last--;
        var width = 0f;
        for (var i = start; i < last; i++)
            width += glyphs[i].Width;
        return new Line(start, end, width);
    }

    /// <summary>
    /// On false the caller takes the '&lt;' as an ordinary character and goes on with the one after
    /// it. Names are matched exactly, in lower case and without blanks.
    /// </summary>
    private static bool TryTag(string text, int open, out int end, out Tag tag)
    {
        tag = default;
        end = text.IndexOf('>', open + 1);
        if (end < 0)
            return false;
        var body = text.AsSpan(open + 1, end - open - 1);
        // Another '<' before the '>' means this one opens no tag: in "a < b <b>" the first is
        // shown as text and the second is still read as a tag.
        if (body.IndexOf('<') >= 0)
            return false;
        if (body.SequenceEqual("b"))
            tag = new Tag(TagKind.BoldOpen);
        else if (body.SequenceEqual("/b"))
            tag = new Tag(TagKind.BoldClose);
        else if (body.SequenceEqual("i") || body.SequenceEqual("/i"))
            tag = new Tag(TagKind.Italic);
        else if (body.SequenceEqual("/color"))
            tag = new Tag(TagKind.ColorClose);
        else if (body.StartsWith("color="))
        {
            if (!TryColor(Unquote(body[6..]), out var color))
                return false;
            tag = new Tag(TagKind.ColorOpen) { Color = color };
        }
        else if (body.StartsWith("sprite="))
        {
            // NumberStyles.None takes digits only, so the index is not negative; a sign, a blank
            // or a number too large for an int leaves the tag shown as written.
            if (!int.TryParse(Unquote(body[7..]), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                return false;
            tag = new Tag(TagKind.Sprite) { SpriteIndex = index };
        }
        else
            return false;
        return true;
    }

    /// <summary>
    /// Strips one pair of double quotes, so color="red" and color=red mean the same. A quote on one
    /// side only is kept.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (3 or 4 or 6 or 8))
                return false;
            // Channels start at 1, so a colour given without alpha is opaque.
            Span<float> channels = stackalloc float[4] { 1f, 1f, 1f, 1f };
            var digits = hex.Length is 3 or 4 ? 1 : 2;
            for (var i = 0; i < hex.Length / digits; i++)
            {
                if (!int.TryParse(hex.Slice(i * digits, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
                    return false;
                // Multiplying by 17 doubles a hex digit, as in the short form of HTML colours: F
                // becomes 255 and 8 becomes 136, the same as 88.
                channels[i] = digits == 1 ? v * 17 / 255f : v / 255f;
            }
            color = new Color(channels[0], channels[1], channels[2], channels[3]);
            return true;
        }
        var parsed = Color.white;
        // Whatever does not start with '#' is left to ColorUtility, and a name it rejects makes
        // the whole tag plain text.
        if (!ColorUtility.TryParseHtmlString(value.ToString(), ref parsed))
            return false;
        color = parsed;
        return true;
    }

    private enum GlyphKind
    {
        Char,
        Space,
        Sprite,
        Newline,
    }

    /// <summary>
    /// One character, sprite or newline that survived parsing. RawIndex is its place in the text
    /// with markup, which differs from its place in the glyph list once a tag has been removed.
    /// </summary>
    private readonly record struct Glyph(GlyphKind Kind, char Char, int RawIndex, Color Color, bool HasColor, bool Bold, int SpriteIndex, float Width);

    /// <summary>
    /// Start and End index the glyph list, with End exclusive.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width);

    private enum TagKind
    {
        BoldOpen,
        BoldClose,
        Italic,
        ColorOpen,
        ColorClose,
        Sprite,
    }

    private record struct Tag(TagKind Kind)
    {
        /// <summary>
        /// Filled in for an opening colour tag only, as SpriteIndex is for a sprite tag only.
        /// </summary>
        public Color Color;
        public int SpriteIndex;
    }
}
