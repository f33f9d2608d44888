/*
 * Gives widgets a fixed life cycle in which the public methods keep the order and the state, and
 * subclasses fill in the abstract hooks. The owner calls Initialize, then Tick as time passes,
 * then Dispose. One flag records whether events are attached, so repeated subscribing or
 * unsubscribing stays balanced.
 */
using Dwellara.Engine.Objects;

namespace Dwellara.UI.Widgets;

/// <summary>A widget its owner initialises, ticks and disposes.</summary>
public abstract class BaseWidget : Behaviour
{
    private bool _isSubscribedToEvents;

    public float TimeElapsed { get; private set; }

    public bool IsSubscribedToEvents => _isSubscribedToEvents;

    public void Initialize()
    {
        TimeElapsed = 0f;
        InitializeInternal();
        SubscribeToEvents();
    }

    public void SubscribeToEvents()
    {
        // Detaches first when already attached, so a second Initialize does not leave handlers
        // registered twice.
        if (_isSubscribedToEvents)
            UnSubscribeToEventsInternal();
        SubscribeToEventsInternal();
        _isSubscribedToEvents = true;
    }

    public void UnSubscribeToEvents()
    {
        if (!_isSubscribedToEvents)
            return;
        UnSubscribeToEventsInternal();
        _isSubscribedToEvents = false;
    }

    public virtual void Dispose()
    {
        // Runs while events are still attached, so it must leave intact whatever
        // UnSubscribeToEventsInternal needs.
        DisposeInternal();
        UnSubscribeToEvents();
    }

    public void Tick(float deltaTime)
    {
        // Added before the hook runs, so TickInternal sees a total that includes this step.
        TimeElapsed += deltaTime;
        TickInternal(deltaTime);
    }

    protected abstract void InitializeInternal();

    protected abstract void DisposeInternal();

    protected abstract void SubscribeToEventsInternal();

    protected abstract void UnSubscribeToEventsInternal();

    protected virtual void TickInternal(float deltaTime) { }
}
