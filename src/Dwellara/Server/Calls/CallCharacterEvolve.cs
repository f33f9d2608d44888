using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/CharacterService/EvolveCharacter": evolves a character.</summary>
public class CallCharacterEvolve : SessionCall
{
    private IGameDynamicModel? _dynamicData;

    /// <summary>Reply member: the server's message.</summary>
    public string message = "";

    /// <summary>Reply member: the evolved character's id.</summary>
    public string id = "";

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    public CallCharacterEvolve() : base("/CharacterService/EvolveCharacter")
    {
    }

    [Inject]
    private void OnInject(IGameDynamicModel dynamicData)
    {
        _dynamicData = dynamicData;
    }

    /// <summary>"time": integer sent as its decimal text.</summary>
    [JsonIgnore]
    public int Time
    {
        set => AddParameter("time", IntegerText(value));
    }

    /// <summary>"id": text.</summary>
    [JsonIgnore]
    public string Id
    {
        set => AddParameter("id", value);
    }

    public sealed class Factory : CallCreator<CallCharacterEvolve>
    {
    }
}
