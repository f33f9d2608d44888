using System;
using Dwellara.Kernel.Json;
using Dwellara.Server;
using Newtonsoft.Json.Linq;

namespace Dwellara.Template.Clans;

/// <summary>Reads clan members as new instances from the clan member factory, without looking at the JSON.</summary>
public sealed class ClanMemberJsonCreationConverter : JsonCreationConverter<IClanMember>
{
    private readonly IClanMemberFactory _factory;

    public ClanMemberJsonCreationConverter(IClanMemberFactory factory)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public override IClanMember Create(Type objectType, JObject jObject) => _factory.Create();
}
