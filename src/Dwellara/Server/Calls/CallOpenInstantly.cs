using System;
using Dwellara.Data.Models;

namespace Dwellara.Server.Calls;

/// <summary>"/ChestsService/OpenInstantly": opens a chest at once.</summary>
public class CallOpenInstantly : CallChestsBase
{
    /// <summary>Reply member: the prizes granted.</summary>
    public GachaPrizesModel[] prizes = Array.Empty<GachaPrizesModel>();

    public CallOpenInstantly(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        command = "/ChestsService/OpenInstantly";
        AddSession(serverSettings);
    }

    /// <summary>On success, posts <see cref="EventGachaCallSuccessful"/> with the prizes, then completes as the base does.</summary>
    public override void OnTerminatedOk()
    {
        MessageBus.Notify(new EventGachaCallSuccessful(prizes ?? Array.Empty<GachaPrizesModel>()));
        base.OnTerminatedOk();
    }

    public sealed class Factory : CallCreator<CallOpenInstantly>
    {
    }
}
