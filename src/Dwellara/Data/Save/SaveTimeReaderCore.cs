using System;
using Dwellara.Server;

namespace Dwellara.Data.Save;

/// <summary>The save library's clock: the server clock in whole seconds.</summary>
public sealed class SaveTimeReaderCore : ISaveTimeReader
{
    private readonly ServerTimeController _serverTime;

    public SaveTimeReaderCore(ServerTimeController serverTime)
    {
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
    }

    public int GetCurrentTimestamp() => _serverTime.GetServerTimestamp();
}
