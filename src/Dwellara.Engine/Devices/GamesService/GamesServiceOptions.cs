using System.Text.Json.Serialization;

namespace Dwellara.Engine.Devices.GamesService;

/// <summary>The desktop games service's options: the "gamesservice" object of standins.json.</summary>
public sealed record GamesServiceOptions
{
    /// <summary>The name the local profile stands under: the Android games service's, which the game server knows.</summary>
    public string NetworkName { get; init; } = "GooglePlay";

    /// <summary>How an interactive sign-in ends: the player signs in to the local profile unless told otherwise.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<GamesSignInStatus>))]
    public GamesSignInStatus Interactive { get; init; } = GamesSignInStatus.Success;
}
