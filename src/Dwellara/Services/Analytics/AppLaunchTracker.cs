/*
 * Reports a launch to analytics after login, with a stored date text deciding how much goes out.
 * Run sends the user id through the front on every call, then compares today's date text with the
 * one kept in preferences and stops there if they match. Otherwise the two daily events go
 * straight to their own providers, past the front, and the date is stored last. Login has to come
 * first, because the user id and the resource amounts are read at the time of the call.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Time;

namespace Dwellara.Services.Analytics;

/// <summary>
/// What the app-launch task does after login: reports the user id, and on the first launch of each day the
/// processor architecture to game analytics and the player's resources to attribution.
/// </summary>
public sealed class AppLaunchTracker
{
    /// <summary>The date text of the last day the first-launch events went out.</summary>
    public const string FirstSessionSendKey = "af_first_session_send";

    public const string SessionEventName = "SESSION";
    public const string CpuCategory = "CPU";

    private readonly IAnalyticsProvider _front;
    private readonly IGameStaticModel _gameStaticModel;
    private readonly UserController _userController;
    private readonly AppsFlyerAnalyticsProvider _appsFlyer;
    private readonly GameAnalyticsProvider _gameAnalytics;
    private readonly IPreferences _preferences;
    private readonly IWallClock _clock;
    private readonly ICultureProvider _culture;
    private readonly IApplication _application;
    private readonly ILog _log;

    public AppLaunchTracker(
        IAnalyticsProvider front,
        IGameStaticModel gameStaticModel,
        UserController userController,
        AppsFlyerAnalyticsProvider appsFlyer,
        GameAnalyticsProvider gameAnalytics,
        IPreferences preferences,
        IWallClock clock,
        ICultureProvider culture,
        IApplication application,
        ILog log)
    {
        _front = front ?? throw new ArgumentNullException(nameof(front));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _userController = userController ?? throw new ArgumentNullException(nameof(userController));
        _appsFlyer = appsFlyer ?? throw new ArgumentNullException(nameof(appsFlyer));
        _gameAnalytics = gameAnalytics ?? throw new ArgumentNullException(nameof(gameAnalytics));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _culture = culture ?? throw new ArgumentNullException(nameof(culture));
        _application = application ?? throw new ArgumentNullException(nameof(application));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The task's start; the task completes after it whatever was sent.</summary>
    /// <returns>Whether the first-launch-of-the-day events were sent (even if analytics are off).</returns>
    public bool Run()
    {
        _front.SetUserId(_gameStaticModel.LocalUserId);
        // The text follows the current culture, so a change of culture during the day gives a
        // different text and the day counts as new.
        string today = _clock.Today.Date.ToString(_culture.CurrentCulture);
        // A missing key reads as "", which no date text equals, so a first launch goes on to send.
        if (_preferences.GetString(FirstSessionSendKey, "") == today)
        {
            return false;
        }
        SendArchitectureToGA();
        // Sent past the front, which hands a design event to attribution when its name is "AWAKE"
        // and would leave this one with game analytics.
        _appsFlyer.SendEvent(new DesignEvent(SessionEventName, ResourceAmounts(), null, 0));
        // The day is marked after both sends: if one throws, it stays unmarked and the next launch
        // tries again. A failed write is logged and Run still returns true.
        try
        {
            _preferences.SetString(FirstSessionSendKey, today);
        }
        catch (PreferenceWriteException ex)
        {
            _log.Warning("#Analytics# The first launch of the day could not be stored, so it is reported again next launch: " + ex.Message);
        }
        return true;
    }

    private void SendArchitectureToGA()
    {
        string name = _application.Is64BitProcess ? "64Bits" : "32Bits";
        _gameAnalytics.SendEvent(new DesignEvent(name, null, new List<string> { CpuCategory }, null));
    }

    private Dictionary<string, string> ResourceAmounts()
    {
        var amounts = new Dictionary<string, string>();
        foreach (string id in _gameStaticModel.Resources)
        {
            // Assigning by key lets a repeated id overwrite its entry, where Add would throw.
            amounts[id] = _userController.GetResourceAmount(id).ToString(CultureInfo.InvariantCulture);
        }
        return amounts;
    }
}
