namespace Dwellara.Kernel.Utils;

/// <summary>A colour of four floats in 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a)
{
    public static Color white => new(1f, 1f, 1f, 1f);

    public static Color clear => new(0f, 0f, 0f, 0f);
}

/// <summary>A colour of four bytes.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a);
