using System.Text.Json.Serialization;

namespace Dwellara.Engine.Devices.Consent;

/// <summary>The desktop consent stand-in's options: the "consent" object of standins.json.</summary>
public sealed record ConsentOptions
{
    public const string ServiceName = "consent";

    /// <summary>Null: the form is required until the player has answered it once (the first launch).</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<ConsentOutcome>))]
    public ConsentOutcome? Outcome { get; init; }
}
