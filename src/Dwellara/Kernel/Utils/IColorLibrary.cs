/*
 * Resolves a string key to a Color for its callers.
 */
using Dwellara.Engine.Mathematics;

namespace Dwellara.Kernel.Utils;

/// <summary>Colours by name.</summary>
public interface IColorLibrary
{
    Color GetAssociatedColor(string key);
}
