namespace Dwellara.Server.Seams;

/// <summary>The game settings a call reads: the application version sent with every request.</summary>
public interface ICallGameSettings
{
    float APP_VERSION { get; }
}
