namespace Dwellara.Kernel.Utils;

/// <summary>A label whose text can be read: a plain or a rich-text label.</summary>
public interface ILabelText
{
    string text { get; }
}
