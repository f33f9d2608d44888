using System;

namespace Dwellara.Game.VideoCurrency;

/// <summary>Runs one callback when the character's walk is over.</summary>
public sealed class CharacterMovementEventListener : IVisitorMovementListener
{
    public Action? callback;

    public void OnNavigationCompleted() => callback?.Invoke();
}

/// <summary>Runs one action when the character's interaction has played out; other animation events are ignored.</summary>
public sealed class CharacterAnimationEventListener : IVisitorAnimationListener
{
    public Action? onInteractionEnded;

    public void OnAnimationEvent(string eventName)
    {
        if (eventName == IVisitorCharacter.InteractionEndedEvent)
            onInteractionEnded?.Invoke();
    }
}
