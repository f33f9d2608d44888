namespace Dwellara.Data.Models;

/// <summary>A picture made into a sprite over its whole area, pivot at the centre.</summary>
public interface IVariableImage
{
    int Width { get; }
    int Height { get; }
}
