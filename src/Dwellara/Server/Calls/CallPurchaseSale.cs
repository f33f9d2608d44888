using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Sales/Purchase": delivers a store purchase made through a sale; all of "Buy/InApp" plus the sale.</summary>
public class CallPurchaseSale : CallInApp
{
    /// <summary>Reply member: true when no sale is left for the player.</summary>
    public bool noSales;

    /// <summary>"saleId": text.</summary>
    [JsonIgnore]
    public string saleId
    {
        set => AddParameter("saleId", value);
    }

    /// <summary>The in-app work ("Buy/InApp" and "session"), then the command becomes "Sales/Purchase".</summary>
    protected override void OnInject(CoreServerSettings serverSettings, UserModel player, IGameDynamicModel dynamicData)
    {
        base.OnInject(serverSettings, player, dynamicData);
        command = "Sales/Purchase";
    }

    public new sealed class Factory : CallCreator<CallPurchaseSale>
    {
    }
}
