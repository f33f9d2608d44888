using System;

namespace Dwellara.Server;

public static class CallBaseExtensions
{
    /// <summary><see cref="CallBase.Call"/> with callbacks that receive the call as its own class.</summary>
    public static void Send<K>(this K call, Action<K>? onOk, Action<K>? onFail) where K : CallBase
    {
        ArgumentNullException.ThrowIfNull(call);
        call.Call(onOk is null ? null : c => onOk((K)c), onFail is null ? null : c => onFail((K)c));
    }
}
