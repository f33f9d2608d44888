using System.Collections.Generic;
using Dwellara.GameServer.Calls;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Template;

/// <summary>A reply whose members are put together per command ("player", "dynamicData", "clanIds"...).</summary>
internal sealed class SocialReply : CommandReply
{
    [JsonExtensionData]
    public IDictionary<string, JToken> Members { get; init; } = new Dictionary<string, JToken>();

    public SocialReply With(string name, object value)
    {
        Members[name] = value as JToken ?? JToken.FromObject(value);
        return this;
    }
}
