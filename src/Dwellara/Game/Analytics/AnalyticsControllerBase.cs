using System;
using System.Globalization;
using Dwellara.Data.User;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Services.Analytics;

namespace Dwellara.Game.Analytics;

/// <summary>A listener that turns a few bus events into analytics records, with the account and save values they share.</summary>
public abstract class AnalyticsControllerBase
{
    protected AnalyticsControllerBase(IMessageBus messageBus, IAnalyticsProvider analytics, ServerTimeController serverTime, UserModel user,
        SlotSystem slotSystem)
    {
        MessageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        Analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        ServerTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        User = user ?? throw new ArgumentNullException(nameof(user));
        Slots = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
    }

    protected IMessageBus MessageBus { get; }
    protected IAnalyticsProvider Analytics { get; }
    protected ServerTimeController ServerTime { get; }
    protected UserModel User { get; }
    protected SlotSystem Slots { get; }

    /// <summary>When the account was created, in server seconds.</summary>
    public int AccountCreationTime => User.first_session;

    public long TimeSinceRegister => (long)ServerTime.GetServerTimestamp() - AccountCreationTime;

    public int CharacterIndex => Slots.GetCurrentSlotIndex();

    public string CharacterCategory => "Character_" + CharacterIndex.ToString(CultureInfo.InvariantCulture);

    public bool GameTimeValid => Slots.GeneralPersistentModel?.gameTimeAnalyticsValid ?? false;

    public float RegisterVersion => Slots.GeneralPersistentModel?.registerVersion ?? 0f;

    public void SubscribeToEvents() => SubscribeToEventsInternal();

    public void UnsubscribeToEvents() => UnsubscribeToEventsInternal();

    protected abstract void SubscribeToEventsInternal();

    protected abstract void UnsubscribeToEventsInternal();

    /// <summary>The in-game hours a real elapsed time (seconds) stands for.</summary>
    public static float GetGameTimeInHours(float elapsedTime) => elapsedTime / DwellaraConfigurationModel.secondsPerDay * 24f;

    /// <summary>The category with the register version (two decimals) when there is one: Career1.20.</summary>
    public string GetVersionedCategory(string category) =>
        RegisterVersion > 0f ? category + RegisterVersion.ToString("0.00", CultureInfo.InvariantCulture) : category;

    protected void SendDesign(string name, float? value, params string[] categories) =>
        Analytics.SendEvent(new DesignEvent(name, null, categories, value));

    /// <summary>
    /// A record with the real time since registering, then (when the save allows it) one with the in-game hours;
    /// either is skipped when its time is negative.
    /// </summary>
    protected void SendTimed(string name, string category, string action, float gameHours, bool withCharacter)
    {
        if (TimeSinceRegister >= 0)
            SendDesign(name, TimeSinceRegister, Categories(category, action, "Real_Time", withCharacter));
        if (GameTimeValid && gameHours >= 0f)
            SendDesign(name, gameHours, Categories(category, action, "Game_Time", withCharacter));
    }

    private string[] Categories(string category, string action, string time, bool withCharacter) =>
        withCharacter
            ? new[] { GetVersionedCategory(category), action, time, CharacterCategory }
            : new[] { GetVersionedCategory(category), action, time };

    protected float CurrentCharacterHours => GetGameTimeInHours(Slots.SlotPersistentModel?.elapsedTime ?? 0f);
}
