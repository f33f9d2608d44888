namespace Dwellara.Engine.Gui;

/// <summary>A size rule for one layout entry (made by the <see cref="GUILayout"/> option functions).</summary>
public sealed class GUILayoutOption
{
    internal GUILayoutOption(Kind kind, float value)
    {
        OptionKind = kind;
        Value = value;
    }

    internal Kind OptionKind { get; }

    internal float Value { get; }

    internal enum Kind
    {
        FixedWidth,
        FixedHeight,
        MinWidth,
        MaxWidth,
        MinHeight,
        MaxHeight,
        StretchWidth,
        StretchHeight,
    }
}
