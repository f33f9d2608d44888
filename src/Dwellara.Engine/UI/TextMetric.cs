namespace Dwellara.Engine.UI;

/// <summary>The one source of text sizes for layout and drawing, so a headless run measures what the window draws.</summary>
public interface ITextMetric
{
    /// <summary>The advance of one character at a font size.</summary>
    float CharacterWidth(char c, float fontSize);

    /// <summary>The advance of one character in the regular or the bold face; the same for both unless overridden.</summary>
    float CharacterWidth(char c, float fontSize, bool bold) => CharacterWidth(c, fontSize);

    /// <summary>The advance of an inline sprite.</summary>
    float SpriteWidth(float fontSize);

    /// <summary>The distance between two baselines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A monospace metric: each glyph 0.55 × size, an inline sprite 1.0 × size, a line 1.2 × size.</summary>
public sealed class FixedTextMetric : ITextMetric
{
    public const float GlyphFactor = 0.55f;
    public const float SpriteFactor = 1f;
    public const float LineFactor = 1.2f;

    public static readonly FixedTextMetric Instance = new();

    public float CharacterWidth(char c, float fontSize) => GlyphFactor * fontSize;

    public float SpriteWidth(float fontSize) => SpriteFactor * fontSize;

    public float LineHeight(float fontSize) => LineFactor * fontSize;
}
