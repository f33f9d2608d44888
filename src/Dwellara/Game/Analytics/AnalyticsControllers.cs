/*
 * Turns game events into analytics records, with one listener class for each subject, from
 * retention to gacha offers. Each constructor builds its bus handlers and keeps them in fields;
 * the base class's SubscribeToEvents and UnsubscribeToEvents reach the overrides here, which hand
 * those same delegates to the message bus. When an event arrives, its handler builds the name and
 * categories and sends them through SendDesign, SendTimed or Analytics.SendEvent. Slot and version
 * values are read at that moment, so a record describes the slot that is current when the event
 * fires. The listeners keep no counts or other state between events.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Data.User;
using Dwellara.Engine.Logging;
using Dwellara.Game.Events;
using Dwellara.Game.Save;
using Dwellara.Home.Houses;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Services.Ads;
using Dwellara.Services.Analytics;

namespace Dwellara.Game.Analytics;

/// <summary>The days since registering, at every game start: DAY_3, DAY_7 and DAY_14 once reached.</summary>
public sealed class RetentionAnalyticsController : AnalyticsControllerBase
{
    /// <summary>
    /// Whole days since registering. The number also goes into the record's name, 3 giving DAY_3,
    /// so changing it starts a new name.
    /// </summary>
    public const int RETENTION_MILESTONE_1 = 3;
    public const int RETENTION_MILESTONE_2 = 7;
    public const int RETENTION_MILESTONE_3 = 14;

    private readonly ILog _log;
    /// <summary>
    /// Kept in a field so that UnSubscribe gets the very delegate Subscribe got; a lambda written
    /// anew in each method would be a different one.
    /// </summary>
    private readonly Action<IMessageBusEvent> _onGameStarted;

    public RetentionAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem, ILog log) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _onGameStarted = _ => OnGameStarted();
    }

    protected override void SubscribeToEventsInternal() => MessageBus.Subscribe<GameStartedEvent>(_onGameStarted);

    protected override void UnsubscribeToEventsInternal() => MessageBus.UnSubscribe<GameStartedEvent>(_onGameStarted);

    /// <summary>
    /// Nothing is remembered between starts, so a milestone once reached goes out again each time;
    /// MilestoneEvent carries the Id by which repeats can be told apart.
    /// </summary>
    private void OnGameStarted()
    {
        // Fractional days: 604800 seconds give 7.0, which sends DAY_3 and DAY_7. A creation time
        // ahead of the server clock gives a negative number, which is logged and sends nothing.
        var days = TimeSpan.FromSeconds(TimeSinceRegister).TotalDays;
        _log.Info("#Analytics# Days since register: " + days.ToString(CultureInfo.InvariantCulture));
        foreach (var milestone in new[] { RETENTION_MILESTONE_1, RETENTION_MILESTONE_2, RETENTION_MILESTONE_3 })
        {
            if (days >= milestone)
                Analytics.SendEvent(new MilestoneEvent("DAY", new[] { "Retention" }, milestone));
        }
    }
}

/// <summary>The videos watched in all, at every video start: 50, 100 and 500 once reached.</summary>
public sealed class VideoAnalyticsController : AnalyticsControllerBase
{
    /// <summary>
    /// The three counts must rise from first to third, because OnVideoStarted stops at the first
    /// one not reached.
    /// </summary>
    public const int WATCHED_VIDEOS_MILESTONE_1 = 50;
    public const int WATCHED_VIDEOS_MILESTONE_2 = 100;
    public const int WATCHED_VIDEOS_MILESTONE_3 = 500;

    private readonly ILog _log;
    private readonly Action<IMessageBusEvent> _onVideoStarted;

    public VideoAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem, ILog log) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // The bus hands over the general event type; the cast holds because this handler is
        // subscribed for VideoPlaybackStartedEvent only.
        _onVideoStarted = e => OnVideoStarted(((VideoPlaybackStartedEvent)e).videoCountTotal);
    }

    protected override void SubscribeToEventsInternal() => MessageBus.Subscribe<VideoPlaybackStartedEvent>(_onVideoStarted);

    protected override void UnsubscribeToEventsInternal() => MessageBus.UnSubscribe<VideoPlaybackStartedEvent>(_onVideoStarted);

    /// <summary>
    /// A total of 120 sends VIDEO_50 and VIDEO_100 and stops at 500; a total of 49 is only logged.
    /// The total comes with the event and is not counted here.
    /// </summary>
    private void OnVideoStarted(int total)
    {
        _log.Info("#Analytics# Total videos watched: " + total.ToString(CultureInfo.InvariantCulture));
        foreach (var milestone in new[] { WATCHED_VIDEOS_MILESTONE_1, WATCHED_VIDEOS_MILESTONE_2, WATCHED_VIDEOS_MILESTONE_3 })
        {
            if (total < milestone)
                return;
            Analytics.SendEvent(new MilestoneEvent("VIDEO", new[] { "Videos", "Watched", "Milestones" }, milestone));
        }
    }
}

/// <summary>The career chosen, and each promotion with its real and in-game time.</summary>
public sealed class CareerAnalyticsController : AnalyticsControllerBase
{
    private readonly Action<IMessageBusEvent> _onCareerSelected;
    private readonly Action<IMessageBusEvent> _onTierUpgraded;

    public CareerAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        // Carries no value. The category is worked out when the event fires: register version 1.2
        // gives Career1.20, version 0 gives plain Career.
        _onCareerSelected = e => SendDesign(((CareerSelectedEvent)e).AreaId, null, GetVersionedCategory("Career"), "Selected", CharacterCategory);
        // NewLevel is the index of the tier reached, so the step from tier 0 to tier 1 is sent as
        // JobLevel_1. SendTimed makes up to two records of it, Real_Time and Game_Time, the latter
        // with the current character's own hours.
        _onTierUpgraded = e => SendTimed("JobLevel_" + ((TierUpgradedEvent)e).NewLevel.ToString(CultureInfo.InvariantCulture), "Career",
            "Job_Unlocked", CurrentCharacterHours, withCharacter: true);
    }

    protected override void SubscribeToEventsInternal()
    {
        MessageBus.Subscribe<CareerSelectedEvent>(_onCareerSelected);
        MessageBus.Subscribe<TierUpgradedEvent>(_onTierUpgraded);
    }

    /// <summary>
    /// Has to mirror the subscriptions above: a handler left out here would go on sending after the
    /// listener is switched off.
    /// </summary>
    protected override void UnsubscribeToEventsInternal()
    {
        MessageBus.UnSubscribe<CareerSelectedEvent>(_onCareerSelected);
        MessageBus.UnSubscribe<TierUpgradedEvent>(_onTierUpgraded);
    }
}

/// <summary>Each character after the first, with the real time and the in-game time of all characters.</summary>
public sealed class CharacterAnalyticsController : AnalyticsControllerBase
{
    private readonly Action<IMessageBusEvent> _onCharacterCreated;

    public CharacterAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        _onCharacterCreated = _ =>
        {
            // Index 0 is the first character and sends nothing; index 1 is sent as Character_1.
            // The index comes from the current slot, so that slot must already be the new
            // character's when the event arrives. The name says which character it is, hence
            // withCharacter is false.
            if (CharacterIndex != 0)
                SendTimed(CharacterCategory, "Character", "Created", GetGameTimeInHours(Slots.GetTimeElapsedOfAllCharacters()), withCharacter: false);
        };
    }

    protected override void SubscribeToEventsInternal() => MessageBus.Subscribe<CharacterCreatedEvent>(_onCharacterCreated);

    protected override void UnsubscribeToEventsInternal() => MessageBus.UnSubscribe<CharacterCreatedEvent>(_onCharacterCreated);
}

/// <summary>Each house bought, with its real and in-game time.</summary>
public sealed class HouseAnalyticsController : AnalyticsControllerBase
{
    private readonly Action<IMessageBusEvent> _onHouseChanged;

    public HouseAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        // House index 2 gives the name House_2, with the character as the last category. The
        // in-game hours come from the current character's elapsed time and are 0 when no slot is
        // loaded.
        _onHouseChanged = e => SendTimed("House_" + ((HouseChangedEvent)e).HouseIndex.ToString(CultureInfo.InvariantCulture), "House", "Bought",
            CurrentCharacterHours, withCharacter: true);
    }

    protected override void SubscribeToEventsInternal() => MessageBus.Subscribe<HouseChangedEvent>(_onHouseChanged);

    protected override void UnsubscribeToEventsInternal() => MessageBus.UnSubscribe<HouseChangedEvent>(_onHouseChanged);
}

/// <summary>Each decoration bought.</summary>
public sealed class DecorationAnalyticsController : AnalyticsControllerBase
{
    private readonly Action<IMessageBusEvent> _onBought;

    public DecorationAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        // The decoration id itself is the record's name; the record has no value and does not say
        // which character bought it.
        _onBought = e => SendDesign(((DecorationBoughtEvent)e).DecorationId, null, GetVersionedCategory("Decoration"), "Bought");
    }

    protected override void SubscribeToEventsInternal() => MessageBus.Subscribe<DecorationBoughtEvent>(_onBought);

    protected override void UnsubscribeToEventsInternal() => MessageBus.UnSubscribe<DecorationBoughtEvent>(_onBought);
}

/// <summary>Each item of a bought shopping cart, in order.</summary>
public sealed class CustomizationAnalyticsController : AnalyticsControllerBase
{
    private readonly Action<IMessageBusEvent> _onBought;

    public CustomizationAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        _onBought = e =>
        {
            // A cart without a list counts as empty and sends nothing. An id that stands twice in
            // the cart gives two records.
            foreach (var id in ((ShoppingCartBoughtEvent)e).DecorationIds ?? Array.Empty<string>())
                SendDesign(id, null, GetVersionedCategory("Customization"), "Bought");
        };
    }

    protected override void SubscribeToEventsInternal() => MessageBus.Subscribe<ShoppingCartBoughtEvent>(_onBought);

    protected override void UnsubscribeToEventsInternal() => MessageBus.UnSubscribe<ShoppingCartBoughtEvent>(_onBought);
}

/// <summary>The push-permission popup: shown, accepted, declined.</summary>
public sealed class TokenRequestAnalyticsController : AnalyticsControllerBase
{
    private readonly Action<IMessageBusEvent> _onShown;
    private readonly Action<IMessageBusEvent> _onAccepted;
    private readonly Action<IMessageBusEvent> _onDeclined;

    public TokenRequestAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        // The three popup records share the category TOKEN and differ only in name. No register
        // version is added, so the figures of different versions fall under one category.
        _onShown = _ => SendDesign("POPUP_SHOW", null, "TOKEN");
        _onAccepted = _ => SendDesign("POPUP_YES", null, "TOKEN");
        _onDeclined = _ => SendDesign("POPUP_NO", null, "TOKEN");
    }

    protected override void SubscribeToEventsInternal()
    {
        MessageBus.Subscribe<TokenRequestShownEvent>(_onShown);
        MessageBus.Subscribe<TokenRequestAcceptedEvent>(_onAccepted);
        MessageBus.Subscribe<TokenRequestDeclinedEvent>(_onDeclined);
    }

    protected override void UnsubscribeToEventsInternal()
    {
        MessageBus.UnSubscribe<TokenRequestShownEvent>(_onShown);
        MessageBus.UnSubscribe<TokenRequestAcceptedEvent>(_onAccepted);
        MessageBus.UnSubscribe<TokenRequestDeclinedEvent>(_onDeclined);
    }
}

/// <summary>Each gem spending: the resource record, then a record per element bought (or one for the spending itself).</summary>
public sealed class SpendGemsAnalyticsController : AnalyticsControllerBase
{
    /// <summary>
    /// Plays three parts in OnSpent: an argument of the resource record, the name of the design
    /// record when no elements are listed, and the last category when there are some. A new value
    /// changes all three.
    /// </summary>
    public const string SpentGems = "Spent_Gems";

    private readonly Action<IMessageBusEvent> _onSpent;

    public SpendGemsAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        _onSpent = e => OnSpent((GemsSpentEvent)e);
    }

    protected override void SubscribeToEventsInternal() => MessageBus.Subscribe<GemsSpentEvent>(_onSpent);

    protected override void UnsubscribeToEventsInternal() => MessageBus.UnSubscribe<GemsSpentEvent>(_onSpent);

    /// <summary>
    /// A spending with two elements gives three records, one resource record and two design
    /// records; a spending without elements gives two.
    /// </summary>
    private void OnSpent(GemsSpentEvent spent)
    {
        // Sent first and in every case. The amount goes into this record alone, so gem totals have
        // to be taken from here and not from the design records below.
        Analytics.SendEvent(new ResourceEvent(ResourceEvent.EType.Substraction, spent.Context, SpentGems, spent.Amount, "gems"));
        // A missing list and an empty one are treated alike.
        var elements = spent.ElementsBought ?? Array.Empty<string>();
        if (elements.Length == 0)
        {
            Analytics.SendEvent(new DesignEvent(SpentGems, new Dictionary<string, string>(), new[] { spent.Context }));
            return;
        }
        // The element is the name here and the spending moves into the categories, the reverse of
        // the record for a spending without elements.
        foreach (var element in elements)
            Analytics.SendEvent(new DesignEvent(element, new Dictionary<string, string>(), new[] { spent.Context, SpentGems }));
    }
}

/// <summary>Each gacha offer opened.</summary>
public sealed class GachaAnalyticsController : AnalyticsControllerBase
{
    private readonly Action<IMessageBusEvent> _onOpen;

    public GachaAnalyticsController(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem) : base(messageBus, analytics, serverTime, user, slotSystem)
    {
        // The offer id is the record's name, so the openings of one offer gather under it, split
        // by register version through the category.
        _onOpen = e => SendDesign(((GachaOfferOpenEvent)e).OfferId, null, GetVersionedCategory("Gacha_Offer"), "Open");
    }

    protected override void SubscribeToEventsInternal() => MessageBus.Subscribe<GachaOfferOpenEvent>(_onOpen);

    protected override void UnsubscribeToEventsInternal() => MessageBus.UnSubscribe<GachaOfferOpenEvent>(_onOpen);
}
