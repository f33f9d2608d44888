namespace Dwellara.Engine.Devices;

/// <summary>One named argument of a journal entry.</summary>
public readonly record struct DeviceArg(string Name, object? Value);
