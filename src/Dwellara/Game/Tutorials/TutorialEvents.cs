/*
 * Connects the message bus to the tutorial system for as long as this object lives. The
 * constructor makes every subscription, through WhilePlaying or Always, which wrap a typed handler
 * in the untyped one the bus takes. Both end in Subscribe, which also records how to undo the
 * subscription. Dispose runs those records.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Game.Events;
using Dwellara.Kernel.Messaging;
using Dwellara.UI.Frame;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// Hands the game's events to the tutorial system: the menu transitions, travels, decorations and promotions only
/// while a tutorial plays; menu closings, skill upgrades and money always, since they may start one.
/// </summary>
public sealed class TutorialEvents : IDisposable
{
    private readonly TutorialSystem _tutorialSystem;
    private readonly IMessageBus _messageBus;
    /// <summary>
    /// The event type is known only inside Subscribe, so each entry pairs the handler with a
    /// closure that remembers the type to unsubscribe from.
    /// </summary>
    private readonly List<(Action<IMessageBusEvent> Handler, Action<Action<IMessageBusEvent>> Unsubscribe)> _subscriptions = new();

    public TutorialEvents(TutorialSystem tutorialSystem, IMessageBus messageBus)
    {
        _tutorialSystem = tutorialSystem ?? throw new ArgumentNullException(nameof(tutorialSystem));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        WhilePlaying<MenuOpeningEvent>(e => _tutorialSystem.OnMenuOpening(e));
        WhilePlaying<MenuOpenEvent>(e => _tutorialSystem.OnMenuOpen(e));
        WhilePlaying<MenuClosingEvent>(e => _tutorialSystem.OnMenuClosing(e));
        Always<MenuClosedEvent>(e => _tutorialSystem.OnMenuClosed(e));
        Always<ResearchUpgradedEvent>(e => _tutorialSystem.OnResearchUpgraded(e));
        WhilePlaying<TravelStartedEvent>(e => _tutorialSystem.OnTravelStarted(e));
        WhilePlaying<TravelEndedEvent>(e => _tutorialSystem.OnTravelEnded(e));
        WhilePlaying<DecorationBoughtEvent>(e => _tutorialSystem.OnDecorationBought(e));
        WhilePlaying<DecorationPlacedEvent>(e => _tutorialSystem.OnDecorationPlaced(e));
        WhilePlaying<TierUpgradedEvent>(e => _tutorialSystem.OnJobPromoted(e));
        Always<CurrencyAddEvent>(e => _tutorialSystem.OnMoneyAdded(e));
    }

    /// <summary>
    /// Whether a tutorial plays is asked at each delivery, not at subscription. An event that comes
    /// while none plays is dropped, not kept for later.
    /// </summary>
    private void WhilePlaying<T>(Action<T> handler) where T : IMessageBusEvent =>
        Subscribe<T>(e =>
        {
            if (_tutorialSystem.Controller.IsPlayingAnyTutorial)
                handler(Typed<T>(e));
        });

    private void Always<T>(Action<T> handler) where T : IMessageBusEvent => Subscribe<T>(e => handler(Typed<T>(e)));

    private void Subscribe<T>(Action<IMessageBusEvent> handler) where T : IMessageBusEvent
    {
        _messageBus.Subscribe<T>(handler);
        // The very delegate given to the bus is stored, since a newly written lambda would not
        // equal it when unsubscribing.
        _subscriptions.Add((handler, h => _messageBus.UnSubscribe<T>(h)));
    }

    /// <summary>
    /// A null or wrongly typed event throws here instead of being skipped. Handlers made by
    /// WhilePlaying reach this check only while a tutorial plays.
    /// </summary>
    private static T Typed<T>(IMessageBusEvent e) where T : IMessageBusEvent =>
        e is T typed ? typed : throw new InvalidOperationException($"The bus delivered {e?.GetType().Name ?? "null"} to the {typeof(T).Name} handler.");

    /// <summary>The bus outlives the scene: the scene's tutorials stop listening with it.</summary>
    public void Dispose()
    {
        foreach (var (handler, unsubscribe) in _subscriptions)
            unsubscribe(handler);
        // Emptying the list makes a second Dispose do nothing.
        _subscriptions.Clear();
    }
}
