using System;

namespace Dwellara.Kernel.Collections;

/// <summary>A collection was given an item it already holds.</summary>
public sealed class DuplicateItemException : Exception
{
    public DuplicateItemException(string message) : base(message)
    {
    }
}
