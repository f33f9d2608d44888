using System;
using Dwellara.Data.Models;

namespace Dwellara.Server.Calls;

/// <summary>"/FreeChestsService/FinishOpen": finishes opening a free chest.</summary>
public class CallFinishOpenFree : CallChestsBase
{
    /// <summary>Reply member: the prizes granted.</summary>
    public GachaPrizesModel[] prizes = Array.Empty<GachaPrizesModel>();

    public CallFinishOpenFree(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        command = "/FreeChestsService/FinishOpen";
        AddSession(serverSettings);
    }

    /// <summary>On success, posts <see cref="EventGachaCallSuccessful"/> with the prizes, then completes as the base does.</summary>
    public override void OnTerminatedOk()
    {
        MessageBus.Notify(new EventGachaCallSuccessful(prizes ?? Array.Empty<GachaPrizesModel>()));
        base.OnTerminatedOk();
    }

    public sealed class Factory : CallCreator<CallFinishOpenFree>
    {
    }
}
