using System;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>One view type of a <see cref="PooledByTypeController"/> and the pool that serves it.</summary>
public sealed class PoolByTypeNode : IDisposable
{
    /// <summary>The view type's name, matched exactly.</summary>
    public string Type = "";

    public GenericPooledController? Pool;

    /// <summary>Disposes the pool when one is set.</summary>
    public void Dispose()
    {
        if (Pool.IsAlive())
            Pool!.Dispose();
    }
}
