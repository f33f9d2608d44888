using System;
using System.Globalization;
using Dwellara.Engine.Time;

namespace Dwellara.Services.Notifications;

/// <summary>A reminder a game system generates; its delivery time is moved out of the night (before 08:00 or from 23:00).</summary>
public class PendingNotification
{
    public string? title;
    public string? subTitle;

    /// <summary>Not read by the front.</summary>
    public string? tickerText;

    /// <summary>The analytics name reported when the reminder is tapped.</summary>
    public string? trackingType;

    /// <summary>Not read by the front; generators pass -1.</summary>
    public int dictionaryId;

    /// <summary>Local delivery time, after the night shift.</summary>
    public DateTime date;

    public bool isInDictionary;
    public string? imageUrl;

    /// <summary>Due <paramref name="seconds"/> from the clock's local now.</summary>
    public PendingNotification(string? title, string? subTitle, string? tickerText, string? trackingType, double seconds, int dictionaryId,
        bool isInDictionary, string? imageUrl, IWallClock clock)
        : this(title, subTitle, tickerText, trackingType, (clock ?? throw new ArgumentNullException(nameof(clock))).Now.AddSeconds(seconds),
            dictionaryId, isInDictionary, imageUrl)
    {
    }

    public PendingNotification(string? title, string? subTitle, string? tickerText, string? trackingType, DateTime date, int dictionaryId,
        bool isInDictionary, string? imageUrl)
    {
        this.title = title;
        this.subTitle = subTitle;
        this.tickerText = tickerText;
        this.trackingType = trackingType;
        this.dictionaryId = dictionaryId;
        this.isInDictionary = isInDictionary;
        this.imageUrl = imageUrl;
        this.date = NightShift(date);
    }

    /// <summary>Hours 0-7 move to 08 of the same day, hour 23 to 08 of the next; minutes and seconds stay.</summary>
    public static DateTime NightShift(DateTime date)
    {
        if (date.Hour < 8)
        {
            return date.AddHours(8 - date.Hour);
        }
        return date.Hour == 23 ? date.AddHours(9) : date;
    }

    /// <summary>The fields as a JSON-like text, the date in the invariant culture's general form.</summary>
    public override string ToString() => ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// <c>{"title":"…","subTitle":"…","tickerText":"…","date":"…","dictionaryId":"…"}</c>; values are inserted as
    /// they are, without escaping.
    /// </summary>
    public string ToString(IFormatProvider culture) =>
        "{\"title\":\"" + title + "\",\"subTitle\":\"" + subTitle + "\",\"tickerText\":\"" + tickerText + "\",\"date\":\"" +
        date.ToString(culture) + "\",\"dictionaryId\":\"" + dictionaryId.ToString(CultureInfo.InvariantCulture) + "\"}";
}
