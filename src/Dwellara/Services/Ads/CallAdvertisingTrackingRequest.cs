using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Services.Ads;

/// <summary>"Config/AdvertisingTrackingRequest": whether to ask about advertising tracking. No parameters of its own.</summary>
public class CallAdvertisingTrackingRequest : CallBase
{
    public const string Command = "Config/AdvertisingTrackingRequest";

    /// <summary>Reply member "show_previous".</summary>
    [JsonProperty("show_previous")]
    public bool showPrevious;

    /// <summary>Reply member "is_enabled".</summary>
    [JsonProperty("is_enabled")]
    public bool isEnabled;

    [Inject]
    private void OnInject() => command = Command;

    public sealed class Factory : CallCreator<CallAdvertisingTrackingRequest>
    {
    }
}
