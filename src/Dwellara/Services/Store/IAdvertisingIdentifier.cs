namespace Dwellara.Services.Store;

/// <summary>The advertising identifier the game sends to its server.</summary>
public interface IAdvertisingIdentifier
{
    /// <summary>The platform's advertising identifier; the device model when tracking is limited, the id is empty or reading it fails.</summary>
    string GetIDFA();
}
