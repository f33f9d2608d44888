/*
 * Turns an event into one text message for the development log and reports whether it had a format
 * for it. SendEvent picks the format by event type, DesignLine adds parameters and value on
 * further lines, and Masked filters parameter values before they are appended. Numbers follow the
 * current device culture, which is looked up at each formatting.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Globalization;
using Dwellara.Kernel.Utils;

namespace Dwellara.Services.Analytics;

/// <summary>Writes design, resource, error and business records as "#Analytics# " lines of the development log, secrets masked.</summary>
public sealed class EditorAnalyticsProvider : IAnalyticsProvider
{
    private readonly ICultureProvider _culture;

    public EditorAnalyticsProvider(ICultureProvider culture)
    {
        _culture = culture ?? throw new ArgumentNullException(nameof(culture));
    }

    public void Initialize()
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void SetCurrencyCode(string currencyCode)
    {
    }

    public void Resume()
    {
    }

    /// <returns>False for null and for records it does not write.</returns>
    public bool SendEvent(IEvent? analyticsEvent)
    {
        // A spent resource gets a minus and any other operation a plus: spending 50 gem on item
        // "chair" of type "shop" gives "-50 gem in chair (shop)". A null error message is scrubbed
        // as empty text.
        string? line = analyticsEvent switch
        {
            DesignEvent design => DesignLine(design),
            ResourceEvent resource => Format("#Analytics# [Resource -> {0}{1} {2} in {3} ({4})",
                resource.OperationType == ResourceEvent.EType.Substraction ? "-" : "+",
                resource.ResourceAmount, resource.ResourceType, resource.ItemId, resource.ItemType),
            ErrorEvent error => Format("#Analytics# [Error -> {0}: {1}", error.Name, SecretRedactor.ScrubText(error.Message ?? "")),
            BusinessEvent business => Format("#Analytics# [Business -> Purchased {0} ({1}) for {2} ",
                business.ItemId, business.ItemType, business.PriceString),
            _ => null,
        };
        // Null here covers both a null event and a type with no format, such as
        // CompleteRegistrationEvent.
        if (line is null)
        {
            return false;
        }
        Debug.Log(line);
        return true;
    }

    private string DesignLine(DesignEvent design)
    {
        // Categories come before the name as a path: "shop" and "open" with the name "tap" give
        // "shop/open/tap". An empty list is treated like null, which avoids a leading slash.
        var line = new StringBuilder(design.Categories is { Count: > 0 } categories
            ? Format("#Analytics# [Design -> {0}/{1}]", string.Join("/", categories), design.Name)
            : Format("#Analytics# [Design -> {0}]", design.Name));
        if (design.Parameters is { } parameters)
        {
            foreach (KeyValuePair<string, string> pair in parameters)
            {
                // The key decides how the value is masked, so both go to Masked. A null value
                // appends nothing and leaves "key:".
                line.Append('\n').Append(pair.Key).Append(':').Append(Masked(pair.Key, pair.Value));
            }
        }
        if (design.Value is { } value)
        {
            // A value of 0 is still written; only null is left out. Under a culture with a decimal
            // comma, 1.5 appears as "1,5".
            line.Append('\n').Append(value.ToString(_culture.CurrentCulture));
        }
        return line.ToString();
    }

    // Secrets never reach a log line: a secret-named parameter, or a secret member of JSON text, shows "***".
    private static string? Masked(string key, string? value)
        => value is null ? null : SecretRedactor.IsSecretName(key) ? (string?)SecretRedactor.MaskValue(value) : SecretRedactor.ScrubText(value);

    private string Format(string format, params object?[] args) => string.Format(_culture.CurrentCulture, format, args);
}
