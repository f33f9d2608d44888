using Dwellara.Kernel.Messaging;

namespace Dwellara.Server.Assets;

/// <summary>The scene is being left: bundle uses taken with <see cref="CleanType.ON_EXIT_SCENE"/> are released.</summary>
public readonly record struct ExitSceneEvent : IMessageBusEvent;
