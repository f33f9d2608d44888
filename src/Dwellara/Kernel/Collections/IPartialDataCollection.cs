using System.Collections.Generic;

namespace Dwellara.Kernel.Collections;

/// <summary>A collection that knows whether each element's data is partial or complete.</summary>
public interface IPartialDataCollection<T> : IEnumerable<T>
{
    bool IsComplete(T element);

    bool IsPartial(T element);

    void SetAsPartial(T element);

    void SetAsComplete(T element);
}
