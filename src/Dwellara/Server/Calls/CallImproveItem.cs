using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/ItemService/ImproveItem": improves an item.</summary>
public class CallImproveItem : SessionCall
{
    private UserModel? _model;
    private IGameDynamicModel? _dynamicData;

    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    /// <summary>The live user record; a reply's "model" is merged into it in place.</summary>
    public UserModel model => _model ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    public CallImproveItem() : base("/ItemService/ImproveItem")
    {
    }

    [Inject]
    private void OnInject(UserModel model, IGameDynamicModel dynamicData)
    {
        _model = model;
        _dynamicData = dynamicData;
    }

    /// <summary>"Time": integer sent as its decimal text.</summary>
    [JsonIgnore]
    public int Time
    {
        set => AddParameter("Time", IntegerText(value));
    }

    /// <summary>"Id": text.</summary>
    [JsonIgnore]
    public string DynamicItemId
    {
        set => AddParameter("Id", value);
    }

    public sealed class Factory : CallCreator<CallImproveItem>
    {
    }
}
