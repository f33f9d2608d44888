/*
 * Turns analytics records into calls on the game-analytics client. Initialize has to come first:
 * it starts the client and then rewrites the client's currency list, using the same letter filter
 * that resource events go through later, so both sides use the same ids. SendEvent is the one
 * entry for records: it checks the switch, then picks a private sender or name builder by the
 * record's class. The public static helpers hold no state; they build the names and enum values
 * that the senders pass on.
 */
using System;
using System.Collections.Generic;
using System.Text;
using Dwellara.Kernel.Utils;
using Dwellara.Services.Analytics.Clients;

namespace Dwellara.Services.Analytics;

/// <summary>Maps design, business, resource, error and video-ad records to the game-analytics service.</summary>
public sealed class GameAnalyticsProvider : IAnalyticsProvider
{
    /// <summary>Longer error messages are cut to <see cref="MaxErrorMessageLength"/> - 1 characters.</summary>
    public const int MaxErrorMessageLength = 8192;

    /// <summary>
    /// Takes the zone's place in the names of Available, NoVideos and MaxVideos ads, whatever zone
    /// the record carries.
    /// </summary>
    public const string StatisticsZone = "Statistics";

    /// <summary>
    /// Read again on each SendEvent, so a switch changed at run time counts from the next record
    /// on.
    /// </summary>
    private readonly AnalyticsSwitches _analyticsSettings;
    private readonly IGameAnalyticsClient _client;

    public GameAnalyticsProvider(AnalyticsSwitches analyticsSettings, IGameAnalyticsClient client)
    {
        _analyticsSettings = analyticsSettings ?? throw new ArgumentNullException(nameof(analyticsSettings));
        _client = client ?? throw new ArgumentNullException(nameof(client));
    }

    /// <summary>Initialises the client, then mends every resource currency that is not ASCII letters alone.</summary>
    public void Initialize()
    {
        // The client is started before its currency list is read; the entries are then replaced by
        // index in the list it returned.
        _client.Initialize();
        IList<string> currencies = _client.ResourceCurrencies;
        for (int i = 0; i < currencies.Count; i++)
        {
            // A null entry is checked as an empty string, which passes, so it is left in the list
            // as it was.
            string entry = currencies[i] ?? "";
            if (!IsValidResourceId(entry))
            {
                Debug.Log("Resource " + entry + " has no valid format for GA. Generating a valid name.");
                currencies[i] = GenerateValidResourceId(entry);
            }
        }
    }

    public void SetUserId(string userId)
    {
    }

    /// <summary>
    /// The first custom dimension, which the client attaches to the events that follow. It is set with analytics off
    /// too: it sends nothing by itself, and the events that would carry it are not sent.
    /// </summary>
    public void SetCustomDimension01(string dimension)
    {
        ArgumentNullException.ThrowIfNull(dimension);
        _client.SetCustomDimension01(dimension);
    }

    public void SetCurrencyCode(string currencyCode)
    {
    }

    public void Resume()
    {
    }

    /// <summary>
    /// The result is true on every returning path, also when analytics are off or the record is
    /// null, so callers can't learn from it whether something was sent.
    /// </summary>
    public bool SendEvent(IEvent? analyticsEvent)
    {
        if (!_analyticsSettings.areAnalyticsEnabled || analyticsEvent is null)
        {
            return true;
        }
        // A record whose class has no case here, such as LoginEvent or RateEvent, matches nothing
        // and is dropped quietly.
        switch (analyticsEvent)
        {
            case DesignEvent design:
                SendDesign(design);
                break;
            case BusinessEvent business:
                SendBusiness(business);
                break;
            case ResourceEvent resource:
                SendResource(resource);
                break;
            case ErrorEvent error:
                SendError(error);
                break;
            case VideoAdEvent video:
                // The client gets no separate fields for an ad: action, provider and zone all
                // travel inside the event name.
                _client.NewDesignEvent(GenerateVideoEventName(video));
                break;
        }
        return true;
    }

    /// <summary>Each category followed by ":", then the name: categories A, B and name C give "A:B:C".</summary>
    public static string GenerateDesignEventName(DesignEvent design)
    {
        ArgumentNullException.ThrowIfNull(design);
        var name = new StringBuilder();
        // With null or empty categories the result is the bare name, with no leading colon.
        if (design.Categories is { } categories)
        {
            foreach (string category in categories)
            {
                name.Append(category).Append(':');
            }
        }
        return name.Append(design.Name).ToString();
    }

    /// <summary>"Saw:P:VIP:VIDEO", "Printed:UPGRADE:VIDEO", "NoVideos:Statistics:VIDEO".</summary>
    public static string GenerateVideoEventName(VideoAdEvent video)
    {
        ArgumentNullException.ThrowIfNull(video);
        var name = new StringBuilder(video.action.ToString());
        // The provider is part of the name for Saw alone. A null provider appends nothing but its
        // colon stays: "Saw::VIP:VIDEO".
        if (video.action == VideoAdEvent.VIDEO_AD_EVENT_ACTION.Saw)
        {
            name.Append(':').Append(video.adProvider);
        }
        // For these three actions the record's own zone is ignored. For the others a null zone
        // leaves an empty segment, as in "Cancelled::VIDEO".
        bool statistics = video.action is VideoAdEvent.VIDEO_AD_EVENT_ACTION.Available
            or VideoAdEvent.VIDEO_AD_EVENT_ACTION.NoVideos
            or VideoAdEvent.VIDEO_AD_EVENT_ACTION.MaxVideos;
        name.Append(':').Append(statistics ? StatisticsZone : video.zone);
        return name.Append(':').Append(video.Name).ToString();
    }

    /// <summary>Only ASCII letters.</summary>
    public static bool IsValidResourceId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        // An empty id never enters the loop and so counts as valid.
        foreach (char c in id)
        {
            if (!char.IsAsciiLetter(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The id with every character that is not an ASCII letter removed: "gems2" gives "gems".</summary>
    public static string GenerateValidResourceId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        // Characters are only dropped, so the id's length is enough capacity. An id without
        // letters, such as "123", gives an empty string.
        var valid = new StringBuilder(id.Length);
        foreach (char c in id)
        {
            if (char.IsAsciiLetter(c))
            {
                valid.Append(c);
            }
        }
        return valid.ToString();
    }

    /// <summary>
    /// Null stands for an enum value outside the two defined ones, for example (EType)2;
    /// SendResource takes it as the sign to send nothing.
    /// </summary>
    public static GameAnalyticsFlow? ToFlowType(ResourceEvent.EType type) => type switch
    {
        ResourceEvent.EType.Addition => GameAnalyticsFlow.Source,
        ResourceEvent.EType.Substraction => GameAnalyticsFlow.Sink,
        _ => null,
    };

    /// <summary>
    /// An undefined severity falls back to Error, so the report still goes out, unlike a resource
    /// record with an undefined operation.
    /// </summary>
    public static GameAnalyticsSeverity ToErrorSeverity(ErrorEvent.ESeverity severity) => severity switch
    {
        ErrorEvent.ESeverity.Info => GameAnalyticsSeverity.Info,
        ErrorEvent.ESeverity.Warning => GameAnalyticsSeverity.Warning,
        ErrorEvent.ESeverity.Error => GameAnalyticsSeverity.Error,
        ErrorEvent.ESeverity.Critical => GameAnalyticsSeverity.Critical,
        ErrorEvent.ESeverity.Debug => GameAnalyticsSeverity.Debug,
        _ => GameAnalyticsSeverity.Error,
    };

    private void SendDesign(DesignEvent design)
    {
        string name = GenerateDesignEventName(design);
        // A value of 0 is still a value and uses the first overload; null alone leads to the
        // second. Only the name and value are passed on, not the record's parameter dictionary.
        if (design.Value is { } value)
        {
            _client.NewDesignEvent(name, value);
        }
        else
        {
            _client.NewDesignEvent(name);
        }
    }

    private void SendBusiness(BusinessEvent business)
    {
        // "Salt & Pepper" becomes "SaltAndPepper": spaces go first, then each ampersand is spelled
        // out. A null id is sent as an empty string.
        string itemId = (business.ItemId ?? "").Replace(" ", "", StringComparison.Ordinal).Replace("&", "And", StringComparison.Ordinal);
        _client.NewBusinessEvent(
            business.Currency,
            AnalyticsMoney.ToCents(business.Price),
            business.ItemType,
            itemId,
            business.Screen,
            business.Receipt,
            business.Signature);
    }

    private void SendResource(ResourceEvent resource)
    {
        // An undefined operation has no flow the service knows; it is not sent.
        if (ToFlowType(resource.OperationType) is not { } flow)
        {
            return;
        }
        // The id passes through the same filter as the currencies in Initialize: "gems2" is listed
        // and sent as "gems". Without it the two would differ. The amount goes out as it is, since
        // the flow carries the direction.
        _client.NewResourceEvent(flow, GenerateValidResourceId(resource.ResourceType ?? ""), resource.ResourceAmount, resource.ItemType, resource.ItemId);
    }

    private void SendError(ErrorEvent error)
    {
        // This writes to the caller's record, as does the cut below, so whoever else holds the
        // record sees the changed message. Replacing null first lets Length be read.
        error.Message ??= "";
        if (error.Message.Length > MaxErrorMessageLength)
        {
            // A message of exactly 8192 characters is kept whole; one of 8193 is cut to 8191.
            error.Message = error.Message.Substring(0, MaxErrorMessageLength - 1);
        }
        _client.NewErrorEvent(ToErrorSeverity(error.Severity), error.Message);
    }
}
