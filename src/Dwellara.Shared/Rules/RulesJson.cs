using Newtonsoft.Json;

namespace Dwellara.Shared.Rules;

/// <summary>JSON reading of game-data definitions for the rules library.</summary>
internal static class RulesJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    /// <summary>Reads a JSON array; malformed text raises <see cref="JsonException"/>.</summary>
    public static T?[] ReadArray<T>(string json)
    {
        return JsonConvert.DeserializeObject<T?[]>(json, Settings) ?? [];
    }
}
