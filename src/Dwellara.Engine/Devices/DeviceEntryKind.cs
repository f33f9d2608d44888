namespace Dwellara.Engine.Devices;

public enum DeviceEntryKind
{
    /// <summary>The game called the service.</summary>
    Call,

    /// <summary>The service answered the game.</summary>
    Callback,
}
