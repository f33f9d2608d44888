namespace Dwellara.Engine.Devices;

/// <summary>How the player closed a modal: the button pressed and how long the modal had been open.</summary>
public sealed record StandInAnswer(string ButtonId, float SecondsOpen);
