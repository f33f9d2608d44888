using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Save;

/// <summary>The boot load found no readable copy of the save the server holds; <see cref="TaskLoadSave.Retry"/> loads again.</summary>
public readonly record struct SaveLoadErrorEvent(string error) : IMessageBusEvent;
