using System;
using Dwellara.Data.Models;

namespace Dwellara.Server.Calls;

/// <summary>"/ChestsService/FinishOpenInstantly": finishes opening a chest at once.</summary>
public class CallFinishOpenInstantly : CallChestsBase
{
    /// <summary>Reply member: the prizes granted.</summary>
    public GachaPrizesModel[] prizes = Array.Empty<GachaPrizesModel>();

    public CallFinishOpenInstantly(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        command = "/ChestsService/FinishOpenInstantly";
        AddSession(serverSettings);
    }

    /// <summary>On success, posts <see cref="EventGachaCallSuccessful"/> with the prizes, then completes as the base does.</summary>
    public override void OnTerminatedOk()
    {
        MessageBus.Notify(new EventGachaCallSuccessful(prizes ?? Array.Empty<GachaPrizesModel>()));
        base.OnTerminatedOk();
    }

    public sealed class Factory : CallCreator<CallFinishOpenInstantly>
    {
    }
}
