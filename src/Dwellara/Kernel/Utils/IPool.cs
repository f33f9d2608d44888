using System;

namespace Dwellara.Kernel.Utils;

/// <summary>A pool of components: <see cref="Spawn"/> hands one out, <see cref="Despawn"/> takes it back.</summary>
public interface IPool<T> : IDisposable
{
    T Spawn();

    void Despawn(T element);
}
