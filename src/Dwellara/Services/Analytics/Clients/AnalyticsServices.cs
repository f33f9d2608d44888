using Dwellara.Engine.Devices;

namespace Dwellara.Services.Analytics.Clients;

/// <summary>The analytics services as the device journal names them; on the desktop each is analytics/&lt;name&gt;.jsonl.</summary>
public static class AnalyticsServices
{
    public const string Folder = "analytics";

    public static readonly DeviceService GameAnalytics = new("gameanalytics", Folder);
    public static readonly DeviceService AppEvents = new("appevents", Folder);
    public static readonly DeviceService Attribution = new("attribution", Folder);
    public static readonly DeviceService MobileAnalytics = new("mobileanalytics", Folder);
}
