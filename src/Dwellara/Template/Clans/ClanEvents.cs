using Dwellara.Kernel.Messaging;

namespace Dwellara.Template.Clans;

/// <summary>The player joined a clan.</summary>
public readonly record struct ClanMemberJoinEvent(string ClanId) : IMessageBusEvent;

/// <summary>The player left a clan.</summary>
public readonly record struct ClanMemberLeaveEvent(string ClanId) : IMessageBusEvent;
