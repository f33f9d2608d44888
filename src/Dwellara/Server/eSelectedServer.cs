namespace Dwellara.Server;

/// <summary>The game servers the settings name.</summary>
public enum eSelectedServer
{
    local = 0,
    development = 1,
    production = 2,
}
