using System;
using Dwellara.Data.Models;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Server.Calls;

/// <summary>Posted by the chest and spin calls when their reply granted prizes, before their ok callback runs.</summary>
public sealed class EventGachaCallSuccessful : IMessageBusEvent
{
    public EventGachaCallSuccessful(GachaPrizesModel[] prizes)
    {
        this.prizes = prizes ?? throw new ArgumentNullException(nameof(prizes));
    }

    public GachaPrizesModel[] prizes { get; }
}
