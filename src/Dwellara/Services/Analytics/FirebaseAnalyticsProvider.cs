using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Globalization;
using Dwellara.Kernel.Utils;
using Dwellara.Services.Analytics.Clients;

namespace Dwellara.Services.Analytics;

/// <summary>
/// Maps allow-listed design events to the mobile analytics service and keeps the user id as a crash-report key.
/// The front gives it no events.
/// </summary>
public sealed class FirebaseAnalyticsProvider : IAnalyticsProvider
{
    public const string EVENT_PARAM_NAME_FORMAT = "param_{0}";
    public const string USER_ID_KEY = "UserId";
    public const string ValueParameter = "value";

    /// <summary>The event names the service may receive, in the order they are matched.</summary>
    public static readonly IReadOnlyList<string> AVAILABLE_METRICS_TO_SEND = new[]
    {
        "Progress", "SpendHC", "SHOP", "ShowAd", "Event", "Season", "Quests", "GainHC",
    };

    private readonly IMobileAnalyticsClient _client;
    private readonly ICultureProvider _culture;

    public FirebaseAnalyticsProvider(IMobileAnalyticsClient client, ICultureProvider culture)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _culture = culture ?? throw new ArgumentNullException(nameof(culture));
    }

    public bool IsInitialized { get; set; }

    public void Initialize() => IsInitialized = true;

    public void SetUserId(string userId) => _client.SetCustomKey(USER_ID_KEY, userId);

    public void SetCurrencyCode(string currencyCode)
    {
    }

    public void Resume()
    {
    }

    public void Pause()
    {
    }

    public bool SendEventToAppsflyer(IEvent? analyticsEvent) => false;

    /// <returns>False when not initialised or when a design event is not allow-listed; true otherwise.</returns>
    public bool SendEvent(IEvent? analyticsEvent)
    {
        if (!IsInitialized)
        {
            return false;
        }
        if (analyticsEvent is DesignEvent design)
        {
            return SendDesign(design);
        }
        return true;
    }

    /// <summary>The allow-listed name matching the event's name, else its first category, else the name itself.</summary>
    /// <param name="skipFirstCategory">True when the first category became the name.</param>
    public static string GenerateDesignEventName(DesignEvent design, out bool skipFirstCategory)
    {
        ArgumentNullException.ThrowIfNull(design);
        skipFirstCategory = false;
        foreach (string metric in AVAILABLE_METRICS_TO_SEND)
        {
            if (metric == design.Name)
            {
                return metric;
            }
        }
        if (design.Categories is { Count: > 0 } categories)
        {
            foreach (string metric in AVAILABLE_METRICS_TO_SEND)
            {
                if (metric == categories[0])
                {
                    skipFirstCategory = true;
                    return metric;
                }
            }
        }
        return design.Name ?? "";
    }

    /// <summary>At least one category, and the event name or the first category is allow-listed.</summary>
    public static bool IsAnalyticAvailable(DesignEvent design, string eventName)
    {
        ArgumentNullException.ThrowIfNull(design);
        if (design.Categories is not { Count: > 0 } categories)
        {
            return false;
        }
        foreach (string metric in AVAILABLE_METRICS_TO_SEND)
        {
            if (metric == eventName || metric == categories[0])
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>"param_1", "param_2" … for the categories (less the first when it is the name) and the name, then "value".</summary>
    public List<KeyValuePair<string, object>> GenerateDesignParameters(DesignEvent design, bool skipFirstCategory)
    {
        ArgumentNullException.ThrowIfNull(design);
        var parameters = new List<KeyValuePair<string, object>>();
        int number = 1;
        if (design.Categories is { } categories)
        {
            for (int i = skipFirstCategory ? 1 : 0; i < categories.Count; i++)
            {
                parameters.Add(Parameter(number++, categories[i]));
            }
        }
        if (!string.IsNullOrEmpty(design.Name))
        {
            parameters.Add(Parameter(number, design.Name));
        }
        if (design.Value is { } value && value >= 0 && float.IsFinite(value))
        {
            parameters.Add(new KeyValuePair<string, object>(ValueParameter, (long)Math.Round((double)value, MidpointRounding.ToEven)));
        }
        return parameters;
    }

    private bool SendDesign(DesignEvent design)
    {
        string name = GenerateDesignEventName(design, out bool skipFirstCategory);
        if (!IsAnalyticAvailable(design, name))
        {
            return false;
        }
        List<KeyValuePair<string, object>> parameters = GenerateDesignParameters(design, skipFirstCategory);
        try
        {
            _client.LogEvent(name, parameters);
        }
        catch (Exception ex)
        {
            Debug.LogError("ERROR Firebase sending design event: " + ex.Message);
        }
        return true;
    }

    private KeyValuePair<string, object> Parameter(int number, string? text)
    {
        string key = string.Format(CultureInfo.InvariantCulture, EVENT_PARAM_NAME_FORMAT, number);
        text ??= "";
        // A number in the device's format goes as a whole number, halves to the even neighbour.
        if (decimal.TryParse(text, NumberStyles.Number, _culture.CurrentCulture, out decimal parsed))
        {
            decimal rounded = Math.Round(parsed, MidpointRounding.ToEven);
            if (rounded >= long.MinValue && rounded <= long.MaxValue)
            {
                return new KeyValuePair<string, object>(key, (long)rounded);
            }
        }
        return new KeyValuePair<string, object>(key, text);
    }
}
