using System.Collections.Generic;

namespace Dwellara.Server;

/// <summary>The process-wide record of calls that a debug view may fill.</summary>
public sealed class ServerCallDebugModel
{
    private static ServerCallDebugModel? _instance;

    private ServerCallDebugModel()
    {
    }

    /// <summary>Made on first read.</summary>
    public static ServerCallDebugModel instance => _instance ??= new ServerCallDebugModel();

    /// <summary>Entries in the order they were added.</summary>
    public List<ServerCallDebugEntry> calls { get; } = new();

    public void Clear() => calls.Clear();
}
