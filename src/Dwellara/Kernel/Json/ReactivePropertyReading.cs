using System;
using R3;

namespace Dwellara.Kernel.Json;

/// <summary>Where the observable converters put a value read: into the member's observable in place, or a new one.</summary>
internal static class ReactivePropertyReading
{
    /// <summary>
    /// Sets the value on the observable already in the member (its subscribers see the change); without one, makes an
    /// observable of the member's type holding it.
    /// </summary>
    public static ReactiveProperty<T> Assign<T>(Type objectType, object? existingValue, T value)
    {
        if (existingValue is ReactiveProperty<T> existing)
        {
            existing.Value = value;
            return existing;
        }

        if (objectType == typeof(ReactiveProperty<T>))
            return new ReactiveProperty<T>(value);

        var made = (ReactiveProperty<T>)Activator.CreateInstance(objectType)!;
        made.Value = value;
        return made;
    }
}
