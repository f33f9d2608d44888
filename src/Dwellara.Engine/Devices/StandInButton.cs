namespace Dwellara.Engine.Devices;

/// <summary>A button of a stand-in modal; it cannot be pressed before <see cref="EnabledAfterSeconds"/> have passed.</summary>
public sealed record StandInButton(string Id, string Label, float EnabledAfterSeconds = 0f);
