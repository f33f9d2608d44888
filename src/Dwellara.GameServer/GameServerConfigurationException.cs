using System;

namespace Dwellara.GameServer;

/// <summary>The server cannot start with its settings or content (a missing folder, a bad value, unreadable game data).</summary>
public sealed class GameServerConfigurationException : Exception
{
    public GameServerConfigurationException(string message)
        : base(message)
    {
    }

    public GameServerConfigurationException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
