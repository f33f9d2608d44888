/*
 * Owns the analytics listeners from creation to disposal. Initialize has the container build one
 * of each listed type and subscribes them to the bus; Dispose unsubscribes and drops them, after
 * which Initialize can run again. Two flags make repeated calls harmless.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Analytics;

/// <summary>The game's analytics listeners, made through the container and subscribed to the bus together.</summary>
public sealed class DwellaraAnalytics
{
    /// <summary>
    /// A new listener has to be added here to run. The types must derive from
    /// AnalyticsControllerBase, or the cast in Initialize throws.
    /// </summary>
    private static readonly Type[] ControllerTypes =
    {
        typeof(RetentionAnalyticsController), typeof(VideoAnalyticsController), typeof(CareerAnalyticsController),
        typeof(CharacterAnalyticsController), typeof(HouseAnalyticsController), typeof(DecorationAnalyticsController),
        typeof(CustomizationAnalyticsController), typeof(TokenRequestAnalyticsController), typeof(SpendGemsAnalyticsController),
        typeof(GachaAnalyticsController),
    };

    private readonly IContainer _container;
    private List<AnalyticsControllerBase> _controllers = new();
    private bool _subscribedToEvents;
    private bool _isInitialized;

    public DwellaraAnalytics(IContainer container) => _container = container ?? throw new ArgumentNullException(nameof(container));

    /// <summary>
    /// Hands out the live list, which Dispose empties.
    /// </summary>
    public IReadOnlyList<AnalyticsControllerBase> Controllers => _controllers;

    public bool IsInitialized => _isInitialized;

    public void Initialize()
    {
        if (_isInitialized)
            return;
        _controllers = new List<AnalyticsControllerBase>();
        foreach (var type in ControllerTypes)
            _controllers.Add((AnalyticsControllerBase)_container.Instantiate(type));
        SubscribeToEvents();
        // Set last, so a listener that cannot be built leaves it false and a later call starts
        // with a fresh list.
        _isInitialized = true;
    }

    public void SubscribeToEvents()
    {
        // Unsubscribing first keeps a second call from registering the handlers twice.
        if (_subscribedToEvents)
            UnsubscribeToEvents();
        foreach (var controller in _controllers)
            controller.SubscribeToEvents();
        _subscribedToEvents = true;
    }

    public void UnsubscribeToEvents()
    {
        if (!_subscribedToEvents)
            return;
        foreach (var controller in _controllers)
            controller.UnsubscribeToEvents();
        _subscribedToEvents = false;
    }

    public void Dispose()
    {
        if (!_isInitialized)
            return;
        // Must precede Clear, since unsubscribing walks the list.
        UnsubscribeToEvents();
        _controllers.Clear();
        _isInitialized = false;
    }
}
