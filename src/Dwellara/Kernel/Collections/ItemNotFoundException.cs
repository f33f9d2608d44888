using System;

namespace Dwellara.Kernel.Collections;

/// <summary>A collection was asked about an item it does not hold.</summary>
public sealed class ItemNotFoundException : Exception
{
    public ItemNotFoundException(string message) : base(message)
    {
    }
}
