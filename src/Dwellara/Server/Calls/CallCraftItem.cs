using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Item/Craft": crafts an item into an inventory.</summary>
public class CallCraftItem : SessionCall
{
    private UserModel? _model;
    private IGameDynamicModel? _dynamicData;

    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    /// <summary>The live user record; a reply's "model" is merged into it in place.</summary>
    public UserModel model => _model ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    public CallCraftItem() : base("Item/Craft")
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

    /// <summary>"dynamic_id": text.</summary>
    [JsonIgnore]
    public string DynamicItemId
    {
        set => AddParameter("dynamic_id", value);
    }

    /// <summary>"item": text.</summary>
    [JsonIgnore]
    public string StaticItemId
    {
        set => AddParameter("item", value);
    }

    /// <summary>"quantity": integer.</summary>
    [JsonIgnore]
    public int Quantity
    {
        set => AddParameter("quantity", value);
    }

    /// <summary>"craft_inventory": text.</summary>
    [JsonIgnore]
    public string TargetInventory
    {
        set => AddParameter("craft_inventory", value);
    }

    public sealed class Factory : CallCreator<CallCraftItem>
    {
    }
}
