using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Objects;

/// <summary>Per-thread reusable lists for re-entrant engine walks; steady frames allocate nothing.</summary>
internal static class ListPool<T>
{
    [ThreadStatic] private static Stack<List<T>>? t_free;

    public static List<T> Rent()
    {
        var free = t_free ??= new Stack<List<T>>();
        return free.Count > 0 ? free.Pop() : new List<T>(16);
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (t_free ??= new Stack<List<T>>()).Push(list);
    }
}
