/*
 * Lets a caller check a condition, have a failure reported and still branch on the result, which
 * is the condition itself and not whether a report was made. Overloads are chosen by the static
 * types of the arguments, so ints held in object variables reach the object form.
 */
namespace Dwellara.Kernel.Utils;

/// <summary>
/// Run-time checks. Each returns whether its condition holds, whatever the mode; a failure (the condition false under
/// <see cref="EErrorMode.OnFalse"/>, true under <see cref="EErrorMode.OnTrue"/>) is reported, never thrown.
/// </summary>
public interface IAssertionSystem
{
    /// <summary>
    /// Takes pairs that fit no typed overload, such as two bools, which are boxed.
    /// </summary>
    bool IsEqual(object? expected, object? received, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);

    bool IsEqual(int expected, int received, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);

    /// <summary>
    /// An int paired with a float binds here; widening can round ints beyond 16,777,216.
    /// </summary>
    bool IsEqual(float expected, float received, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);

    bool IsEqual(string? expected, string? received, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);

    /// <summary>
    /// The condition is the inequality, so 3 and 4 return true, which OnTrue reports.
    /// </summary>
    bool IsNotEqual(object? expected, object? received, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);

    bool IsNotEqual(int expected, int received, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);

    bool IsNotEqual(float expected, float received, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);

    bool IsNotEqual(string? expected, string? received, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);

    bool IsTrue(bool value, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);

    bool IsFalse(bool value, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse);
}
