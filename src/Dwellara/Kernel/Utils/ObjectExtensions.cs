/*
 * Compares the reference itself with null, ignoring any overloaded equality operator.
 */
namespace Dwellara.Kernel.Utils;

/// <summary>Object helpers.</summary>
public static class ObjectExtensions
{
    public static bool IsNull(this object? value)
    {
        return value is null;
    }
}
