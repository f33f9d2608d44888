using System;
using System.Collections.Generic;
using Dwellara.Server.Calls;
using Dwellara.Template.Inbox;

namespace Dwellara.Template.Systems;

/// <summary>The player's inbox: messages read from the player's state, changed only by the server's replies.</summary>
public interface IInBoxSystem
{
    void Refresh(Action<CallInBoxRefresh>? onOk, Action<CallInBoxRefresh>? onFail);

    void Delete(string messageId, Action<CallInBoxDelete>? onOk, Action<CallInBoxDelete>? onFail);

    void Claim(string messageId, Action<CallInBoxClaim>? onOk, Action<CallInBoxClaim>? onFail);

    void SubscribeToMessageCount(Action<int> callback);

    List<string> GetMessagesIds();

    int GetMessageCount();

    Message? GetMessage(string messageId);
}
