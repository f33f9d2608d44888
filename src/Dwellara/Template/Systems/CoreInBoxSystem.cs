/*
 * Serves the player's inbox from the game state and passes refresh, delete and claim on to the
 * server. The three commands share one path: the factory makes the call, the message id is set
 * where one is needed, and Send attaches the caller's handlers. The readers go through the model
 * property and keep no copy between uses, so their answers follow the state as replies change it.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Engine.Logging;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Template.Inbox;

namespace Dwellara.Template.Systems;

/// <summary>
/// The template's inbox over the player's state: reads the inbox afresh on every use and sends the three inbox
/// commands; the messages, the count and the balances change only through their replies.
/// </summary>
public class CoreInBoxSystem : IInBoxSystem
{
    private readonly IGameDynamicModel _dynamicModel;
    private readonly CallFactory _callFactory;
    private readonly ILog _log;

    public CoreInBoxSystem(IGameDynamicModel dynamicModel, CallFactory callFactory, ILog log)
    {
        _dynamicModel = dynamicModel ?? throw new ArgumentNullException(nameof(dynamicModel));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The player's inbox; null when the state has none.</summary>
    public InBoxModel? model => _dynamicModel.GetInbox();

    public virtual void Refresh(Action<CallInBoxRefresh>? onOk, Action<CallInBoxRefresh>? onFail) =>
        Send(_callFactory.Create<CallInBoxRefresh>(), onOk, onFail);

    public virtual void Delete(string messageId, Action<CallInBoxDelete>? onOk, Action<CallInBoxDelete>? onFail)
    {
        var call = _callFactory.Create<CallInBoxDelete>();
        // The factory may return null; Send then drops the request, and neither onOk nor onFail
        // runs.
        if (call is not null)
            call.MessageId = messageId;
        Send(call, onOk, onFail);
    }

    public virtual void Claim(string messageId, Action<CallInBoxClaim>? onOk, Action<CallInBoxClaim>? onFail)
    {
        var call = _callFactory.Create<CallInBoxClaim>();
        if (call is not null)
            call.MessageId = messageId;
        Send(call, onOk, onFail);
    }

    public virtual void SubscribeToMessageCount(Action<int> callback)
    {
    }

    public virtual List<string> GetMessagesIds()
    {
        var messages = model?.messages;
        // A new list is handed out, so sorting or changing it leaves the inbox untouched.
        return messages is null ? new List<string>() : new List<string>(messages.Keys);
    }

    /// <summary>The message ids by expiration, earliest first.</summary>
    public List<string> GetSortedMessagesIds()
    {
        var ids = GetMessagesIds();
        var messages = model?.messages;
        // Expirations 300, 100 and 200 come out as 100, 200, 300. List.Sort is not stable, so
        // messages with equal expirations may come in either order.
        if (messages is not null)
            ids.Sort((a, b) => Expiration(messages, a).CompareTo(Expiration(messages, b)));
        return ids;
    }

    public virtual int GetMessageCount() => model?.message_count ?? 0;

    public virtual Message? GetMessage(string messageId)
    {
        var messages = model?.messages;
        if (messages is null)
            return null;
        // A null id would make the lookup throw, so it is tested first and logged like an unknown
        // one. Without an inbox the result is null and nothing is logged.
        if (messageId is not null && messages.TryGetValue(messageId, out var message))
            return message;
        _log.Error("#InBox# The InBoxModel does not contains a message with key: " + messageId);
        return null;
    }

    /// <summary>
    /// A missing or null message counts as 0 and so sorts ahead of positive expirations.
    /// </summary>
    private static int Expiration(OrderedDictionary<string, Message> messages, string id) =>
        messages.TryGetValue(id, out var message) && message is not null ? message.expiration : 0;

    private static void Send<T>(T? call, Action<T>? onOk, Action<T>? onFail) where T : CallBase
    {
        // The factory has logged a missing creator; there is nothing to send.
        if (call is null)
            return;
        call.Call(c => onOk?.Invoke((T)c), c => onFail?.Invoke((T)c));
    }
}
