using System.Collections.Generic;

namespace Dwellara.Kernel.Collections;

/// <summary>A collection whose elements expire a fixed time after their last update.</summary>
public interface IExpirableCollection<T> : IEnumerable<T>
{
    bool IsExpired(T element);

    float LastUpdateTime(T element);

    void SetAsUpdated(T element);

    int CalculateTimeToExpire(T element);
}
